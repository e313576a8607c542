using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// A flying bot's path follower. Stand-in that holds the flyer where it is; replaced by the grid path agent.
/// </summary>
public class PathAgent : Behaviour
{
    public NodePathfinder? pathfinder;
    public float maxSpeed;
    public float rotationSpeed;
    public bool isStopped = true;

    public void ResetPath() => isStopped = true;

    public (Vector3 position, Quaternion rotation) UpdateAgent(float deltaTime) => (Transform.Position, Transform.Rotation);
}
