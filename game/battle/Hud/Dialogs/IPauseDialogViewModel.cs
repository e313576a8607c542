namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>The battle pause dialog's view model.</summary>
public interface IPauseDialogViewModel
{
    bool isClosed { get; }
    bool isLeaveGameplayRequested { get; }
    void SetLeveButtonInvisible();
}
