using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The spread the crosshair shows for the weapon.</summary>
[Game]
public sealed class WeaponVisualSpreadComponent : IComponent
{
    public float currentVisualSpread;
}
