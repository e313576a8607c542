using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The owner passes through enemies and hurts them while the buff lasts.</summary>
[Modifiers]
public sealed class IntangibilityBuffComponent : IComponent
{
    public float damageCoef;
}
