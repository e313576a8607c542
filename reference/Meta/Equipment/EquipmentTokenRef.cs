using Brask.Reference;

namespace Portable.Reference;

/// <summary>An inventory item that can fill a fusion component position in place of a copy.</summary>
public class EquipmentTokenRef : EntityRef
{
    public EquipmentRarityGroupRef? rarity;
    public EquipmentItemCategoryRef? category;
    public string? underlayIconPath;
}
