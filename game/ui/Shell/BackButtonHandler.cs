using Brask.Game.Ui.Root;
using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>Polls the back key (Escape) each frame and hands its press edge to the root; no taker opens the exit.</summary>
public sealed class BackButtonHandler : WithCompositeDisposable, Brask.Game.Battle.Loop.IBackButtonHandler
{
    private readonly IBackButtonStack _rootViewModel;
    private readonly Action _exitConfirmation;
    private int _disabledCounter;
    private int _dialogsHeld;
    private bool _lastSample;
    private bool _started;

    public BackButtonHandler(IBackButtonStack rootViewModel, Action exitConfirmation)
    {
        _rootViewModel = rootViewModel;
        _exitConfirmation = exitConfirmation;
    }

    public bool enabled => _disabledCounter == 0;

    /// <summary>Whether a press may close a dialog: neither disabled nor held by the menu tutorial.</summary>
    public bool closesDialogs => enabled && _dialogsHeld == 0;

    /// <summary>Starts polling on the given frames with the key-down reader.</summary>
    public void Start(FrameProvider frames, Func<bool> isBackKeyDown)
    {
        if (_started)
            return;
        _started = true;
        Add(Observable.EveryUpdate(frames).Subscribe(_ =>
        {
            if (enabled)
                Sample(isBackKeyDown());
        }));
    }

    /// <summary>One frame's sample: acted on only when it differs from the last one passed on and is a press.</summary>
    public void Sample(bool keyDown)
    {
        if (keyDown == _lastSample)
            return;
        _lastSample = keyDown;
        if (!keyDown)
            return;
        // A guided screen stays open under the hold; with nothing to close the press still asks whether to quit.
        if (_dialogsHeld > 0 && _rootViewModel.WouldTakeBackButton)
            return;
        if (!_rootViewModel.TryInvokeBackButtonHandler())
            _exitConfirmation();
    }

    public IDisposable DisableBackButton()
    {
        _disabledCounter++;
        return Disposable.Create(() => _disabledCounter--);
    }

    /// <summary>
    /// The menu tutorial's hold: the back key closes no dialog while it is held, so the player stays on the guided
    /// path, but a press with nothing to close still asks whether to quit. A full block there would leave the player
    /// of a hub under a tutorial message no way out but killing the game.
    /// </summary>
    public IDisposable HoldDialogs()
    {
        _dialogsHeld++;
        var released = false;
        return Disposable.Create(() =>
        {
            if (released) return;
            released = true;
            _dialogsHeld--;
        });
    }
}
