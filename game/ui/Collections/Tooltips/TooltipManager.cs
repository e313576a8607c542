using R3;

namespace Brask.Game.Ui.Collections;

public interface ITooltipManager
{
    void Show(TooltipContext context);
    void Hide(TooltipContext context);
    Observable<ITooltipViewModel?> Observe(TooltipContext context);
}

/// <summary>
/// At most one open tooltip per context, counted per caller, closed by a handshake: the manager fires destroy, the
/// view plays its removal and answers onDestroyed, then the manager disposes the view model and announces it.
/// </summary>
public sealed class TooltipManager : ITooltipManager, IDisposable
{
    private readonly ITooltipFactory _tooltipFactory;
    private readonly Dictionary<TooltipContext, TooltipState> _tooltipStateMap = new();
    private readonly Subject<TooltipContext> _changed = new();
    private readonly CompositeDisposable _cts = new();
    private bool _isDisposed;

    public TooltipManager(ITooltipFactory tooltipFactory) => _tooltipFactory = tooltipFactory;

    private sealed class TooltipState
    {
        public required ITooltipViewModel tooltip;
        public IDisposable? hideSubscription;
        public int refCount;
    }

    public void Show(TooltipContext context)
    {
        if (_isDisposed) return;
        if (_tooltipStateMap.TryGetValue(context, out var state))
        {
            // A Show during the close is lost: the caller shows again once the removal is announced.
            if (state.refCount == 0) return;

            state.refCount++;
            state.tooltip.onReopen.OnNext(Unit.Default);
            return;
        }

        var tooltip = _tooltipFactory.Create(context);
        state = new TooltipState { tooltip = tooltip, refCount = 1 };
        state.hideSubscription = tooltip.hide.AsObservable().Subscribe(_ => Hide(context));
        _tooltipStateMap.Add(context, state);
        _changed.OnNext(context);
    }

    public void Hide(TooltipContext context)
    {
        if (_isDisposed || !_tooltipStateMap.TryGetValue(context, out var state) || state.refCount == 0) return;
        if (state.refCount-- != 1) return;

        var wait = new SingleAssignmentDisposable();
        _cts.Add(wait);
        // Subscribed before destroy fires, so a view that finishes at once is not missed. A close that no view
        // answers stays pending (the context ignores Show) until the manager is disposed.
        wait.Disposable = state.tooltip.onDestroyed
            .Take(1)
            .Subscribe(_ =>
            {
                _cts.Remove(wait);
                Remove(context, state);
            }, _ => { }, _ =>
            {
                // The view model's streams ended without an answer: the close is over all the same.
                if (_cts.Remove(wait)) Remove(context, state);
            });
        state.tooltip.destroy.OnNext(Unit.Default);
    }

    private void Remove(TooltipContext context, TooltipState state)
    {
        if (_isDisposed || !_tooltipStateMap.TryGetValue(context, out var current) || current != state) return;
        state.hideSubscription?.Dispose();
        state.tooltip.Dispose();
        _tooltipStateMap.Remove(context);
        _changed.OnNext(context);
    }

    /// <summary>The entry after every change of this context; nothing at subscription, so observe before the Show.</summary>
    public Observable<ITooltipViewModel?> Observe(TooltipContext context) =>
        Observable.Defer(() => _isDisposed
            ? Observable.Empty<ITooltipViewModel?>()
            : _changed.Where(x => context is not null && x.Equals(context)).Select(_ => Current(context)));

    private ITooltipViewModel? Current(TooltipContext context) =>
        _tooltipStateMap.TryGetValue(context, out var state) ? state.tooltip : null;

    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        foreach (var state in _tooltipStateMap.Values)
        {
            state.hideSubscription?.Dispose();
            state.tooltip.Dispose();
        }
        _cts.Dispose();
        _tooltipStateMap.Clear();
        _changed.Dispose();
    }
}
