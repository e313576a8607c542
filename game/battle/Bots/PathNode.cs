using System.Numerics;

namespace Brask.Game.Battle.Bots;

/// <summary>A cell of the flying bots' grid: its links, and the fields one search writes.</summary>
public class PathNode
{
    public readonly List<PathNode> neighbours = new();
    // Parallel to neighbours: squared edge lengths.
    public readonly List<float> neighbourWeights = new();
    public Vector3 Position;
    public float Cost = float.MaxValue;
    public bool WasVisited;
    public PathNode? PrevPathNode;
    /// <summary>A flying bot stands on the node.</summary>
    public bool IsOccupied;
}
