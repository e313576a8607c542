using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds for a while after each kill by the master; targetId is the last victim.</summary>
[Modifiers]
public sealed class KillTriggerComponent : TimedTrigger, IComponent
{
    public uint targetId;
}
