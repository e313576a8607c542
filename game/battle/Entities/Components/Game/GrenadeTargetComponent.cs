using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The point of a bot at which grenades are aimed.</summary>
[Game]
public sealed class GrenadeTargetComponent : IComponent
{
    public Transform grenadeTarget;
}
