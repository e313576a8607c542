/*
 * Nests pools, quests and their conditions as plain data; the dictionaries start null despite
 * their types and must be assigned before use.
 */
using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>Quest pools.</summary>
public class QuestsData
{
    public bool featureUnlocked;
    public OrderedDictionary<EntityRefId, QuestsPoolState> pools = null!;
}

public class QuestsPoolState
{
    public OrderedDictionary<EntityRefId, QuestState> quests = null!;
}

public class QuestState
{
    /// <summary>
    /// A new quest is NotStarted, the enum's zero value.
    /// </summary>
    public QuestStatuses status;
    /// <summary>
    /// Each of the three conditions may be null independently.
    /// </summary>
    public ConditionStateBase? startCondition;
    public ConditionStateBase? completeCondition;
    public ConditionStateBase? removeCondition;
    public OrderedDictionary<EntityRefId, long> rewards = null!;
}

/// <summary>Stored by name; the order is the numbering.</summary>
public enum QuestStatuses
{
    NotStarted = 0,
    Started = 1,
    Completed = 2,
    Claimed = 3,
    AwaitingAutoclaim = 4,
    ReadyToBeRemoved = 5,
}
