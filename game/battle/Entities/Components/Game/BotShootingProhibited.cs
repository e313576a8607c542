using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot that may not shoot.</summary>
[Game]
public sealed class BotShootingProhibited : IComponent
{
}
