/*
 * Lets systems drive a bot's walking animation through an interface rather than a concrete view.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's locomotion animation.</summary>
[Game]
public sealed class MoveAnimationComponent : IComponent
{
    public ICharacterMoveAnimation moveAnimation;
}
