using Brask.Reference;

namespace Portable.Reference;

/// <summary>
/// An equipment item. A player's copy is not a record: it is this item's id with a fusion level (an index into
/// <see cref="fusionSteps"/>) and an upgrade level, both from 0.
/// </summary>
public class EquipmentItemRef : EntityRef
{
    public EquipmentItemCategoryRef? category;
    public string? upgradePathTag;
    public string? fusionPathTag;
    public string? fusionUpgradeCapsPathTag;

    /// <summary>Entry i prices the upgrade from level i to i + 1.</summary>
    public EquipmentUpgradeStepRef[]? upgradeSteps;

    /// <summary>Entry i is fusion level i.</summary>
    public EquipmentFusionStepRef[]? fusionSteps;

    /// <summary>Highest upgrade level by fusion level; the last entry serves every level beyond the array.</summary>
    public int[]? upgradeCaps;

    public string? iconPath;
    public EquipmentItemIconContainerTypes iconContainerType;
    public string? prefabPath;
    public int sortingOrder;
    public string? itemNameLid;
    public string? itemDescriptionLid;

    /// <summary>The battle record given by fusion level (a weapon, or anything else as the grenade); the last entry serves beyond.</summary>
    public List<EntityRef>? gameplayConfigRefs;

    public EquipmentStatRef[]? statRefs;
    public List<EquipmentPerkRef>? perks;
}
