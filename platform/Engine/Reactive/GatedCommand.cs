using R3;

namespace Platform.Engine.Reactive;

/// <summary>
/// A command: its executions are a stream, and whether it can execute is a reactive property that
/// <see cref="Execute"/> respects.
/// </summary>
public interface IReactiveCommand<T>
{
    ReadOnlyReactiveProperty<bool> CanExecute { get; }

    /// <summary>Runs the command with the value when it can execute; false when it could not.</summary>
    bool Execute(T parameter);

    Observable<T> AsObservable();
}

/// <summary>
/// R3's own command executes whatever its can-execute state says; this one does not. The can-execute state follows
/// the given source (the latest value; <paramref name="initialCanExecute"/> until it gives one) or is set by hand.
/// </summary>
public class GatedCommand<T> : Observable<T>, IReactiveCommand<T>, IDisposable
{
    private readonly Subject<T> _executions = new();
    private readonly ReactiveProperty<bool> _canExecute;
    private readonly IDisposable? _sourceSubscription;

    public GatedCommand(bool initialCanExecute = true)
    {
        _canExecute = new ReactiveProperty<bool>(initialCanExecute);
    }

    public GatedCommand(Observable<bool> canExecuteSource, bool initialCanExecute = true) : this(initialCanExecute)
    {
        ArgumentNullException.ThrowIfNull(canExecuteSource);
        _sourceSubscription = canExecuteSource.Subscribe(this, static (v, self) => self._canExecute.Value = v);
    }

    public ReadOnlyReactiveProperty<bool> CanExecute => _canExecute;

    public bool IsDisposed { get; private set; }

    /// <summary>Sets the can-execute state by hand (also over a followed source, until its next value).</summary>
    public void ChangeCanExecute(bool canExecute) => _canExecute.Value = canExecute;

    public bool Execute(T parameter)
    {
        if (IsDisposed || !_canExecute.CurrentValue) return false;
        _executions.OnNext(parameter);
        return true;
    }

    public Observable<T> AsObservable() => _executions;

    protected override IDisposable SubscribeCore(Observer<T> observer) =>
        _executions.Subscribe(observer, static (v, o) => o.OnNext(v), static (e, o) => o.OnErrorResume(e), static (r, o) => o.OnCompleted(r));

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _sourceSubscription?.Dispose();
        _executions.OnCompleted();
        _executions.Dispose();
        _canExecute.Dispose();
    }
}

public static class ReactiveCommandExtensions
{
    public static bool Execute(this IReactiveCommand<Unit> command) => command.Execute(Unit.Default);
}
