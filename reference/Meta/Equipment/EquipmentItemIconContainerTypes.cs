namespace Portable.Reference;

/// <summary>The frame an equipment item's icon is drawn in.</summary>
public enum EquipmentItemIconContainerTypes
{
    Square = 0,
    Wide = 1,
}
