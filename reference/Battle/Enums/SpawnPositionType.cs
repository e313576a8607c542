namespace Brask.Reference.Battle;

/// <summary>Where a buff's grenades or chain lightning start: the owner or the buff's target.</summary>
public enum SpawnPositionType
{
    Master = 0,
    Target = 1,
}
