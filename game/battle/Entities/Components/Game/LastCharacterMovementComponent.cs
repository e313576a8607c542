using System.Numerics;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>This frame's movement of the character before velocity smoothing.</summary>
[Game]
public sealed class LastCharacterMovementComponent : IComponent
{
    public Vector3 movement;
}
