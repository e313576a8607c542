/*
 * Holds the pause dialog through its view model interface, not a concrete dialog.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class PauseDialogComponent : IComponent
{
    public IPauseDialogViewModel pauseDialog;
}
