using Brask.Reference;

namespace Portable.Reference;

/// <summary>The display name of one stat type, matched case-sensitively against <see cref="EquipmentStatRef.statType"/>.</summary>
public class EquipmentStatInfoRef : EntityRef
{
    public string? statName;
    public string? statDisplayNameLid;
}
