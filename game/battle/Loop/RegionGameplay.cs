namespace Brask.Game.Battle.Loop;

/// <summary>The run of a region's rooms that owns the current room.</summary>
public class RegionGameplay
{
}
