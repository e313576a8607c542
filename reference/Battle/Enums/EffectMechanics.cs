namespace Portable.Reference;

/// <summary>A set of mechanics: bit n stands for the mechanic of value n.</summary>
[Flags]
public enum EffectMechanics
{
    None = 0,
    Unknown = 1,
}
