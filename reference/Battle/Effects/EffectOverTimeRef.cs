using Brask.Reference;

namespace Portable.Reference;

/// <summary>Damage over time on a character; not an effect record.</summary>
public class EffectOverTimeRef : EntityRef
{
    /// <summary>Seconds.</summary>
    public float duration;

    /// <summary>Seconds per tick.</summary>
    public float tickInterval;

    public float tickDamage;

    /// <summary>An effect with the same tag restarts the running one instead of stacking.</summary>
    public string? tag;
}
