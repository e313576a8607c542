using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A bot's forward speed set by its mind, in world units per second.</summary>
[Game]
public sealed class CharacterOverriddenVelocityComponent : IComponent
{
    public float overiddenVelocity;
}
