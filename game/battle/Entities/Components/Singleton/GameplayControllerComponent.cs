/*
 * Lets code holding the Singleton context reach the level controller.
 */
using Brask.Game.Battle.Level;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class GameplayControllerComponent : IComponent
{
    public GameplayLevelController gameplayLevelController;
}
