using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>On a target: seconds left of the snap's drag scaling.</summary>
[Game]
public sealed class AimHardSnapTimerComponent : IComponent
{
    public float time;
}
