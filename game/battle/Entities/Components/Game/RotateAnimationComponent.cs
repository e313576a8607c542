/*
 * Attaches the turning animation to the entity through an interface, so readers need no concrete
 * class.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's turning animation.</summary>
[Game]
public sealed class RotateAnimationComponent : IComponent
{
    public ICharacterRotateAnimation rotateAnimation;
}
