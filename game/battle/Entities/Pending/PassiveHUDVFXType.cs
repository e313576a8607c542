namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the passive screen effect shown while a buff lasts until the battle records land.</summary>
public enum PassiveHUDVFXType
{
    None = 0,
    Protection = 1,
}
