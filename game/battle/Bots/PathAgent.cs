using System.Numerics;

namespace Brask.Game.Battle.Bots;

/// <summary>A flying bot's path follower.</summary>
public class PathAgent
{
    public NodePathfinder? pathfinder;
    public float maxSpeed;
    public float rotationSpeed;
    
    public void ResetPath() => throw new NotImplementedException("PathAgent.ResetPath is not built yet.");
    
    public (Vector3 position, Quaternion rotation) UpdateAgent(float deltaTime) => throw new NotImplementedException("PathAgent.UpdateAgent is not built yet.");
}
