using Brask.Reference;
using Portable.Reference.Modifiers;

namespace Portable.Reference;

/// <summary>A permanent bonus bought once with currency, in the common or the premium line.</summary>
public class TalentRef : EntityRef
{
    public List<ModifierRef>? modifiers;
    public int requiredLevel;

    /// <summary>Position in its line, from 1.</summary>
    public int sortingOrder;

    public bool isPremium;
    public Dictionary<EntityRefId, long>? purchaseCost;
    public string? sprite;
    public string? lidName;
    public string? lidDescription;
    public string? p1Calc;
}
