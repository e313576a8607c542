/*
 * Checks the view models behind the hub's dialogs: the reward-doubling button, the match result
 * rows, and the challenge dialog with its milestones, information dialog and provider.
 * Hand-written fakes replace single models of a MetaRig through OverridingMeta. A test changes a
 * fake's fields and then calls `_meta.Changed()`, which is how view models already built learn of
 * the change. Dialogs, information requests and currency bars are recorded in lists or counters
 * instead of being shown, and the assertions read those records.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Economy.Cva;
using Portable.Reference;
using Portable.Reference.Challenge;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

public sealed class CvaButtonTests : IDisposable
{
    /// <summary>
    /// Serves one status for every placement, and a watch that stays pending until the test
    /// completes `next`.
    /// </summary>
    private sealed class FakeCva : ICvaMetaModel
    {
        public CvaStatus status = CvaStatus.Available;
        /// <summary>
        /// Every show call returns this same task, so a test decides when the watch ends and can
        /// complete it only once unless it assigns a new source.
        /// </summary>
        public TaskCompletionSource<CvaButtonResult> next = new();
        public int shows;
        public CvaStatus GetStatus(string placement) => status;
        public CvaStatus GetDoubleLastMatchRewardsCvaStatus() => status;
        public Task<CvaButtonResult> ShowDoubleLastMatchRewardsCvaAsync() { shows++; return next.Task; }
    }

    private readonly MetaRig _rig = new();
    private readonly FakeCva _cva = new();
    private readonly OverridingMeta _meta;

    /// <summary>
    /// Assigned in the constructor because a field initializer cannot read the other instance
    /// fields `_rig` and `_cva`.
    /// </summary>
    public CvaButtonTests() => _meta = new OverridingMeta(_rig.Meta) { cvaOverride = _cva };

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_watch_that_succeeds_activates_the_button_for_good_and_ends_once_with_the_report()
    {
        using var button = new CvaButtonDoubleRewardViewModel(_meta, TestTexts.Create());
        var statuses = new List<int>();
        var texts = new List<string>();
        var ends = new List<CvaButtonResult>();
        var starts = 0;
        button.cvaStatus.Subscribe(statuses.Add);
        button.cvaButtonText.Subscribe(texts.Add);
        button.endWatch.AsObservable().Subscribe(ends.Add);
        button.startWatch.AsObservable().Subscribe(_ => starts++);
        // Subscribing delivers the current status at once, so the list already holds 1 (available)
        // before anything is pressed.
        Assert.Equal(new[] { 1 }, statuses);

        button.cvaActivate.Execute(Unit.Default);
        Assert.Equal(1, starts);
        var report = new DoubleRewardCvaReport { mmrDelta = 4 };
        // Ends the pending watch. The assertions below follow directly, so the button has to
        // report its end by the time this call returns.
        _cva.next.SetResult(new CvaButtonResult(true, report));
        var end = Assert.Single(ends);
        Assert.True(end.success);
        Assert.Same(report, end.report);
        Assert.Equal(2, statuses[^1]);
        Assert.False(button.cvaActivate.CanExecute.CurrentValue);
        // The caption is always empty; it is re-sent when the status changes.
        Assert.Equal(new[] { "", "" }, texts);
        // After a successful watch the model's own status no longer matters: even a change to
        // Unavailable leaves the button at 2.
        _cva.status = CvaStatus.Unavailable;
        _meta.Changed();
        Assert.Equal(2, statuses[^1]);
    }

    [Fact]
    public void A_status_outside_the_known_three_is_not_implemented()
    {
        using var button = new CvaButtonDoubleRewardViewModel(_meta, TestTexts.Create());
        // An enum cast accepts any number, so this stands for a status the button has no case for.
        _cva.status = (CvaStatus)99;
        var e = Assert.Throws<NotImplementedException>(() => button.Status());
        // Comparing with a fresh exception's message shows that no custom text was given, without
        // depending on the runtime's language.
        Assert.Equal(new NotImplementedException().Message, e.Message);
    }

    [Fact]
    public void A_skipped_watch_leaves_the_button_available()
    {
        using var button = new CvaButtonDoubleRewardViewModel(_meta, TestTexts.Create());
        var ends = new List<CvaButtonResult>();
        button.endWatch.AsObservable().Subscribe(ends.Add);
        button.cvaActivate.Execute(Unit.Default);
        // A watch can end without success and without a report; the button must then stay
        // pressable, unlike after a success.
        _cva.next.SetResult(new CvaButtonResult(false, null));
        Assert.False(Assert.Single(ends).success);
        Assert.True(button.cvaActivate.CanExecute.CurrentValue);
        Assert.Equal(CvaButtonDoubleRewardViewModel.DoubleRewardStatus.Available, button.Status());
    }

    [Fact]
    public async Task The_idle_rewards_placeholder_is_unavailable_with_an_empty_caption()
    {
        using var button = new CvaButtonDoubleAfkRewardViewModel(_meta, TestTexts.Create());
        // ToArrayAsync returns only once the stream completes, so this proves a single value
        // followed by completion; a stream left open would hang the test.
        Assert.Equal(new[] { 0 }, await button.cvaStatus.ToArrayAsync());
        Assert.Equal(new[] { "" }, await button.cvaButtonText.ToArrayAsync());
    }

    /// <summary>
    /// Zero counts as a gain and gets "+0" when the plus is asked for. A negative amount carries
    /// its own minus sign, so -3 reads the same with and without the flag.
    /// </summary>
    [Theory]
    [InlineData(true, 5L, "+5")]
    [InlineData(true, 0L, "+0")]
    [InlineData(true, -3L, "-3")]
    [InlineData(false, 5L, "5")]
    [InlineData(false, -3L, "-3")]
    public void FormatCount_puts_a_plus_sign_before_gains_only_when_asked(bool plus, long amount, string text)
    {
        Assert.Equal(text, GameResult_RewardViewModel.FormatCount(plus, amount));
        using var row = new GameResult_RewardViewModel(plus, amount, "coin", true);
        Assert.Equal(text, row.count);
    }

    /// <summary>
    /// The score is written as plain digits with no group separator, so 1250 becomes "1250". Each
    /// stream must also complete after its one value, or ToArrayAsync would not return.
    /// </summary>
    [Theory]
    [InlineData("Ann", 1250L, true, "1250")]
    [InlineData("Bo", 0L, false, "0")]
    public async Task A_player_row_shows_the_players_name_and_score_and_no_arena(string name, long mmr, bool self, string rating)
    {
        using var row = new GameResult_PlayerViewModel(new Brask.Simulation.SimulationPlayerParameters { nickName = name, MMR = mmr }, self);
        Assert.Equal(new[] { name }, await row.nickName.ToArrayAsync());
        Assert.Equal(new[] { rating }, await row.rating.ToArrayAsync());
        Assert.Equal(new[] { "" }, await row.arena.ToArrayAsync());
        Assert.Equal(new[] { self }, await row.isSelf.ToArrayAsync());
    }
}

/// <summary>
/// Challenge state as plain fields. Nothing here notifies view models; a test that changes a field
/// under an open dialog must call `_meta.Changed()` itself.
/// </summary>
internal sealed class FakeChallenges : IChallengesModel
{
    /// <summary>
    /// Null means that no challenge is running, and it alone makes AllMilestonesClaimed true; the
    /// `claimed` set plays no part in that answer.
    /// </summary>
    public ChallengeRef? current;
    public int currentIndex;
    public HashSet<int> claimed = new();
    public HashSet<int> claimable = new();
    public Dictionary<int, int> progress = new();
    public HashSet<string> infoShown = new();
    public string hash = "h1";

    public ChallengeRef? GetCurrentChallengeRef() => current;
    public int GetMilestoneProgress(int index) => progress.GetValueOrDefault(index);
    public int GetCurrentMilestoneIndex() => currentIndex;
    /// <summary>
    /// Moves the index from claimable to claimed without checking that it was claimable, so
    /// CanClaimMilestone turns false straight after a claim.
    /// </summary>
    public void ClaimMilestone(int index) { claimed.Add(index); claimable.Remove(index); }
    public bool IsMilestoneClaimed(int index) => claimed.Contains(index);
    public TimeSpan GetTimeToChallengeEnd() => TimeSpan.FromHours(1);
    public bool hasUnclaimedMilestones => claimable.Count > 0;
    public bool CanClaimMilestone(int index) => claimable.Contains(index);
    public string GetCurrentChallengeHash() => hash;
    /// <summary>
    /// Remembered per hash, so a new value in `hash` makes the information eligible to show by
    /// itself again.
    /// </summary>
    public bool CanAutoShowChallengeInfo(string h) => !infoShown.Contains(h);
    public void SetChallengeInfoWasShown(string h) => infoShown.Add(h);
    public bool AllMilestonesClaimed() => current is null;
    public void Dispose() { }

    /// <summary>
    /// Builds a challenge whose milestones have zero-based indexes and targets 10, 20, 30 and so
    /// on. A milestone not named in `rewards` grants 100 sc: Challenge(3, (1, "hc", 5)) gives sc
    /// 100, hc 5, sc 100.
    /// </summary>
    public static ChallengeRef Challenge(int milestones, params (int index, string rewardId, long count)[] rewards)
    {
        var challenge = new ChallengeRef { id = new EntityRefId("challenge_test"), lidName = "LID_CHALLENGE", infoPrefabPath = "ChallengeInfo_test", milestones = new() };
        for (var i = 0; i < milestones; i++)
        {
            // With no match this is the default tuple, whose index is 0 and whose rewardId is
            // null. The null id, not the index, is what marks a missing reward below.
            var reward = rewards.FirstOrDefault(r => r.index == i);
            challenge.milestones.Add(new ChallengeMilestoneRef
            {
                id = new EntityRefId("milestone_" + i), index = i, targetCount = 10 * (i + 1), challenge = challenge, icon = "icon_milestone",
                rewards = new() { [new EntityRefId(reward.rewardId ?? "sc")] = reward.rewardId is null ? 100 : reward.count },
            });
        }
        return challenge;
    }
}

public sealed class ChallengeDialogsTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly FakeChallenges _challenges = new();
    private readonly OverridingMeta _meta;
    private readonly FakeMenuUi _ui = new();
    /// <summary>
    /// Requests to open the information dialog. Recording one does not mark its hash as seen; only
    /// closing a real ChallengeInfoDialogViewModel does that in these tests.
    /// </summary>
    private readonly List<(string Path, string Hash)> _infos = new();
    private int _ended;
    /// <summary>
    /// Counts dialogs built through Provider's opener; calling Dialog() directly leaves it
    /// unchanged.
    /// </summary>
    private int _opened;

    public ChallengeDialogsTests() => _meta = new OverridingMeta(_rig.Meta) { challengesOverride = _challenges };

    public void Dispose() => _rig.Dispose();

    private ChallengeMilestoneViewModel Milestone(ChallengeRef c, int i) => new(_meta, c, i, Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig.Items(_rig));

    private readonly List<(Type Owner, BarRecord Bar)> _bars = new();

    /// <summary>
    /// Builds a new dialog on each call, reading whatever the fake holds at that moment, so
    /// `_challenges.current` is set beforehand. Information requests, currency bars and the ended
    /// notice go to this class's records.
    /// </summary>
    private ChallengeDialogViewModel Dialog() => new(_meta,
        c => new ChallengeMiniViewModel(_meta, c, Milestone, TestTexts.Create(), () => { }), Milestone,
        (path, hash, _) => _infos.Add((path, hash)), owner =>
        {
            var bar = new BarRecord();
            _bars.Add((owner, bar));
            return bar;
        }, () => _ended++);

    /// <summary>
    /// A currency bar with no content that only notes its disposal, so a test can see who owns it.
    /// </summary>
    private sealed class BarRecord : Brask.Game.Ui.Meta.TopPanel.ICurrencyBarViewModel
    {
        public bool disposed;
        public Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel? sc => null;
        public Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel? hc => null;
        public IReadOnlyList<Brask.Game.Ui.Meta.TopPanel.ICurrencyBarItemViewModel> genericCurrencies => [];
        public void Dispose() => disposed = true;
    }

    [Fact]
    public void The_dialog_holds_a_currency_bar_built_for_its_own_type_and_disposes_it_with_itself()
    {
        _challenges.current = FakeChallenges.Challenge(3);
        var dialog = Dialog();
        var (owner, bar) = Assert.Single(_bars);
        Assert.Equal(typeof(ChallengeDialogViewModel), owner);
        Assert.Same(bar, dialog.currencyBar);
        dialog.Dispose();
        Assert.True(bar.disposed);
    }

    /// <summary>
    /// The model counts milestones from 0 but the items show them from 1. With five milestones
    /// listed highest first, model index 1 is shown as 2 and sits at position 5 - 1 - 1 = 3.
    /// </summary>
    [Fact]
    public void Five_milestones_list_highest_first_and_current_milestone_one_is_at_position_three()
    {
        _challenges.current = FakeChallenges.Challenge(5);
        _challenges.currentIndex = 1;
        using var dialog = Dialog();
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, dialog.items.Select(m => m.index));
        var positions = new List<int>();
        dialog.currentIndex.Subscribe(positions.Add);
        Assert.Equal(new[] { 3 }, positions);
        // The last item is the lowest milestone, shown as 1; it has its progress hidden.
        Assert.True(dialog.items[4].hideProgress);
        Assert.Equal(DialogsStack.challenge, dialog.dialogsStack);
        // The item's index is one-based, so one is subtracted to compare it with the model's
        // current index of 1.
        Assert.Equal(1, dialog.currentMilestone.currentItem.CurrentValue!.index - 1);
    }

    /// <summary>
    /// A count of 30 makes 30 hours, which passes a full day and is therefore written as 1 day and
    /// 6 hours, "1.06:00:00". Any other reward shows its bare count.
    /// </summary>
    [Theory]
    // The game's one immortality record lasts an hour.
    [InlineData("immortality_1h", 6, "06:00:00")]
    [InlineData("immortality_1h", 30, "1.06:00:00")]
    [InlineData("sc", 250, "250")]
    public void The_first_reward_shows_its_count_and_an_immortality_its_duration_times_the_count(string rewardId, long count, string text)
    {
        var milestone = new ChallengeMilestoneRef { rewards = new() { [new EntityRefId(rewardId)] = count } };
        Assert.Equal(text, ChallengeMilestoneViewModel.RewardText(MetaRig.Reference, milestone));
    }

    [Fact]
    public void The_information_opens_by_itself_once_per_challenge_hash()
    {
        _challenges.current = FakeChallenges.Challenge(3);
        var first = Dialog();
        // Building the dialog is enough to request the information; no command is executed first.
        var infoCount = _infos.Count;
        Assert.Equal(1, infoCount);
        Assert.Equal(("ChallengeInfo_test", "h1"), _infos[0]);
        // The information dialog's close marks the hash as seen.
        using (var info = new ChallengeInfoDialogViewModel(_meta, "ChallengeInfo_test", "h1"))
            info.close.Execute(Unit.Default);
        first.Dispose();
        // The same hash has now been seen, so a second dialog adds no request. Changing the hash
        // below makes a third dialog ask again.
        using var second = Dialog();
        Assert.Single(_infos);
        _challenges.hash = "h2";
        using var third = Dialog();
        Assert.Equal(2, _infos.Count);
    }

    [Theory]
    [InlineData("ChallengeInfo_test")]
    [InlineData("ChallengeInfo")]
    [InlineData("")]
    public void The_information_dialog_shows_the_content_its_challenge_names(string path)
    {
        using var info = new ChallengeInfoDialogViewModel(_meta, path, "h1");
        Assert.Equal(path, info.templatePath);
    }

    [Fact]
    public void Every_shipped_challenge_names_the_information_content()
    {
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        var challenges = reference.GetAll<ChallengeRef>().ToList();
        // Assert.All passes on an empty list, so without this check a reference that holds no
        // challenges would go unnoticed.
        Assert.NotEmpty(challenges);
        Assert.All(challenges, c => Assert.Equal(ChallengeInfoDialogViewModel.DefaultTemplate, c.infoPrefabPath));
    }

    [Fact]
    public void A_challenge_that_ends_while_its_dialog_is_open_closes_it_and_shows_the_ended_dialog()
    {
        _challenges.current = FakeChallenges.Challenge(3);
        using var dialog = Dialog();
        var closes = 0;
        dialog.close.AsObservable().Subscribe(_ => closes++);
        // A change while the challenge still runs must not end the dialog.
        _meta.Changed();
        Assert.Equal(0, _ended);
        _challenges.current = null;
        // The first notification after the challenge is gone closes the dialog; the repeated one
        // checks that closing and the ended notice happen only once.
        _meta.Changed();
        _meta.Changed();
        Assert.Equal(1, closes);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void Claiming_a_reached_milestone_plays_the_effect_and_claims_it()
    {
        _challenges.current = FakeChallenges.Challenge(3);
        _challenges.claimable.Add(0);
        using var milestone = Milestone(_challenges.current, 0);
        var effects = new List<bool>();
        milestone.showClaimEffect.Subscribe(effects.Add);
        Assert.True(milestone.claim.CanExecute.CurrentValue);
        milestone.claim.Execute(Unit.Default);
        // The notification makes the milestone read the fake again. The effect list must still
        // hold a single value afterwards, so a refresh does not replay the effect.
        _meta.Changed();
        Assert.Equal(new[] { true }, effects);
        Assert.Contains(0, _challenges.claimed);
        Assert.True(milestone.isClaimed.CurrentValue);
        Assert.False(milestone.claim.CanExecute.CurrentValue);
    }

    /// <summary>
    /// Joins the provider to the real opener over a recording root, so opened challenge dialogs
    /// land in `root.shown`, while generic dialogs are only collected as configurations in
    /// `generic`. Set up the fake before calling this, since the provider may open a dialog as soon
    /// as it is built.
    /// </summary>
    private ChallengeDialogProvider Provider(RecordingRoot root, List<Action<IGenericDialogConfiguration>> generic)
    {
        var open = ChallengeDialogOpener.Create(root, () => { _opened++; return Dialog(); });
        return new ChallengeDialogProvider(_meta, (config, _) => { generic.Add(config); return Task.CompletedTask; }, open, _ui);
    }

    // The opener is fire and forget: each request shows a dialog of its own, and a failure has no caller to reach.
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void The_challenge_opener_shows_a_dialog_per_request_and_raises_its_failure_on_the_context(int requests, bool fails)
    {
        _challenges.current = FakeChallenges.Challenge(3);
        var root = new RecordingRoot();
        var failure = new InvalidOperationException("no challenge dialog");
        var open = ChallengeDialogOpener.Create(root, () => fails ? throw failure : Dialog());
        var context = new RaisingContext();
        var previous = SynchronizationContext.Current;
        // The opener returns nothing to its caller, so a failure can only surface on the
        // synchronization context current at the call. The test installs one that collects what is
        // raised.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            for (var i = 0; i < requests; i++)
                open();
        }
        finally
        {
            // Restored even when a call throws, because the thread may go on to run other tests
            // that must not inherit this context.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        if (fails)
        {
            Assert.Same(failure, Assert.Single(context.Raised));
            Assert.Empty(root.shown);
            return;
        }
        Assert.Empty(context.Raised);
        Assert.Equal(requests, root.shown.Count);
        var first = (ChallengeDialogViewModel)root.shown[0].Dialog;
        // Closing disposes that dialog alone; the second request's dialog must stay alive, which
        // shows the two share no instance.
        first.close.Execute(Unit.Default);
        Assert.True(first.IsDisposed);
        Assert.False(((ChallengeDialogViewModel)root.shown[1].Dialog).IsDisposed);
    }

    [Fact]
    public void The_first_menu_entry_opens_an_unfinished_challenge_once_even_when_both_rules_hold()
    {
        _challenges.current = FakeChallenges.Challenge(3);
        // Both reasons to open now apply, an unfinished challenge on first entry and a claimable
        // milestone, yet only one dialog may be built and shown.
        _challenges.claimable.Add(0);
        var root = new RecordingRoot();
        using var provider = Provider(root, new());
        Assert.Single(root.shown);
        Assert.Equal(1, _opened);
    }

    [Fact]
    public void Later_returns_from_runs_open_the_dialog_only_when_something_can_be_claimed()
    {
        _challenges.current = FakeChallenges.Challenge(3);
        var root = new RecordingRoot();
        using var provider = Provider(root, new());
        Assert.Single(root.shown);
        ((ChallengeDialogViewModel)root.shown[0].Dialog).close.Execute(Unit.Default);

        // Setting InRun to true and back to false plays a run and the return to the menu. Nothing
        // is claimable yet, so the count stays at the one dialog from the first entry.
        _ui.InRun = true;
        _ui.InRun = false;
        Assert.Single(root.shown);

        // With a claimable milestone the same round trip opens a second dialog.
        _challenges.claimable.Add(1);
        _meta.Changed();
        _ui.InRun = true;
        _ui.InRun = false;
        Assert.Equal(2, root.shown.Count);
    }

    /// <summary>
    /// The argument of TryShowChallengeDialog decides what happens when no challenge runs: false
    /// does nothing, true shows one generic dialog. Building the provider opens nothing either.
    /// </summary>
    [Fact]
    public void Without_a_challenge_nothing_opens_and_the_widgets_tap_shows_the_ended_dialog()
    {
        var root = new RecordingRoot();
        var generic = new List<Action<IGenericDialogConfiguration>>();
        using var provider = Provider(root, generic);
        Assert.Empty(root.shown);
        Assert.Empty(generic);
        provider.TryShowChallengeDialog(false);
        Assert.Empty(generic);
        provider.TryShowChallengeDialog(true);
        Assert.Single(generic);
    }
}
