using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The span of an attack from its start to its end, counted by the timer entity it names.</summary>
[Game]
public sealed class BotShootDelayTimer : IComponent, IBotTimer
{
    public uint timerId;

    /// <summary>The timer entity's id; not a component member.</summary>
    public uint timerEntityId => timerId;
}
