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
    private bool _lastSample;
    private bool _started;

    public BackButtonHandler(IBackButtonStack rootViewModel, Action exitConfirmation)
    {
        _rootViewModel = rootViewModel;
        _exitConfirmation = exitConfirmation;
    }

    public bool enabled => _disabledCounter == 0;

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
        if (!_rootViewModel.TryInvokeBackButtonHandler())
            _exitConfirmation();
    }

    public IDisposable DisableBackButton()
    {
        _disabledCounter++;
        return Disposable.Create(() => _disabledCounter--);
    }
}
