/*
 * Decides whether game conditions hold and moves their progress forward as game events arrive. A
 * kind normally pairs a rules class, which answers the met test and builds receivers, with a
 * receiver that overrides just the events able to change that answer; the always-met kind uses a
 * shared empty receiver instead. Counting receivers add to a stored counter and then call Check,
 * while stateless receivers only call Check, because their rules read the current game state on
 * each test. The time kind stores the start of a period and compares it with the clock. State must
 * exist before a counting receiver gets its first event, since the receiver writes straight into
 * it.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Conditions;

// Every condition kind: its rules (built by the engine) and its receiver (made per listened state).

// ---- counting kinds

public abstract class ConditionCounterRules<TRef> : ConditionCounterRulesBase<TRef> where TRef : ConditionCounterBaseRef
{
    protected readonly IEventReceiver _eventReceiver;
    /// <summary>
    /// Held as a delegate so that a concrete kind needs no override of its own. The factory is
    /// handed over in the base constructor call, where "this" is not yet usable, so the rules
    /// object is passed in as an argument when a receiver is made.
    /// </summary>
    private readonly ReceiverFactory _newReceiver;

    /// <summary>Makes a kind's receiver for one listened state.</summary>
    protected delegate IEventReceiver ReceiverFactory(IConditionRules rules, TRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver);

    protected ConditionCounterRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry, ReceiverFactory newReceiver) : base(registry)
    {
        _eventReceiver = eventReceiver;
        _newReceiver = newReceiver;
    }

    /// <summary>
    /// Sealed so that the factory is the single way a counting kind makes receivers. The shared
    /// _eventReceiver is passed along as the target that the new receiver reports to.
    /// </summary>
    protected sealed override IEventReceiver GetNewEventReceiver(TRef conditionRef, ConditionStateCounter? state) => _newReceiver(this, conditionRef, state, _eventReceiver);
}

/// <summary>Adds to the counter on its event and announces when the target is reached.</summary>
public abstract class ConditionCounterEventReceiver<TRef> : ConditionEventReceiverBase<TRef, ConditionStateCounter> where TRef : ConditionCounterBaseRef
{
    protected ConditionCounterEventReceiver(IConditionRules rules, TRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver)
    {
    }

    /// <summary>
    /// The one place where counting kinds change progress. The amount is added as given, so callers
    /// filter out events that should not count before they get here.
    /// </summary>
    protected void Add(long amount)
    {
        // The counter is changed in place and must be non-null by now; a null state would throw
        // here. The addition has to come before Check, or the check would judge the old count and
        // reach the target one event late.
        _state!.count += amount;
        Check();
    }
}

public sealed class ConditionGameplayEnemiesKilledRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionGameplayEnemiesKilledRef>(eventReceiver, registry, (r, c, s, e) => new ConditionGameplayEnemiesKilledEventReceiver(r, c, s, e));

public sealed class ConditionGameplayEnemiesKilledEventReceiver(IConditionRules rules, ConditionGameplayEnemiesKilledRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionGameplayEnemiesKilledRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        // Kills from an abandoned match are dropped whole: 12 kills in an abandoned match add 0,
        // and 12 in a finished one add 12. A zero count skips Add, and with it a needless Check.
        if (!result.abandoned && result.enemiesKilledCount > 0) Add(result.enemiesKilledCount);
    }
}

public sealed class ConditionGameplayBossesKilledRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionGameplayBossesKilledRef>(eventReceiver, registry, (r, c, s, e) => new ConditionGameplayBossesKilledEventReceiver(r, c, s, e));

public sealed class ConditionGameplayBossesKilledEventReceiver(IConditionRules rules, ConditionGameplayBossesKilledRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionGameplayBossesKilledRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        // Same filter as for enemies: the match must not be abandoned and must have at least one
        // boss kill, and the full per-match number is added in one step.
        if (!result.abandoned && result.bossesKilledCount > 0) Add(result.bossesKilledCount);
    }
}

public sealed class ConditionGameplayRoomsClearedRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionGameplayRoomsClearedRef>(eventReceiver, registry, (r, c, s, e) => new ConditionGameplayRoomsClearedEventReceiver(r, c, s, e));

public sealed class ConditionGameplayRoomsClearedEventReceiver(IConditionRules rules, ConditionGameplayRoomsClearedRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionGameplayRoomsClearedRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        // Adds the rooms of the whole match at once, so a target can be overshot: with 9 counted
        // and 4 cleared, the counter goes to 13.
        if (!result.abandoned && result.roomsClearedCount > 0) Add(result.roomsClearedCount);
    }
}

public sealed class ConditionGameplayStartedRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionGameplayStartedRef>(eventReceiver, registry, (r, c, s, e) => new ConditionGameplayStartedEventReceiver(r, c, s, e));

/// <summary>
/// Despite the name, it listens to the finish event, so a match counts once its result arrives and
/// not when it begins.
/// </summary>
public sealed class ConditionGameplayStartedEventReceiver(IConditionRules rules, ConditionGameplayStartedRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionGameplayStartedRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        // With needCountsAbandoned set, each result adds 1. Without it, just the results not
        // marked abandoned do. The size of the result plays no part.
        if (_conditionRef.needCountsAbandoned || !result.abandoned) Add(1);
    }
}

public sealed class ConditionSpendCurrencyRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionSpendCurrencyRef>(eventReceiver, registry, (r, c, s, e) => new ConditionSpendCurrencyEventReceiver(r, c, s, e));

public sealed class ConditionSpendCurrencyEventReceiver(IConditionRules rules, ConditionSpendCurrencyRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionSpendCurrencyRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnSpendCurrency(EntityRefId currency, long count)
    {
        // Counts the amount spent, not the number of purchases: spending 50 and then 30 of the
        // wanted currency adds 80. A condition without a currencyRef matches nothing and so never
        // advances, rather than accepting any currency.
        if (_conditionRef.currencyRef is { } wanted && currency == wanted.id) Add(count);
    }
}

public sealed class ConditionFuseEquipmentRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionFuseEquipmentRef>(eventReceiver, registry, (r, c, s, e) => new ConditionFuseEquipmentEventReceiver(r, c, s, e));

public sealed class ConditionFuseEquipmentEventReceiver(IConditionRules rules, ConditionFuseEquipmentRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionFuseEquipmentRef>(rules, conditionRef, state, eventReceiver)
{
    /// <summary>
    /// The event carries no details, so each fusion is worth exactly 1, whatever was fused.
    /// </summary>
    public override void OnEquipmentFused() => Add(1);
}

public sealed class ConditionUpdateEquipmentRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionUpdateEquipmentRef>(eventReceiver, registry, (r, c, s, e) => new ConditionUpdateEquipmentEventReceiver(r, c, s, e));

public sealed class ConditionUpdateEquipmentEventReceiver(IConditionRules rules, ConditionUpdateEquipmentRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionUpdateEquipmentRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnEquipmentUpdated() => Add(1);
}

public sealed class ConditionPurchaseTalentRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionPurchaseTalentRef>(eventReceiver, registry, (r, c, s, e) => new ConditionPurchaseTalentEventReceiver(r, c, s, e));

public sealed class ConditionPurchaseTalentEventReceiver(IConditionRules rules, ConditionPurchaseTalentRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionPurchaseTalentRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnTalentPurchased() => Add(1);
}

public sealed class ConditionQuestsCompletedRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionCounterRules<ConditionQuestsCompletedRef>(eventReceiver, registry, (r, c, s, e) => new ConditionQuestsCompletedEventReceiver(r, c, s, e));

public sealed class ConditionQuestsCompletedEventReceiver(IConditionRules rules, ConditionQuestsCompletedRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
    : ConditionCounterEventReceiver<ConditionQuestsCompletedRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnQuestCompleted(QuestRef quest)
    {
        var pools = _conditionRef.lookupPools;
        // A null or empty pool list means no restriction, so any quest adds 1. Otherwise the quest
        // needs a poolRef whose id is in the list: with pools A and B, a quest from B adds 1,
        // while one from C or without a pool adds 0. Null list entries are skipped, and Any stops
        // at the first match, so a pool listed twice still adds 1.
        if (pools is not { Count: > 0 } || pools.Any(p => p is not null && quest.poolRef is not null && p.id == quest.poolRef.id)) Add(1);
    }
}

// ---- stateless kinds

public sealed class ConditionAlwaysMetRules : ConditionStatelessRules<ConditionAlwaysMetRef>
{
    public ConditionAlwaysMetRules(IEventReceiverRegistry registry) : base(registry) { }

    protected override bool IsConditionMetImpl(ConditionAlwaysMetRef conditionRef) => true;

    /// <summary>
    /// The answer is constant, so no event could change it and there is nothing to recheck.
    /// </summary>
    protected override IEventReceiver GetNewEventReceiver(ConditionAlwaysMetRef conditionRef, ConditionStateEmpty? state) => new ConditionEmptyEventReceiver();
}

/// <summary>
/// Base for kinds whose answer is worked out from the play rules on each test. Nothing is stored
/// per condition, so such a condition can go from met back to unmet when the game state changes.
/// </summary>
public abstract class ConditionPlayRulesStatelessRules<TRef> : ConditionStatelessRules<TRef> where TRef : ConditionBaseRef
{
    protected readonly IPlayRules _playRules;
    protected readonly IEventReceiver _eventReceiver;
    private readonly ReceiverFactory _newReceiver;

    /// <summary>Makes a kind's receiver for one listened state.</summary>
    protected delegate IEventReceiver ReceiverFactory(IConditionRules rules, TRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver);

    protected ConditionPlayRulesStatelessRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry, ReceiverFactory newReceiver) : base(registry)
    {
        _playRules = playRules;
        _eventReceiver = eventReceiver;
        _newReceiver = newReceiver;
    }

    /// <summary>
    /// Passes this rules object and the shared target to the factory, as the counting base does,
    /// but with an empty state type because there is no progress to keep.
    /// </summary>
    protected sealed override IEventReceiver GetNewEventReceiver(TRef conditionRef, ConditionStateEmpty? state) => _newReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionPlayerLevelRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionPlayRulesStatelessRules<ConditionPlayerLevelRef>(playRules, eventReceiver, registry, (r, c, s, e) => new ConditionPlayerLevelEventReceiver(r, c, s, e))
{
    protected override bool IsConditionMetImpl(ConditionPlayerLevelRef conditionRef)
    {
        var level = _playRules.metaProgressionRules.GetPlayerLevel();
        // The range is half open, so neighbouring ranges can share a bound without overlap. With a
        // minimum of 5 and a maximum of 10, levels 5 to 9 meet it and level 10 does not. Equal
        // bounds can never be met.
        return conditionRef.levelMinInclusive <= level && level < conditionRef.levelMaxExclusive;
    }
}

public sealed class ConditionPlayerLevelEventReceiver(IConditionRules rules, ConditionPlayerLevelRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
    : ConditionStatelessEventReceiverBase<ConditionPlayerLevelRef>(rules, conditionRef, state, eventReceiver)
{
    /// <summary>
    /// The level passed in is ignored, since the met test asks the progression rules for it. Those
    /// rules must therefore hold the new level before this event is raised.
    /// </summary>
    public override void OnPlayerLevelChanged(int playerLevel) => Check();
}

public sealed class ConditionQuestsExistsRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionPlayRulesStatelessRules<ConditionQuestsExistsRef>(playRules, eventReceiver, registry, (r, c, s, e) => new ConditionQuestsExistsEventReceiver(r, c, s, e))
{
    protected override bool IsConditionMetImpl(ConditionQuestsExistsRef conditionRef)
    {
        var pools = _playRules.gameState.quests?.pools;
        // Missing quest state gives false, and so does an empty wanted list: a condition that
        // names no quests is unmet, not trivially met.
        if (pools is null || conditionRef.questRefs is not { Count: > 0 } wanted) return false;
        foreach (var pool in pools.Values)
        {
            if (pool?.quests is null) continue;
            // One wanted quest in one of the three listed statuses is enough; the others need not
            // exist. The dictionary key is the id compared, so the search covers each pool and
            // returns at the first hit.
            foreach (var (id, quest) in pool.quests)
                if ((quest.status is QuestStatuses.Started or QuestStatuses.Completed or QuestStatuses.Claimed) && wanted.Any(q => q is not null && q.id == id)) return true;
        }
        return false;
    }
}

public sealed class ConditionQuestsExistsEventReceiver(IConditionRules rules, ConditionQuestsExistsRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
    : ConditionStatelessEventReceiverBase<ConditionQuestsExistsRef>(rules, conditionRef, state, eventReceiver)
{
    /// <summary>
    /// Reacts to any quest's change without comparing it with the wanted list; the met test does
    /// that filtering.
    /// </summary>
    public override void OnQuestStateChanged(QuestRef quest) => Check();
}

public sealed class ConditionTutorialMetaStepHasFinishedRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionPlayRulesStatelessRules<ConditionTutorialMetaStepHasFinishedRef>(playRules, eventReceiver, registry, (r, c, s, e) => new ConditionTutorialMetaStepHasFinishedEventReceiver(r, c, s, e))
{
    protected override bool IsConditionMetImpl(ConditionTutorialMetaStepHasFinishedRef conditionRef) =>
        _playRules.tutorial.HasFinishedMetaStep(conditionRef.tutorialMetaStepRef!);
}

public sealed class ConditionTutorialMetaStepHasFinishedEventReceiver(IConditionRules rules, ConditionTutorialMetaStepHasFinishedRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
    : ConditionStatelessEventReceiverBase<ConditionTutorialMetaStepHasFinishedRef>(rules, conditionRef, state, eventReceiver)
{
    public override void OnTutorialMetaStepFinished(EntityRefId step)
    {
        // Other steps cannot change the answer, so they are skipped. Without a step reference no
        // event leads to a check.
        if (_conditionRef.tutorialMetaStepRef is { } wanted && step == wanted.id) Check();
    }
}

public sealed class ConditionGameplayMatchNumRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry)
    : ConditionPlayRulesStatelessRules<ConditionGameplayMatchNumRef>(playRules, eventReceiver, registry, (r, c, s, e) => new ConditionGameplayMatchNumEventReceiver(r, c, s, e))
{
    /// <summary>
    /// A threshold, not an exact match: with matchNum 3 it is met at 3 and stays met at 4 and
    /// above.
    /// </summary>
    protected override bool IsConditionMetImpl(ConditionGameplayMatchNumRef conditionRef) => _playRules.gameState.playerGameplay.matchNum >= conditionRef.matchNum;
}

public sealed class ConditionGameplayMatchNumEventReceiver(IConditionRules rules, ConditionGameplayMatchNumRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
    : ConditionStatelessEventReceiverBase<ConditionGameplayMatchNumRef>(rules, conditionRef, state, eventReceiver)
{
    /// <summary>
    /// The result is not examined, so an abandoned match triggers a recheck too. The stored match
    /// number has to be raised before this event for the check to see it.
    /// </summary>
    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result) => Check();
}

// ---- the time kind

/// <summary>Met while now lies in the same calendar period as the stored period start.</summary>
public sealed class ConditionTimePeriodRules : ConditionRulesBase<ConditionTimePeriodRef, ConditionStateDateTime>, IConditionTimeRules
{
    private readonly IEventReceiver _eventReceiver;
    private readonly ITimeContext _timeContext;
    private readonly ITimeOperations _timeOperations;

    public ConditionTimePeriodRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry, ITimeContext timeContext, ITimeOperations timeOperations) : base(registry)
    {
        _eventReceiver = eventReceiver;
        _timeContext = timeContext;
        _timeOperations = timeOperations;
    }

    /// <summary>
    /// Gives start, period length and current time, in that order, all in milliseconds so they can
    /// be subtracted and divided directly. The clock is read anew on each call.
    /// </summary>
    private (long s, long p, long n) Values(ConditionTimePeriodRef conditionRef) => (
        _timeOperations.MillisecondsOfUnixEpoch(conditionRef.startDateTime),
        _timeOperations.MillisecondsOfTimespan(conditionRef.periodTimeSpan),
        _timeOperations.MillisecondsOfUnixEpoch(_timeContext.utcTime));

    protected override ConditionStateDateTime GetNewStateImpl(ConditionTimePeriodRef conditionRef)
    {
        var (s, p, n) = Values(conditionRef);
        // Rounds now down to the latest period boundary counted from the start. With s = 1000, p =
        // 300 and n = 1750, 750 % 300 is 150, so the stored start is 1600. Before the start, or
        // with a zero period, s itself is stored; testing p first also avoids a remainder by zero.
        var start = p == 0 || n - s < 0 ? s : n - (n - s) % p;
        return new ConditionStateDateTime { millisecondsOfUnixEpoch = start };
    }

    protected override bool IsConditionMetImpl(ConditionTimePeriodRef conditionRef, ConditionStateDateTime? state)
    {
        var (s, p, n) = Values(conditionRef);
        // Before the configured start the condition is unmet, whatever state is stored.
        if (n - s < 0) return false;
        if (state is null) return true;
        // A zero period means one period without end, so it stays met once started. This must come
        // before the division below.
        if (p == 0) return true;
        // Compares period numbers by whole division. With s = 1000, p = 300 and a stored 1600, the
        // stored number is 2: at n = 1750 the current number is 2 and it is met, at n = 1900 it is
        // 3 and it is not.
        return (n - s) / p == (state.millisecondsOfUnixEpoch - s) / p;
    }

    /// <summary>
    /// Needs a non-null state of this kind, as both arguments are cast without a check. The result
    /// is the end of the stored period, for example 1600 + 300 = 1900, the first moment at which
    /// the met test turns false.
    /// </summary>
    public DateTime GetNextUpdateTime(ConditionBaseRef conditionRef, ConditionStateBase? state)
    {
        var record = (ConditionTimePeriodRef)conditionRef;
        var stored = (ConditionStateDateTime)state!;
        return _timeOperations.Add(_timeOperations.FromMillisecondsOfUnixEpoch(stored.millisecondsOfUnixEpoch), record.periodTimeSpan);
    }

    protected override IEventReceiver GetNewEventReceiver(ConditionTimePeriodRef conditionRef, ConditionStateDateTime? state) =>
        new ConditionTimePeriodEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionTimePeriodEventReceiver(IConditionRules rules, ConditionTimePeriodRef conditionRef, ConditionStateDateTime? state, IEventReceiver eventReceiver)
    : ConditionEventReceiverBase<ConditionTimePeriodRef, ConditionStateDateTime>(rules, conditionRef, state, eventReceiver)
{
    /// <summary>
    /// The tick only prompts the check; its time value is unused because the rules read their own
    /// time context.
    /// </summary>
    public override void OnTimeTick(long epochMilliseconds) => Check();
}
