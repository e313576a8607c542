using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The transition into rage, counted by the timer entity it names.</summary>
[Game]
public sealed class BotEnrangedTimer : IComponent, IBotTimer
{
    public uint timerId;

    /// <summary>The timer entity's id; not a component member.</summary>
    public uint timerEntityId => timerId;
}
