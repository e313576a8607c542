using Portable.Reference;

namespace Brask.Rules.Equipment;

/// <summary>A snapshot of one equipment instance; it does not follow later changes of the instance.</summary>
public readonly struct EquipmentDescriptor
{
    public static readonly EquipmentDescriptor blank = new(null, -1, -1);

    public EquipmentDescriptor(EquipmentItemRef? itemRef, int fusionLevel, int upgradeLevel)
    {
        this.itemRef = itemRef;
        this.fusionLevel = fusionLevel;
        this.upgradeLevel = upgradeLevel;
    }

    public EquipmentItemRef? itemRef { get; }
    public int fusionLevel { get; }
    public int upgradeLevel { get; }
}
