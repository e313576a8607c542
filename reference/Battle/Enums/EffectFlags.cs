namespace Portable.Reference;

/// <summary>Behaviour flags of an effect (no member has the value 1).</summary>
[Flags]
public enum EffectFlags
{
    None = 0,
    IgnoresImmunity = 2,
    IgnoresDispel = 4,
    InvisibleForEnemy = 8,
    ReplaceSame = 16,
    UseActualCasterStats = 32,
    UseActualCasterModifiers = 64,
}
