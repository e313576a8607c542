using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks a component class as a component of the "Singleton" context.</summary>
public sealed class SingletonAttribute : ContextAttribute
{
    public SingletonAttribute()
        : base("Singleton")
    {
    }
}
