namespace Brask.Game.Battle.Bots;

/// <summary>A node of the flying bots' grid.</summary>
public class PathNode
{
    /// <summary>A flying bot stands on the node.</summary>
    public bool IsOccupied;
}
