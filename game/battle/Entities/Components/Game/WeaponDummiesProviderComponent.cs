// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The player's weapon attachment points.</summary>
[Game]
public sealed class WeaponDummiesProviderComponent : IComponent
{
    public IWeaponDummiesProvider dummiesProvider;
}
