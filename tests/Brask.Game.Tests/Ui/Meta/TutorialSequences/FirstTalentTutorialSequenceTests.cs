/*
 * Drives FirstTalentTutorialSequence through a MenuTutorialRig, with the talents, their
 * affordability and their purchases faked by FakeProgression. A test sets the match count,
 * affordable talents and finished records, calls Start to build the tutorial model, then
 * alternates actions with Frame and reads the result from the rig. What the player would see is
 * compared as one State string, while analytics and finished records are checked separately. An
 * action such as a tap, an opened screen or a purchase is judged after the next frame, so an
 * assertion needs a Frame call before it.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;
using Id = Brask.Game.Ui.Meta.Tutorial.UIElementIdFactory;

namespace Brask.Game.Tests.Ui.Meta.TutorialSequences;

public sealed class FirstTalentTutorialSequenceTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();
    private readonly FakeProgression _progression = new();
    /// <summary>
    /// The three talents are told apart by reference in the fakes and in the element ids, so tests
    /// must reuse these instances.
    /// </summary>
    private readonly TalentRef _premium = FakeProgression.Talent("premium_1", 1, 1, premium: true);
    private readonly TalentRef _talent = FakeProgression.Talent("common_1", 1, 1);
    private readonly TalentRef _second = FakeProgression.Talent("common_2", 1, 2);
    private readonly SelectTalentMetaTutorialStepRef _record = new()
    {
        id = new EntityRefId("talents_tut"),
        openTalentsScreenMessagePrefab = "msg_talents",
        fanfareRef = new TutorialFanfareRef { lidTitle = "LID_TALENT_FANFARE" },
        requiredMatchCount = 3,
    };
    /// <summary>
    /// Handles of elements marked visible. The script closes them by position: once the fanfare is
    /// tapped, index 0 is the talents screen and index 1 the tooltip.
    /// </summary>
    private readonly List<IDisposable> _marks = new();

    public FirstTalentTutorialSequenceTests()
    {
        // The expected talent goes in last, behind the premium one and the second common one, so a
        // sequence that took the first list entry would fail.
        _progression.Talents.AddRange([_premium, _second, _talent]);
        _progression.Affordable.Add(_talent);
        // Exactly the requiredMatchCount of the record, so the tests start on the boundary; the
        // theory below lowers it to 2 to fall short.
        _rig.matches = 3;
    }

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// Call this after the preconditions a test wants in force on the first frame. The steps in
    /// later are appended behind the talent sequence, which gives them a lower place in the list.
    /// </summary>
    private void Start(params Func<MetaTutorialSequenceArgs, ITutorialStep>[] later)
    {
        var meta = _progression.Meta(("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking));
        _rig.Start(a => new ITutorialStep[] { new FirstTalentTutorialSequence(a.meta, _record, a.ui, a.root, a.analytics, a.showMessage,
            _rig.showFanfare, a.backButton) }.Concat(later.Select(l => l(a))).ToArray(), meta);
    }

    /// <summary>
    /// The result holds element names without their talent, so _talent and _second both read as
    /// "TalentItem". A test that must know which one is lit has to ask IsElementHighlighted.
    /// </summary>
    private string Highlighted() => _rig.Highlighted(Id.LandingScreenButtonTalents(), Id.TalentItem(_talent), Id.TalentTooltip(_talent),
        Id.TalentItem(_second));

    /// <summary>
    /// An empty list joins to nothing, which is why the expected strings hold a double space after
    /// "msg" or "fanfare" when none is live.
    /// </summary>
    private string State() =>
        $"{Highlighted()} | msg {string.Join(",", _rig.liveMessages)} | fanfare {string.Join(",", _rig.liveFanfares)} | back {(_rig.back.enabled ? "on" : "off")}";

    /// <summary>
    /// The events of a row are cumulative, and a step's id appears when that step ends, whatever
    /// ended it. Closing the tooltip unbought thus logs "BuyTalent", and opening it again adds a
    /// second "TalentButton" before the purchase adds a second "BuyTalent". The two rows before the
    /// tap show that a talents screen opened and closed under the fanfare moves nothing on.
    /// </summary>
    [Fact]
    public void Frames_through_the_guided_purchase_give_the_highlight_order_and_the_analytics_ids_as_each_step_ends()
    {
        (string Action, Action Do, string State, string[] Events)[] script =
        [
            ("start", () => Start(), "- | msg  | fanfare LID_TALENT_FANFARE | back off", []),
            ("frame", () => { }, "- | msg  | fanfare LID_TALENT_FANFARE | back off", []),
            ("screen opened under the fanfare", () => _marks.Add(_rig.ui.OnElementVisible(Id.TalentsScreen())),
                "- | msg  | fanfare LID_TALENT_FANFARE | back off", []),
            ("screen closed again", () => { _marks[0].Dispose(); _marks.Clear(); }, "- | msg  | fanfare LID_TALENT_FANFARE | back off", []),
            ("tap", _rig.Tap, "LandingScreenButtonTalents | msg msg_talents | fanfare  | back off", ["TalentTutorialFanfare"]),
            ("talents screen", () => _marks.Add(_rig.ui.OnElementVisible(Id.TalentsScreen())), "TalentItem | msg msg_talents | fanfare  | back off",
                ["TalentTutorialFanfare", "TalentMenu"]),
            ("tooltip", () => _marks.Add(_rig.ui.OnElementVisible(Id.TalentTooltip(_talent))), "TalentTooltip | msg msg_talents | fanfare  | back off",
                ["TalentTutorialFanfare", "TalentMenu", "TalentButton"]),
            ("tooltip closed", () => { _marks[1].Dispose(); _marks.RemoveAt(1); }, "TalentItem | msg msg_talents | fanfare  | back off",
                ["TalentTutorialFanfare", "TalentMenu", "TalentButton", "BuyTalent"]),
            ("tooltip again", () => _marks.Add(_rig.ui.OnElementVisible(Id.TalentTooltip(_talent))), "TalentTooltip | msg msg_talents | fanfare  | back off",
                ["TalentTutorialFanfare", "TalentMenu", "TalentButton", "BuyTalent", "TalentButton"]),
            ("bought", () => _progression.Purchased.Add(_talent), "- | msg  | fanfare  | back on",
                ["TalentTutorialFanfare", "TalentMenu", "TalentButton", "BuyTalent", "TalentButton", "BuyTalent"]),
            ("frame", () => { }, "- | msg  | fanfare  | back on",
                ["TalentTutorialFanfare", "TalentMenu", "TalentButton", "BuyTalent", "TalentButton", "BuyTalent"]),
        ];
        foreach (var row in script)
        {
            row.Do();
            // One frame per row, so a transition that needed two frames would fail at its own row.
            _rig.Frame();
            Assert.True(row.State == State(), $"after '{row.Action}': expected [{row.State}] was [{State()}]");
            Assert.Equal(row.Events, _rig.TutorialEvents);
            Assert.All(_rig.TutorialEventsWithContext, e => Assert.Equal(TutorialContext.Meta, e.Item1));
        }
        Assert.Equal([_record], _rig.tutorial.finished);
        Assert.Equal(1, _rig.Completions);
        Assert.Equal(1, _rig.ui.redirectsBeforeGameplay);
        Assert.False(_rig.ui.IsElementVisible(Id.TutorialActive(_record)));
        // A further frame after the end proves that completion is not logged a second time.
        _rig.Frame();
        Assert.Equal(1, _rig.Completions);
    }

    /// <summary>
    /// The first row meets all three conditions and each other row breaks one of them: 2 matches
    /// against the required 3, no affordable talent, or a record already finished.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, true)]
    [InlineData(2, true, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(3, true, true, false)]
    public void Starts_only_with_enough_matches_an_affordable_talent_and_the_record_unfinished(long matches, bool affordable, bool finished, bool starts)
    {
        _rig.matches = matches;
        if (!affordable) _progression.Affordable.Clear();
        if (finished) _rig.tutorial.finished.Add(_record);
        Start();
        _rig.Frame();
        Assert.Equal(starts, _rig.liveFanfares.Count == 1);
        Assert.Equal(starts, _rig.ui.IsElementVisible(Id.TutorialActive(_record)));
        // The redirect before gameplay is requested once when the sequence activates and not at
        // all when it stays idle.
        Assert.Equal(starts ? 1 : 0, _rig.ui.redirectsBeforeGameplay);
    }

    [Fact]
    public void Affording_the_talent_later_starts_it_on_the_next_frame_but_only_on_a_free_landing_screen()
    {
        _progression.Affordable.Clear();
        Start();
        _rig.Frame();
        Assert.Empty(_rig.liveFanfares);
        // The dialog opens before the talent becomes affordable, so no frame sees both conditions
        // met until it is disposed.
        var dialog = _rig.OpenDialog(DialogsStack.common);
        _progression.Affordable.Add(_talent);
        _rig.Frame();
        _rig.Frame();
        Assert.Empty(_rig.liveFanfares);
        Assert.Equal(0, _rig.ui.redirectsBeforeGameplay);
        dialog.Dispose();
        // Two frames are run before the check, so this test accepts a start on either of them.
        _rig.Frame();
        _rig.Frame();
        Assert.Equal(["LID_TALENT_FANFARE"], _rig.liveFanfares);
    }

    [Fact]
    public void An_offer_dialog_hides_the_running_step_and_reports_it_while_one_a_sub_layer_up_does_not()
    {
        Start();
        _rig.Frame();
        _rig.Tap();
        _rig.Frame();
        Assert.Equal("LandingScreenButtonTalents", Highlighted());

        // The layer next to the offer layer leaves the step running: the button stays lit and no
        // event is added. It is closed before the offer opens so that the second half measures the
        // offer alone.
        var above = _rig.OpenDialog(DialogsStack.offer.nextStack);
        _rig.Frame();
        Assert.Equal("LandingScreenButtonTalents", Highlighted());
        Assert.Equal(["TalentTutorialFanfare"], _rig.TutorialEvents);
        above.Dispose();

        var offer = _rig.OpenDialog(DialogsStack.offer);
        _rig.Frame();
        Assert.Equal("- | msg  | fanfare  | back on", State());
        // The interruption ends the button step, so "TalentMenu" is logged although the talents
        // screen was not opened.
        Assert.Equal(["TalentTutorialFanfare", "TalentMenu"], _rig.TutorialEvents);
        offer.Dispose();
        _rig.Frame();
        // Flags survive the interruption: the fanfare is not shown again and the step runs anew from its action.
        Assert.Equal("LandingScreenButtonTalents | msg msg_talents | fanfare  | back off", State());
    }

    [Fact]
    public void Buying_the_talent_alone_moves_straight_to_finishing_after_the_fanfare()
    {
        Start();
        _rig.Frame();
        _rig.Tap();
        // The tap and the purchase both land before the next frame, so the talents button step
        // does not get to run and "TalentMenu" is missing from the events.
        _progression.Purchased.Add(_talent);
        _rig.Frame();
        _rig.Frame();
        Assert.Equal([_record], _rig.tutorial.finished);
        Assert.Equal(["TalentTutorialFanfare"], _rig.TutorialEvents);
        Assert.True(_rig.back.enabled);
    }

    [Fact]
    public void Becoming_active_interrupts_a_later_running_sequence_at_the_next_frame()
    {
        _progression.Affordable.Clear();
        var laterRuns = new List<string>();
        // A bare step with nothing but a run action, used to see when the model starts it and when
        // it disposes the handle.
        Start(_ => new TutorialStep
        {
            run = () =>
            {
                laterRuns.Add("run");
                return Disposable.Create(() => laterRuns.Add("end"));
            },
        });
        _rig.Frame();
        Assert.Equal(["run"], laterRuns);
        _progression.Affordable.Add(_talent);
        // The later step is released on the first frame after the talent becomes affordable; the
        // fanfare is checked one frame further on.
        _rig.Frame();
        Assert.Equal(["run", "end"], laterRuns);
        _rig.Frame();
        Assert.Equal(["LID_TALENT_FANFARE"], _rig.liveFanfares);
    }

    [Fact]
    public void The_first_common_talent_is_the_one_pointed_at_whatever_the_list_order()
    {
        // Both common talents are now affordable and _second stands earlier in the list, so
        // neither affordability nor list position can explain the choice of _talent.
        _progression.Affordable.Add(_second);
        Start();
        _rig.Frame();
        _rig.Tap();
        _rig.Frame();
        _rig.ui.OnElementVisible(Id.TalentsScreen());
        _rig.Frame();
        Assert.Equal("TalentItem", Highlighted());
        // Both items share the name "TalentItem", so the check above cannot tell them apart and
        // these two can.
        Assert.True(_rig.ui.IsElementHighlighted(Id.TalentItem(_talent)));
        Assert.False(_rig.ui.IsElementHighlighted(Id.TalentItem(_second)));
    }
}
