using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A hiding bot.</summary>
[Game]
public sealed class BotHidingComponent : IComponent
{
}
