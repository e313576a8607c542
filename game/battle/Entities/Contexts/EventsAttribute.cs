using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks a component class as a component of the "Events" context.</summary>
public sealed class EventsAttribute : ContextAttribute
{
    public EventsAttribute()
        : base("Events")
    {
    }
}
