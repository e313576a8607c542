using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds while the grenade charger recharges.</summary>
[Modifiers]
public sealed class GrenadeCooldownTriggerComponent : BaseTrigger, IComponent
{
}
