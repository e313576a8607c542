using Brask.Reference;

namespace Portable.Reference;

/// <summary>A slot of the player's equipment; accepts items of its category or of categories below it.</summary>
public class EquipmentSlotRef : EntityRef
{
    public EquipmentItemCategoryRef? matchedCategory;

    /// <summary>Whether the item fits: its category is the slot's or lies below it.</summary>
    public bool Accepts(EquipmentItemRef? item) => item?.category != null && item.category.IsOrDescendsFrom(matchedCategory);
}
