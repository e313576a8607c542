using Brask.Reference;

namespace Portable.Reference;

// The single conditions and the list that combines them. The condition rules evaluate them; these records
// only hold what is tested.

public class ConditionAlwaysMetRef : ConditionBaseRef
{
}

public class ConditionsListRef : ConditionBaseRef
{
    /// <summary>The combined conditions, of any class; an absent list counts as met.</summary>
    public List<ConditionBaseRef>? conditions;

    public ConditionsListBooleanOperations booleanOperation;
}

public class ConditionGameplayMatchNumRef : ConditionBaseRef
{
    public int matchNum;
}

public class ConditionPlayerLevelRef : ConditionBaseRef
{
    public int levelMinInclusive;
    public int levelMaxExclusive;
}

public class ConditionQuestsExistsRef : ConditionBaseRef
{
    public List<QuestRef>? questRefs;
}

public class ConditionTimePeriodRef : ConditionBaseRef
{
    public DateTime startDateTime;
    public TimeSpan periodTimeSpan;
}

public class ConditionTutorialMetaStepHasFinishedRef : ConditionBaseRef
{
    public TutorialMetaStepRef? tutorialMetaStepRef;
}

// Counter conditions: the class names the counted event.

public class ConditionFuseEquipmentRef : ConditionCounterBaseRef
{
}

public class ConditionGameplayBossesKilledRef : ConditionCounterBaseRef
{
}

public class ConditionGameplayEnemiesKilledRef : ConditionCounterBaseRef
{
}

public class ConditionGameplayRoomsClearedRef : ConditionCounterBaseRef
{
}

public class ConditionGameplayStartedRef : ConditionCounterBaseRef
{
    public bool needCountsAbandoned;
}

public class ConditionPurchaseTalentRef : ConditionCounterBaseRef
{
}

public class ConditionQuestsCompletedRef : ConditionCounterBaseRef
{
    /// <summary>The pools whose completions count; absent or empty: every pool.</summary>
    public List<QuestsPoolRef>? lookupPools;
}

public class ConditionSpendCurrencyRef : ConditionCounterBaseRef
{
    public CurrencyRef? currencyRef;
}

public class ConditionUpdateEquipmentRef : ConditionCounterBaseRef
{
}
