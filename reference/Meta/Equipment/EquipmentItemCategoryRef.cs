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

    /// <summary>
    /// The parts currency that decides for this category: its own, else the first found among its ancestors
    /// level by level (parents first, in array order, each category once); nothing when none has one.
    /// </summary>
    public CurrencyRef? FindPartsCurrency()
    {
        foreach (var category in SelfAndAncestors())
            if (category.partsRef != null) return category.partsRef;
        return null;
    }

    /// <summary>Whether this category is <paramref name="other"/> or lies below it through the parent links.</summary>
    public bool IsOrDescendsFrom(EquipmentItemCategoryRef? other)
    {
        if (other == null) return false;
        foreach (var category in SelfAndAncestors())
            if (ReferenceEquals(category, other)) return true;
        return false;
    }

    /// <summary>This category, then its ancestors breadth first; each once, so a loop in the data ends the walk.</summary>
    public IEnumerable<EquipmentItemCategoryRef> SelfAndAncestors()
    {
        var seen = new HashSet<EquipmentItemCategoryRef>(ReferenceEqualityComparer.Instance) { this };
        var level = new Queue<EquipmentItemCategoryRef>();
        level.Enqueue(this);
        while (level.Count > 0)
        {
            var category = level.Dequeue();
            yield return category;
            if (category.parenCategories == null) continue;
            foreach (var parent in category.parenCategories)
                if (parent != null && seen.Add(parent))
                    level.Enqueue(parent);
        }
    }
}
