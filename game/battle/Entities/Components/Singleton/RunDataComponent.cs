/*
 * Holds the run's data as shared state in the Singleton context.
 */
using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class RunDataComponent : IComponent
{
    public RunData runData;
}
