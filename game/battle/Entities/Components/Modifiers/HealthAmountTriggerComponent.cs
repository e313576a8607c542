using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds while the master's health fraction is at most healthCoef; usageCount below 1 means no limit.</summary>
[Modifiers]
public sealed class HealthAmountTriggerComponent : BaseTrigger, IComponent
{
    public float healthCoef;
    public int usageCount;
}
