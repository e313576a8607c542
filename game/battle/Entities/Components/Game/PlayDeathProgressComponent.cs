using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Seconds of death animation left.</summary>
[Game]
public sealed class PlayDeathProgressComponent : IComponent
{
    public float duration;
}
