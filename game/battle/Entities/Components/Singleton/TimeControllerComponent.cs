/*
 * Exposes the time controller by interface through the Singleton context.
 */
using Brask.Game.Battle.Level;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class TimeControllerComponent : IComponent
{
    public ITimeController timeController;
}
