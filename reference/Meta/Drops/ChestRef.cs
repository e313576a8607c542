/*
 * Pairs a chest's display data with its contents, which CacheReference makes non-null.
 */
using Brask.Reference;

namespace Portable.Reference;

/// <summary>A chest and what one of it gives.</summary>
public class ChestRef : EntityRef
{
    public string? lidName;
    public string? iconPath;
    public string? iconOpenPath;
    public string? uiModel;
    public Dictionary<EntityRefId, long>? contents;
    public string? lidTooltipHint;

    public override void CacheReference()
    {
        base.CacheReference();
        // A chest stored without contents gives an empty map, so later loops need no null check.
        contents ??= new Dictionary<EntityRefId, long>();
    }
}
