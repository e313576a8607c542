/*
 * Copies the parameters of a bot's attacks into float arrays, one per attack id and indexed by
 * AttackParams, and answers reads from them. The constructor fills the arrays and selects attack
 * 0; SetCurrentAttack then switches both the attack reference and the array behind the named
 * properties. Two kinds of scaling meet in GetValue: one is written into the stored base values,
 * the other is kept apart in multipliers that outlast a switch of attack.
 */
using _Portable._Reference.Gameplay;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// The numeric parameters of a bot's attacks: base values per attack, one multiplier per key shared by all
/// attacks, and the current attack. A read is always multiplier × base value.
/// </summary>
public sealed class BotAttacks
{
    /// <summary>
    /// Sizes every array here, so each key used must have a value from 0 up to, but not including,
    /// AttackParams.count.
    /// </summary>
    const int Count = (int)AttackParams.count;

    public readonly BotPrototypeRef prototypeRef;
    readonly Dictionary<string, float[]> _values = new(StringComparer.Ordinal);
    readonly float[] _multipliers = new float[Count];
    readonly IReadOnlyList<BotAttackRef> _attacks;
    /// <summary>
    /// After construction this is the same array instance as the current attack's entry in _values,
    /// so scaling the base values shows at once in GetValue(key).
    /// </summary>
    float[] _currentAttacks = new float[Count];
    BotAttackRef? _currentAttackRef;

    public BotAttacks(BotPrototypeRef prototype)
    {
        prototypeRef = prototype;
        // ToList makes a separate list, so attacks later added to or removed from the prototype do
        // not shift the indices used here.
        _attacks = prototype.attacks?.ToList() ?? new List<BotAttackRef>();
        foreach (var attack in _attacks)
        {
            var slots = new float[Count];
            for (var k = 0; k < Count; k++) slots[k] = attack.GetParam((AttackParams)k);
            // Ids key the values: a second attack of one id fails rather than hide the first.
            _values.Add(attack.id.id ?? "", slots);
        }
        // Multipliers start at 1 because reads multiply by them; the zeros of a new array would
        // turn each value into 0.
        Array.Fill(_multipliers, 1f);
        // Needs at least one attack: with an empty list the index is out of range and construction
        // throws.
        SetCurrentAttack(0);
    }

    public BotAttackRef? currentAttackRef => _currentAttackRef;

    public float GetValue(AttackParams key) => _multipliers[(int)key] * _currentAttacks[(int)key];

    /// <summary>
    /// An unknown id gives 0 instead of throwing. An attack whose own id is null is found under the
    /// empty string.
    /// </summary>
    public float GetValue(string attackId, AttackParams key) =>
        _values.TryGetValue(attackId, out var v) ? _multipliers[(int)key] * v[(int)key] : 0f;

    public float meleeAttackRangeMax => GetValue(AttackParams.meleeAttackRangeMax);
    public float attackAngle => GetValue(AttackParams.attackAngle);
    public float attackTriggerAngle => GetValue(AttackParams.attackTriggerAngle);
    public float delayBeforeAttack => GetValue(AttackParams.delayBeforeAttack);
    public float delayAfterAttack => GetValue(AttackParams.delayAfterAttack);
    public float attackCooldown => GetValue(AttackParams.attackCooldown);
    public float attackRangeMin => GetValue(AttackParams.attackRangeMin);
    public float attackRangeMax => GetValue(AttackParams.attackRangeMax);
    public float ffOutgoingCoef => GetValue(AttackParams.ffOutgoingCoef);
    public float attackBaseDamage => GetValue(AttackParams.attackBaseDamage);
    public float projectileSpeed => GetValue(AttackParams.projectileSpeed);
    public float minArcHeight => GetValue(AttackParams.minArcHeight);
    public float distanceToHeightCoef => GetValue(AttackParams.distanceToHeightCoef);
    public float maxArcHeight => GetValue(AttackParams.maxArcHeight);
    public float damageRadius => GetValue(AttackParams.damageRadius);
    public float rayAimDelay => GetValue(AttackParams.rayAimDelay);

    /// <summary>Scales the base value of a key in every attack (the room's enemy damage coefficient at spawn).</summary>
    public void AddedBotAttackParamsMultiplier(AttackParams key, float value)
    {
        // Changes the stored values themselves and compounds with the other scaling: base 10
        // scaled by 1.5 is stored as 15, and a run-time multiplier of 2 then reads as 30.
        foreach (var slots in _values.Values) slots[(int)key] *= value;
    }

    /// <summary>Scales the run-time multiplier of a key (rage, tutorial).</summary>
    public void AddMultiplierValue(AttackParams key, float value) => _multipliers[(int)key] *= value;

    public IReadOnlyList<BotAttackRef> GetAttacks() => _attacks;

    public void SetCurrentAttack(int index)
    {
        // A bad index throws here, before either field changes, so the previous attack stays
        // selected. The key below must treat a null id just as the constructor does.
        _currentAttackRef = _attacks[index];
        _currentAttacks = _values[_currentAttackRef.id.id ?? ""];
    }

    public BotAttackRef? GetCurrentAttack() => _currentAttackRef;

    public AttackType attackType => _currentAttackRef?.attackType ?? default;
    public string? ShotFX => _currentAttackRef?.shotFX;
    public string? ShotHitFX => _currentAttackRef?.shotHitFX;
    public string? ShotSfx => _currentAttackRef?.shotSFX;
    public string? ShotHitSfx => _currentAttackRef?.shotHitSFX;
    public string? ShotHitCameraShakeFX => _currentAttackRef?.shotHitCameraShakeFX;
    public string? ProjectilePrefab => _currentAttackRef?.projectilePrefab;
    public string? MuzzleFX => _currentAttackRef?.muzzleFX;
    public string? BurningFX => _currentAttackRef?.burningFX;

    /// <summary>
    /// Searches only the current attack's additional entries, in list order; null when there is no
    /// entry of that type. The result can therefore change after SetCurrentAttack.
    /// </summary>
    public T? First<T>() where T : class => _currentAttackRef?.additional?.OfType<T>().FirstOrDefault();

    public DamageZoneRef? damageZoneRef => First<DamageZoneRef>();
    public RageParamsRef? rageParamsRef => First<RageParamsRef>();
    public SpawnParamsRef? spawnParamsRef => First<SpawnParamsRef>();
    public DodgeParamsRef? dodgeParamsRef => First<DodgeParamsRef>();

    /// <summary>
    /// Takes an index, so an attack can be examined without selecting it; the index must be within
    /// GetAttacks.
    /// </summary>
    public bool AttackHasDamageZone(int index) => _attacks[index].additional?.OfType<DamageZoneRef>().Any() ?? false;

    public BossAttackOptionsRef? GetBossOptions(int index) => _attacks[index].additional?.OfType<BossAttackOptionsRef>().FirstOrDefault();
}
