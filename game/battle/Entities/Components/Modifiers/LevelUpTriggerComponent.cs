using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Holds for a while after the master levels up.</summary>
[Modifiers]
public sealed class LevelUpTriggerComponent : TimedTrigger, IComponent
{
}
