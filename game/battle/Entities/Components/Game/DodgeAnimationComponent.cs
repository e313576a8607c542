/*
 * Exposes the dodge animation as an interface on the bot, apart from the dodge's movement state in
 * DodgingComponent.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The Dodger's dodge animation.</summary>
[Game]
public sealed class DodgeAnimationComponent : IComponent
{
    public ICharacterDodgeAnimation dodgeAnimation;
}
