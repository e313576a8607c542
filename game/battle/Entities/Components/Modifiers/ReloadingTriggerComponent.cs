using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds while the master's current weapon reloads.</summary>
[Modifiers]
public sealed class ReloadingTriggerComponent : BaseTrigger, IComponent
{
}
