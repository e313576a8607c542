using Brask.Game.Ui.Root;
using R3;

namespace Brask.Game.App.Root.StandIns;

/// <summary>
/// The root window's model until the UI shell comes: it keeps the dialogs and the exceptions slot with
/// their timing (an error window lands on the next frame) and writes what it shows to the engine log.
/// </summary>
public sealed class HeadlessRootViewModel : IRenewableRootViewModel, IDisposable
{
    private readonly int _dialogCloseTimeout;
    private readonly FrameProvider _frames;
    private readonly IEngineLog _log;
    private readonly Subject<Unit> _changed = new();
    private readonly List<(object Dialog, TaskCompletionSource Removed, CancellationTokenRegistration Cancel)> _dialogs = new();
    private IDisposable? _exceptions;
    private IDisposable? _pendingExceptions;
    private object? _background;

    public HeadlessRootViewModel(int dialogCloseTimeout, FrameProvider frames, IEngineLog log)
    {
        _dialogCloseTimeout = dialogCloseTimeout;
        _frames = frames;
        _log = log;
    }

    public Observable<Unit> changed => _changed;

    public bool IsAnyExceptionExists => _exceptions != null || _pendingExceptions != null;

    public IReadOnlyList<object> Dialogs => _dialogs.Select(d => d.Dialog).ToList();

    public IDisposable? Exceptions => _exceptions;

    public int DialogCloseTimeout => _dialogCloseTimeout;

    public Task ShowDialog(object dialogViewModel, bool blurBackground, CancellationToken cancellationToken)
    {
        var removed = new TaskCompletionSource();
        var cancel = cancellationToken.Register(() => Remove(dialogViewModel));
        _dialogs.Add((dialogViewModel, removed, cancel));
        _log.Log($"Root window: dialog {dialogViewModel.GetType().Name} shown");
        if (dialogViewModel is IHeadlessDialog headless)
            RemoveWhenClosed(headless, dialogViewModel);
        _changed.OnNext(Unit.Default);
        return removed.Task;
    }

    public void SetExceptions(IDisposable viewModel)
    {
        var replaced = _pendingExceptions == null;
        _pendingExceptions = viewModel;
        if (!replaced)
            return;
        Observable.NextFrame(_frames).Subscribe(_ =>
        {
            var pending = _pendingExceptions;
            _pendingExceptions = null;
            if (pending == null)
                return;
            var old = _exceptions;
            _exceptions = pending;
            old?.Dispose();
            _changed.OnNext(Unit.Default);
        });
    }

    public void SetBackground(object viewModel)
    {
        (_background as IDisposable)?.Dispose();
        _background = viewModel;
        _changed.OnNext(Unit.Default);
    }

    public void Cleanup()
    {
        foreach (var dialog in _dialogs.ToArray())
            Remove(dialog.Dialog);
        (_background as IDisposable)?.Dispose();
        _background = null;
        var exceptions = _exceptions;
        _exceptions = null;
        _pendingExceptions = null;
        exceptions?.Dispose();
        _changed.OnNext(Unit.Default);
    }

    public void EnableUIPostEffect()
    {
    }

    public void Dispose()
    {
        Cleanup();
        _changed.Dispose();
    }

    private async void RemoveWhenClosed(IHeadlessDialog headless, object dialog)
    {
        // Resumes on the main thread, where the dialog list lives.
        await headless.Closed;
        Remove(dialog);
    }

    private void Remove(object dialog)
    {
        var index = _dialogs.FindIndex(d => ReferenceEquals(d.Dialog, dialog));
        if (index < 0)
            return;
        var entry = _dialogs[index];
        _dialogs.RemoveAt(index);
        entry.Cancel.Dispose();
        entry.Removed.TrySetResult();
        _changed.OnNext(Unit.Default);
    }
}
