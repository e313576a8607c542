using Brask.Reference;

namespace Portable.Reference;

/// <summary>A category of equipment items; slots and fusion rules match a category and its ancestors.</summary>
public class EquipmentItemCategoryRef : EntityRef
{
    public EquipmentItemCategoryRef[]? parenCategories;
    public string? iconPath;
    public List<string>? tags;
    public int sortingOrder;

    /// <summary>The parts currency of the category's prices; absent: searched among the ancestors.</summary>
    public CurrencyRef? partsRef;

    public string? recommendedBannerLid;
}
