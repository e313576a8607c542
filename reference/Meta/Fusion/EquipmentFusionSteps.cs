using Brask.Reference;

namespace Portable.Reference;

// The class of the step at a copy's fusion level decides what the copy can do:
//   step           further fusion  usable as component  fusion can be taken back
//   plain          no              yes                  no
//   dummy          no              no                   no
//   upgradable     yes             yes                  no
//   primary        yes             yes                  no
//   intermediate   yes             no                   yes

/// <summary>One fusion level of an item: its rarity, its stat coefficients and its marker text.</summary>
public class EquipmentFusionStepRef : EntityRef
{
    public string? pathTag;
    public int order;
    public string? marker;
    public EquipmentRarityGroupRef? rarity;
    public float baseCoeff;
    public float levelCoeff;

    /// <summary>Whether a copy standing at this step can be consumed as a fusion component; not stored.</summary>
    public virtual bool usableAsComponent => true;
}

/// <summary>A last step that cannot be fused further nor consumed.</summary>
public class EquipmentFusionDummyStepRef : EquipmentFusionStepRef
{
    public override bool usableAsComponent => false;
}

/// <summary>A step from which a copy can be fused further.</summary>
public class EquipmentFusionUpgradableStepRef : EquipmentFusionStepRef
{
    /// <summary>One match rule per component position, in order.</summary>
    public List<EquipmentFusionComponentMatchRuleRef>? fuseComponentsPattern;

    /// <summary>The price of the fusion from this step; absent: free.</summary>
    public Dictionary<EntityRefId, long>? resourceCost;
}

public class EquipmentFusionPrimaryStepRef : EquipmentFusionUpgradableStepRef
{
}

/// <summary>An upgradable step whose fusion can be taken back for <see cref="refundValue"/>; not usable as a component.</summary>
public class EquipmentFusionIntermediateStepRef : EquipmentFusionUpgradableStepRef
{
    public Dictionary<EntityRefId, long>? refundValue;

    public override bool usableAsComponent => false;
}

/// <summary>Loaded and written back; carries the sorter fields but names no sorting rule and is no fusion step.</summary>
public class EquipmentFusionLevelCapStepRef : EntitySorterRef
{
    public string? pathTag;
    public int order;
    public int levelCap;
}
