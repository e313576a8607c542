using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>An enraged bot.</summary>
[Game]
public sealed class EnragedComponent : IComponent
{
}
