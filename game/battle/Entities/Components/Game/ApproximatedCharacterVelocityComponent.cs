using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The measured velocity of a character that is not the player, with its smoothed value.</summary>
[Game]
public sealed class ApproximatedCharacterVelocityComponent : IComponent
{
    public Vector3 prevPosition;
    public Vector3 realVelocity;
    public Vector3 smoothedVelocity;
    public Vector3 currentSmoothVelocity;
}
