using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The entity id of the player's weapon entity.</summary>
[Game]
public sealed class CurrentWeaponComponent : IComponent
{
    public uint weaponId;
}
