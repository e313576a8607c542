using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds for a while after each dash start of the master.</summary>
[Modifiers]
public sealed class DashStartTriggerComponent : TimedTrigger, IComponent
{
}
