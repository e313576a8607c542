using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The engine frame in which the player's centre ray last hit this character.</summary>
[Game]
public sealed class CharacterHitByAimRaycastComponent : IComponent
{
    public int hitFrame;
}
