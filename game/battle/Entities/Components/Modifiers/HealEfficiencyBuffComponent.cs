using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Raises every modifiable heal of the owner.</summary>
[Modifiers]
public sealed class HealEfficiencyBuffComponent : IComponent
{
    public float healEfficiencyCoef;
    public float healEfficiency;
}
