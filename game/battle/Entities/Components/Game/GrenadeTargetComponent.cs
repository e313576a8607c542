// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The point of a bot at which grenades are aimed.</summary>
[Game]
public sealed class GrenadeTargetComponent : IComponent
{
    public Transform grenadeTarget;
}
