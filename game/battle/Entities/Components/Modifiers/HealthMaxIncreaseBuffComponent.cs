using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Higher maximum health while the buff lasts.</summary>
[Modifiers]
public sealed class HealthMaxIncreaseBuffComponent : IComponent
{
    public float healthIncreaseCoef;
    public float healthIncrease;
}
