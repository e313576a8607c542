using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks the update tick entity.</summary>
[Events]
public sealed class UpdateComponent : IComponent
{
}
