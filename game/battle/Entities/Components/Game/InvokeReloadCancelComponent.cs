using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Request to abandon a reload.</summary>
[Game]
public sealed class InvokeReloadCancelComponent : IComponent
{
}
