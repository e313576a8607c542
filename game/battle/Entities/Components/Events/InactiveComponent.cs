using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Hides an event from its readers until the next core pass.</summary>
[Events]
public sealed class InactiveComponent : IComponent
{
}
