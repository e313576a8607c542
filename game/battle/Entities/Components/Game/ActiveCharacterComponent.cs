using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks the character the player controls.</summary>
[Game]
public sealed class ActiveCharacterComponent : IComponent
{
}
