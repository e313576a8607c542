using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>How a dodging bot dodges; reached through an attack's option records.</summary>
public class DodgeParamsRef : EntityRef
{
    /// <summary>Seconds.</summary>
    public float duration;

    /// <summary>Seconds.</summary>
    public float invulnerabilityDuration;

    public float distance;

    /// <summary>Seconds.</summary>
    public float cooldown;
}
