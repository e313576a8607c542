using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The character is dead.</summary>
[Game]
public sealed class DeadComponent : IComponent
{
}
