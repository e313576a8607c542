using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A shorter dash charge duration while the buff lasts.</summary>
[Modifiers]
public sealed class DashCdDecreaseBuffComponent : IComponent
{
    public float seconds;
}
