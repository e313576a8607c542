using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A larger clip while the buff lasts.</summary>
[Modifiers]
public sealed class ClipSizeBuffComponent : IComponent
{
    public float clipSizeCoef;
}
