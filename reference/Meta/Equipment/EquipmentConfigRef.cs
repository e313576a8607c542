using Brask.Reference;

namespace Portable.Reference;

/// <summary>The equipment feature's settings: the six slots in screen order, the default rarity, the parts currency.</summary>
public class EquipmentConfigRef : EntityRef
{
    public EquipmentSlotRef? slot1;
    public EquipmentSlotRef? slot2;
    public EquipmentSlotRef? slot3;
    public EquipmentSlotRef? slot4;
    public EquipmentSlotRef? slot5;
    public EquipmentSlotRef? slot6;
    public EquipmentRarityGroupRef? defaultRarity;
    public string? fusionBlankSlotSpriteName;
    public int multipleFusionCardShowDelayStepMs;
    public int badgeNewLifetimeDelayMs;
    public MissingEquipmentConfigRef? fallbackConfigRef;
    public CurrencyRef? basePartsCurrency;
    public EquipmentItemRef? exampleItem;

    // The capital first letter puts it first in the stored order; stored data relies on the name as it is.
    public string? LockedFuseAllHintLid;
}
