using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks a component class as a component of the "Effects" context.</summary>
public sealed class EffectsAttribute : ContextAttribute
{
    public EffectsAttribute()
        : base("Effects")
    {
    }
}
