using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The current spread of the player's weapon, in degrees.</summary>
[Game]
public sealed class WeaponSpreadComponent : IComponent
{
    public float currentSpread;
}
