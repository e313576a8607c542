using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Reference.Battle;

/// <summary>
/// The values a modifier's buff is made from, converted as its kind reads them: percentages become fractions
/// (times 0.01), counts are truncated toward zero, distances kept squared where the buff compares squares.
/// Parameters the kind does not read stay 0, texts it does not read stay empty.
/// </summary>
public sealed class BuffSetup
{
    /// <summary>How one numeric parameter of a buff kind is read.</summary>
    public enum Read
    {
        Ignored,
        Plain,
        Fraction,

        /// <summary>A whole percentage: the fraction of the percent is dropped before dividing by 100 (37.9 gives 0.37).</summary>
        WholeFraction,

        /// <summary>Truncated toward zero.</summary>
        Count,

        Squared,
    }

    private const Read _ = Read.Ignored, P = Read.Plain, F = Read.Fraction, W = Read.WholeFraction, C = Read.Count, Q = Read.Squared;

    // Per buff kind, how buffParam1 to buffParam4 are read; index = the kind's value.
    private static readonly Read[][] Table =
    {
        new[] { _, _, _, _ }, // None
        new[] { F, P, _, _ }, // DamageIncrease
        new[] { F, _, _, _ }, // WeaponSpeed
        new[] { F, C, _, _ }, // AdditionalShot
        new[] { F, _, _, _ }, // DeadShot
        new[] { F, F, _, _ }, // WeaponCrit
        new[] { P, F, _, _ }, // TripleBarrel
        new[] { C, _, _, _ }, // GrenadeCharges
        new[] { C, F, _, _ }, // GrenadeSpawnOn
        new[] { F, P, _, _ }, // HealthMaxIncrease
        new[] { F, P, _, _ }, // DamageDecrease
        new[] { F, _, _, _ }, // StunResistance
        new[] { C, _, _, _ }, // DashCharges
        new[] { F, P, _, _ }, // HealEfficiency
        new[] { F, _, _, _ }, // Heal
        new[] { F, _, _, _ }, // ExplosionRadius
        new[] { F, P, _, _ }, // Vampire
        new[] { C, _, _, _ }, // AddAbilities
        new[] { P, _, _, _ }, // GrenadeCdDecrease
        new[] { C, _, _, _ }, // GrenadeCdReset
        new[] { P, _, _, _ }, // DashCdDecrease
        new[] { C, _, _, _ }, // DashCdReset
        new[] { C, _, _, _ }, // WeaponPenetration
        new[] { W, P, C, _ }, // WeaponBursting
        new[] { W, P, _, _ }, // WeaponRicochet
        new[] { F, P, P, C }, // ChainLightning
        new[] { C, P, _, _ }, // ChainLightningEfficiency
        new[] { F, _, _, _ }, // ClipSizeIncrease
        new[] { F, _, _, _ }, // AmmoIncrease
        new[] { F, _, _, _ }, // Intangibility
        new[] { F, _, _, _ }, // Burning
        new[] { _, _, _, _ }, // CreateDamageZone
        new[] { Q, _, _, _ }, // DamageZoneTail
        new[] { F, P, _, _ }, // Stun
    };

    private readonly float[] _values;

    private BuffSetup(BuffType kind, float[] values, DamageSourceType[] damageSources, DamageTargetType damageTarget,
        SpawnPositionType sourcePosition, string? recordId)
    {
        Kind = kind;
        _values = values;
        DamageSources = damageSources;
        DamageTarget = damageTarget;
        SourcePosition = sourcePosition;
        RecordId = recordId;
    }

    public BuffType Kind { get; }

    /// <summary>DamageIncrease and DamageDecrease: the sources the buff applies to (empty or holding None: every source).</summary>
    public IReadOnlyList<DamageSourceType> DamageSources { get; }

    /// <summary>DamageIncrease: the targets it applies to.</summary>
    public DamageTargetType DamageTarget { get; }

    /// <summary>GrenadeSpawnOn and ChainLightning: where the grenades or the chain start.</summary>
    public SpawnPositionType SourcePosition { get; }

