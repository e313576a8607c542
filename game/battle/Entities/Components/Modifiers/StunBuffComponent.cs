using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A chance that the owner's hit stuns the target.</summary>
[Modifiers]
public sealed class StunBuffComponent : IComponent
{
    public float chanceCoef;
    public float duration;
}
