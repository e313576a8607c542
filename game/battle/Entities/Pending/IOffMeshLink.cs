using System.Numerics;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's off-mesh link of the navigation mesh until the engine offers one.</summary>
public interface IOffMeshLink
{
    bool activated { get; }
    Vector3 startPosition { get; }
    Vector3 endPosition { get; }
}
