using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>On a target: seconds left of the snap's rotation.</summary>
[Game]
public sealed class AimHardSnapRotateTimerComponent : IComponent
{
    public float time;
}
