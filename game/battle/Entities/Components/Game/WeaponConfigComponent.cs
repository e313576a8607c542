// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The weapon's resolved configuration.</summary>
[Game]
public sealed class WeaponConfigComponent : IComponent
{
    public WeaponConfiguration weaponConfig;
}
