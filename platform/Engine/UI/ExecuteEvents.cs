/*
 * Delivers UI events to components through typed delegates, one for each handler interface.
 * Execute calls the matching live components of one object, and ExecuteHierarchy repeats that on
 * each parent until an object handles the event. CanHandleEvent and GetEventHandler make the same
 * search without calling anything, so a caller can learn the receiver beforehand. All of them
 * share one test of what counts as live.
 */
namespace Platform.Engine.UI;

/// <summary>Sends an event to the handlers of an object, or of the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The shared delegate shape takes BaseEventData, so pointer delegates cast down. Data of
    /// another type throws InvalidCastException, which Execute logs for each handler while still
    /// returning true.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, d) => h.OnCancel(d);
    public static readonly Action<IMoveHandler, BaseEventData> Move = (h, d) => h.OnMove((AxisEventData)d);

    /// <summary>Runs the functor on every enabled handler of the object; true when there was one. Failures are logged.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var handled = false;
        // Iterates over a copy because a handler may add or remove components. Those added
        // meanwhile miss this event.
        foreach (var c in target.Components.ToArray())
        {
            // Liveness is tested just before each call, so a component that an earlier handler
            // disabled or destroyed is skipped.
            if (c is not T handler || !IsLive(c)) continue;
            // Set before the call: a handler that throws still counts as handling, which keeps
            // ExecuteHierarchy from passing the event to a parent.
            handled = true;
            try { functor(handler, data); }
            catch (Exception e) { EngineLog.Exception(e, c); }
        }
        return handled;
    }

    /// <summary>Runs on the first object from <paramref name="root"/> upwards that handles T; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // Climbs only while no handler was found. For a click on a label inside a button, where
        // only the button has a click handler, Execute returns false for the label, then true for
        // the button, which is returned.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.SceneObject, data, functor)) return t.SceneObject;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        if (obj is null || obj.IsDestroyed) return false;
        // No copy is needed here, since no handler runs during the loop.
        foreach (var c in obj.Components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state, so they only need to be
    /// undestroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
