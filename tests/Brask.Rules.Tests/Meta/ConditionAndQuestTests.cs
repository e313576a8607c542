/*
 * Checks the condition and quest rules of a player's meta progression by running a real rule set
 * over an in-memory game state. Tests build condition or quest records by hand, obtain the
 * matching state object from the rules, then drive it through the event receiver or through an
 * explicit update, and compare statuses, counters, announcements or exact error messages.
 * Conditions keep their progress in separate state objects, so a condition and its state are
 * passed together. Quests build on conditions: start, complete and remove conditions move a quest
 * along, and its progress is saved in the player's state under its pool.
 */
using Brask.Reference;
using Brask.Rules.Conditions;
using Brask.Rules.Match;
using Brask.Rules.Quests;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Meta;

public class ConditionTests
{
    /// <summary>
    /// Builds a fresh player for each call, so tests share no progress. The optional time replaces
    /// the fixed test instant, which lets time-based conditions be read at a chosen moment.
    /// </summary>
    private static (PlayRules rules, GameState state) Rules(DateTime? at = null)
    {
        var (state, reference) = MetaData.NewPlayer();
        return (RuleFixture.Over(state, reference, at ?? Instant), state);
    }

    /// <summary>
    /// Calling this without conditions gives an empty list, while passing a literal null leaves the
    /// conditions themselves null. Empty_lists relies on that difference.
    /// </summary>
    private static ConditionsListRef List(ConditionsListBooleanOperations op, bool inversed, params ConditionBaseRef[]? conditions) =>
        Record<ConditionsListRef>("id_list", l => { l.booleanOperation = op; l.inversed = inversed; l.conditions = conditions?.ToList(); });

    [Theory]
    [InlineData(ConditionsListBooleanOperations.AND, false, true)]
    [InlineData(ConditionsListBooleanOperations.OR, false, false)]
    [InlineData(ConditionsListBooleanOperations.OR, true, true)]
    public void Empty_lists(ConditionsListBooleanOperations op, bool inversed, bool met)
    {
        var (rules, _) = Rules();
        var list = List(op, inversed);
        Assert.Equal(met, rules.conditions.IsConditionMet(list, rules.conditions.GetNewState(list)));
        // Null conditions count as met even under OR, where an empty list does not, and a missing
        // condition is met as well. Both are asked with a null state.
        Assert.True(rules.conditions.IsConditionMet(List(op, false, null), null));
        Assert.True(rules.conditions.IsConditionMet(null, null));
    }

    [Fact]
    public void A_counter_announces_through_its_list_and_the_token_unregisters()
    {
        var (rules, _) = Rules();
        var coins = rules.reference.Get<CurrencyRef>(new("id_coins"));
        var spend = Record<ConditionSpendCurrencyRef>("id_spend", c => { c.currencyRef = coins; c.count = 10; });
        var list = List(ConditionsListBooleanOperations.AND, false, spend, Record<ConditionAlwaysMetRef>("id_always"));
        // The list's state holds one child state per condition in the same order, so states[0]
        // belongs to the spend condition.
        var state = (ConditionStatesList)rules.conditions.GetNewState(list)!;
        var announced = new List<ConditionStateBase>();
        rules.eventReceiverRegistry.RegisterReceiver(new MetRecorder(announced));
        var token = rules.conditions.StartEventsListening(list, state);

        // Spending another currency must not move the counter, however large the amount; only the
        // id of the configured currency counts.
        rules.eventReceiver.OnSpendCurrency(new("id_gems"), 50);
        Assert.Empty(announced);
        rules.eventReceiver.OnSpendCurrency(coins.id, 7);
        // Seven of ten coins is progress without an announcement. The exact two-entry check
        // further down would fail if this step had announced anything.
        Assert.Equal(new ConditionProgress(7, 10), rules.conditions.GetProgress(spend, state.states[0]));
        rules.eventReceiver.OnSpendCurrency(coins.id, 3);
        // The last 3 coins bring the count to 10. The child's state is announced first, then the
        // list's, because the list becomes met through its child. The condition that is met from
        // the start brings no announcement of its own.
        Assert.Equal(new ConditionStateBase[] { state.states[0], state }, announced);

        token.Dispose();
        // Disposing the token a second time must be harmless. Afterwards 3 more coins leave the
        // count at 10 and the announcements at two, which shows that the listener is gone.
        token.Dispose();
        rules.eventReceiver.OnSpendCurrency(coins.id, 3);
        Assert.Equal(2, announced.Count);
        Assert.Equal(10, ((ConditionStateCounter)state.states[0]).count);
    }

