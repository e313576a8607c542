using Platform.Ecs;
using Portable.Reference.Gameplay.DropCounters;

namespace Gameplay.ECS.Components;

/// <summary>A dropped medical kit.</summary>
[Game]
public sealed class MedKitComponent : IComponent
{
    public uint autoGatherCharacterId;
    public MedKitItemRef itemRef;
    public State state;
    public float time;

    public enum State
    {
        /// <summary>The kit lies where it dropped.</summary>
        Idle = 0,

        /// <summary>The kit flies to its collector.</summary>
        Flying = 1,
    }
}
