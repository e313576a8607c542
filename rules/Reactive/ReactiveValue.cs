namespace Brask.Rules.Reactive;

/// <summary>A value with its change notification; a subscriber first receives the current value.</summary>
public interface IReadOnlyReactiveValue<out T> : IObservable<T>
{
    T Value { get; }
}

public sealed class ReactiveValue<T> : IReadOnlyReactiveValue<T>
{
    private readonly Subject<T> _changes = new();
    private T _value;

    public ReactiveValue(T value) => _value = value;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            _changes.OnNext(value);
        }
    }

    public IDisposable Subscribe(IObserver<T> observer)
    {
        observer.OnNext(_value);
        return _changes.Subscribe(observer);
    }

    /// <summary>Completes the observers: the value will not change again.</summary>
    public void Complete() => _changes.OnCompleted();
}
