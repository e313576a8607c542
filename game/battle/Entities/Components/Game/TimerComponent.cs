using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The countdown of a timer entity, in seconds; its removal is the timer's expiry.</summary>
[Game]
public sealed class TimerComponent : IComponent
{
    public float timeLeftSec;
}
