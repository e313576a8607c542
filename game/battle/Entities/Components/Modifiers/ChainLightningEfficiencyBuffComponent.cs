using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Added to the count and radius of the owner's chain lightnings.</summary>
[Modifiers]
public sealed class ChainLightningEfficiencyBuffComponent : IComponent
{
    public int extraCount;
    public float extraRadius;
}
