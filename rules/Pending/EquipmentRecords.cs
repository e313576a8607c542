using Brask.Reference;

namespace Portable.Reference;

/// <summary>Stand-in: an equipment item; only its category is read so far.</summary>
public class EquipmentItemRef : EntityRef
{
    public EquipmentItemCategoryRef? category;
}

/// <summary>Stand-in: a category of equipment items.</summary>
public class EquipmentItemCategoryRef : EntityRef
{
    public EquipmentItemCategoryRef[]? parenCategories;
}

/// <summary>Stand-in: a slot of the player's equipment.</summary>
public class EquipmentSlotRef : EntityRef
{
    public EquipmentItemCategoryRef? matchedCategory;
}

/// <summary>Stand-in: one copy a new player starts with.</summary>
public class StartingEquipmentRef : EntityRef
{
    public EquipmentItemRef? item;
    public int startingTier;
    public int startingLevel;
    public bool isEquipped;
}
