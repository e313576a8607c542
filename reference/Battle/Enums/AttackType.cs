namespace _Portable._Reference.Gameplay;

/// <summary>The kind of a bot attack; strategies choose attacks by kind.</summary>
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
