using Brask.Reference;

namespace Portable.Reference;

/// <summary>A rarity through which fusion raises a copy; a higher <see cref="sortingOrder"/> is a higher rarity.</summary>
public class EquipmentRarityGroupRef : EntityRef
{
    public string? color;
    public string? textColor;
    public string? markerColor;
    public int sortingOrder;
    public bool autoFuseAllowed;
    public string? lidRarityLevelName;
}
