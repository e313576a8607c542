using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The id by which other entities refer to this one; 0 names no entity.</summary>
[Game, Modifiers]
public sealed class EntityIdComponent : IComponent
{
    [PrimaryEntityIndex]
    public uint id;
}
