using Platform.Engine.UI;
using R3;

namespace Platform.Engine.Reactive;

/// <summary>Streams of one object's enabling and disabling; the streams complete when the object is destroyed.</summary>
public sealed class ObservableEnableTrigger : Behaviour
{
    private Subject<Unit>? _enable, _disable;

    internal Observable<Unit> Enables => _enable ??= new Subject<Unit>();

    internal Observable<Unit> Disables => _disable ??= new Subject<Unit>();

    protected override void OnEnable() => _enable?.OnNext(Unit.Default);

    protected override void OnDisable() => _disable?.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        Finish(ref _enable);
        Finish(ref _disable);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _enable = _disable = null;
    }

    internal static void Finish(ref Subject<Unit>? subject)
    {
        var s = subject;
        subject = null;
        s?.OnCompleted();
        s?.Dispose();
    }
}

/// <summary>A stream that gives one value when its object is destroyed, then completes.</summary>
public sealed class ObservableDestroyTrigger : Behaviour
{
    private Subject<Unit>? _destroy;
    private bool _destroyed;

    internal Observable<Unit> Destroys => _destroyed ? Observable.Return(Unit.Default) : _destroy ??= new Subject<Unit>();

    protected override void OnDestroy()
    {
        _destroyed = true;
        _destroy?.OnNext(Unit.Default);
        ObservableEnableTrigger.Finish(ref _destroy);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _destroy = null;
        _destroyed = false;
    }
}

/// <summary>A stream of the changes of its object's rectangle size.</summary>
public sealed class ObservableRectTransformTrigger : Behaviour, IRectTransformListener
{
    private Subject<Unit>? _changes;

    internal Observable<Unit> Changes => _changes ??= new Subject<Unit>();

    public void OnRectTransformDimensionsChange() => _changes?.OnNext(Unit.Default);

    public void OnTransformParentChanged() { }

    protected override void OnDestroy() => ObservableEnableTrigger.Finish(ref _changes);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _changes = null;
    }
}

/// <summary>Per-object lifetime streams, each served by a trigger component added on first use.</summary>
public static class ObjectLifetimeExtensions
{
    /// <summary>Each time the object becomes active in the hierarchy (also through a parent).</summary>
    public static Observable<Unit> OnEnableAsObservable(this SceneObject o) => Get<ObservableEnableTrigger>(o) is { } t ? t.Enables : Observable.Empty<Unit>();

    /// <summary>Each time the object stops being active in the hierarchy.</summary>
    public static Observable<Unit> OnDisableAsObservable(this SceneObject o) => Get<ObservableEnableTrigger>(o) is { } t ? t.Disables : Observable.Empty<Unit>();

    /// <summary>Once, when the object is destroyed; at once for an object already destroyed.</summary>
    public static Observable<Unit> OnDestroyAsObservable(this SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.IsDestroyed) return Observable.Return(Unit.Default);
        return Get<ObservableDestroyTrigger>(o)!.Destroys;
    }

    /// <summary>Each change of the object's rectangle size.</summary>
    public static Observable<Unit> OnRectTransformDimensionsChangeAsObservable(this SceneObject o) =>
        Get<ObservableRectTransformTrigger>(o) is { } t ? t.Changes : Observable.Empty<Unit>();

    public static Observable<Unit> OnEnableAsObservable(this Component c) => c.SceneObject.OnEnableAsObservable();

    public static Observable<Unit> OnDisableAsObservable(this Component c) => c.SceneObject.OnDisableAsObservable();

    public static Observable<Unit> OnDestroyAsObservable(this Component c) => c.SceneObject.OnDestroyAsObservable();

    public static Observable<Unit> OnRectTransformDimensionsChangeAsObservable(this Component c) => c.SceneObject.OnRectTransformDimensionsChangeAsObservable();

    private static T? Get<T>(SceneObject o) where T : Behaviour, new()
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.IsDestroyed) return null;
        return o.GetComponent<T>() is { IsDestroyed: false } existing ? existing : o.AddComponent<T>();
    }
}
