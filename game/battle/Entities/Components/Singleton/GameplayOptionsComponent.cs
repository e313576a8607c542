/*
 * Makes the battle's gameplay options readable through the Singleton context.
 */
using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class GameplayOptionsComponent : IComponent
{
    public GameplayOptions gameplayOptions;
}