    /// <summary>
    /// The record the buff names by id: the grenade's projectile for GrenadeSpawnOn (empty: the owner's own), the
    /// effect over time for Burning, the damage zone for CreateDamageZone and DamageZoneTail.
    /// </summary>
    public string? RecordId { get; }

    /// <summary>Buff parameter <paramref name="number"/> (1 to 4), converted as the kind reads it.</summary>
    public float Value(int number) => _values[number - 1];

    /// <summary>Buff parameter <paramref name="number"/> read as a count.</summary>
    public int Count(int number) => (int)_values[number - 1];

    /// <summary>How kind <paramref name="kind"/> reads buff parameter <paramref name="number"/> (1 to 4).</summary>
    public static Read ReadOf(BuffType kind, int number) => IsKnown(kind) ? Table[(int)kind][number - 1] : Read.Ignored;

    public static float Convert(Read read, float value) => read switch
    {
        Read.Plain => value,
        Read.Fraction => value * 0.01f,
        Read.WholeFraction => (int)value * 0.01f,
        Read.Count => (int)value,
        Read.Squared => value * value,
        _ => 0f,
    };

    /// <summary>
    /// The buff of <paramref name="modifier"/>. Kind None, or a value outside the table, fails with "Buff creation
    /// is not implemented"; a DamageIncrease whose target text names no target kind fails too.
    /// </summary>
    public static BuffSetup For(ModifierRef modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        var kind = modifier.buffType;
        if (!IsKnown(kind) || kind == BuffType.None) throw new NotImplementedException("Buff creation is not implemented");
        var reads = Table[(int)kind];
        var raw = new[] { modifier.buffParam1, modifier.buffParam2, modifier.buffParam3, modifier.buffParam4 };
        var values = new float[4];
        for (var i = 0; i < 4; i++) values[i] = Convert(reads[i], raw[i]);

        var sources = kind is BuffType.DamageIncrease or BuffType.DamageDecrease
            ? BuffTexts.ParseDamageSources(modifier.buffParamString1)
            : Array.Empty<DamageSourceType>();
        var target = kind == BuffType.DamageIncrease
            ? BuffTexts.ParseDamageTarget(modifier.buffParamString2)
            : DamageTargetType.All;
        var position = kind is BuffType.GrenadeSpawnOn or BuffType.ChainLightning
            ? BuffTexts.ParseSpawnPosition(modifier.buffParamString1)
            : SpawnPositionType.Master;
        var recordId = kind switch
        {
            BuffType.GrenadeSpawnOn => modifier.buffParamString2,
            BuffType.Burning or BuffType.CreateDamageZone or BuffType.DamageZoneTail => modifier.buffParamString1,
            _ => null,
        };
        return new BuffSetup(kind, values, sources, target, position, recordId);
    }

    /// <summary>Burning: the effect over time that the buff names; it must exist.</summary>
    public EffectOverTimeRef GetEffectOverTime(IReference reference) =>
        Kind == BuffType.Burning
            ? reference.Get<EffectOverTimeRef>(new EntityRefId(RecordId))
            : throw new InvalidOperationException($"A {Kind} buff names no effect over time");

    /// <summary>CreateDamageZone and DamageZoneTail: the damage zone that the buff names; it must exist.</summary>
    public DamageZoneRef GetDamageZone(IReference reference) =>
        Kind is BuffType.CreateDamageZone or BuffType.DamageZoneTail
            ? reference.Get<DamageZoneRef>(new EntityRefId(RecordId))
            : throw new InvalidOperationException($"A {Kind} buff names no damage zone");

    /// <summary>GrenadeSpawnOn: the projectile that the buff names, or null for the owner's own grenade.</summary>
    public ProjectilePropertiesRef? GetGrenade(IReference reference) =>
        Kind != BuffType.GrenadeSpawnOn
            ? throw new InvalidOperationException($"A {Kind} buff names no grenade")
            : string.IsNullOrEmpty(RecordId) ? null : reference.Get<ProjectilePropertiesRef>(new EntityRefId(RecordId));

    private static bool IsKnown(BuffType kind) => kind >= 0 && (int)kind < Table.Length;
}
