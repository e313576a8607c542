using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks the room's unique entity.</summary>
[Singleton, Unique]
public sealed class UniqueComponent : IComponent
{
}
