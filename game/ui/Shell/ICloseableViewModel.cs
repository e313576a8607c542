using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The close contract of every dialog.</summary>
public interface ICloseableViewModel
{
    /// <summary>Asks the dialog to close; its view starts the closing animation on the first execution.</summary>
    IReactiveCommand<Unit> close { get; }

    /// <summary>Signalled once the dialog has finished closing.</summary>
    Subject<Unit> closed { get; }
}

/// <summary>A dialog of the root window's list.</summary>
public interface IRootDialogViewModel : ICloseableViewModel
{
    /// <summary>The layer the dialog is shown in; the same while it is open.</summary>
    DialogsStack dialogsStack { get; }
}

/// <summary>A dialog that handles the back key itself instead of closing.</summary>
public interface ICloseableViewModelWithCustomBackButtonHandler : ICloseableViewModel
{
    void OnBackButtonPressed();
}

/// <summary>The back key passes over this dialog to the one below it.</summary>
public interface INotCloseableViewModel
{
}

/// <summary>Not visible content when the root decides whether the UI cameras draw during a battle.</summary>
public interface IRootDialogsInvisibleBlocker
{
}

/// <summary>A dialog that wants to know when its view is shown or hidden by a higher layer.</summary>
public interface IPresentableViewModel
{
    Subject<Unit> onShow { get; }

    Subject<Unit> onHide { get; }
}

/// <summary>A transient hint of the root window.</summary>
public interface IHintViewModel
{
    void Hide();

    Observable<Unit> ObserveHide();
}

public interface IBackButtonStack
{
    /// <summary>Whether something took the back key.</summary>
    bool TryInvokeBackButtonHandler();

    /// <summary>Adds a handler used when no dialog takes the key; the last added wins.</summary>
    IDisposable SetHandlerOnEmptyBackButtonStack(Action handler);
}

public interface IUICameras
{
    void SetUICamerasActity(bool value);
}

/// <summary>One entry of the open-dialog list.</summary>
public sealed class DialogData
{
    public DialogData(IRootDialogViewModel dialog, bool isBackgroundBlured)
    {
        this.dialog = dialog;
        this.isBackgroundBlured = isBackgroundBlured;
    }

    public IRootDialogViewModel dialog { get; }

    public bool isBackgroundBlured { get; }
}