    [Fact]
    public void List_listening_checks_its_states()
    {
        var (rules, _) = Rules();
        var list = List(ConditionsListBooleanOperations.AND, false, Record<ConditionAlwaysMetRef>("a"), Record<ConditionAlwaysMetRef>("b"), Record<ConditionAlwaysMetRef>("c"));
        // Three conditions against two states must be refused when listening starts, since
        // conditions and states are paired by position.
        var e = Assert.ThrowsAny<Exception>(() => rules.conditions.StartEventsListening(list, new ConditionStatesList { states = new() { new ConditionStateEmpty(), new ConditionStateEmpty() } }));
        Assert.Equal("ConditionsListRules >> state of 'id_list' contains invalid states count (conditions.Count: 3; states.Count: 2)", e.Message);
        // The value 2 is cast to an operation the rules don't handle. Even with no conditions to
        // combine, evaluation throws instead of picking a default result.
        var bad = Record<ConditionsListRef>("id_bad", l => { l.booleanOperation = (ConditionsListBooleanOperations)2; l.conditions = new(); });
        Assert.Equal("ConditionsListBooleanOperations '2' of 'id_bad' not implemented", Assert.ThrowsAny<Exception>(() => rules.conditions.IsConditionMet(bad, null)).Message);
        // A list whose children don't depend on time asks for no timed refresh, which is expressed
        // as the largest possible time.
        Assert.Equal(new TimeOperations().MaxValue(), rules.conditions.GetNextUpdateTime(list, rules.conditions.GetNewState(list)));
    }

    [Fact]
    public void A_time_period_condition_holds_within_its_period()
    {
        var start = new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        var condition = Record<ConditionTimePeriodRef>("id_time", c => { c.startDateTime = start; c.periodTimeSpan = TimeSpan.FromDays(1); });
        var (rules, _) = Rules(start.AddDays(2.5));
        var state = (ConditionStateDateTime)rules.conditions.GetNewState(condition)!;
        // The state stores the start of the current period, not the current time. At 2.5 days with
        // one-day periods, two whole periods have passed, so the stored moment is 3 March 2024,
        // 00:00 UTC.
        Assert.Equal(new TimeOperations().MillisecondsOfUnixEpoch(start.AddDays(2)), state.millisecondsOfUnixEpoch);
        Assert.True(rules.conditions.IsConditionMet(condition, state));
        Assert.Equal(start.AddDays(3), rules.conditions.GetNextUpdateTime(condition, state));
        // The period's end is exclusive: the state made for day 2 no longer holds at exactly day
        // 3, the same moment reported as the next update time. It does not hold before its start
        // either.
        Assert.False(Rules(start.AddDays(3)).rules.conditions.IsConditionMet(condition, state));
        Assert.False(Rules(start.AddDays(-1)).rules.conditions.IsConditionMet(condition, state));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Player_level_window(int level, bool met)
    {
        var (rules, state) = Rules();
        // The lower bound is inclusive and the upper one exclusive, so levels 3 and 4 satisfy this
        // window.
        var condition = Record<ConditionPlayerLevelRef>("id_level", c => { c.levelMinInclusive = 3; c.levelMaxExclusive = 5; });
        state.metaProgression.currentXP = level switch { 2 => 100, 3 => 250, 4 => 600, _ => 0 };
        var records = MetaData.Records(r => r.Add(Record<MetaLevelRef>("id_level_4", l => { l.orderN = 3; l.requiredPoints = 500; })));
        if (level == 5) records.Add(Record<MetaLevelRef>("id_level_5", l => { l.orderN = 4; l.requiredPoints = 600; }));
        // A second rule set is built over the same state because the level comes from the
        // reference records, and these now contain the added levels. With 600 XP the 500 points of
        // id_level_4 are passed.
        var withLevels = RuleFixture.Over(state, new TestReference(records));
        Assert.Equal(met, withLevels.conditions.IsConditionMet(condition, new ConditionStateEmpty()));
    }

    [Fact]
    public void Abandoned_runs_count_only_where_asked()
    {
        var (rules, _) = Rules();
        var rooms = Record<ConditionGameplayRoomsClearedRef>("id_rooms", c => c.count = 1);
        var started = Record<ConditionGameplayStartedRef>("id_started", c => { c.count = 1; c.needCountsAbandoned = true; });
        var roomsState = (ConditionStateCounter)rules.conditions.GetNewState(rooms)!;
        var startedState = (ConditionStateCounter)rules.conditions.GetNewState(started)!;
        rules.conditions.StartEventsListening(rooms, roomsState);
        rules.conditions.StartEventsListening(started, startedState);
        // One abandoned run with 4 cleared rooms reaches both listeners. The rooms counter stays
        // at 0 because its condition doesn't ask for abandoned runs, while the start counter,
        // which does, goes to 1.
        rules.eventReceiver.OnGameplayFinished(new MatchContext(), new GameResultForPlayerPayload { abandoned = true, roomsClearedCount = 4 });
        Assert.Equal((0L, 1L), (roomsState.count, startedState.count));
    }

    /// <summary>
    /// Keeps the announced state objects in the order they arrive, so a test can check both which
    /// states were met and in what sequence.
    /// </summary>
    private sealed class MetRecorder(List<ConditionStateBase> seen) : EventReceiverBase
    {
        public override void OnConditionMet(ConditionStateBase condition) => seen.Add(condition);
    }
}

public class QuestTests
{
    /// <summary>
    /// Creates the quest with a link to its pool but doesn't add it to the pool's list; the caller
    /// must do that. The only reward is coins, 5 unless stated otherwise.
    /// </summary>
    private static QuestRef Quest(string id, QuestsPoolRef pool, ConditionBaseRef? start, ConditionBaseRef? complete, ConditionBaseRef? remove, long coins = 5, bool autoclaim = false) =>
        Record<QuestRef>(id, q =>
        {
            q.poolRef = pool; q.startCondition = start; q.completeCondition = complete; q.removeCondition = remove;
            q.rewards = new() { [new("id_coins")] = coins }; q.autoclaimOnRemove = autoclaim;
        });

