namespace Brask.Rules.Reactive;

/// <summary>
/// A small subject for the portable layer, which may not use the reactive library: it publishes each value to
/// the observers subscribed at that moment, in subscription order. Once disposed it refuses every call.
/// </summary>
public sealed class Subject<T> : IObservable<T>, IObserver<T>, IDisposable
{
    private readonly List<IObserver<T>> _observers = new();
    private bool _completed;
    private bool _disposed;

    public IDisposable Subscribe(IObserver<T> observer)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_completed)
        {
            observer.OnCompleted();
            return Disposables.Empty;
        }
        _observers.Add(observer);
        return new Disposables.Action(() => _observers.Remove(observer));
    }

    public void OnNext(T value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var observer in _observers.ToArray()) observer.OnNext(value);
    }

    public void OnError(Exception error)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var observer in _observers.ToArray()) observer.OnError(error);
    }

    public void OnCompleted()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _completed = true;
        foreach (var observer in _observers.ToArray()) observer.OnCompleted();
        _observers.Clear();
    }

    public bool hasObservers => _observers.Count > 0;

    public void Dispose()
    {
        _disposed = true;
        _observers.Clear();
    }
}

/// <summary>A stream that completes as soon as it is subscribed, without a value.</summary>
public sealed class EmptyObservable<T> : IObservable<T>
{
    public static readonly EmptyObservable<T> Instance = new();

    public IDisposable Subscribe(IObserver<T> observer)
    {
        observer.OnCompleted();
        return Disposables.Empty;
    }
}

public static class Disposables
{
    public static readonly IDisposable Empty = new Action(() => { });

    public sealed class Action : IDisposable
    {
        private System.Action? _dispose;

        public Action(System.Action dispose) => _dispose = dispose;

        public void Dispose()
        {
            var dispose = _dispose;
            _dispose = null;
            dispose?.Invoke();
        }
    }
}
