using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Third-person player.</summary>
[Singleton]
public sealed class TpPlayer : IComponent
{
}
