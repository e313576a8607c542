using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>An immortal bot.</summary>
[Game]
public sealed class BotImmortalComponent : IComponent
{
}
