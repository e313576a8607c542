using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>A bot's one-time rage; reached through an attack's option records.</summary>
public class RageParamsRef : EntityRef
{
    /// <summary>Enrages below maximum health times this fraction.</summary>
    public float damageToRage;

    public float rageMoveSpeedBonus;
    public float rageDamageBonus;
    public float rageAttackCooldownBonus;
    public float rageHPRegenStrength;

    /// <summary>Seconds.</summary>
    public float rageHPRegenInterval;

    public float delayBeforeAttackCoef;
    public float delayAfterAttackCoef;

    /// <summary>Seconds.</summary>
    public float rageTransitionDuration;
}
