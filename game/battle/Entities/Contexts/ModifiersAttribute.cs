using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks a component class as a component of the "Modifiers" context.</summary>
public sealed class ModifiersAttribute : ContextAttribute
{
    public ModifiersAttribute()
        : base("Modifiers")
    {
    }
}
