using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A character's id (the player or a bot); 0 names no character.</summary>
[Game]
public sealed class CharacterComponent : IComponent
{
    [PrimaryEntityIndex]
    public uint id;
}
