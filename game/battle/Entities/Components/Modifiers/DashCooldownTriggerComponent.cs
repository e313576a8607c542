using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds while the dash charger recharges.</summary>
[Modifiers]
public sealed class DashCooldownTriggerComponent : BaseTrigger, IComponent
{
}
