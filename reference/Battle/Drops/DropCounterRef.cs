using Brask.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Portable.Reference;

/// <summary>A counter that kills count down; it drops an item when it runs out.</summary>
public class DropCounterRef : EntityRef
{
    public int counterMin;
    public int counterMax;

    /// <summary>Keyed by the killed bot's prototype id.</summary>
    public Dictionary<EntityRefId, long>? triggerWeights;

    /// <summary>Stored text that no rule reads.</summary>
    public string? dropItems;

    public List<DropItemRef>? parsedDropItems;
    public int dropCountMin;
    public int dropCountMax;
    public bool isPersistent;
}
