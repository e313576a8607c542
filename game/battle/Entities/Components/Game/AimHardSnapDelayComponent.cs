using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>On a target: seconds left before it can be a hard-snap candidate again.</summary>
[Game]
public sealed class AimHardSnapDelayComponent : IComponent
{
    public float time;
}
