using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The bot is still playing its appearance.</summary>
[Game]
public sealed class EmergingComponent : IComponent
{
}
