using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A factor on the force that keeps a bot on the ground.</summary>
[Game]
public sealed class OverrideGroundForceComponent : IComponent
{
    public float multipler;
}
