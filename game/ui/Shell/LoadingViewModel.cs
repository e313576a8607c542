/*
 * Models the loading screens and the empty placeholder dialogs, and shows the latter. The start-up
 * screen polls download progress once a second and splits it into three streams. The battle screen
 * turns state numbers into two tasks: its view calls AnimatorStateChanged, and code awaiting
 * IntroDoneCallback or OutroStartedCallback continues. EmptyDialogProvider creates a model per
 * call and cancels its dialog when the returned handle or the provider itself is disposed.
 */
using Brask.Game.Services.Content;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Dialogs;
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The loading screen of the meta start-up; it ignores the back key.</summary>
public sealed class LoadingViewModel : WithCompositeDisposable, IRootDialogViewModel, ICloseableViewModel,
    ICloseableViewModelWithCustomBackButtonHandler
{
    private readonly GatedCommand<Unit> _close = new();

    /// <summary>
    /// The poll runs only while one of the three streams has a subscriber: Share drops the interval
    /// with the last one, and the next subscriber starts it afresh from (0, 0). Whoever joins a
    /// running poll sees nothing until the next tick, up to a second later.
    /// </summary>
    public LoadingViewModel(IAssetDownloadProgressProvider assetDownloadProgressProvider, TimeProvider? time = null)
    {
        // One shared poll: its first subscriber alone gets the starting pair at once.
        var progress = Observable.Interval(TimeSpan.FromSeconds(1), time ?? ObservableSystem.DefaultTimeProvider)
            .Select(_ => assetDownloadProgressProvider.GetProgress())
            .Prepend(new CollectionDownloadProgress(0, 0))
            .Share();
        bytesDownloaded = progress.Select(p => p.bytesDownloaded);
        bytesToDownload = progress.Select(p => p.bytesToDownload);
        // Tests the total, not the remainder: (0, 0) gives false, (200, 500) gives true, and (500,
        // 500) still gives true.
        downloading = progress.Select(p => p.bytesToDownload > 0);
        Add(_close);
        Add(closed);
    }

    public Observable<long> bytesDownloaded { get; }

    public Observable<long> bytesToDownload { get; }

    public Observable<bool> downloading { get; }

    public IReactiveCommand<Unit> close => _close;

    public Subject<Unit> closed { get; } = new();

    public DialogsStack dialogsStack => DialogsStack.loadingScreen;

    public void OnBackButtonPressed()
    {
    }
}

/// <summary>The states the battle loading screen's view reports.</summary>
public enum LoadingStates
{
    /// <summary>
    /// The view casts these to int and AnimatorStateChanged compares the same casts; Unknown
    /// matches neither branch there.
    /// </summary>
    Unknown = 0,
    IntroFinished = 1,
    OutroStarted = 2,
}

/// <summary>A loading screen that openers wait on: its intro covers the screen, its outro uncovers it.</summary>
public interface ILoadingViewModel : IRootDialogViewModel, ICloseableViewModel, IDisposable
{
    Task IntroDoneCallback();

    Task OutroStartedCallback();
}

public interface ILoadingViewModel_ViewFriendly
{
    void AnimatorStateChanged(int newState);
}

