/*
 * Carries no data: an entity's having it is the whole signal.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Game, Events, Singleton]
public sealed class ToDeleteInUpdateComponent : IComponent
{
}
