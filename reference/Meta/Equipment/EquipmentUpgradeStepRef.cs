using Brask.Reference;

namespace Portable.Reference;

/// <summary>The price of one upgrade level; its position in the item's steps decides the level, not <see cref="level"/>.</summary>
public class EquipmentUpgradeStepRef : EntityRef
{
    public int level;
    public Dictionary<EntityRefId, long>? price;
    public string? tag;
}
