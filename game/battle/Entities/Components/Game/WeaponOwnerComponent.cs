using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The character that owns the weapon.</summary>
[Game]
public sealed class WeaponOwnerComponent : IComponent
{
    public uint characterId;
}
