using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks the fixed-update tick entity.</summary>
[Events]
public sealed class FixedUpdateComponent : IComponent
{
}
