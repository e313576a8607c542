using Brask.Reference;

namespace Portable.Reference;

/// <summary>A rarity level of chests; nothing reads its fields.</summary>
public class ChestRarityRef : EntityRef
{
    public int sortIndex;
    public string? color;
    public string? icon;
}
