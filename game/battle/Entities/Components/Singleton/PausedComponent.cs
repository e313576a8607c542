using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The battle is paused.</summary>
[Singleton]
public sealed class PausedComponent : IComponent
{
}
