using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A static bot: spawned in place, without mind, navigation, move commands, wave or kind.</summary>
[Game]
public sealed class StaticBotComponent : IComponent
{
}
