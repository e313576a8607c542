using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>Marks a component class as a component of the "Game" context; a component class with no context marker belongs here too.</summary>
[DefaultContext]
public sealed class GameAttribute : ContextAttribute
{
    public GameAttribute()
        : base("Game")
    {
    }
}
