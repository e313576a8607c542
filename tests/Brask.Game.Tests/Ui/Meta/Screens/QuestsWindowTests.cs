/*
 * Tests the quests window's view models over a fake quests model: tabs, rows, claims, reward items
 * and pool timers. A test fills the fake's pools, visible quests and states, builds the window,
 * then acts through commands or raises the meta model's change signal after altering the data.
 * Claimed rewards go to a recorder whose Done source keeps the dialog open until the test
 * completes it. One test uses the real rules over a prepared state instead, and a second class
 * covers how reward items choose icon and rarity.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.TopPanel;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.Conditions;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

public sealed class QuestsWindowTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly OverridingMeta _meta;
    private readonly FakeQuestsModel _quests = new();
    private readonly RecordingRewards _rewards = new();
    // The game's own pools and quests: the sorters look their records up in the reference data.
    private readonly QuestsPoolRef _daily = Record<QuestsPoolRef>("quest_pool_daily");
    private readonly QuestsPoolRef _main = Record<QuestsPoolRef>("quest_pool_main");

    /// <summary>
    /// This name hides xunit's Record inside the class, which is why the sorter test writes
    /// Xunit.Record in full.
    /// </summary>
    private static T Record<T>(string id) where T : EntityRef => MetaRig.Reference.Get<T>(new EntityRefId(id));

    public QuestsWindowTests()
    {
        _meta = new OverridingMeta(_rig.Meta) { questsOverride = _quests };
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds the window with its tab, row and reward factories over the shared fake. Tests fill
    /// the fake first, because the window takes its initial selection and rows from it.
    /// </summary>
    private QuestsWindowViewModel Window() => new(_meta, Brask.Game.Debug.UiScenes.SceneTopBars.LevelOne, _ => Brask.Game.Debug.UiScenes.SceneTopBars.NoCurrencies(),
        (pool, selected, select) => new QuestsPoolButtonViewModel(_meta, TestTexts.Create(), p => new BadgeQuestsPoolViewModel(_meta, p), pool, selected, select),
        (quest, claim) => new QuestViewModel(quest, claim, _meta, (item, count) => new QuestRewardItemViewModel(item, count)),
        _rewards.Show);

    [Fact]
    public async Task Two_presses_while_the_window_is_open_show_one_window_and_closing_allows_the_next()
    {
        var root = new RecordingRoot();
        var provider = new QuestsWindowProvider(root, Window);
        var first = provider.ShowQuestsWindow();
        var second = provider.ShowQuestsWindow();
        // The second call completes at once without opening anything, while the first task stays
        // pending until the window closes.
        Assert.True(second.IsCompleted);
        Assert.Single(root.shown);
        var window = (QuestsWindowViewModel)root.shown[0].Dialog;
        window.close.Execute(Unit.Default);
        // The first task ends after the close command, so awaiting it makes sure the closing has
        // finished before disposal is checked.
        await first;
        Assert.True(window.IsDisposed);
        // The task is discarded because this window stays open; awaiting it would hang the test.
        _ = provider.ShowQuestsWindow();
        Assert.Equal(2, root.shown.Count);
        provider.Dispose();
    }

    [Fact]
    public void Tabs_follow_the_pools_sorter_and_the_selection_starts_at_the_models_first_pool()
    {
        // The model lists the main pool first; the sorter (by order) puts the daily pool first.
        _quests.pools.AddRange(new[] { _main, _daily });
        var kill = Record<QuestRef>("quest_kill_50");
        var run = Record<QuestRef>("quest_runs_3");
        _quests.visible[_daily] = new() { kill };
        _quests.visible[_main] = new() { run };
        _quests.Set(kill, QuestStatuses.Started);
        _quests.Set(run, QuestStatuses.Started);
        using var window = Window();
        Assert.Equal(new[] { "quest_pool_daily", "quest_pool_main" }, window.questsPools.Select(t => t.pool.id.id));
        Assert.Same(_main, window.selectedPool.CurrentValue);
        // Tab order and selection come from different sources: the main pool is first in the model
        // but second among the sorted tabs, so the second flag is the true one.
        Assert.Equal(new[] { false, true }, window.questsPools.Select(t => t.isSelected.CurrentValue));
        Assert.Equal(new[] { "quest_runs_3" }, window.quests.Select(q => q.quest.id.id));
        // Kept so that its disposal can be checked after the tab switch has removed it from the
        // list.
        var row = window.quests[0];

        window.questsPools[0].select.Execute(Unit.Default);
        Assert.Equal(new[] { "quest_kill_50" }, window.quests.Select(q => q.quest.id.id));
        Assert.True(row.IsDisposed, "a row that leaves is disposed");

        // A quest whose state changes keeps its row.
        var kept = window.quests[0];
        _quests.states[kill].status = QuestStatuses.Claimed;
        // Editing the fake's state raises nothing by itself; the window sees the new status
        // through this signal.
        _meta.Changed();
        Assert.Same(kept, window.quests[0]);
        Assert.True(kept.isClaimed.CurrentValue);
    }

    [Fact]
    public void With_no_pools_the_selection_is_empty_and_no_rows_show()
    {
        using var window = Window();
        Assert.Null(window.selectedPool.CurrentValue);
        Assert.Empty(window.questsPools);
        Assert.Empty(window.quests);
    }

    [Fact]
    public void A_second_claim_during_the_first_is_ignored_and_the_reward_dialog_shows_the_granted_items()
    {
        // The alphabetical sorter fixes the row order: quest_kill_50 is row 0 with 50 coins,
        // quest_rooms_10 is row 1 with 70.
        var pool = new QuestsPoolRef { id = new EntityRefId("pool_plain"), questsSorterRef = new EntitySorterByAlphabetRef() };
        _quests.pools.Add(pool);
        var a = Record<QuestRef>("quest_kill_50");
        var b = Record<QuestRef>("quest_rooms_10");
        _quests.visible[pool] = new() { a, b };
        _quests.Set(a, QuestStatuses.Completed, ("sc", 50));
        _quests.Set(b, QuestStatuses.Completed, ("sc", 70));
        using var window = Window();
        Assert.Equal(2, window.quests.Count);
        window.quests[0].claim.Execute(Unit.Default);
        // The first claim is still waiting for its open dialog, so this one must be dropped,
        // leaving one recorded call and the second quest still completed.
        window.quests[1].claim.Execute(Unit.Default);
        Assert.True(window.isClaimInProgress);
        var call = Assert.Single(_rewards.calls);
        Assert.Equal(DialogsStack.quests, call.Stack);
        Assert.Equal("LID_QUEST_CLAIM_REWARD_CAPTION", call.Caption);
        Assert.Equal(50, call.Reward[new EntityRefId("sc")]);
        Assert.Single(_quests.claimed);
        Assert.Equal(QuestStatuses.Completed, _quests.states[b].status);

        // The next line reads the flag without awaiting, so the claim has to finish as part of
        // this call.
        call.Done.SetResult();
        Assert.False(window.isClaimInProgress);
        // The same row that was ignored before can now be claimed, which shows that the earlier
        // press was dropped and did not disable it.
        window.quests[1].claim.Execute(Unit.Default);
        Assert.Equal(2, _rewards.calls.Count);
    }

    [Fact]
    public async Task Disposing_the_window_cancels_its_open_reward_dialog()
    {
        _quests.pools.Add(_daily);
        var a = Record<QuestRef>("quest_kill_50");
        _quests.visible[_daily] = new() { a };
        _quests.Set(a, QuestStatuses.Completed, ("sc", 5));
        var window = Window();
        // The task is held without awaiting, since it stays pending on the reward dialog until the
        // window is disposed.
        var claim = window.Claim(a);
        window.Dispose();
        // ThrowsAny accepts derived types, which matters because a cancelled task usually throws
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => claim);
    }

    [Fact]
    public async Task A_claim_the_rules_refuse_names_the_quest_and_the_reason_and_changes_nothing()
    {
        // The real rules over a saved state with one started quest of the main pool.
        var rig = new MetaRig(prepare: s => s.quests = new QuestsData { featureUnlocked = true, pools = new() });
        try
        {
            var quest = Record<QuestRef>("quest_runs_3");
            rig.State.quests.pools[new EntityRefId("quest_pool_main")] = new QuestsPoolState
            {
                quests = new()
                {
                    [quest.id] = new QuestState
                    {
                        status = QuestStatuses.Started, rewards = new(),
                        completeCondition = rig.Rules.conditions.GetNewState(quest.completeCondition),
                        removeCondition = rig.Rules.conditions.GetNewState(quest.removeCondition),
                    },
                },
            };
            var rewards = new RecordingRewards();
            using var window = new QuestsWindowViewModel(rig.Meta, () => new TopBarLevelInfoViewModel(rig.Meta), _ => Brask.Game.Debug.UiScenes.SceneTopBars.NoCurrencies(),
                (pool, selected, select) => new QuestsPoolButtonViewModel(rig.Meta, TestTexts.Create(), p => new BadgeQuestsPoolViewModel(rig.Meta, p), pool, selected, select),
                (q, claim) => new QuestViewModel(q, claim, rig.Meta, (item, count) => new QuestRewardItemViewModel(item, count)), rewards.Show);
            // Claim is called directly rather than through the row's command, so the refusal can
            // be awaited and its message read.
            var failure = await Assert.ThrowsAsync<RuleException>(() => window.Claim(quest));
            Assert.Equal("Quest '" + quest.id.id + "' claim failed: NotCompleted", failure.Message);
            // A refused claim must also release the flag, or later claims in this window would be
            // ignored.
            Assert.False(window.isClaimInProgress);
            Assert.Empty(rewards.calls);
            Assert.Equal(QuestStatuses.Started, rig.State.quests.pools[new EntityRefId("quest_pool_main")].quests[quest.id].status);
        }
        finally
        {
            // This rig is separate from the shared field, so the class's Dispose does not cover
            // it.
            rig.Dispose();
        }
    }

    /// <summary>
    /// With target 10, a current of 3 gives 3 / 10 = 0.3, 25 is cut to 10 and fills the slider, and
    /// -4 is raised to 0. With target 0 there is no division to make: 3 gives a full slider and 0
    /// an empty one, both with the text 0. A quest without progress, or one already completed,
    /// shows 0 of 1 and is not in progress, even if its progress says 10 of 10.
    /// </summary>
    [Theory]
    [InlineData(QuestStatuses.Started, true, 3L, 10L, 0.3f, "3", "10", true)]
    [InlineData(QuestStatuses.Started, true, 25L, 10L, 1f, "10", "10", true)]
    [InlineData(QuestStatuses.Started, true, -4L, 10L, 0f, "0", "10", true)]
    [InlineData(QuestStatuses.Started, true, 3L, 0L, 1f, "0", "0", true)]
    [InlineData(QuestStatuses.Started, true, 0L, 0L, 0f, "0", "0", true)]
    [InlineData(QuestStatuses.Started, false, 0L, 0L, 0f, "0", "1", false)]
    [InlineData(QuestStatuses.Completed, true, 10L, 10L, 0f, "0", "1", false)]
    public void A_rows_progress_is_clamped_to_its_target(QuestStatuses status, bool hasProgress, long current, long target,
        float slider, string progress, string targetText, bool inProgress)
    {
        var quest = FakeQuestsModel.Quest("q");
        _quests.Set(quest, status);
        // Without an entry the model has no progress for the quest, which differs from an entry of
        // 0 of 0: the target text is then 1 instead of 0.
        if (hasProgress) _quests.progress[quest] = new ConditionProgress(current, target);
        using var row = new QuestViewModel(quest, _ => { }, _meta, (item, count) => new QuestRewardItemViewModel(item, count));
        // The last argument compares to three decimals, so float rounding of 0.3 does not matter.
        Assert.Equal(slider, row.progressSliderValue.CurrentValue, 3);
        Assert.Equal(progress, row.progressValue.CurrentValue);
        Assert.Equal(targetText, row.targetValue.CurrentValue);
        Assert.Equal(inProgress, row.isInProgress.CurrentValue);
        Assert.Equal(status == QuestStatuses.Completed, row.isCompleted.CurrentValue);
    }

    // The lists take their sorters from the records with no fallback, so data naming none would empty the window.
    [Fact]
    public void Every_pool_of_the_games_data_lists_all_its_quests_each_with_every_reward_of_its_record()
    {
        // The sorter is built over the overriding model, so it reads the fake's quests and not
        // those of the wrapped model.
        _meta.entitySorterOverride = new EntitySorterModel(_meta, MetaRig.Reference);
        var pools = MetaRig.Reference.GetAll<QuestsPoolRef>();
        Assert.NotEmpty(pools);
        _quests.pools.AddRange(pools);
        foreach (var pool in pools)
        {
            _quests.visible[pool] = pool.quests!.ToList();
            foreach (var quest in pool.quests!)
                _quests.Set(quest, QuestStatuses.Completed, quest.rewards!.Select(r => (r.Key.id!, r.Value)).ToArray());
        }
        using var window = Window();
        Assert.Equal(pools.Count, window.questsPools.Count);
        foreach (var tab in window.questsPools)
        {
            tab.select.Execute(Unit.Default);
            // Both sides are sorted by id, so this compares which quests are listed and leaves
            // their order aside.
            Assert.Equal(tab.pool.quests!.Select(q => q.id.id).Order(), window.quests.Select(q => q.quest.id.id).Order());
            foreach (var row in window.quests)
                Assert.Equal(row.quest.rewards!.Count, row.rewards.Count);
        }
    }

    // Every order comes from the sorter its record names; a record naming none fails in the sorter lookup.
    [Theory]
    [InlineData("pools")]
    [InlineData("pool's quests")]
    [InlineData("quest's rewards")]
    public void A_list_whose_sorter_record_is_absent_fails_in_the_sorter_lookup(string list)
    {
        // Each case removes one sorter reference and keeps the others, so the failure can be
        // traced to the list named by the case.
        var pool = new QuestsPoolRef { id = new EntityRefId("pool_plain"), questsSorterRef = list == "pool's quests" ? null : new EntitySorterByAlphabetRef() };
        _quests.pools.Add(pool);
        var quest = FakeQuestsModel.Quest("q", pool);
        if (list == "quest's rewards") quest.rewardsEntitySorterRef = null;
        _quests.visible[pool] = new() { quest };
        _quests.Set(quest, QuestStatuses.Completed, ("sc", 5));
        var meta = _meta;
        // The pools sorter is named by the quests config, so this case replaces the whole game
        // config with one whose quests config is empty.
        if (list == "pools")
            meta = new OverridingMeta(_rig.Meta) { questsOverride = _quests, configOverride = new GameConfigRef { questsConfigRef = new QuestsConfigRef() } };
        // The rows follow a stream, so a lookup failing there reaches the unhandled errors rather than the caller.
        var failures = new List<Exception>();
        // Keeps sorter lookup failures and ignores other logged errors, so the final comparison
        // sees messages from that one source.
        void Heard(Platform.Engine.LogEntry entry)
        {
            if (entry.Exception is InvalidOperationException x && x.Message.StartsWith("EntitySorterModel.", StringComparison.Ordinal)) failures.Add(x);
        }
        // The handler is global to the process, so the current one is saved here, still called by
        // the replacement, and restored in the finally block.
        var unhandled = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.RegisterUnhandledExceptionHandler(e => { Heard(new Platform.Engine.LogEntry(Platform.Engine.LogLevel.Exception, e.Message, e, null, DateTime.UtcNow)); unhandled(e); });
        Platform.Engine.EngineLog.Logged += Heard;
        try
        {
            var thrown = Xunit.Record.Exception(() =>
            {
                using var window = new QuestsWindowViewModel(meta, Brask.Game.Debug.UiScenes.SceneTopBars.LevelOne, _ => Brask.Game.Debug.UiScenes.SceneTopBars.NoCurrencies(),
                    (p, selected, select) => new QuestsPoolButtonViewModel(meta, TestTexts.Create(), b => new BadgeQuestsPoolViewModel(meta, b), p, selected, select),
                    (q, claim) => new QuestViewModel(q, claim, meta, (item, count) => new QuestRewardItemViewModel(item, count)),
                    _rewards.Show);
                // A change signal while the window is open makes the lists run their lookups
                // again, in case building them did not surface the error.
                meta.Changed();
            });
            // A failure may be thrown to the caller or arrive through a handler; both end up in
            // one list.
            if (thrown is not null) failures.Add(thrown);
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= Heard;
            ObservableSystem.RegisterUnhandledExceptionHandler(unhandled);
        }
        // The same error can be heard more than once, so repeated messages are collapsed before
        // comparing. An empty list fails as well, which covers a lookup that passed silently.
        Assert.Equal(["EntitySorterModel.GetSorterImpl() >> sorterRef cannot be null"], failures.Select(f => f.Message).Distinct());
    }

    [Fact]
    public void Reward_items_keep_their_view_model_while_their_record_and_count_stay()
    {
        var quest = FakeQuestsModel.Quest("q");
        var state = _quests.Set(quest, QuestStatuses.Completed, ("sc", 10));
        using var row = new QuestViewModel(quest, _ => { }, _meta, (item, count) => new QuestRewardItemViewModel(item, count));
        var first = Assert.Single(row.rewards);
        Assert.Equal("10", first.count);
        _meta.Changed();
        Assert.Same(first, row.rewards[0]);
        // Changing the count from 10 to 12 must replace the item, because its count text is fixed
        // when the view model is made.
        state.rewards[new EntityRefId("sc")] = 12;
        _meta.Changed();
        Assert.NotSame(first, row.rewards[0]);
        Assert.Equal("12", row.rewards[0].count);
    }

    [Fact]
    public void A_pool_without_a_refresh_time_hides_its_timer_and_a_passed_one_shows_zero()
    {
        var localization = TestTexts.Create();
        using var noTime = new QuestsPoolButtonViewModel(_meta, localization, p => new BadgeQuestsPoolViewModel(_meta, p), _daily, new ReactiveProperty<QuestsPoolRef?>(null), new Platform.Engine.Reactive.GatedCommand<QuestsPoolRef>());
        Assert.False(noTime.isActiveTimeLeft.CurrentValue);

        // One minute ago would give a negative time left; the expected text is that of zero, and
        // the timer stays visible.
        _quests.poolTimes[_main] = _meta.timeContext.utcTime.AddMinutes(-1);
        using var passed = new QuestsPoolButtonViewModel(_meta, localization, p => new BadgeQuestsPoolViewModel(_meta, p), _main, new ReactiveProperty<QuestsPoolRef?>(_main), new Platform.Engine.Reactive.GatedCommand<QuestsPoolRef>());
        Assert.True(passed.isActiveTimeLeft.CurrentValue);
        Assert.True(passed.isSelected.CurrentValue);
        Assert.Equal(Brask.Game.Ui.Widgets.TextFormatUtils.FormatTimeLeftLong(TimeSpan.Zero, localization), passed.timeLeft.CurrentValue);
    }
}

/// <summary>
/// Checks reward items on their own, with no meta model or rig, since they depend on just a record
/// and a count.
/// </summary>
public sealed class QuestRewardItemViewModelTests
{
    /// <summary>
    /// A kind with no handling of its own, whose icon and rarity are found through its members. The
    /// number iconCount and the null iconic must be passed over for iconPicture to win.
    /// </summary>
    private sealed class CustomRecord : EntityRef
    {
        public int iconCount = 3;
        public string? iconic = null;
        public string? iconPicture = "custom_icon";
        public EquipmentRarityGroupRef? tier = new() { color = "#112233" };
    }

    /// <summary>
    /// Each row holds a label, the record, the expected icon, whether a rarity shows and its
    /// colour. An empty colour counts as no rarity, so that row expects false and null although a
    /// rarity record is present.
    /// </summary>
    public static TheoryData<string, EntityRef, string, bool, string?> Kinds() => new()
    {
        { "currency", new CurrencyRef { icon = "coin" }, "coin", false, null },
        { "inventory with a coloured rarity", new EquipmentInventoryRef { itemRef = new EquipmentItemRef { iconPath = "sword" }, rarity = new EquipmentRarityGroupRef { color = "#FF0000" } }, "sword", true, "#FF0000" },
        { "inventory with an empty rarity colour", new EquipmentInventoryRef { itemRef = new EquipmentItemRef { iconPath = "sword" }, rarity = new EquipmentRarityGroupRef { color = "" } }, "sword", false, null },
        { "equipment item", new EquipmentItemRef { iconPath = "axe" }, "axe", false, null },
        { "drop collection", new RandomDropCollectionRef { icon = "box", rarity = new EquipmentRarityGroupRef { color = "#00FF00" } }, "box", true, "#00FF00" },
        { "other kind by member lookup", new CustomRecord(), "custom_icon", true, "#112233" },
        { "other kind without members", new ImmortalityRef(), "", false, null },
    };

    /// <summary>
    /// The first argument only labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Icon_and_rarity_follow_the_record_kind(string _, EntityRef record, string icon, bool withRarity, string? colour)
    {
        using var item = new QuestRewardItemViewModel(record, 1234);
        Assert.Equal(icon, item.icon);
        Assert.Equal("1234", item.count);
        Assert.Equal(withRarity, item.isItemWithRarity);
        var colours = new List<string>();
        item.rarityColorHtmlString.Subscribe(colours.Add);
        // An item without a rarity colour must emit nothing on subscribing, not a null or empty
        // string; one with a colour emits it exactly once.
        Assert.Equal(colour is null ? Array.Empty<string>() : new[] { colour }, colours);
    }
}
