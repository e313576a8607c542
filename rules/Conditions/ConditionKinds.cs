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

    protected ConditionCounterRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(registry) => _eventReceiver = eventReceiver;
}

/// <summary>Adds to the counter on its event and announces when the target is reached.</summary>
public abstract class ConditionCounterEventReceiver<TRef> : ConditionEventReceiverBase<TRef, ConditionStateCounter> where TRef : ConditionCounterBaseRef
{
    protected ConditionCounterEventReceiver(IConditionRules rules, TRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver)
    {
    }

    protected void Add(long amount)
    {
        _state!.count += amount;
        Check();
    }
}

public sealed class ConditionGameplayEnemiesKilledRules : ConditionCounterRules<ConditionGameplayEnemiesKilledRef>
{
    public ConditionGameplayEnemiesKilledRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionGameplayEnemiesKilledRef conditionRef, ConditionStateCounter? state) =>
        new ConditionGameplayEnemiesKilledEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionGameplayEnemiesKilledEventReceiver : ConditionCounterEventReceiver<ConditionGameplayEnemiesKilledRef>
{
    public ConditionGameplayEnemiesKilledEventReceiver(IConditionRules rules, ConditionGameplayEnemiesKilledRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        if (!result.abandoned && result.enemiesKilledCount > 0) Add(result.enemiesKilledCount);
    }
}

public sealed class ConditionGameplayBossesKilledRules : ConditionCounterRules<ConditionGameplayBossesKilledRef>
{
    public ConditionGameplayBossesKilledRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionGameplayBossesKilledRef conditionRef, ConditionStateCounter? state) =>
        new ConditionGameplayBossesKilledEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionGameplayBossesKilledEventReceiver : ConditionCounterEventReceiver<ConditionGameplayBossesKilledRef>
{
    public ConditionGameplayBossesKilledEventReceiver(IConditionRules rules, ConditionGameplayBossesKilledRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        if (!result.abandoned && result.bossesKilledCount > 0) Add(result.bossesKilledCount);
    }
}

public sealed class ConditionGameplayRoomsClearedRules : ConditionCounterRules<ConditionGameplayRoomsClearedRef>
{
    public ConditionGameplayRoomsClearedRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionGameplayRoomsClearedRef conditionRef, ConditionStateCounter? state) =>
        new ConditionGameplayRoomsClearedEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionGameplayRoomsClearedEventReceiver : ConditionCounterEventReceiver<ConditionGameplayRoomsClearedRef>
{
    public ConditionGameplayRoomsClearedEventReceiver(IConditionRules rules, ConditionGameplayRoomsClearedRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        if (!result.abandoned && result.roomsClearedCount > 0) Add(result.roomsClearedCount);
    }
}

public sealed class ConditionGameplayStartedRules : ConditionCounterRules<ConditionGameplayStartedRef>
{
    public ConditionGameplayStartedRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionGameplayStartedRef conditionRef, ConditionStateCounter? state) =>
        new ConditionGameplayStartedEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionGameplayStartedEventReceiver : ConditionCounterEventReceiver<ConditionGameplayStartedRef>
{
    public ConditionGameplayStartedEventReceiver(IConditionRules rules, ConditionGameplayStartedRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result)
    {
        if (_conditionRef.needCountsAbandoned || !result.abandoned) Add(1);
    }
}

