using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The last character id issued in the room.</summary>
[Singleton]
public sealed class CharacterIdCounterComponent : IComponent
{
    public uint currentId;
}
