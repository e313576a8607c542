using Brask.Reference;

namespace Portable.Reference;

/// <summary>A slot of the player's equipment; accepts items of its category or of categories below it.</summary>
public class EquipmentSlotRef : EntityRef
{
    public EquipmentItemCategoryRef? matchedCategory;
}
