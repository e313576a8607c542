using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Deletion after a delay, in seconds.</summary>
[Game]
public sealed class DelayedDeleteComponent : IComponent
{
    public float timeToLive;
}
