using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The smoothed displacement along the forward and right axes, with the smoother's state.</summary>
[Game]
public sealed class AnimationMoveCacheDataComponent : IComponent
{
    public Vector3 position;
    public float smoothDotForward;
    public float dotForwardSmoothVelocity;
    public float smoothDotRight;
    public float dotRightSmoothVelocity;
}
