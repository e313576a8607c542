using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds while the master dashes.</summary>
[Modifiers]
public sealed class DashTriggerComponent : BaseTrigger, IComponent
{
}
