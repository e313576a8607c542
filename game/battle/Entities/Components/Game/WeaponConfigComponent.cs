/*
 * Keeps the configuration on the weapon entity, apart from changing values such as
 * WeaponAmmoComponent's ammo.
 */
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The weapon's resolved configuration.</summary>
[Game]
public sealed class WeaponConfigComponent : IComponent
{
    public WeaponConfiguration weaponConfig;
}
