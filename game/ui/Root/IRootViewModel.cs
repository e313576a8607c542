using R3;

namespace Brask.Game.Ui.Root;

/// <summary>The root window's model: dialogs by layer, and the background and exceptions slots.</summary>
public interface IRootViewModel
{
    /// <summary>Inserts the dialog by its layer; the task ends when it has been closed and removed, or the token is cancelled.</summary>
    Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialog, bool isBackgroundBlured, CancellationToken cancellationToken);

    /// <summary>On the next frame puts the model into the exceptions slot, disposing the one there; a newer call drops the pending model.</summary>
    void SetExceptions(IDisposable? model);

    /// <summary>Whether the exceptions slot holds a model or one is pending for the next frame.</summary>
    bool IsAnyExceptionExists { get; }

    /// <summary>Fires after every change of the root window's contents.</summary>
    Observable<Unit> changed { get; }

    /// <summary>Puts the model into the background slot, disposing the one there first, even when it is the same.</summary>
    void SetBackground(IDisposable? model);

    /// <summary>Puts the model into the debug slot (none empties it), disposing the one there first, even when it is the same.</summary>
    void SetDebug(IDisposable? model) =>
        throw new NotSupportedException();

    /// <summary>Adds the hint to the hint list; the task ends when the hint hides.</summary>
    Task ShowHint(Brask.Game.Ui.Shell.IHintViewModel hint) =>
        throw new NotSupportedException();

    /// <summary>Whether a dialog is open that is, derives from or implements one of the given types (with none given: any dialog).</summary>
    bool IsAnyDialogExists(params Type[]? types) =>
        throw new NotSupportedException();

    /// <summary>Whether a dialog is open that is of none of the given types (with none given: any dialog).</summary>
    bool IsAnyDialogExistsExcept(params Type[]? exceptTypes) =>
        throw new NotSupportedException();

    /// <summary>The view models of the open dialogs, lowest layer first (none where the root keeps no dialog list).</summary>
    IReadOnlyList<object> OpenDialogs() => Array.Empty<object>();

    /// <summary>Whether a dialog is open in exactly one of the given layers.</summary>
    bool IsAnyDialogExistsInStack(params Brask.Game.Ui.Shell.DialogsStack[]? searchStacks) =>
        throw new NotSupportedException();

    /// <summary>Whether a dialog is open in none of the given layers (with none given: any dialog).</summary>
    bool IsAnyDialogExistsExcept(params Brask.Game.Ui.Shell.DialogsStack[]? exceptStacks) =>
        throw new NotSupportedException();

    /// <summary>Asks every open dialog to close, top first; each leaves the list when it has closed.</summary>
    void CloseAllDialogs() =>
        throw new NotSupportedException();

    /// <summary>Puts the model into the block-screen slot; disposing the handle empties the slot if it still holds it.</summary>
    IDisposable SetBlockScreen(IDisposable? model) =>
        throw new NotSupportedException();

    /// <summary>Puts the model into the cheats slot, disposing the one there first, even when it is the same.</summary>
    void SetCheats(IDisposable? model) =>
        throw new NotSupportedException();

    /// <summary>Enters gameplay mode for the caller until the handle is disposed: the menu's cameras and listener rest.</summary>
    IDisposable SetGameplayMode(object caller) =>
        throw new NotSupportedException();

    /// <summary>The root's interface cameras that a battle stacks on its own camera; only in gameplay mode.</summary>
    Platform.Engine.Rendering.Camera[] GetGameplayModeCameras() =>
        throw new NotSupportedException();
}
