using Portable.Reference;

namespace Portable.Reference.Gameplay.DropCounters;

/// <summary>A drop of equipment at a fusion level, one per unit of the amount.</summary>
public class EquipmentDropItemRef : DropItemRef
{
    public EquipmentItemRef? item;
    public int fusionLevel;
}
