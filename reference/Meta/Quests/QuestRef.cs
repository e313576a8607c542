using Brask.Reference;

namespace Portable.Reference;

/// <summary>A quest of a pool, started, completed and removed by its three conditions.</summary>
public class QuestRef : EntityRef, IOrderEntityRef, IPinnedEntityRef
{
    public string? lidDescription;
    public bool autoclaimOnRemove;

    // Properties, as the order and pin interfaces ask; stored under their names like any field.
    [SerializableProperty]
    public bool pinned { get; set; }
    [SerializableProperty]
    public int order { get; set; }

    public QuestsPoolRef? poolRef;
    public ConditionBaseRef? startCondition;
    public ConditionBaseRef? completeCondition;
    public ConditionBaseRef? removeCondition;
    public EntitySorterRef? rewardsEntitySorterRef;
    public Dictionary<EntityRefId, long>? rewards;

    /// <summary>
    /// Whether the quest ever goes away by a remove condition. An absent start or complete condition counts as
    /// met, but an absent remove condition must not: read that way, a quest would vanish the moment it starts
    /// and could never be completed or claimed. A quest without one stays until it is claimed.
    /// </summary>
    public bool hasRemoveCondition => removeCondition != null;
}
