using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks a boss.</summary>
[Game]
public sealed class BossCharacterComponent : IComponent
{
}
