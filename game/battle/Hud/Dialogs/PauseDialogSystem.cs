/*
 * Ties the battle's paused flag to the pause dialog, one check per Execute. Opening creates an
 * entity that is both a modal dialog and the holder of the view model; the modal count is then
 * above zero, so later calls take the second branch and poll the dialog until it is closed.
 */
using Brask.Game.Battle.Loop;
using Common;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>Opens the pause dialog when the battle is paused and no battle dialog is open; resumes the battle once it has closed.</summary>
public sealed class PauseDialogSystem : IExecuteSystem
{
    private readonly SingletonEntity _unique;
    private readonly HUDContext _hud;
    private readonly IGroup<HUDEntity> _modal;
    private readonly IGroup<HUDEntity> _pauseDialogs;

    public PauseDialogSystem(SuperContext context)
    {
        _unique = context.uniqueEntity;
        _hud = context.hudContext;
        _modal = _hud.GetGroup(HUDMatcher.ModalDialog);
        _pauseDialogs = _hud.GetGroup(HUDMatcher.PauseDialog);
    }

    public void Execute()
    {
        if (_unique.isPaused && _modal.count == 0)
        {
            var options = _unique.gameplayOptions.gameplayOptions;
            // Without a provider nothing opens, and this system leaves the pause flag as it is.
            if (options.pauseDialogProvider is not { } provider) return;
            var dialog = provider.ShowPauseDialog(_unique.runData.runData.ChosenAbilities.ToList());
            var entity = _hud.CreateEntity();
            entity.isModalDialog = true;
            entity.AddPauseDialog(dialog);
            if (options.part == GameplayState.Part.Tutorial) dialog.SetLeveButtonInvisible();
        }
        else if (_pauseDialogs.count > 0 && _pauseDialogs.GetSingleEntity() is { } open)
        {
            var dialog = open.pauseDialog.pauseDialog;
            if (!dialog.isClosed) return;
            // The entity is only marked for deletion here. A leave request is read at this point,
            // after the close, and becomes a match end with the UserExit reason.
            open.isToDelete = true;
            _unique.isPaused = false;
            if (dialog.isLeaveGameplayRequested) _unique.ReplaceMatchEndRequested(RoomEndReasonTypes.UserExit);
        }
    }
}
