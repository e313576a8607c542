/*
 * Keeps the state of the root window and publishes it through reactive members. ShowDialog inserts
 * a dialog by layer, waits until it is closed and removes it again, while the single slots go
 * through Place, which disposes the former occupant. Several switches return a handle whose
 * disposal takes the request back. Whether the UI cameras run is derived in UpdateUICameras from
 * the activity switch, gameplay mode, the error slot and the open dialogs. Cleanup empties all
 * this for reuse, and Dispose runs it before the members are released.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.App.Root;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Root;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// The model of the one root window: the open dialogs ordered by layer, the five single slots, the hints, gameplay
/// mode and the camera switches that the root view turns into what is drawn. It never creates views.
/// </summary>
public class RootViewModel : WithCompositeDisposable, IRenewableRootViewModel, IUICameras, IBackButtonStack
{
    /// <summary>
    /// Number of holders that currently ask for depth-only clearing; the flag below is true while
    /// it is above zero.
    /// </summary>
    private readonly ReactiveProperty<int> _camerasClearFlagsDepthOnlyCounter = new(0);
    private readonly ReactiveProperty<bool> _isCamerasClearFlagsDepthOnly = new(false);
    private readonly int _dialogCloseTimeout;
    private readonly CameraStackController _cameraStackController;
    private readonly FrameProvider _frames;
    private readonly TimeProvider _unscaledTime;
    private readonly ReactiveProperty<IDisposable?> _background = new(null);
    private readonly ReactiveProperty<IDisposable?> _cheats = new(null);
    private readonly ReactiveProperty<IDisposable?> _debug = new(null);
    private readonly ReactiveProperty<IDisposable?> _exceptions = new(null);
    private readonly ReactiveProperty<IDisposable?> _blockScreen = new(null);
    private readonly SelectionCollectionModel<IHintViewModel> _hints = new();
    private readonly List<Action> _handlerOnEmptyBackButtonStack = new();
    /// <summary>
    /// Ordered by layer, lowest first, and by opening time within a layer. The back key and
    /// CloseAllDialogs rely on the last entry being the topmost.
    /// </summary>
    private readonly SelectionCollectionModel<DialogData> _dialogs = new();
    /// <summary>
    /// Replays its latest signal, and the constructor sends one, so a new subscriber is called at
    /// once without waiting for the next dialog change.
    /// </summary>
    private readonly ReplaySubject<Unit> _changed = new(1);
    private readonly ReactiveProperty<bool> _isUIPostEffectEnabled = new(false);
    private readonly ReactiveProperty<bool> _uiCamerasActity = new(true);
    /// <summary>
    /// The callers that hold gameplay mode, compared by reference so that a caller's own Equals
    /// cannot merge two holders.
    /// </summary>
    private readonly ReactiveProperty<HashSet<object>> _setGameplayModeTokens = new(new HashSet<object>(ReferenceEqualityComparer.Instance));
    private readonly ReactiveProperty<bool> _isGameplayMode = new(false);
    private readonly ReactiveProperty<bool> _isUICamerasEnabled = new(true);
    /// <summary>
    /// Tells whose getter is installed, so that an older owner's handle cannot remove a newer one.
    /// </summary>
    private object? _gameplayModeCamerasGetterOwner;
    private Func<Camera[]>? _gameplayModeCamerasGetter;
    /// <summary>
    /// The placement into the error slot that waits for the next frame; null when none is pending.
    /// </summary>
    private IDisposable? _exceptionAwaiter;
    /// <summary>
    /// Number of the latest SetBlockScreen call; only the handle with this number may empty the
    /// slot.
    /// </summary>
    private int correctToken;
    private bool _disposed;

    public RootViewModel(int dialogCloseTimeout, CameraStackController cameraStackController, FrameProvider frames,
        TimeProvider unscaledTime)
    {
        Add(_camerasClearFlagsDepthOnlyCounter);
        Add(_isCamerasClearFlagsDepthOnly);
        Add(_camerasClearFlagsDepthOnlyCounter.Subscribe(c => _isCamerasClearFlagsDepthOnly.Value = c > 0));
        _dialogCloseTimeout = dialogCloseTimeout;
        _cameraStackController = cameraStackController;
        _frames = frames;
        _unscaledTime = unscaledTime;
        Add(_background);
        Add(_cheats);
        Add(_debug);
        Add(_exceptions);
        Add(_blockScreen);
        cameraViewModel = new CameraViewModel();
        Add(cameraViewModel);
        // Subscribing delivers the current value at once, so the camera model starts with
        // SolidColor.
        Add(_isCamerasClearFlagsDepthOnly.Subscribe(depthOnly =>
            cameraViewModel.clearFlags.Value = depthOnly ? CameraClearFlags.Depth : CameraClearFlags.SolidColor));
        Add(_hints);
        Add(_dialogs);
        _changed.OnNext(Unit.Default);
        Add(_changed);
        Add(_isUIPostEffectEnabled);
        Add(_uiCamerasActity);
        Add(_setGameplayModeTokens);
        Add(_isGameplayMode);
        Add(_isUICamerasEnabled);
        DisableUIPostEffect();
        // These four subscriptions cover the inputs of UpdateUICameras. A new condition there
        // needs its own trigger, or the published value goes stale.
        Add(_uiCamerasActity.Subscribe(_ => UpdateUICameras()));
        Add(_isGameplayMode.Subscribe(_ => UpdateUICameras()));
        Add(_dialogs.ObserveCountChanged().Subscribe(_ => UpdateUICameras()));
        Add(_exceptions.Subscribe(_ => UpdateUICameras()));
    }

    public ISelectionCollectionModel<IHintViewModel> hints => _hints;

    public ISelectionCollectionModel<DialogData> dialogs => _dialogs;

    public ReadOnlyReactiveProperty<IDisposable?> exceptions => _exceptions;

    public ReadOnlyReactiveProperty<IDisposable?> background => _background;

    public ReadOnlyReactiveProperty<IDisposable?> cheats => _cheats;

    public ReadOnlyReactiveProperty<IDisposable?> debug => _debug;

    public ReadOnlyReactiveProperty<IDisposable?> blockScreen => _blockScreen;

    public ReadOnlyReactiveProperty<bool> isUIPostEffectEnabled => _isUIPostEffectEnabled;

    public ReadOnlyReactiveProperty<bool> isUICamerasEnabled => _isUICamerasEnabled;

    public ReadOnlyReactiveProperty<bool> isCamerasClearFlagsDepthOnly => _isCamerasClearFlagsDepthOnly;

    public ReadOnlyReactiveProperty<bool> isGameplayMode => _isGameplayMode;

    public CameraViewModel cameraViewModel { get; }

    public int dialogCloseTimeout => _dialogCloseTimeout;

    public Observable<Unit> changed => _changed;

    /// <summary>
    /// A pending placement counts as well, so callers get true already in the frame of
    /// SetExceptions, before the slot itself is filled.
    /// </summary>
    public bool IsAnyExceptionExists => _exceptions.CurrentValue != null || _exceptionAwaiter != null;

    public bool IsAnyDialogExists(params Type[]? types)
    {
        // No types means any dialog at all. Otherwise a dialog matches by its class, a base class
        // or an interface.
        if (types == null || types.Length == 0)
            return _dialogs.Count > 0;
        return _dialogs.Any(d => types.Any(t => t.IsInstanceOfType(d.dialog)));
    }

    public bool IsAnyDialogExistsExcept(params Type[]? exceptTypes)
    {
        if (exceptTypes == null || exceptTypes.Length == 0)
            return _dialogs.Count > 0;
        // True if at least one dialog matches none of the types. With A and B open and A excepted,
        // B makes it true; with only A open it is false.
        return _dialogs.Any(d => !exceptTypes.Any(t => t.IsInstanceOfType(d.dialog)));
    }

    public IReadOnlyList<object> OpenDialogs() => _dialogs.Select(d => (object)d.dialog).ToArray();

    public bool IsAnyDialogExistsInStack(params DialogsStack[]? searchStacks)
    {
        // Unlike the type-based search, an empty list of layers finds nothing here.
        if (searchStacks == null || searchStacks.Length == 0)
            return false;
        return _dialogs.Any(d => searchStacks.Contains(d.dialog.dialogsStack));
    }

    public bool IsAnyDialogExistsExcept(params DialogsStack[]? exceptStacks)
    {
        if (exceptStacks == null || exceptStacks.Length == 0)
            return _dialogs.Count > 0;
        return _dialogs.Any(d => !exceptStacks.Contains(d.dialog.dialogsStack));
    }

    public void SetBackground(IDisposable? model) => Place(_background, model);

    public void SetCheats(IDisposable? model) => Place(_cheats, model);

    public void SetDebug(IDisposable? model) => Place(_debug, model);

    public void SetExceptions(IDisposable? model)
    {
        // A replaced pending placement drops its model without disposing it.
        _exceptionAwaiter?.Dispose();
        // The slot is filled in the next frame, not in this call; a null model that empties the
        // slot waits in the same way.
        _exceptionAwaiter = Observable.NextFrame(_frames).Subscribe(_ =>
        {
            _exceptionAwaiter = null;
            Place(_exceptions, model);
        });
    }

    public IDisposable SetBlockScreen(IDisposable? model)
    {
        // Each call makes the earlier handles void. If screen 1 is replaced by screen 2, the
        // counter is 2, and disposing the first handle compares 1 with 2 and leaves screen 2 in
        // place.
        var token = ++correctToken;
        Place(_blockScreen, model);
        // The counter only grows: a handle from before the slot was last emptied must never match a newer screen.
        return Disposable.Create(() =>
        {
            if (token != correctToken)
                return;
            Place(_blockScreen, null);
        });
    }

    public virtual async Task ShowDialog(IRootDialogViewModel dialog, bool isBackgroundBlured, CancellationToken cancellationToken)
    {
        // After disposal the call completes at once and the dialog is neither listed nor closed.
        if (_disposed)
            return;
        var stack = dialog.dialogsStack;
        var data = new DialogData(dialog, isBackgroundBlured);
        var index = 0;
        // Passing over equal layers puts the new dialog above the older ones of its own layer.
        // With layers ordered 1, 1, 3, a new dialog of layer 1 goes to index 2, below the one of
        // layer 3.
        while (index < _dialogs.Count && _dialogs[index].dialog.dialogsStack.CompareTo(stack) <= 0)
            index++;
        _dialogs.Insert(index, data);
        _changed.OnNext(Unit.Default);

        // Links the caller's token with an own cancel, so that the finally block can end whichever
        // wait is still open.
        using var waits = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        try
        {
            // Watched before close: a dialog that signals closed inside its own close is not missed.
            var closedTask = FirstSignal(dialog.closed, waits.Token);
            // This wait has no time limit: the dialog stays until close fires, its stream
            // completes or the token is cancelled. A closed signal alone does not end it.
            await FirstSignal(dialog.close.AsObservable(), waits.Token);
            // The limit, in milliseconds of unscaled time, starts only with the close, so a view
            // that never reports closed cannot keep the dialog listed, and a stopped game clock
            // does not hold it up.
            var timeout = Task.Delay(TimeSpan.FromMilliseconds(_dialogCloseTimeout), _unscaledTime, waits.Token);
            // The time-out path ends the wait silently, as a closed signal would.
            await await Task.WhenAny(closedTask, timeout);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Releases the losing wait. Cancelling it completes its task, and that disposes its
            // subscription and token registration.
            waits.Cancel();
            // The list and the subject are disposed together with this model, so a wait that ends
            // later must not touch them.
            if (!_disposed)
            {
                _dialogs.Remove(data);
                _changed.OnNext(Unit.Default);
            }
        }
    }

    public void CloseAllDialogs()
    {
        // Works on a copy, so the indexes hold even if a close changes the list. The topmost
        // dialog is closed first. This only requests closing; each ShowDialog call removes its own
        // entry later.
        var copy = _dialogs.ToArray();
        for (var i = copy.Length - 1; i >= 0; i--)
            copy[i].dialog.close.Execute(Unit.Default);
    }

    public async Task ShowHint(IHintViewModel hint)
    {
        _hints.Add(hint);
        try
        {
            // No caller can cancel this wait; it ends when the hint reports hiding or its stream
            // completes. An error in the stream reaches the caller after the hint has been
            // removed.
            await FirstSignal(hint.ObserveHide(), CancellationToken.None);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _hints.Remove(hint);
        }
    }

    public IDisposable SetGameplayMode(object caller)
    {
        // Holders form a set, so the mode lasts until the last distinct caller has left. With
        // callers A and B, disposing A's handle leaves one entry and the mode stays on. The same
        // caller entering twice is one entry, and its first disposed handle removes it.
        _setGameplayModeTokens.Value.Add(caller);
        PublishGameplayMode();
        return Disposable.Create(() =>
        {
            _setGameplayModeTokens.Value.Remove(caller);
            PublishGameplayMode();
        });
    }

    public Camera[] GetGameplayModeCameras()
    {
        var name = GetType().Name;
        // Two conditions must hold: a view has installed its getter, and at least one caller holds
        // gameplay mode. Breaking either throws an exception instead of returning an empty array.
        if (_gameplayModeCamerasGetter == null)
            throw new InvalidOperationException(name + ".GetGameplayModeCameras() >> _gameplayModeCamerasGetter is empty. It's looks like Binding with "
                + nameof(RootView) + " is missing or disposed.");
        if (_setGameplayModeTokens.Value.Count == 0)
            throw new InvalidOperationException(name + ".GetGameplayModeCameras() >> _setGameplayModeTokens is empty. SetGameplayMode() must be invoked first.");
        return _gameplayModeCamerasGetter();
    }

    public void Cleanup()
    {
        CloseAllDialogs();
        while (_hints.Count > 0)
        {
            var last = _hints[^1];
            last.Hide();
            // Removed here and not left to ShowHint, whose own removal comes later; without this
            // the loop would meet the same last hint again.
            _hints.Remove(last);
        }
        Place(_background, null);
        Place(_cheats, null);
        Place(_debug, null);
        Place(_exceptions, null);
        Place(_blockScreen, null);
        _handlerOnEmptyBackButtonStack.Clear();
        _setGameplayModeTokens.Value.Clear();
        PublishGameplayMode();
    }

    /// <summary>
    /// Cleans up before the members go: a disposed reactive property refuses the clean-up's last publish of the
    /// gameplay-mode set, so cleaning up after them would make the dispose itself fail.
    /// </summary>
    public override void Dispose()
    {
        if (_disposed)
            return;
        // Must run before the flag is set, because Place no longer writes to a slot once the flag
        // is true.
        Cleanup();
        _disposed = true;
        base.Dispose();
    }

    public void DisableUIPostEffect() => _isUIPostEffectEnabled.Value = false;

    public void EnableUIPostEffect() => _isUIPostEffectEnabled.Value = true;

    public IDisposable SetCamerasClearFlagsDepthOnly()
    {
        // Requests are counted, so overlapping holders do not undo each other: with two holders,
        // the first release takes the count from 2 to 1 and depth-only clearing stays on.
        _camerasClearFlagsDepthOnlyCounter.Value++;
        return Disposable.Create(() => _camerasClearFlagsDepthOnlyCounter.Value--);
    }

    public void SetUICamerasActity(bool value) => _uiCamerasActity.Value = value;

    public bool TryInvokeBackButtonHandler()
    {
        // Goes from the topmost dialog down and lets only the first one that can react have the
        // key. Dialogs marked as not closeable are passed over, so the key can reach a dialog
        // beneath them.
        for (var i = _dialogs.Count - 1; i >= 0; i--)
        {
            var dialog = _dialogs[i].dialog;
            if (dialog is INotCloseableViewModel)
                continue;
            if (dialog is ICloseableViewModelWithCustomBackButtonHandler custom)
                custom.OnBackButtonPressed();
            else
                dialog.close.Execute(Unit.Default);
            return true;
        }
        if (_handlerOnEmptyBackButtonStack.Count == 0)
            return false;
        // Reached only when no dialog took the key. Only the handler registered last is called;
        // disposing its registration gives the key back to the one before it.
        _handlerOnEmptyBackButtonStack[^1]();
        return true;
    }

    public IDisposable SetHandlerOnEmptyBackButtonStack(Action handler)
    {
        _handlerOnEmptyBackButtonStack.Add(handler);
        return Disposable.Create(() => _handlerOnEmptyBackButtonStack.Remove(handler));
    }

    public void SetCameraPostEffectEnabled(bool enabled) => cameraViewModel.enabled.Value = enabled;

    public IDisposable SetGetterOfGameplayModeCameras_ViewFriendly(object owner, Func<Camera[]> camerasGetter)
    {
        _gameplayModeCamerasGetterOwner = owner;
        _gameplayModeCamerasGetter = camerasGetter;
        return Disposable.Create(() =>
        {
            // If a new view has installed its getter before the old one is unbound, the old handle
            // finds another owner and leaves the new getter alone.
            if (!ReferenceEquals(_gameplayModeCamerasGetterOwner, owner))
                return;
            _gameplayModeCamerasGetterOwner = null;
            _gameplayModeCamerasGetter = null;
        });
    }

    public void RegisterCameraStack(Camera[] cameraStack) => _cameraStackController.UpdateCameras(cameraStack);

    private void Place(ReactiveProperty<IDisposable?> slot, IDisposable? model)
    {
        // The occupant is disposed even when it is the model being placed again; the slot then holds it unchanged.
        slot.Value?.Dispose();
        if (_disposed)
            return;
        slot.Value = model;
    }

    // The one set object is published again after each change.
    private void PublishGameplayMode()
    {
        // The set is changed in place, so the property sees no new value by itself and has to be
        // told to notify.
        _setGameplayModeTokens.ForceNotify();
        _isGameplayMode.Value = _setGameplayModeTokens.Value.Count > 0;
        // Called explicitly because _isGameplayMode does not notify when its value stays the same,
        // as when a second caller joins.
        UpdateUICameras();
    }

    private void UpdateUICameras()
    {
        bool value;
        // The activity switch has priority: when off, the cameras are off whatever else is open.
        // Outside gameplay mode they are on. In gameplay mode they need an error window or a
        // dialog that is not an invisible blocker, so a lone DialogShutterViewModel leaves them
        // off.
        if (!_uiCamerasActity.CurrentValue)
            value = false;
        else if (!_isGameplayMode.CurrentValue)
            value = true;
        else
            // An error window shown over a running room must be seen and answered, as a dialog is.
            value = _exceptions.CurrentValue != null || _dialogs.Any(d => d.dialog is not IRootDialogsInvisibleBlocker);
        _isUICamerasEnabled.Value = value;
    }

    /// <summary>The first signal or the completion of the stream, as a task the token can cancel.</summary>
    private static Task FirstSignal<T>(Observable<T> source, CancellationToken token)
    {
        // Continuations run asynchronously so that the code after an await does not run inside the
        // signalling dialog's own close or closed call.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The Try methods let the first outcome win; later signals, errors or a cancellation are
        // ignored.
        var subscription = source.Subscribe(_ => done.TrySetResult(), e => done.TrySetException(e), _ => done.TrySetResult());
        var registration = token.Register(() => done.TrySetCanceled(token));
        // Attached only once both locals exist. If the source signalled during Subscribe, the task
        // is already complete and the clean-up runs at this point, so no subscription or
        // registration outlives the wait.
        done.Task.ContinueWith(_ =>
        {
            subscription.Dispose();
            registration.Dispose();
        }, TaskContinuationOptions.ExecuteSynchronously);
        return done.Task;
    }
}
