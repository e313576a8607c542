/*
 * Tags damage with its source; an unset value reads as None.
 */
namespace Brask.Game.Battle.Weapons;

/// <summary>What dealt one damage.</summary>
public enum DamageSourceType
{
    None = 0,
    Weapon = 1,
    Melee = 2,
    Explosion = 3,
    DamageZone = 4,
    Cast = 5,
    DoT = 6,
}
