using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>Marks an open dialog entity.</summary>
[HUD]
public sealed class ModalDialogComponent : IComponent
{
}
