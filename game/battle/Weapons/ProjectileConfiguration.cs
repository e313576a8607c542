/*
 * Pairs a projectile record with an attack multiplier that is fixed at construction. The damage
 * getters multiply the record's base values by it on each read, so nothing derived is stored.
 * Without a record, the getters that read through it fall back to zero, an empty string or the
 * default type.
 */
using Brask.Rules.Equipment;
using Brask.Game.Battle.Loop;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Weapons;

/// <summary>The run's grenade: its record and the attack multiplier of the equipment and the mastery level.</summary>
public class ProjectileConfiguration
{
    readonly ProjectilePropertiesRef? _projectileRef;
    readonly float _attackMultiplier = 1f;

    public ProjectileConfiguration()
    {
    }

    public ProjectileConfiguration(ProjectilePropertiesRef projectileRef, float runAttackMultiplier, GameConfig config, EquipmentData equipmentData)
    {
        _projectileRef = projectileRef;
        // With allAttack 300, a denominator of 100 and a run multiplier of 1.5 this gives 4.5, so
        // a record damage of 20 reads as 90.
        _attackMultiplier = equipmentData.allAttack / config.denominatorByDamage * runAttackMultiplier;
    }

    public ProjectilePropertiesRef? projectileRef => _projectileRef;
    public float attackMultiplier => _attackMultiplier;
    public float damage => _attackMultiplier * (_projectileRef?.damage ?? 0);
    public float selfDamage => _attackMultiplier * (_projectileRef?.selfDamage ?? 0);
    /// <summary>The napalm zone's damage per pulse; 0 without a zone record.</summary>
    public float damageZoneDamage => _projectileRef?.damageZoneRef is { } zone ? _attackMultiplier * zone.damage : 0f;
    public string explosionFX => _projectileRef?.explosionFX ?? "";
    public string explosionSFX => _projectileRef?.explosionSFX ?? "";
    public string explosionCameraShakeFX => _projectileRef?.explosionCameraShakeFX ?? "";
    public ProjectileType projectileType => _projectileRef?.projectileType ?? default;
    public float duration => _projectileRef?.duration ?? 0f;
}
