namespace Portable.Reference;

/// <summary>Behaviour flags of a simulated unit (no member has the value 1).</summary>
[Flags]
public enum UnitBehaviourFlags
{
    None = 0,
    Immaterial = 2,
    TimeFreeze = 4,
    Immovable = 8,
    Indestructable = 16,
    Blessed = 32,
    Generous = 64,
    GoodMood = 128,
}
