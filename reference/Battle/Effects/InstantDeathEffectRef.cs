namespace Portable.Reference;

/// <summary>Sets the target's health to zero when it starts.</summary>
public class InstantDeathEffectRef : EffectRef
{
}
