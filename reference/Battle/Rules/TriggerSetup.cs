using Portable.Reference.Modifiers;

namespace Brask.Reference.Battle;

/// <summary>
/// The starting values of a modifier's trigger, taken from its record when the modifier is attached. Only the
/// values its kind uses are set; the rest stay 0.
/// </summary>
public readonly struct TriggerSetup
{
    private TriggerSetup(TriggerEffectType kind, float timeLeft, float period, float healthCoef, int usageCount, float sqrDistance)
    {
        Kind = kind;
        TimeLeft = timeLeft;
        Period = period;
        HealthCoef = healthCoef;
        UsageCount = usageCount;
        SqrDistance = sqrDistance;
    }

    public TriggerEffectType Kind { get; }

    /// <summary>Timer length in seconds of the timed kinds (DashStart, GrenadeStart, Kill, ReloadingStart, LevelUp, Time).</summary>
    public float TimeLeft { get; }

    /// <summary>Seconds between two firings of a Time trigger.</summary>
    public float Period { get; }

    /// <summary>HealthAmount: the share of maximum health, as a fraction (the record holds a percentage).</summary>
    public float HealthCoef { get; }

    /// <summary>OncePerRoom and HealthAmount: most uses per run; below 1 no limit.</summary>
    public int UsageCount { get; }

    /// <summary>Movement: the distance squared.</summary>
    public float SqrDistance { get; }

    /// <summary>Whether the kind's timer starts on an event and runs for <see cref="TimeLeft"/> seconds.</summary>
    public bool IsTimed => Kind is TriggerEffectType.DashStart or TriggerEffectType.GrenadeStart or TriggerEffectType.Kill
        or TriggerEffectType.ReloadingStart or TriggerEffectType.LevelUp or TriggerEffectType.Time;

    /// <summary>
    /// The trigger of <paramref name="modifier"/>. Kind None, or a value outside the table, cannot be attached:
    /// it fails with "perk creation not implemented: " and the kind.
    /// </summary>
    public static TriggerSetup For(ModifierRef modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        var p1 = modifier.triggerParam1;
        var p2 = modifier.triggerParam2;
        var kind = modifier.triggerEffectType;
        return kind switch
        {
            TriggerEffectType.Permanent or TriggerEffectType.Reloading or TriggerEffectType.DashCooldown
                or TriggerEffectType.Dash or TriggerEffectType.GrenadeCooldown => new TriggerSetup(kind, 0, 0, 0, 0, 0),
            TriggerEffectType.OncePerRoom => new TriggerSetup(kind, 0, 0, 0, (int)p1, 0),
            TriggerEffectType.HealthAmount => new TriggerSetup(kind, 0, 0, p1 * 0.01f, (int)p2, 0),
            TriggerEffectType.DashStart or TriggerEffectType.GrenadeStart or TriggerEffectType.Kill
                or TriggerEffectType.ReloadingStart or TriggerEffectType.LevelUp => new TriggerSetup(kind, p1, 0, 0, 0, 0),
            TriggerEffectType.Time => new TriggerSetup(kind, p1, p2, 0, 0, 0),
            TriggerEffectType.Movement => new TriggerSetup(kind, 0, 0, 0, 0, p1 * p1),
            _ => throw new NotImplementedException($"perk creation not implemented: {kind}"),
        };
    }
}
