using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>Options of one boss attack; reached through an attack's option records.</summary>
public class BossAttackOptionsRef : EntityRef
{
    /// <summary>Lowest health fraction at which the attack is available (inclusive).</summary>
    public float hpMin;

    /// <summary>Highest (inclusive).</summary>
    public float hpMax;

    public int shotsPerAttack;

    /// <summary>Position in the boss's shot sequence, from 1.</summary>
    public int shotsOrder;

    /// <summary>Seconds.</summary>
    public float maxDuration;

    /// <summary>Seconds.</summary>
    public float cooldownAfterAttack;

    public bool onPursuitFailed;
}
