using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Restarts its timer every period seconds.</summary>
[Modifiers]
public sealed class TimeTriggerComponent : TimedTrigger, IComponent
{
    public float period;
    public float time;
}
