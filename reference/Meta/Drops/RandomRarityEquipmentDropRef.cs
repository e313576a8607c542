using Brask.Reference;

namespace Portable.Reference;

/// <summary>An equipment item whose rarity is rolled when it is given.</summary>
public class RandomRarityEquipmentDropRef : EntityRef
{
    public EquipmentItemRef? equipment;
    public List<EquipmentRarityGroupRef>? rarities;
    public List<int>? rarityWeights;
    public Dictionary<EquipmentRarityGroupRef, int>? rarityToWeight;
    public string? icon;
}
