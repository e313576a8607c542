/*
 * Drives the quests service through the signals it listens to and counts the updates it requests
 * from a fake quests model. The inputs are the run flag of a fake navigator, the focus state of
 * the world's lifecycle, the meta model's change signal and a subject standing for the one-second
 * tick. Auto-claimed rewards go to a recorder instead of a dialog. Nothing happens between
 * signals, so each count can be asserted straight after the step that should change it.
 */
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.State;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>The menu's navigator with a run flag the test sets: a run holds one gameplay-started handle.</summary>
internal sealed class FakeMenuUi : MetaNavigator
{
    /// <summary>
    /// The handle of the current run, or null in the menu; the flag is derived from it, so the two
    /// cannot disagree.
    /// </summary>
    private IDisposable? _run;

    public bool InRun
    {
        get => _run is not null;
        set
        {
            // Setting the same value again does nothing. Without this, a second true would take
            // another handle and lose the first, and a second false would dispose null.
            if (value == InRun) return;
            if (value) _run = SetGameplayStarted();
            else
            {
                _run!.Dispose();
                _run = null;
            }
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class QuestsServiceTests : IDisposable
{
    private readonly World _world = new();
    private readonly MetaRig _rig = new();
    private readonly OverridingMeta _meta;
    private readonly FakeQuestsModel _quests = new();
    private readonly FakeMenuUi _ui = new();
    private readonly RecordingRewards _rewards = new();
    /// <summary>
    /// Emits when a test calls OnNext, so no real time has to pass between ticks.
    /// </summary>
    private readonly Subject<long> _second = new();

    public QuestsServiceTests() => _meta = new OverridingMeta(_rig.Meta) { questsOverride = _quests };

    public void Dispose()
    {
        _rig.Dispose();
        _world.Dispose();
    }

    private QuestsService Service() => new(_meta, _ui, _rewards.Show, _world.Lifecycle, () => _second);

    private static QuestRef Quest(string id) => MetaRig.Reference.Get<QuestRef>(new EntityRefId(id));

    [Fact]
    public void No_update_during_a_run_and_one_at_once_back_in_the_menu()
    {
        using var service = Service();
        _ui.InRun = true;
        service.Init();
        // The repeated Init must not add a second set of subscriptions; if it did, the counts
        // below would rise by two per signal.
        service.Init();
        Assert.Equal(0, _quests.updates);
        // One minute in the past makes a refresh due, yet the tick that follows must not update
        // while the run lasts.
        _quests.nextUpdateTime = _meta.timeContext.utcTime.AddMinutes(-1);
        _second.OnNext(0);
        Assert.Equal(0, _quests.updates);

        _ui.InRun = false;
        Assert.Equal(1, _quests.updates);
        // Every second while a refresh is due.
        _second.OnNext(1);
        Assert.Equal(2, _quests.updates);
        // A refresh time that is never reached stops the per-second updates, so the count stays at
        // 2.
        _quests.nextUpdateTime = DateTime.MaxValue;
        _second.OnNext(2);
        Assert.Equal(2, _quests.updates);
    }

    [Fact]
    public void Leaving_the_foreground_pauses_the_updates_and_coming_back_updates_at_once()
    {
        using var service = Service();
        service.Init();
        Assert.Equal(1, _quests.updates);
        _world.Lifecycle.SetFocus(false);
        _meta.Changed();
        // Turning the feature off and signalling would be noticed in the foreground; without focus
        // the count must stay at 1.
        _quests.featureAvailable = false;
        _meta.Changed();
        Assert.Equal(1, _quests.updates);
        _world.Lifecycle.SetFocus(true);
        Assert.Equal(2, _quests.updates);
    }

    [Fact]
    public void The_feature_turning_on_updates_without_a_due_refresh()
    {
        // Init updates once even with the feature off. An unchanged signal adds nothing, and the
        // switch from off to on brings the count to 2.
        _quests.featureAvailable = false;
        using var service = Service();
        service.Init();
        Assert.Equal(1, _quests.updates);
        _meta.Changed();
        Assert.Equal(1, _quests.updates);
        _quests.featureAvailable = true;
        _meta.Changed();
        Assert.Equal(2, _quests.updates);
    }

    [Fact]
    public void With_nothing_awaiting_no_dialog_shows_and_two_awaiting_quests_of_one_currency_show_one_summed_dialog()
    {
        using var service = Service();
        Assert.False(service.TryAutoclaimRewards());
        Assert.Empty(_rewards.calls);

        _quests.Set(Quest("quest_kill_50"), QuestStatuses.AwaitingAutoclaim, ("sc", 40));
        _quests.Set(Quest("quest_rooms_10"), QuestStatuses.AwaitingAutoclaim, ("sc", 25));
        // A completed quest is not awaiting auto-claim, so its 1000 stays out of the sum: 40 + 25
        // = 65.
        _quests.Set(Quest("quest_boss_1"), QuestStatuses.Completed, ("sc", 1000));
        Assert.True(service.TryAutoclaimRewards());
        var call = Assert.Single(_rewards.calls);
        Assert.Equal(DialogsStack.quests, call.Stack);
        Assert.Equal("LID_QUESTS_AUTOCLAIM_REWARD_CAPTION", call.Caption);
        Assert.Equal(new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 65 }, call.Reward);
        // Claimed once: a second pass finds nothing awaiting.
        Assert.False(service.TryAutoclaimRewards());
        Assert.Single(_rewards.calls);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("auto-claim")]
    public void A_failure_ends_the_updates_and_reaches_the_main_threads_unhandled_errors(string failing)
    {
        var failure = new InvalidOperationException("broken quest");
        if (failing == "update") _quests.updateFailure = failure;
        else
        {
            _quests.claimFailure = failure;
            _quests.Set(Quest("quest_kill_50"), QuestStatuses.AwaitingAutoclaim, ("sc", 3));
        }
        var unhandled = new List<Exception>();
        void Heard(LogEntry e)
        {
            if (e.Level == LogLevel.Exception && e.Exception is { } x) unhandled.Add(x);
        }
        EngineLog.Logged += Heard;
        try
        {
            using var service = Service();
            service.Init();
            // One update is counted in both cases, so the failing call itself is included in the
            // count.
            Assert.Equal(1, _quests.updates);
            Assert.Same(failure, Assert.Single(unhandled));
            (_quests.updateFailure, _quests.claimFailure) = (null, null);
            // A due refresh, a tick, a flipped feature flag and a change signal follow, with the
            // failures cleared. The count staying at 1 shows that the subscriptions ended, not
            // that the updates kept failing.
            _quests.nextUpdateTime = _meta.timeContext.utcTime.AddSeconds(-1);
            _second.OnNext(0);
            _quests.featureAvailable = !_quests.featureAvailable;
            _meta.Changed();
            Assert.Equal(1, _quests.updates);
            Assert.Empty(_rewards.calls);
        }
        finally
        {
            // The log event is static, so a handler left behind would go on hearing errors from
            // later tests.
            EngineLog.Logged -= Heard;
        }
    }

    [Fact]
    public void Disposing_the_service_cancels_an_open_auto_claim_dialog()
    {
        var service = Service();
        _quests.Set(Quest("quest_kill_50"), QuestStatuses.AwaitingAutoclaim, ("sc", 3));
        // The recorder leaves the dialog open because its Done source is not completed here, so
        // disposal is what ends it.
        service.TryAutoclaimRewards();
        service.Dispose();
        Assert.True(_rewards.calls[0].Done.Task.IsCanceled);
    }
}
