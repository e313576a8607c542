using Platform.Ecs;
using Portable.Reference;

namespace Gameplay.ECS.Components;

/// <summary>A chance that the owner's hits set an effect over time on the target.</summary>
[Modifiers]
public sealed class BurningBuffComponent : IComponent
{
    public float chanceCoef;
    public EffectOverTimeRef effectOfTimeRef;
}
