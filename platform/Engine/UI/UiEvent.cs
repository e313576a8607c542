using R3;

namespace Platform.Engine.UI;

/// <summary>A list of listeners invoked in the order added; a failing listener is logged and the others still run.</summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The invocations as a stream; each subscription adds a listener and disposing it removes that listener.</summary>
    public Observable<Unit> AsObservable() => Observable.Create<Unit, UiEvent>(this, static (observer, e) =>
    {
        Action listener = () => observer.OnNext(Unit.Default);
        e.AddListener(listener);
        return Disposable.Create(() => e.RemoveListener(listener));
    });

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The invocations as a stream; each subscription adds a listener and disposing it removes that listener.</summary>
    public Observable<T> AsObservable() => Observable.Create<T, UiEvent<T>>(this, static (observer, e) =>
    {
        Action<T> listener = observer.OnNext;
        e.AddListener(listener);
        return Disposable.Create(() => e.RemoveListener(listener));
    });

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
