namespace Portable.Reference;

/// <summary>The mechanic category of an effect.</summary>
public enum EffectMechanic
{
    Unknown = 0,
}
