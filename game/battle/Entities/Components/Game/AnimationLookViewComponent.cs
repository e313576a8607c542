/*
 * Holds the look view through its interface, so readers need no concrete class.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's look view.</summary>
[Game]
public sealed class AnimationLookViewComponent : IComponent
{
    public ICharacterLookView lookView;
}
