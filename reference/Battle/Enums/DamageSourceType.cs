namespace Brask.Reference.Battle;

/// <summary>What dealt one damage; in the source lists of damage buffs None stands for every source.</summary>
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
