/*
 * Holds the weapon view through its interface, so readers need no concrete class.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's weapon view.</summary>
[Game]
public sealed class AnimationWeaponViewComponent : IComponent
{
    public ICharacterWeaponView weaponView;
}
