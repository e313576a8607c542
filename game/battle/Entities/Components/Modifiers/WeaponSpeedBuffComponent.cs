using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A shorter interval between shots.</summary>
[Modifiers]
public sealed class WeaponSpeedBuffComponent : IComponent
{
    public float speed;
}
