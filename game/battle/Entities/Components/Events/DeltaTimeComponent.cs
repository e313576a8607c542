using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The time step of a tick entity's pass, in seconds.</summary>
[Events]
public sealed class DeltaTimeComponent : IComponent
{
    public float deltaTime;
}
