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

    /// <summary>Whether an attack with these options (or none: 0 to 1, not for failed pursuits) is available.</summary>
    public static bool IsAvailable(BossAttackOptionsRef? options, float healthFraction, bool pursuitFailed)
    {
        var fraction = Math.Min(healthFraction, 1f);
        var min = options?.hpMin ?? 0f;
        var max = options?.hpMax ?? 1f;
        var failed = options?.onPursuitFailed ?? false;
        return failed == pursuitFailed && fraction >= min && fraction <= max;
    }
}
