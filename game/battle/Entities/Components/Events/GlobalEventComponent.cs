using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks every tick entity.</summary>
[Events]
public sealed class GlobalEventComponent : IComponent
{
}
