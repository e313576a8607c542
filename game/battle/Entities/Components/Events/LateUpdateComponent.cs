using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks the late-update tick entity.</summary>
[Events]
public sealed class LateUpdateComponent : IComponent
{
}
