using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The last entity id issued in the room, shared by the Game and Modifiers contexts.</summary>
[Singleton]
public sealed class EntityIdCounterComponent : IComponent
{
    public uint currentId;
}
