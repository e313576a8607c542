using Brask.Reference;

namespace Portable.Reference;

/// <summary>A weighted random drop of records of any class the inventory receives.</summary>
public class RandomDropCollectionRef : EntityRef
{
    public List<EntityRef>? dropItems;
    public List<int>? dropWeights;
    public int minCount;
    public int maxCount;

    /// <summary>The weight of each entry of <see cref="dropItems"/>, keyed by the record itself.</summary>
    public Dictionary<EntityRef, int>? itemToWeight;

    public string? icon;
    public EquipmentRarityGroupRef? rarity;
}
