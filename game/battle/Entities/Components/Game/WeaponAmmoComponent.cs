using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Ammunition of a weapon entity.</summary>
[Game]
public sealed class WeaponAmmoComponent : IComponent
{
    public int ammo;
    public int clipSize;
}
