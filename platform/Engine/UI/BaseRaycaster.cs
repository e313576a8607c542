using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>Finds what a pointer is over; the event system merges the results of every enabled raycaster.</summary>
public abstract class BaseRaycaster : Behaviour
{
    public abstract Camera? EventCamera { get; }

    /// <summary>Higher sort orders come first in the merged results.</summary>
    public virtual int SortOrderPriority => 0;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    private List<BaseRaycaster> Registry => UiSystem.For(World).Raycasters;
}

/// <summary>
/// Hits the graphics of its canvas that are raycast targets, under the point, inside their clipping and not below a
/// group that blocks no raycasts; the top-most (drawn last) first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Graphics facing away from the camera are skipped when on.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority => Canvas?.SortingOrder ?? 0;

    // Reused between calls, so a frame's pointer raycasts make no garbage; a nested call makes its own.
    private readonly List<Canvas> _batches = new();
    private readonly List<Canvas> _nested = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<RaycastResult> _hits = new();
    private bool _raycasting;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var nestedCall = _raycasting;
        var batches = nestedCall ? new List<Canvas>() : _batches;
        var nested = nestedCall ? new List<Canvas>() : _nested;
        var items = nestedCall ? new List<UiDrawItem>() : _items;
        var hits = nestedCall ? new List<RaycastResult>() : _hits;
        _raycasting = true;
        try
        {
            batches.Add(canvas);
            // Nested canvases that sort by themselves are hit through this raycaster too unless they carry their own.
            NestedCanvases(canvas.SceneObject, nested);
            foreach (var n in nested)
                if (n != canvas && n.OverrideSorting && n.GetComponent<GraphicRaycaster>() is null) batches.Add(n);
            var cam = EventCamera;
            var position = eventData.Position;
            foreach (var batch in batches)
            {
                items.Clear();
                UiSystem.CollectItems(batch, items);
                foreach (var item in items)
                {
                    var g = item.Graphic;
                    if (!g.RaycastTarget || !item.BlocksRaycasts) continue;
                    if (item.Clip is { } clip && !clip.Contains(position) && !(position.X == clip.XMax || position.Y == clip.YMax)) continue;
                    // A cheap test on the screen bounds first; the exact one inverts the graphic's matrix.
                    var pad = g.RaycastPadding;
                    var bounds = UiSystem.ScreenRect(g.RectTransform, batch);
                    if (pad == Vector4.Zero && (position.X < bounds.X - 0.5f || position.X > bounds.XMax + 0.5f || position.Y < bounds.Y - 0.5f || position.Y > bounds.YMax + 0.5f)) continue;
                    if (!g.Raycast(position, cam)) continue;
                    if (IgnoreReversedGraphics && cam is not null && Vector3.Dot(cam.Transform.Forward, g.Transform.TransformDirection(Vector3.UnitZ)) <= 0) continue;
                    var distance = cam is null ? 0f : Vector3.Distance(cam.Transform.Position, g.Transform.Position);
                    hits.Add(new RaycastResult(g.SceneObject, g, this, batch.SortingOrder, item.Depth, position, distance));
                }
            }
            hits.Sort(s_topMostFirst);
            results.AddRange(hits);
        }
        finally
        {
            if (!nestedCall)
            {
                _raycasting = false;
                batches.Clear();
                nested.Clear();
                items.Clear();
                hits.Clear();
            }
        }
    }

    /// <summary>GetComponentsInChildren of the canvases, looking only at objects that carry one.</summary>
    private static void NestedCanvases(SceneObject so, List<Canvas> into)
    {
        if ((so.UiRoles & UiRoles.Canvas) != 0 && so.ActiveInHierarchy)
            foreach (var c in so.ComponentList)
                if (c is Canvas canvas && !c.IsDestroyed) into.Add(canvas);
        foreach (var child in so.Transform.ChildList) NestedCanvases(child.SceneObject, into);
    }

    private static readonly Comparison<RaycastResult> s_topMostFirst = (a, b) =>
        a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) : b.Depth.CompareTo(a.Depth);
}
