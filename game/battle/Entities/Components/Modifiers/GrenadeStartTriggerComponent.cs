using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds for a while after each grenade the master creates.</summary>
[Modifiers]
public sealed class GrenadeStartTriggerComponent : TimedTrigger, IComponent
{
}
