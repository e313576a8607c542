using System.Numerics;

namespace Brask.Game.Battle.Bots;

/// <summary>The room's 3D grid pathfinder of flying bots.</summary>
public class NodePathfinder
{
    /// <summary>The grid node at a world position, or nothing.</summary>
    public PathNode? GetNode(Vector3 position) => throw new NotImplementedException("NodePathfinder.GetNode is not built yet.");
}
