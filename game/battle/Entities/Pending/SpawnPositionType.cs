namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for where a buff's grenades or chain lightning start until the battle records land.</summary>
public enum SpawnPositionType
{
    Master = 0,
    Target = 1,
}
