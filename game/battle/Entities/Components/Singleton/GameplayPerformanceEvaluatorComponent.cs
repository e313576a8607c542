/*
 * Exposes the performance evaluator by interface, so readers need no concrete type.
 */
using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class GameplayPerformanceEvaluatorComponent : IComponent
{
    public IGameplayPerformanceEvaluator evaluator;
}