    /// <summary>
    /// Gives a player whose only pool is the test pool, so that stock quests can't affect statuses
    /// or counts. The callback fills the pool and may also alter other records, such as the game
    /// config, before the rule set is built.
    /// </summary>
    private static (PlayRules rules, GameState state) Player(Action<QuestsPoolRef, List<EntityRef>> fill)
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            r.RemoveAll(x => x is QuestsPoolRef || x is QuestRef);
            var pool = Record<QuestsPoolRef>("id_pool_test", p => p.quests = new());
            r.Add(pool);
            fill(pool, r);
            // This has to follow the callback, which is what puts quests into the pool. Quests
            // registered only in the pool would be missing from the records that lookups by id
            // use.
            r.AddRange(pool.quests!);
        });
        return (MetaData.Rules(state, reference), state);
    }

    [Fact]
    public void A_pool_of_two_starts_the_first_two_quests()
    {
        var never = Record<ConditionGameplayStartedRef>("id_never", c => c.count = 99);
        var always = Record<ConditionAlwaysMetRef>("id_always");
        var (rules, state) = Player((pool, _) =>
        {
            pool.maxQuestsCount = 2;
            // An absent remove condition is met at once, so these quests carry one that never holds.
            pool.quests!.AddRange(new[] { Quest("id_q1", pool, always, never, never), Quest("id_q2", pool, always, never, never), Quest("id_q3", pool, always, never, never) });
        });
        Assert.True(rules.quests.Update());
        var saved = state.quests.pools[new("id_pool_test")].quests;
        // Only the two started quests get a saved entry, in the pool's order. The third is still
        // reported as NotStarted, although the state holds nothing for it.
        Assert.Equal(new[] { "id_q1", "id_q2" }, saved.Keys.Select(k => k.id));
        Assert.Equal(QuestStatuses.NotStarted, rules.quests.GetQuestState(rules.reference.Get<QuestRef>(new("id_q3"))).status);
        // The result tells whether anything changed. With both places taken and no condition able
        // to advance, a repeated update returns false.
        Assert.False(rules.quests.Update());
    }

    [Fact]
    public void A_start_heard_by_a_kept_rule_set_happens_alike_on_a_rule_set_built_for_each_command()
    {
        // The client keeps one rule set and has updated it; the on-device server builds one for every command.
        var second = Record<ConditionGameplayMatchNumRef>("id_second_run", c => c.matchNum = 2);
        var never = Record<ConditionGameplayStartedRef>("id_never", c => c.count = 99);
        var (client, clientState) = Player((pool, _) => pool.quests!.Add(Quest("id_runs", pool, second, never, never)));
        // The first update has to come before the copy is taken, so that both sides begin from the
        // same saved quests.
        client.quests.Update();
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        // Encoding and decoding gives the server its own objects, so a change made by the client's
        // rules can't show up there by sharing.
        var serverState = json.Decode<GameState>(json.Encode(clientState))!;
        var quest = client.reference.Get<QuestRef>(new("id_runs"));
        for (var run = 1; run <= 2; run++)
        {
            var result = new GameResultForPlayerPayload
            {
                creationTime = Instant, playedMission = new EntityRefId("id_region_1"), dropCounters = new(), rewardsReceived = new(),
            };
            client.playerMatchmaking.ApplyEndGameResults(new MatchContext { matchId = "m" + run }, result);
            // A new rule set for each run has only the saved state to go by, so whatever the start
            // condition needs between runs must survive in that state.
            MetaData.Rules(serverState, client.reference).playerMatchmaking.ApplyEndGameResults(new MatchContext { matchId = "m" + run }, result);
            // The condition asks for match number 2, so the first run leaves the quest NotStarted
            // and the second starts it. No explicit update is called in the loop; applying the
            // results must be enough.
            var expected = run == 2 ? QuestStatuses.Started : QuestStatuses.NotStarted;
            Assert.Equal(expected, client.quests.GetQuestState(quest).status);
            Assert.Equal(expected, MetaData.Rules(serverState, client.reference).quests.GetQuestState(quest).status);
            Assert.Equal(json.Encode(clientState.quests), json.Encode(serverState.quests));
        }
    }

    [Fact]
    public void A_pool_whose_quest_always_repeats_fails_on_the_eighth_pass()
    {
        var always = Record<ConditionAlwaysMetRef>("id_always");
        // Start, completion and removal are all met at once, so the quest can be started again
        // after each removal and the pool never settles. The update must stop with an error naming
        // the pool instead of looping forever.
        var (rules, _) = Player((pool, _) => pool.quests!.Add(Quest("id_loop", pool, always, always, always)));
        var e = Assert.ThrowsAny<Exception>(() => rules.quests.Update());
        Assert.Equal("Endless update loop interrupted for poolRef 'id_pool_test', check config or debug quests rules", e.Message);
    }

    [Fact]
    public void Autoclaim_sums_the_awaiting_quests_and_the_next_update_removes_them()
    {
        var always = Record<ConditionAlwaysMetRef>("id_always");
        var runs = Record<ConditionGameplayStartedRef>("id_runs", c => c.count = 1);
        var (rules, state) = Player((pool, _) =>
            pool.quests!.AddRange(new[] { Quest("id_a", pool, always, always, runs, autoclaim: true), Quest("id_b", pool, always, always, runs, autoclaim: true) }));
        // One update both starts and completes the quests, as both conditions are already met.
        // Removal still waits for a finished run.
        rules.quests.Update();
        var a = rules.reference.Get<QuestRef>(new("id_a"));
        Assert.Equal(QuestStatuses.Completed, rules.quests.GetQuestState(a).status);
        // The finished run meets both remove conditions. As the quests are unclaimed and marked
        // for autoclaim, they now wait for their rewards to be paid.
        rules.eventReceiver.OnGameplayFinished(new MatchContext(), new GameResultForPlayerPayload());
        Assert.Equal(2, rules.quests.GetAwaitingAutoclaimQuests().Count);
        var coins = state.persistent[new("id_coins")].count;
        // The two rewards of 5 coins are merged into a single entry of 10. The balance is compared
        // with the one read just before, so the player's starting coins don't matter.
        Assert.Equal(10, rules.quests.AutoclaimAll()[new("id_coins")]);
        Assert.Equal(coins + 10, state.persistent[new("id_coins")].count);
        Assert.Equal(QuestStatuses.ReadyToBeRemoved, rules.quests.GetQuestState(a).status);
    }

    [Fact]
    public void Claims_follow_the_status()
    {
        var always = Record<ConditionAlwaysMetRef>("id_always");
        var never = Record<ConditionGameplayStartedRef>("id_never", c => c.count = 99);
        // The remove condition can't be met here, so the claimed quest stays in place and the
        // second claim is refused as AlreadyClaimed.
        var (rules, _) = Player((pool, _) => pool.quests!.Add(Quest("id_done", pool, always, always, never)));
        var quest = rules.reference.Get<QuestRef>(new("id_done"));
        Assert.Equal(QuestCanClaimErrors.NotStarted, rules.quests.CanClaim(quest));
        rules.quests.Update();
        Assert.Equal(5, rules.quests.Claim(quest)[new("id_coins")]);
        var e = Assert.Throws<RuleException>(() => rules.quests.Claim(quest));
        Assert.Equal("Quest 'id_done' claim failed: AlreadyClaimed", e.Message);
    }

    // The unlock condition is read with an empty state: a stateless kind unlocks, a list (which needs its own
    // state) fails with a cast error.
    [Fact]
    public void The_feature_unlocks_through_a_stateless_condition_and_a_list_unlock_fails_with_a_cast_error()
    {
        var always = Record<ConditionAlwaysMetRef>("id_always");
        var (rules, state) = Player((pool, records) =>
        {
            pool.quests!.Add(Quest("id_q", pool, always, null, null));
            ((GameConfigRef)records.Single(x => x is GameConfigRef)).questsConfigRef!.featureUnlockConditionRef = always;
        });
        Assert.True(rules.quests.IsFeatureAvailable());
        // Availability is worked out from the condition when asked. Neither building the rules nor
        // asking sets the saved flag.
        Assert.False(state.quests.featureUnlocked);

        // The cast error surfaces while the rule set is being built inside Player, before any
        // quest method is called.
        Assert.Throws<InvalidCastException>(() => Player((pool, records) =>
        {
            pool.quests!.Add(Quest("id_q", pool, always, null, null));
            ((GameConfigRef)records.Single(x => x is GameConfigRef)).questsConfigRef!.featureUnlockConditionRef =
                Record<ConditionsListRef>("id_unlock", l => l.conditions = new() { always });
        }));
    }

    [Fact]
    public void The_rule_sets_quest_rules_add_nothing_to_the_quest_rules()
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        // DeclaredOnly leaves out inherited members, so any member added to the interface itself
        // fails here. For the class below, only constructors are tolerated.
        Assert.Empty(typeof(IQuestsWithCheatsRules).GetMembers(declared));
        // GetInterfaces also returns inherited interfaces, so this fails too if IQuestsRules
        // starts to extend another one.
        Assert.Equal(new[] { typeof(IQuestsRules) }, typeof(IQuestsWithCheatsRules).GetInterfaces());
        Assert.All(typeof(QuestsWithCheatsRules).GetMembers(declared), m => Assert.IsAssignableFrom<System.Reflection.ConstructorInfo>(m));
        var (rules, _) = Player((_, _) => { });
        Assert.IsType<QuestsWithCheatsRules>(rules.quests);
    }

    [Fact]
    public void A_locked_feature_deletes_saved_quests_but_keeps_pools()
    {
        var always = Record<ConditionAlwaysMetRef>("id_always");
        var (rules, state) = Player((pool, records) =>
        {
            pool.quests!.Add(Quest("id_q", pool, always, null, null));
            ((GameConfigRef)records.Single(x => x is GameConfigRef)).questsConfigRef!.featureUnlockConditionRef = Record<ConditionGameplayMatchNumRef>("id_locked", c => c.matchNum = 5);
        });
        // The saved quest is put in after the rule set was built, so the update has to read the
        // pools from the state at the time of the call. Its Claimed status doesn't protect it from
        // deletion.
        state.quests.pools = new() { [new("id_pool_test")] = new QuestsPoolState { quests = new() { [new("id_q")] = new QuestState { status = QuestStatuses.Claimed, rewards = new() } } } };
        // Deleting the quest counts as a change, hence true. The pool's entry stays, with no
        // quests in it.
        Assert.True(rules.quests.Update());
        Assert.Empty(state.quests.pools[new("id_pool_test")].quests);
        Assert.False(state.quests.featureUnlocked);
    }
}
