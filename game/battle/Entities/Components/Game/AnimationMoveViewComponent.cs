/*
 * Holds the move view through its interface, so readers need no concrete class.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's move view.</summary>
[Game]
public sealed class AnimationMoveViewComponent : IComponent
{
    public ICharacterMoveView moveView;
}
