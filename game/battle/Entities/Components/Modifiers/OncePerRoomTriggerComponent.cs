using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds only at its first check in the room; usageCount below 1 means no limit.</summary>
[Modifiers]
public sealed class OncePerRoomTriggerComponent : BaseTrigger, IComponent
{
    public int usageCount;
    public bool started;
}