/// <summary>The loading screen of a battle: the battle waits for its intro before building itself.</summary>
public sealed class LoadingWithProgressBarViewModel : WithCompositeDisposable, ILoadingViewModel, IRootDialogViewModel,
    ICloseableViewModel, ILoadingViewModel_ViewFriendly, ICloseableViewModelWithCustomBackButtonHandler
{
    private readonly GatedCommand<Unit> _close = new();
    /// <summary>
    /// Each source completes once: repeated reports are ignored, and a task requested after the
    /// event is already finished. Awaiting code may run inside AnimatorStateChanged, on the view's
    /// own call.
    /// </summary>
    private readonly TaskCompletionSource _introDoneCallbackSource = new();
    private readonly TaskCompletionSource _outroStartedCallbackSource = new();

    public LoadingWithProgressBarViewModel()
    {
        Add(_close);
        Add(closed);
        // Releases whoever still waits when the screen is disposed: a pending task ends cancelled,
        // so its await throws instead of hanging. A completed task keeps its result.
        Add(Disposable.Create(() =>
        {
            _introDoneCallbackSource.TrySetCanceled();
            _outroStartedCallbackSource.TrySetCanceled();
        }));
    }

    public IReactiveCommand<Unit> close => _close;

    public Subject<Unit> closed { get; } = new();

    public DialogsStack dialogsStack => DialogsStack.loadingScreen;

    public Task IntroDoneCallback() => _introDoneCallbackSource.Task;

    public Task OutroStartedCallback() => _outroStartedCallbackSource.Task;

    /// <summary>
    /// The two states are independent: an outro reported first leaves the intro task pending. Other
    /// numbers are ignored.
    /// </summary>
    public void AnimatorStateChanged(int newState)
    {
        if (newState == (int)LoadingStates.OutroStarted)
            _outroStartedCallbackSource.TrySetResult();
        else if (newState == (int)LoadingStates.IntroFinished)
            _introDoneCallbackSource.TrySetResult();
    }

    public void OnBackButtonPressed()
    {
    }
}

/// <summary>An empty model for the root's background slot while a mission loads.</summary>
public sealed class LoadingMissionViewModel : WithCompositeDisposable
{
}

/// <summary>An empty dialog that holds a place in a layer, optionally blocking input.</summary>
public sealed class EmptyDialogViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    public EmptyDialogViewModel(DialogsStack dialogsStack, bool isBlockerActive)
    {
        this.dialogsStack = dialogsStack;
        this.isBlockerActive = isBlockerActive;
        Add(_close);
        Add(closed);
    }

    public DialogsStack dialogsStack { get; }

    public bool isBlockerActive { get; }

    public IReactiveCommand<Unit> close => _close;

    public Subject<Unit> closed { get; } = new();
}

public delegate LoadingViewModel LoadingViewModelFactoryDelegate();

public delegate LoadingWithProgressBarViewModel LoadingWithProgressBarViewModelFactoryDelegate();

public delegate EmptyDialogViewModel EmptyDialogViewModelFactoryDelegate(DialogsStack dialogsStack, bool isBlockerActive);

public delegate IDisposable ShowEmptyDialogDelegate(DialogsStack dialogsStack, bool isBlockerActive);

public delegate void ShowLoadingMission();

/// <summary>Shows empty dialogs for as long as their handles live.</summary>
public sealed class EmptyDialogProvider : WithCompositeDisposable
{
    private readonly CancellationTokenSource _cts = new();
    private readonly IRootViewModel _rootViewModel;
    private readonly EmptyDialogViewModelFactoryDelegate _emptyDialogViewModelFactory;

    public EmptyDialogProvider(IRootViewModel rootViewModel, EmptyDialogViewModelFactoryDelegate emptyDialogViewModelFactory)
    {
        _rootViewModel = rootViewModel;
        _emptyDialogViewModelFactory = emptyDialogViewModelFactory;
        Add(Disposable.Create(() => _cts.Cancel()));
    }

    public IDisposable ShowEmptyDialog(DialogsStack dialogsStack, bool isBlockerActive)
    {
        // After disposal no dialog is created; the caller still gets a handle, one that does
        // nothing.
        if (_cts.IsCancellationRequested)
            return Disposable.Empty;
        // The handle cancels this source alone, while the provider's disposal cancels every source
        // linked to its token.
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token);
        // Not awaited, but Run goes synchronously up to its first pending await, so the model is
        // created before the handle is returned.
        _ = Run(dialogsStack, isBlockerActive, linked.Token);
        return Disposable.Create(() => linked.Cancel());
    }

    private async Task Run(DialogsStack dialogsStack, bool isBlockerActive, CancellationToken token)
    {
        var dialog = _emptyDialogViewModelFactory(dialogsStack, isBlockerActive);
        try
        {
            await _rootViewModel.ShowDialog(dialog, false, token);
        }
        finally
        {
            // Run owns the model it created, so it is disposed however the showing ends: closed,
            // cancelled or failed.
            dialog.Dispose();
        }
    }
}
