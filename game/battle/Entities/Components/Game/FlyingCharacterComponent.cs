using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A flying bot.</summary>
[Game]
public sealed class FlyingCharacterComponent : IComponent
{
}
