/*
 * Gives access to the attachment points through a provider interface instead of storing transforms
 * here.
 */
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's weapon attachment points.</summary>
[Game]
public sealed class WeaponDummiesProviderComponent : IComponent
{
    public IWeaponDummiesProvider dummiesProvider;
}
