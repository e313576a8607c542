/*
 * Carries a reload for one character, with its multiplier and reload type.
 */
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class ReloadEventComponent : IComponent
{
    public uint characterId;
    public float multiplier;
    public ReloadWeaponType reloadWeaponType;
}
