using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A character that stuns cannot affect.</summary>
[Game]
public sealed class StunResistantComponent : IComponent
{
}
