using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The hostile side.</summary>
[Game]
public sealed class EnemyComponent : IComponent
{
}
