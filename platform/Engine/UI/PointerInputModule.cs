/*
 * Holds the state of each pointer between updates and derives UI events from it. A subclass
 * fetches the data with GetPointerData and calls UpdatePosition before the Process methods, since
 * they read the raycast and position it stores. ProcessPress records the press and drag targets,
 * which later ProcessDrag calls and the release use even when the pointer has moved elsewhere.
 * ReleasePointer closes whatever is still open, and OnDisable does so for all pointers.
 */
using System.Numerics;
using Platform.Engine.Devices;

namespace Platform.Engine.UI;

/// <summary>
/// The pointer half of an input module: per pointer id it raycasts, moves hover, and turns presses, releases, moves
/// and wheel turns into down, up, click, potential-drag, begin-drag, drag, end-drag, drop and scroll events.
/// </summary>
public abstract class PointerInputModule : BaseInputModule
{
    /// <summary>
    /// Click count, last press and hover persist here between updates, so removing an entry also
    /// forgets a multi-click in progress.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();

    /// <summary>
    /// When created is true there is no earlier position to measure from, which is the case the
    /// first argument of UpdatePosition covers.
    /// </summary>
    protected PointerEventData GetPointerData(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var data);
        if (created) _pointers[id] = data = new PointerEventData(EventSystem) { PointerId = id };
        return data!;
    }

    protected void RemovePointerData(int id) => _pointers.Remove(id);

    /// <summary>The pointer's last state, or none.</summary>
    public PointerEventData? GetLastPointerEventData(int id) => _pointers.GetValueOrDefault(id);

    public bool IsPointerOverObject(int pointerId) => _pointers.TryGetValue(pointerId, out var d) && d.PointerEnter is not null;

    /// <summary>Moves the pointer to a position and raycasts there (or takes a raycast already made at that point).</summary>
    protected void UpdatePosition(PointerEventData data, Vector2 position, bool first, RaycastResult? shared = null)
    {
        data.Reset();
        // Taken before Position is overwritten: going from (100, 50) to (104, 47) gives (4, -3). A
        // first contact gives zero instead of a jump from the default position.
        data.Delta = first ? Vector2.Zero : position - data.Position;
        data.Position = position;
        if (shared is { } hit)
        {
            data.PointerCurrentRaycast = hit;
            return;
        }
        _hits.Clear();
        EventSystem?.RaycastAll(data, _hits);
        // Just the first hit is used, so the order RaycastAll leaves in the list decides which
        // object gets the events.
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>
    /// Both flags may be set in one call: the press runs first, so a quick tap still gives down, up
    /// and click.
    /// </summary>
    protected void ProcessPress(PointerEventData data, bool pressed, bool released, float now)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            DeselectIfSelectionChanged(current, data);
            if (data.PointerEnter != current)
            {
                // Touches arrive without a hover before their press.
                HandlePointerExitAndEnter(data, current);
            }
            // An object that handles pointer-down wins over a click handler above it. If a child
            // handles down and its parent handles clicks, the child becomes the press target, does
            // not match the click handler on release, and no click is sent.
            var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown)
                             ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // Measured from the previous press: presses on one object at 1.0, 1.2 and 1.4 seconds
            // count 1, 2, 3, and one at 2.0 starts again at 1.
            if (newPressed is not null && newPressed == data.LastPress && now - data.ClickTime < 0.3f) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = newPressed;
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            // Runs after UseDragThreshold was set, so a handler can turn the threshold off for
            // this press.
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // Click and drop exclude each other. Drop goes out while PointerDrag and Dragging are
            // still set, so its handler can read what was dragged; end-drag follows below.
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
            else if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.Drop);
            data.EligibleForClick = false;
            // LastPress keeps its old value when the press hit nothing or was given up to a drag.
            if (data.PointerPress is not null) data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    protected void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);

    protected void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.PointerDrag is null) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // Once dragging, the press no longer counts as a click.
        if (data.PointerPress != data.PointerDrag)
        {
            // A button inside a scroll view gets its pointer-up here, as the drag takes over, and
            // loses its click. When one object is both press and drag target this is skipped, and
            // a release over it can still click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    protected void ProcessScroll(PointerEventData data, Vector2 wheel)
    {
        data.ScrollDelta = wheel;
        if (!data.IsScrolling()) return;
        var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.PointerCurrentRaycast.SceneObject);
        ExecuteEvents.ExecuteHierarchy(handler, data, ExecuteEvents.Scroll);
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        var threshold = EventSystem?.PixelDragThreshold ?? 10;
        // Squared lengths avoid a root. With a threshold of 10, moving from (100, 100) to (106,
        // 108) gives 36 + 64 = 100, which starts the drag.
        return (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold;
    }

    private void DeselectIfSelectionChanged(SceneObject? current, BaseEventData data)
    {
        var es = EventSystem;
        if (es is null) return;
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        // Clears the selection when the press lands outside the selected object, including on
        // nothing; selecting the new object is not done here.
        if (selectable != es.CurrentSelectedObject) es.SetSelectedObject(null, data);
    }

    /// <summary>Ends every press and hover of a pointer (a touch that lifted, or the module turning off).</summary>
    protected void ReleasePointer(PointerEventData data)
    {
        // The time is 0 because the release branch does not read it. Targets come from the last
        // raycast, and the entry stays in the dictionary for the caller to remove.
        ProcessPress(data, false, data.PointerPress is not null || data.PointerDrag is not null, 0f);
        HandlePointerExitAndEnter(data, null);
    }

    protected override void OnDisable()
    {
        // Iterates over a copy because releasing runs event handlers, and a pointer added
        // meanwhile would break the enumeration.
        foreach (var d in _pointers.Values.ToArray()) ReleasePointer(d);
        _pointers.Clear();
    }

    /// <summary>
    /// Ids other than right and middle, touches included, count as the left button.
    /// </summary>
    protected static MouseButton ButtonOf(int id) => id switch
    {
        PointerEventData.MouseRightId => MouseButton.Right,
        PointerEventData.MouseMiddleId => MouseButton.Middle,
        _ => MouseButton.Left,
    };
}
