/*
 * Carries the amount of mastery to give for a completed scenario.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class ScenarioCompletedComponent : IComponent
{
    public int masteryToGive;
}
