/*
 * Tests the quests lesson and the region chests lesson, each in its own class over its own
 * MenuTutorialRig. Both build a fake meta model whose answers come from fields of the test, so a
 * test changes a field, signals the change where the lesson depends on it, and pushes frames. The
 * quests lesson goes from a fanfare to the quests button and finishes when the quests window
 * opens. The chests lesson has no fanfare, points at collectable chests and finishes when a reward
 * fanfare becomes visible.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;
using Id = Brask.Game.Ui.Meta.Tutorial.UIElementIdFactory;

namespace Brask.Game.Tests.Ui.Meta.TutorialSequences;

public sealed class QuestsTutorialSequenceTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();
    /// <summary>
    /// Replays the latest signal to late subscribers, so what is built after the constructor still
    /// receives a first change.
    /// </summary>
    private readonly ReplaySubject<Unit> _changed = new(1);
    /// <summary>
    /// The fake reads this field on every call, so a flip takes effect without rebuilding the meta
    /// model.
    /// </summary>
    private bool _available = true;
    private readonly QuestsTutorialStepRef _record = new()
    {
        id = new EntityRefId("quests_tut"),
        openQuestsScreenMessagePrefab = "msg_quests",
        fanfareRef = new TutorialFanfareRef { lidTitle = "LID_QUESTS_FANFARE" },
    };
    private readonly IMetaModel _meta;

    public QuestsTutorialSequenceTests()
    {
        _changed.OnNext(Unit.Default);
        var quests = Fake<IQuestsModel>.Create(("IsFeatureAvailable", _ => _available), ("GetPools", _ => Array.Empty<QuestsPoolRef>()));
        // The comparer calls all entries equal, so sorting imposes no order; with no pools there
        // is nothing to sort anyway.
        var sorters = Fake<IEntitySorterModel>.Create(("GetSorter", _ => Comparer<EntityRefId>.Create((a, b) => 0)));
        _meta = FakeMeta.Create(_changed, ("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("quests", () => quests),
            ("configRef", () => new GameConfigRef { questsConfigRef = new QuestsConfigRef { poolsEntitySorterRef = new EntitySorterByAlphabetRef() } }),
            ("entitySorterModel", () => sorters));
    }

    public void Dispose() => _rig.Dispose();

    private void Start() => _rig.Start(a => [new QuestsTutorialSequence(a.meta, a.root, _record, a.ui, a.analytics, a.showMessage, _rig.showFanfare, a.backButton)], _meta);

    /// <summary>
    /// The real quests window view model is opened rather than the rig's plain Dialog, since the
    /// lesson ends on this window. The two callbacks that throw make a test fail if the window uses
    /// them.
    /// </summary>
    private IDisposable OpenQuestsWindow() =>
        _rig.OpenDialog(new QuestsWindowViewModel(_meta, Brask.Game.Debug.UiScenes.SceneTopBars.LevelOne, _ => Brask.Game.Debug.UiScenes.SceneTopBars.NoCurrencies(), (_, _, _) => throw new InvalidOperationException(), (_, _) => throw new InvalidOperationException(),
            (_, _, _, _) => Task.CompletedTask));

    private string State() =>
        $"{_rig.Highlighted(Id.LandingScreenButtonQuests())} | msg {string.Join(",", _rig.liveMessages)} | fanfare {string.Join(",", _rig.liveFanfares)} | back {(_rig.back.enabled ? "on" : "off")}";

    /// <summary>
    /// "OpenQuestsScreen" is logged when the window's opening ends the button step, and the record
    /// and the completion follow in the same frame.
    /// </summary>
    [Fact]
    public void Fanfare_then_the_quests_button_until_the_window_opens_with_the_analytics_ids_as_each_step_ends()
    {
        Start();
        _rig.Frame();
        Assert.Equal("- | msg  | fanfare LID_QUESTS_FANFARE | back off", State());
        _rig.Tap();
        _rig.Frame();
        // The fanfare is shown again under the message; with the real slot the message replaces it.
        Assert.Equal("LandingScreenButtonQuests | msg msg_quests | fanfare LID_QUESTS_FANFARE | back off", State());
        Assert.Equal(["QuestsTutorialFanfare"], _rig.TutorialEvents);
        var window = OpenQuestsWindow();
        _rig.Frame();
        Assert.Equal("- | msg  | fanfare  | back on", State());
        Assert.Equal(["QuestsTutorialFanfare", "OpenQuestsScreen"], _rig.TutorialEvents);
        Assert.Equal([_record], _rig.tutorial.finished);
        Assert.Equal(1, _rig.Completions);
        // Further frames with the window open and then closed must neither bring the lesson back
        // nor log a second completion.
        _rig.Frame();
        window.Dispose();
        _rig.Frame();
        Assert.Equal("- | msg  | fanfare  | back on", State());
        Assert.Equal(1, _rig.Completions);
    }

    // The record's fanfare goes to the show delegate as it stands, absent or not, on both steps that show it.
    [Fact]
    public void A_record_without_a_fanfare_passes_none_on_to_the_fanfare_opener()
    {
        // Cleared before Start so that both steps see a record without a fanfare.
        _record.fanfareRef = null;
        var shown = new List<TutorialFanfareRef?>();
        // A local opener replaces the rig's, because the rig lists an absent fanfare as an empty
        // string and would hide the null under test.
        _rig.Start(a => [new QuestsTutorialSequence(a.meta, a.root, _record, a.ui, a.analytics, a.showMessage,
            (_, fanfare) => { shown.Add(fanfare); return Disposable.Empty; }, a.backButton)], _meta);
        _rig.Frame();
        Assert.Equal([null], shown);
        _rig.Tap();
        _rig.Frame();
        // The second null comes from the button step, which shows the fanfare again under its
        // message.
        Assert.Equal([null, null], shown);
    }

    /// <summary>
    /// Opening the window is not enough by itself: the tap must have come first. The lesson
    /// therefore starts over with its fanfare once the window is closed.
    /// </summary>
    [Fact]
    public void The_window_opened_under_the_fanfare_does_not_finish_until_the_fanfare_was_tapped()
    {
        Start();
        _rig.Frame();
        var window = OpenQuestsWindow();
        _rig.Frame();
        _rig.Frame();
        Assert.Empty(_rig.tutorial.finished);
        // The landing screen is not free, so the fanfare step is released.
        Assert.Empty(_rig.liveFanfares);
        window.Dispose();
        _rig.Frame();
        // The tap and the reopened window share one frame, and the lesson still finishes, so the
        // tap is remembered although the button step had no frame of its own.
        _rig.Tap();
        window = OpenQuestsWindow();
        _rig.Frame();
        Assert.Equal([_record], _rig.tutorial.finished);
        window.Dispose();
    }

    [Fact]
    public void Without_the_quests_feature_nothing_starts_whatever_the_match_count()
    {
        _available = false;
        // A high count shows that matches cannot stand in for the feature. The first test starts
        // the lesson with the rig's default of 0, so the count does not hold it back either.
        _rig.matches = 1000;
        Start();
        _rig.Frame();
        Assert.Equal("- | msg  | fanfare  | back on", State());
        // No change is signalled here, yet the next frame starts the lesson, so availability must
        // be asked for again as frames pass.
        _available = true;
        _rig.Frame();
        Assert.Equal("- | msg  | fanfare LID_QUESTS_FANFARE | back off", State());
    }
}

/// <summary>
/// The order of relevantChests in the record, chest A before chest B, is what the tests expect as
/// the order of pointing.
/// </summary>
public sealed class RegionChestsTutorialSequenceTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();
    private readonly ReplaySubject<Unit> _changed = new(1);
    /// <summary>
    /// A chest without an entry counts as 0, that is, nothing to collect.
    /// </summary>
    private readonly Dictionary<ChestDistributorRef, int> _collectable = new();
    private readonly ChestDistributorRef _chestA = new() { id = new EntityRefId("chest_a") };
    private readonly ChestDistributorRef _chestB = new() { id = new EntityRefId("chest_b") };
    private readonly RegionChestsTutorialStepRef _record;
    private readonly IMetaModel _meta;

    public RegionChestsTutorialSequenceTests()
    {
        _changed.OnNext(Unit.Default);
        _record = new RegionChestsTutorialStepRef
        {
            id = new EntityRefId("chests_tut"),
            openChestMessagePrefab = "msg_chest",
            requiredMatchCount = 2,
            relevantChests =
            [
                new RegionProgressChestTrackerRef { steps = [new RegionProgressChestTrackerStepRef { chestRef = _chestA }] },
                new RegionProgressChestTrackerRef { steps = [new RegionProgressChestTrackerStepRef { chestRef = _chestB }] },
            ],
        };
        var chests = Fake<IChestDistributorsModel>.Create(("GetCollectableCount", a => _collectable.GetValueOrDefault((ChestDistributorRef)a[0]!)));
        _meta = FakeMeta.Create(_changed, ("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("chestDistributors", () => chests));
        // Equal to the record's requiredMatchCount, so the lesson is just allowed unless a test
        // lowers it.
        _rig.matches = 2;
    }

    public void Dispose() => _rig.Dispose();

    private void Start() => _rig.Start(a => [new RegionChestsTutorialSequence(a.meta, a.root, _record, a.ui, a.analytics, a.showMessage, a.backButton)], _meta);

    /// <summary>
    /// Both chests give the name "ChestDistributor", so this tells whether a chest is lit but not
    /// which one.
    /// </summary>
    private string Highlighted() => _rig.Highlighted(Id.ChestDistributor(_chestA), Id.ChestDistributor(_chestB));

    /// <summary>
    /// Stores the count before signalling, because a subscriber may read it while the signal is
    /// being delivered.
    /// </summary>
    private void Set(ChestDistributorRef chest, int count)
    {
        _collectable[chest] = count;
        _changed.OnNext(Unit.Default);
    }

    /// <summary>
    /// With A and B both at 1, A is lit first. Setting A to 0 ends its step, which logs "OpenChest"
    /// in the Reward context, and B takes over. Setting B to 0 clears the highlight but leaves the
    /// record unfinished until the reward fanfare shows.
    /// </summary>
    [Fact]
    public void The_first_collectable_chest_in_record_order_is_pointed_at_then_the_next_and_a_reward_dialog_finishes()
    {
        Set(_chestA, 1);
        Set(_chestB, 1);
        Start();
        _rig.Frame();
        _rig.Frame();
        Assert.True(_rig.ui.IsElementHighlighted(Id.ChestDistributor(_chestA)));
        Assert.False(_rig.ui.IsElementHighlighted(Id.ChestDistributor(_chestB)));
        Assert.Equal(["msg_chest"], _rig.liveMessages);
        Assert.False(_rig.back.enabled);
        Set(_chestA, 0);
        _rig.Frame();
        _rig.Frame();
        Assert.True(_rig.ui.IsElementHighlighted(Id.ChestDistributor(_chestB)));
        Assert.Equal([(TutorialContext.Reward, "OpenChest")], _rig.TutorialEventsWithContext);
        Set(_chestB, 0);
        _rig.Frame();
        Assert.Equal("-", Highlighted());
        Assert.Empty(_rig.tutorial.finished);
        var reward = _rig.ui.OnElementVisible(Id.RewardFanfare());
        _rig.Frame();
        Assert.Equal([_record], _rig.tutorial.finished);
        // Unlike the quests lesson, this one finishes its record without logging a tutorial
        // completion.
        Assert.Equal(0, _rig.Completions);
        reward.Dispose();
    }

    /// <summary>
    /// The record asks for 2 matches, so 1 falls short and 2 is enough. Chest A has no count here,
    /// which also shows that a chest with nothing to collect is passed over.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_collectable_chest_is_pointed_at_only_with_enough_matches(long matches, bool pointed)
    {
        _rig.matches = matches;
        Set(_chestB, 1);
        Start();
        _rig.Frame();
        _rig.Frame();
        Assert.Equal(pointed ? "ChestDistributor" : "-", Highlighted());
    }

    [Fact]
    public void An_open_dialog_keeps_the_chest_from_being_pointed_at_until_the_landing_screen_is_free()
    {
        Set(_chestA, 1);
        Start();
        // Opened after Start but before the first frame, so the lesson has not yet had a chance to
        // point at the chest.
        var dialog = _rig.OpenDialog(DialogsStack.common);
        _rig.Frame();
        _rig.Frame();
        Assert.Equal("-", Highlighted());
        dialog.Dispose();
        _rig.Frame();
        _rig.Frame();
        Assert.Equal("ChestDistributor", Highlighted());
    }

    /// <summary>
    /// A layer of -1 stands for no dialog at all; the other rows open one in layers 1, 2 and 12,
    /// and each of them makes the landing screen count as occupied.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(12, false)]
    public void The_landing_screen_is_free_only_while_no_other_dialog_is_open(int openLayer, bool free)
    {
        using var dialog = openLayer < 0 ? Disposable.Empty : _rig.OpenDialog(new DialogsStack(openLayer));
        // Asked directly of the static check, so no lesson is started and no frame is needed.
        Assert.Equal(free, RegionChestsTutorialSequence.IsOnLandingScreen(_rig.root));
    }

    [Fact]
    public void A_record_finished_before_the_menu_opened_never_activates()
    {
        // Added to the list before Start, so the lesson meets a finished record on its first frame
        // even though a chest is collectable.
        _rig.tutorial.finished.Add(_record);
        Set(_chestA, 1);
        Start();
        _rig.Frame();
        _rig.Frame();
        Assert.Equal("-", Highlighted());
        // The back button is switched off while the lesson points at a chest, so finding it
        // enabled confirms that no step took hold.
        Assert.True(_rig.back.enabled);
    }
}
