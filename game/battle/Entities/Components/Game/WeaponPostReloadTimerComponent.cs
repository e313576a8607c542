using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Seconds left of a reload's closing phase.</summary>
[Game]
public sealed class WeaponPostReloadTimerComponent : IComponent
{
    public float timer;
}
