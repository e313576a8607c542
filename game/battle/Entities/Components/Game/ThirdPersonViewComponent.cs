/*
 * Holds a bot's view by interface; the player's has its own component, TpPlayerViewComponent.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's third-person view.</summary>
[Game]
public sealed class ThirdPersonViewComponent : IComponent
{
    public IThirdPersonView view;
}