public sealed class ConditionSpendCurrencyRules : ConditionCounterRules<ConditionSpendCurrencyRef>
{
    public ConditionSpendCurrencyRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionSpendCurrencyRef conditionRef, ConditionStateCounter? state) =>
        new ConditionSpendCurrencyEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionSpendCurrencyEventReceiver : ConditionCounterEventReceiver<ConditionSpendCurrencyRef>
{
    public ConditionSpendCurrencyEventReceiver(IConditionRules rules, ConditionSpendCurrencyRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnSpendCurrency(EntityRefId currency, long count)
    {
        if (_conditionRef.currencyRef is { } wanted && currency == wanted.id) Add(count);
    }
}

public sealed class ConditionFuseEquipmentRules : ConditionCounterRules<ConditionFuseEquipmentRef>
{
    public ConditionFuseEquipmentRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionFuseEquipmentRef conditionRef, ConditionStateCounter? state) =>
        new ConditionFuseEquipmentEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionFuseEquipmentEventReceiver : ConditionCounterEventReceiver<ConditionFuseEquipmentRef>
{
    public ConditionFuseEquipmentEventReceiver(IConditionRules rules, ConditionFuseEquipmentRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnEquipmentFused() => Add(1);
}

public sealed class ConditionUpdateEquipmentRules : ConditionCounterRules<ConditionUpdateEquipmentRef>
{
    public ConditionUpdateEquipmentRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionUpdateEquipmentRef conditionRef, ConditionStateCounter? state) =>
        new ConditionUpdateEquipmentEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionUpdateEquipmentEventReceiver : ConditionCounterEventReceiver<ConditionUpdateEquipmentRef>
{
    public ConditionUpdateEquipmentEventReceiver(IConditionRules rules, ConditionUpdateEquipmentRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnEquipmentUpdated() => Add(1);
}

public sealed class ConditionPurchaseTalentRules : ConditionCounterRules<ConditionPurchaseTalentRef>
{
    public ConditionPurchaseTalentRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionPurchaseTalentRef conditionRef, ConditionStateCounter? state) =>
        new ConditionPurchaseTalentEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionPurchaseTalentEventReceiver : ConditionCounterEventReceiver<ConditionPurchaseTalentRef>
{
    public ConditionPurchaseTalentEventReceiver(IConditionRules rules, ConditionPurchaseTalentRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnTalentPurchased() => Add(1);
}

public sealed class ConditionQuestsCompletedRules : ConditionCounterRules<ConditionQuestsCompletedRef>
{
    public ConditionQuestsCompletedRules(IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(eventReceiver, registry) { }

    protected override IEventReceiver GetNewEventReceiver(ConditionQuestsCompletedRef conditionRef, ConditionStateCounter? state) =>
        new ConditionQuestsCompletedEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionQuestsCompletedEventReceiver : ConditionCounterEventReceiver<ConditionQuestsCompletedRef>
{
    public ConditionQuestsCompletedEventReceiver(IConditionRules rules, ConditionQuestsCompletedRef conditionRef, ConditionStateCounter? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnQuestCompleted(QuestRef quest)
    {
        var pools = _conditionRef.lookupPools;
        if (pools is not { Count: > 0 } || pools.Any(p => p is not null && quest.poolRef is not null && p.id == quest.poolRef.id)) Add(1);
    }
}

// ---- stateless kinds

public sealed class ConditionAlwaysMetRules : ConditionStatelessRules<ConditionAlwaysMetRef>
{
    public ConditionAlwaysMetRules(IEventReceiverRegistry registry) : base(registry) { }

    protected override bool IsConditionMetImpl(ConditionAlwaysMetRef conditionRef) => true;

    protected override IEventReceiver GetNewEventReceiver(ConditionAlwaysMetRef conditionRef, ConditionStateEmpty? state) => new ConditionEmptyEventReceiver();
}

public abstract class ConditionPlayRulesStatelessRules<TRef> : ConditionStatelessRules<TRef> where TRef : ConditionBaseRef
{
    protected readonly IPlayRules _playRules;
    protected readonly IEventReceiver _eventReceiver;

    protected ConditionPlayRulesStatelessRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(registry)
    {
        _playRules = playRules;
        _eventReceiver = eventReceiver;
    }
}

public sealed class ConditionPlayerLevelRules : ConditionPlayRulesStatelessRules<ConditionPlayerLevelRef>
{
    public ConditionPlayerLevelRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(playRules, eventReceiver, registry) { }

    protected override bool IsConditionMetImpl(ConditionPlayerLevelRef conditionRef)
    {
        var level = _playRules.metaProgressionRules.GetPlayerLevel();
        return conditionRef.levelMinInclusive <= level && level < conditionRef.levelMaxExclusive;
    }

    protected override IEventReceiver GetNewEventReceiver(ConditionPlayerLevelRef conditionRef, ConditionStateEmpty? state) =>
        new ConditionPlayerLevelEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionPlayerLevelEventReceiver : ConditionStatelessEventReceiverBase<ConditionPlayerLevelRef>
{
    public ConditionPlayerLevelEventReceiver(IConditionRules rules, ConditionPlayerLevelRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnPlayerLevelChanged(int playerLevel) => Check();
}

public sealed class ConditionQuestsExistsRules : ConditionPlayRulesStatelessRules<ConditionQuestsExistsRef>
{
    public ConditionQuestsExistsRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(playRules, eventReceiver, registry) { }

    protected override bool IsConditionMetImpl(ConditionQuestsExistsRef conditionRef)
    {
        var pools = _playRules.gameState.quests?.pools;
        if (pools is null || conditionRef.questRefs is not { Count: > 0 } wanted) return false;
        foreach (var pool in pools.Values)
        {
            if (pool?.quests is null) continue;
            foreach (var (id, quest) in pool.quests)
                if ((quest.status is QuestStatuses.Started or QuestStatuses.Completed or QuestStatuses.Claimed) && wanted.Any(q => q is not null && q.id == id)) return true;
        }
        return false;
    }

    protected override IEventReceiver GetNewEventReceiver(ConditionQuestsExistsRef conditionRef, ConditionStateEmpty? state) =>
        new ConditionQuestsExistsEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionQuestsExistsEventReceiver : ConditionStatelessEventReceiverBase<ConditionQuestsExistsRef>
{
    public ConditionQuestsExistsEventReceiver(IConditionRules rules, ConditionQuestsExistsRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnQuestStateChanged(QuestRef quest) => Check();
}

public sealed class ConditionTutorialMetaStepHasFinishedRules : ConditionPlayRulesStatelessRules<ConditionTutorialMetaStepHasFinishedRef>
{
    public ConditionTutorialMetaStepHasFinishedRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(playRules, eventReceiver, registry) { }

    protected override bool IsConditionMetImpl(ConditionTutorialMetaStepHasFinishedRef conditionRef) =>
        _playRules.tutorial.HasFinishedMetaStep(conditionRef.tutorialMetaStepRef!);

    protected override IEventReceiver GetNewEventReceiver(ConditionTutorialMetaStepHasFinishedRef conditionRef, ConditionStateEmpty? state) =>
        new ConditionTutorialMetaStepHasFinishedEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionTutorialMetaStepHasFinishedEventReceiver : ConditionStatelessEventReceiverBase<ConditionTutorialMetaStepHasFinishedRef>
{
    public ConditionTutorialMetaStepHasFinishedEventReceiver(IConditionRules rules, ConditionTutorialMetaStepHasFinishedRef conditionRef, ConditionStateEmpty? state,
        IEventReceiver eventReceiver) : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnTutorialMetaStepFinished(EntityRefId step)
    {
        if (_conditionRef.tutorialMetaStepRef is { } wanted && step == wanted.id) Check();
    }
}

public sealed class ConditionGameplayMatchNumRules : ConditionPlayRulesStatelessRules<ConditionGameplayMatchNumRef>
{
    public ConditionGameplayMatchNumRules(IPlayRules playRules, IEventReceiver eventReceiver, IEventReceiverRegistry registry) : base(playRules, eventReceiver, registry) { }

    protected override bool IsConditionMetImpl(ConditionGameplayMatchNumRef conditionRef) => _playRules.gameState.playerGameplay.matchNum >= conditionRef.matchNum;

    protected override IEventReceiver GetNewEventReceiver(ConditionGameplayMatchNumRef conditionRef, ConditionStateEmpty? state) =>
        new ConditionGameplayMatchNumEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionGameplayMatchNumEventReceiver : ConditionStatelessEventReceiverBase<ConditionGameplayMatchNumRef>
{
    public ConditionGameplayMatchNumEventReceiver(IConditionRules rules, ConditionGameplayMatchNumRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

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

    private (long s, long p, long n) Values(ConditionTimePeriodRef conditionRef) => (
        _timeOperations.MillisecondsOfUnixEpoch(conditionRef.startDateTime),
        _timeOperations.MillisecondsOfTimespan(conditionRef.periodTimeSpan),
        _timeOperations.MillisecondsOfUnixEpoch(_timeContext.utcTime));

    protected override ConditionStateDateTime GetNewStateImpl(ConditionTimePeriodRef conditionRef)
    {
        var (s, p, n) = Values(conditionRef);
        var start = p == 0 || n - s < 0 ? s : n - (n - s) % p;
        return new ConditionStateDateTime { millisecondsOfUnixEpoch = start };
    }

    protected override bool IsConditionMetImpl(ConditionTimePeriodRef conditionRef, ConditionStateDateTime? state)
    {
        var (s, p, n) = Values(conditionRef);
        if (n - s < 0) return false;
        if (state is null) return true;
        if (p == 0) return true;
        return (n - s) / p == (state.millisecondsOfUnixEpoch - s) / p;
    }

    public DateTime GetNextUpdateTime(ConditionBaseRef conditionRef, ConditionStateBase? state)
    {
        var record = (ConditionTimePeriodRef)conditionRef;
        var stored = (ConditionStateDateTime)state!;
        return _timeOperations.Add(_timeOperations.FromMillisecondsOfUnixEpoch(stored.millisecondsOfUnixEpoch), record.periodTimeSpan);
    }

    protected override IEventReceiver GetNewEventReceiver(ConditionTimePeriodRef conditionRef, ConditionStateDateTime? state) =>
        new ConditionTimePeriodEventReceiver(this, conditionRef, state, _eventReceiver);
}

public sealed class ConditionTimePeriodEventReceiver : ConditionEventReceiverBase<ConditionTimePeriodRef, ConditionStateDateTime>
{
    public ConditionTimePeriodEventReceiver(IConditionRules rules, ConditionTimePeriodRef conditionRef, ConditionStateDateTime? state, IEventReceiver eventReceiver)
        : base(rules, conditionRef, state, eventReceiver) { }

    public override void OnTimeTick(long epochMilliseconds) => Check();
}
