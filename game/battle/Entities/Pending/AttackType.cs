namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the kind of a bot attack until the battle records land.</summary>
public enum AttackType
{
    None = 0,
    Melee = 1,
    ShootArc = 2,
    ShootStraight = 3,
    Blast = 4,
    Rage = 5,
    Spawn = 6,
    ShootRay = 7,
}
