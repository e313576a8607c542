/*
 * Gives systems access to a bot's body through an interface on its entity.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's body view.</summary>
[Game]
public sealed class CharacterViewComponent : IComponent
{
    public ICharacterView view;
}
