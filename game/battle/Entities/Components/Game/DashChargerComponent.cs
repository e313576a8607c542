/*
 * Marks the entity that holds the dash charges, and carries no data itself.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>
/// Unique limits this marker to one entity per context, so it can be found without an id.
/// </summary>
[Game, Unique]
public sealed class DashChargerComponent : IComponent
{
}
