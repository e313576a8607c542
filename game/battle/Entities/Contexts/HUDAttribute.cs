using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks a component class as a component of the "HUD" context.</summary>
public sealed class HUDAttribute : ContextAttribute
{
    public HUDAttribute()
        : base("HUD")
    {
    }
}
