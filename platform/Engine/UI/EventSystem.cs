namespace Platform.Engine.UI;

/// <summary>
/// Routes input to the UI: each frame its input module turns the pointer and keys into events; it keeps the selected
/// object and merges the results of every raycaster (canvas sort order first, then drawing depth).
/// </summary>
public sealed class EventSystem : Behaviour
{
    private SceneObject? _selected;
    private bool _selecting;

    /// <summary>The most recently enabled event system of the current world.</summary>
    public static EventSystem? Current
    {
        get
        {
            var list = UiSystem.For(World.Current).EventSystems;
            return list.Count > 0 ? list[^1] : null;
        }
    }

    /// <summary>Pixels a pointer must move after a press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public bool SendNavigationEvents { get; set; } = true;

    public SceneObject? FirstSelectedObject { get; set; }

    public SceneObject? CurrentSelectedObject => _selected is { IsDestroyed: false } ? _selected : null;

    public bool AlreadySelecting => _selecting;

    public BaseInputModule? CurrentInputModule
    {
        get
        {
            // A walk over the components, not GetComponents: this is read several times a frame.
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is BaseInputModule { IsDestroyed: false, IsActiveAndEnabled: true } m) return m;
            return null;
        }
    }

    /// <summary>Selects an object: the old one gets deselect, the new one select. Re-entrant calls are refused.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? data = null)
    {
        if (_selecting)
        {
            EngineLog.Warning($"Attempting to select '{selected?.Name}' while already selecting an object.");
            return;
        }
        if (ReferenceEquals(selected, CurrentSelectedObject)) return;
        _selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.Deselect);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    private readonly ListSnapshot<BaseRaycaster> _raycasters = new();

    /// <summary>Every raycast hit under the pointer, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = UiSystem.For(World).Raycasters;
        var snapshot = _raycasters.Take(raycasters);
        try
        {
            foreach (var r in snapshot.Span)
                if (r.IsActiveAndEnabled) r.Raycast(eventData, results);
        }
        finally
        {
            _raycasters.Give(snapshot);
        }
        results.Sort((a, b) =>
        {
            var ao = a.Raycaster!.EventCamera is null ? 1 : 0;
            var bo = b.Raycaster!.EventCamera is null ? 1 : 0;
            // Overlays cover the canvases drawn in the scene.
            if (ao != bo) return bo.CompareTo(ao);
            if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            if (a.Raycaster == b.Raycaster) return b.Depth.CompareTo(a.Depth);
            return a.Distance.CompareTo(b.Distance);
        });
    }

    /// <summary>Whether a pointer (the mouse by default) is over a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = PointerEventData.MouseLeftId) =>
        CurrentInputModule is PointerInputModule m && m.IsPointerOverObject(pointerId);

    protected override void OnEnable()
    {
        var list = UiSystem.For(World).EventSystems;
        list.Remove(this);
        list.Add(this);
    }

    protected override void OnDisable() => UiSystem.For(World).EventSystems.Remove(this);

    protected override void Start()
    {
        if (FirstSelectedObject is not null && CurrentSelectedObject is null) SetSelectedObject(FirstSelectedObject);
    }

    protected override void Update()
    {
        if (Current != this) return;
        var module = CurrentInputModule;
        if (module is null) return;
        if (_selected is { IsDestroyed: true }) _selected = null;
        module.Process();
    }
}
