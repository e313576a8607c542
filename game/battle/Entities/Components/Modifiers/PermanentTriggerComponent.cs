using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Always holds.</summary>
[Modifiers]
public sealed class PermanentTriggerComponent : BaseTrigger, IComponent
{
}
