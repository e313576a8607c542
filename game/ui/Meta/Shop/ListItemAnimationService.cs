using Brask.Game.Ui.Binding;
using Platform.Engine.Animation;
using R3;

namespace Brask.Game.Ui.Meta.Shop;

public interface IListItemAnimationService
{
    Task Show(int delayMils, bool forced, CancellationToken token);
    Task Hide(int delayMils, bool forced, CancellationToken token);
}

/// <summary>
/// Plays a list item's appear and disappear animations through its animator and ends each run's task at the
/// clip's end signal, at a time-out, or when cancelled; an appear waits for a running disappear and the reverse.
/// </summary>
public class ListItemAnimationService : AnimatorCallbackBase<ListItemAnimationService.Callbacks>, IListItemAnimationService
{
    public enum Callbacks
    {
        ShowDone = 0,
        HideDone = 1,
    }

    private static readonly int _isVisibleHash = Animator.StringToHash("isVisible");
    private static readonly int _isForcedHash = Animator.StringToHash("isForced");
    public const int _animationTimeoutMils = 3000;

    public Animator? _animator;
    private CancellationTokenSource? _cts;
    private Task? _introTask;
    private Task? _outroTask;

    /// <summary>Waits a frame; the shop's frame stream by default.</summary>
    public Func<CancellationToken, Task> nextFrame = token => Observable.NextFrame().FirstAsync(token);

    /// <summary>Waits a time; a task delay by default.</summary>
    public Func<int, CancellationToken, Task> delay = (ms, token) => Task.Delay(ms, token);

    public virtual Task Show(int delayMils, bool forced, CancellationToken token)
    {
        _cts ??= new CancellationTokenSource();
        if (_cts.IsCancellationRequested) return Task.CompletedTask;
        if (_introTask is null || _introTask.IsCompleted)
            _introTask = StartAnimation(Callbacks.ShowDone, forced, true, _outroTask, delayMils, token);
        return _introTask;
    }

    public virtual Task Hide(int delayMils, bool forced, CancellationToken token)
    {
        _cts ??= new CancellationTokenSource();
        if (_cts.IsCancellationRequested) return Task.CompletedTask;
        if (_outroTask is null || _outroTask.IsCompleted)
            _outroTask = StartAnimation(Callbacks.HideDone, forced, false, _introTask, delayMils, token);
        return _outroTask;
    }

    /// <summary>The animator's animation event.</summary>
    public void Callback(Callbacks value) => Fire(value);

    /// <summary>The animation event's form: the clip passes the end signal's number.</summary>
    public void CallbackIndex(int value) => Fire((Callbacks)value);

    private async Task StartAnimation(Callbacks endSignal, bool forced, bool visible, Task? other, int delayMils, CancellationToken token)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cts!.Token, token);
        var ct = linked.Token;
        try
        {
            if (other is { IsCompleted: false })
            {
                try
                {
                    await other;
                }
                catch
                {
                    // The other run's failure counts as its end.
                }
                if (ct.IsCancellationRequested) return;
            }
            if (delayMils >= 1)
            {
                await delay(delayMils, ct);
                if (ct.IsCancellationRequested) return;
            }
            while (_animator is null || !_animator.IsActiveAndEnabled || !_animator.IsInitialized)
            {
                await nextFrame(ct);
                if (ct.IsCancellationRequested) return;
            }
            while (true)
            {
                var signal = new TaskCompletionSource<Callbacks>();
                Callbacks? received;
                using (ct.Register(() => signal.TrySetCanceled(ct)))
                using (callback.Take(1).Subscribe(v => signal.TrySetResult(v)))
                {
                    _animator.SetBool(_isForcedHash, forced);
                    _animator.SetBool(_isVisibleHash, visible);
                    var timeout = delay(_animationTimeoutMils, ct);
                    var first = await Task.WhenAny(signal.Task, timeout);
                    received = first == signal.Task && signal.Task.IsCompletedSuccessfully ? signal.Task.Result : null;
                }
                if (received is { } value && value != endSignal && !ct.IsCancellationRequested) continue;
                return;
            }
        }
        catch
        {
            // A run never fails outward: whatever stops it counts as its end.
        }
    }

    protected override void OnDestroy()
    {
        if (_cts is { IsCancellationRequested: false }) _cts.Cancel();
        _cts ??= CancelledSource();
        base.OnDestroy();
    }

    private static CancellationTokenSource CancelledSource()
    {
        var source = new CancellationTokenSource();
        source.Cancel();
        return source;
    }
}
