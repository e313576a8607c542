using Brask.Reference;

namespace Portable.Reference;

/// <summary>One copy a new player starts with; the records give their copies in ordinal order of their ids.</summary>
public class StartingEquipmentRef : EntityRef
{
    public EquipmentItemRef? item;
    public int startingTier;
    public int startingLevel;
    public bool isEquipped;
}
