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
}
