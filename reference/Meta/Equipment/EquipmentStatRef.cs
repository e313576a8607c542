using Brask.Reference;

namespace Portable.Reference;

/// <summary>One stat of an item: a base value and a per-level value, scaled by the copy's fusion step.</summary>
public class EquipmentStatRef : EntityRef
{
    public EquipmentItemRef? itemRef;

    /// <summary>"AN", "AP", "HN" or "HP" for the rules, compared without regard to case.</summary>
    public string? statType;

    public string? statNameLid;
    public string? statDescriptionLid;
    public int baseValue;
    public int perLevelValue;
    public bool isDisplayed;
}
