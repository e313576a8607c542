using Brask.Reference.Battle;

namespace Portable.Reference;

/// <summary>Resists matching effects on its target for a time.</summary>
public class ImmunityEffectRef : QueryEffectRef
{
    /// <summary>Expression text, seconds.</summary>
    [Expression]
    public string? duration;

    /// <summary>Expression text, percent; 0 or less counts as 100.</summary>
    [Expression]
    public string? resistChance;
}
