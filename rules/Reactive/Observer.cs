namespace Brask.Rules.Reactive;

/// <summary>An observer of the values alone: errors and the end of the stream are not its business.</summary>
public sealed class Observer<T> : IObserver<T>
{
    private readonly Action<T> _next;

    public Observer(Action<T> next) => _next = next;

    public void OnNext(T value) => _next(value);

    public void OnError(Exception error)
    {
    }

    public void OnCompleted()
    {
    }
}
