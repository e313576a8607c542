using Brask.Reference;
using Portable.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>An area that hurts the characters in it for a while.</summary>
public class DamageZoneRef : EntityRef
{
    /// <summary>Every period, to every character of the other side within the radius.</summary>
    public float damage;

    public float radius;

    /// <summary>Seconds.</summary>
    public float duration;

    /// <summary>Seconds.</summary>
    public float period;

    public EffectOverTimeRef? eotRef;

    /// <summary>Seconds.</summary>
    public float eotPeriod;

    /// <summary>When above 0, the owner's side takes damage times this.</summary>
    public float ffOutgoingCoef;

    public string? soundId;
}
