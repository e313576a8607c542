using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds for a while after each reload start of the master.</summary>
[Modifiers]
public sealed class ReloadingStartTriggerComponent : TimedTrigger, IComponent
{
}
