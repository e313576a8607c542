using Brask.Reference;
using Portable.Reference.Weapons;

namespace Portable.Reference;

/// <summary>The fallback weapon, grenade and base values of a run's equipment data.</summary>
public class MissingEquipmentConfigRef : EntityRef
{
    public int minAttackValue;
    public int minHPValue;
    public WeaponRef? weaponIfMissing;

    /// <summary>Resolved by the battle as a projectile record.</summary>
    public EntityRef? grenadeIfMissing;
}
