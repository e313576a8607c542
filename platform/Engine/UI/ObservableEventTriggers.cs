/*
 * Lets code subscribe to UI events as R3 streams instead of implementing handler interfaces. An
 * extension method finds or adds the trigger component for its event kind and returns that
 * component's subject. The event system then calls the handler method on the component, which
 * passes the event data through Raise to the subscribers. The subject is created on first request
 * and is held by the component, so the stream lives as long as the component does.
 */
using R3;

namespace Platform.Engine.UI;

/// <summary>
/// A component that turns one kind of UI event on its object into a stream. Each kind has its own component, so that
/// asking for pointer-down events does not make the object a drag handler (which would take drags from a scroll view
/// above it). The stream completes when the component is destroyed.
/// </summary>
public abstract class ObservableEventTrigger<TData> : Behaviour
{
    /// <summary>
    /// Null until a stream is first asked for, and again after destruction or cloning.
    /// </summary>
    private Subject<TData>? _subject;

    /// <summary>
    /// Repeated calls on a live component hand out the same subject, so its subscribers share one
    /// stream.
    /// </summary>
    internal Observable<TData> AsObservable() => _subject ??= new Subject<TData>();

    /// <summary>
    /// Events raised before a stream was asked for are dropped, and a Subject does not replay, so
    /// late subscribers see just what comes after.
    /// </summary>
    protected void Raise(TData data) => _subject?.OnNext(data);

    protected override void OnDestroy()
    {
        // The field is cleared first, so a Raise from inside a completion callback finds no
        // subject and does nothing. Completion goes out before disposal so that subscribers see a
        // normal end.
        var s = _subject;
        _subject = null;
        s?.OnCompleted();
        s?.Dispose();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // Dropped without completing: a subject carried over from the source object belongs to the
        // source's subscribers, and completing it here would end their stream. The copy gets its
        // own on the next AsObservable.
        _subject = null;
    }
}

public sealed class ObservablePointerEnterTrigger : ObservableEventTrigger<PointerEventData>, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData eventData) => Raise(eventData);
}

public sealed class ObservablePointerExitTrigger : ObservableEventTrigger<PointerEventData>, IPointerExitHandler
{
    public void OnPointerExit(PointerEventData eventData) => Raise(eventData);
}

public sealed class ObservablePointerDownTrigger : ObservableEventTrigger<PointerEventData>, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => Raise(eventData);
}

public sealed class ObservablePointerUpTrigger : ObservableEventTrigger<PointerEventData>, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => Raise(eventData);
}

public sealed class ObservablePointerClickTrigger : ObservableEventTrigger<PointerEventData>, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Raise(eventData);
}

/// <summary>
/// PointerInputModule chooses the drag target at press time through IDragHandler, so begin-drag
/// arrives here when something on the same object also handles drags, such as
/// ObservableDragTrigger.
/// </summary>
public sealed class ObservableBeginDragTrigger : ObservableEventTrigger<PointerEventData>, IBeginDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => Raise(eventData);
}

public sealed class ObservableDragTrigger : ObservableEventTrigger<PointerEventData>, IDragHandler
{
    public void OnDrag(PointerEventData eventData) => Raise(eventData);
}

/// <summary>
/// As with begin-drag, the target is the object found through IDragHandler at the press, not the
/// one under the pointer at release.
/// </summary>
public sealed class ObservableEndDragTrigger : ObservableEventTrigger<PointerEventData>, IEndDragHandler
{
    public void OnEndDrag(PointerEventData eventData) => Raise(eventData);
}

public sealed class ObservableScrollTrigger : ObservableEventTrigger<PointerEventData>, IScrollHandler
{
    public void OnScroll(PointerEventData eventData) => Raise(eventData);
}

/// <summary>The UI event streams of an object, each served by its trigger component (added on first use).</summary>
public static class ObservableEventTriggerExtensions
{
    /// <summary>
    /// The trigger is added by this call itself, not on subscription, so the object handles the
    /// event from then on even if nobody subscribes.
    /// </summary>
    public static Observable<PointerEventData> OnPointerEnterAsObservable(this SceneObject o) => Trigger<ObservablePointerEnterTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnPointerExitAsObservable(this SceneObject o) => Trigger<ObservablePointerExitTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnPointerDownAsObservable(this SceneObject o) => Trigger<ObservablePointerDownTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnPointerUpAsObservable(this SceneObject o) => Trigger<ObservablePointerUpTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnPointerClickAsObservable(this SceneObject o) => Trigger<ObservablePointerClickTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnBeginDragAsObservable(this SceneObject o) => Trigger<ObservableBeginDragTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnDragAsObservable(this SceneObject o) => Trigger<ObservableDragTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnEndDragAsObservable(this SceneObject o) => Trigger<ObservableEndDragTrigger, PointerEventData>(o);
    public static Observable<PointerEventData> OnScrollAsObservable(this SceneObject o) => Trigger<ObservableScrollTrigger, PointerEventData>(o);

    /// <summary>
    /// The component overloads resolve to the owning object, so two components on one object get
    /// the same stream.
    /// </summary>
    public static Observable<PointerEventData> OnPointerEnterAsObservable(this Component c) => Of(c).OnPointerEnterAsObservable();
    public static Observable<PointerEventData> OnPointerExitAsObservable(this Component c) => Of(c).OnPointerExitAsObservable();
    public static Observable<PointerEventData> OnPointerDownAsObservable(this Component c) => Of(c).OnPointerDownAsObservable();
    public static Observable<PointerEventData> OnPointerUpAsObservable(this Component c) => Of(c).OnPointerUpAsObservable();
    public static Observable<PointerEventData> OnPointerClickAsObservable(this Component c) => Of(c).OnPointerClickAsObservable();
    public static Observable<PointerEventData> OnBeginDragAsObservable(this Component c) => Of(c).OnBeginDragAsObservable();
    public static Observable<PointerEventData> OnDragAsObservable(this Component c) => Of(c).OnDragAsObservable();
    public static Observable<PointerEventData> OnEndDragAsObservable(this Component c) => Of(c).OnEndDragAsObservable();
    public static Observable<PointerEventData> OnScrollAsObservable(this Component c) => Of(c).OnScrollAsObservable();

    private static SceneObject Of(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c.SceneObject;
    }

    /// <summary>
    /// Reuses a live trigger before adding one. Two pointer-down calls on one object add one
    /// component: the first creates it and its subject, the second finds it and returns the same
    /// subject.
    /// </summary>
    private static Observable<TData> Trigger<T, TData>(SceneObject o) where T : ObservableEventTrigger<TData>, new()
    {
        ArgumentNullException.ThrowIfNull(o);
        // An empty stream completes at once, so callers see the same end as for an object
        // destroyed later, and nothing is added to a dead object.
        if (o.IsDestroyed) return Observable.Empty<TData>();
        // A trigger already destroyed but still found counts as missing, because its stream has
        // ended.
        var trigger = o.GetComponent<T>() is { IsDestroyed: false } existing ? existing : o.AddComponent<T>();
        return trigger.AsObservable();
    }
}
