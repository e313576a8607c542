namespace Portable.Reference;

/// <summary>Which units a target search may find, relative to the caster.</summary>
[Flags]
public enum EffectRelationshipFilter
{
    All = 1,
    Ally = 2,
    Enemy = 4,
    ExcludeSelf = 8,
    AllExcludeSelf = 9,
    AllyExcludeSelf = 10,
}
