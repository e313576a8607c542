using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks the HUD entity.</summary>
[HUD, Unique]
public sealed class HUDComponent : IComponent
{
}
