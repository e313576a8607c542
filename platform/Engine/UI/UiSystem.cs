using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>One graphic to draw (or hit): its effective alpha, whether groups above let pointers hit it, its screen clip.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float Alpha, bool BlocksRaycasts, Rect? Clip, int Depth);

/// <summary>The graphics of one sorting canvas in drawing order.</summary>
public sealed record UiDrawBatch(Canvas Canvas, IReadOnlyList<UiDrawItem> Items);

/// <summary>
/// The UI of one world: its canvases, the layout and graphic rebuild queues, colour fades. Before drawing each frame
/// (late update) it places root canvases, runs the scalers, rebuilds layouts (sizes then positions) and meshes.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<RectTransform> _layoutQueue = new();
    private readonly HashSet<Graphic> _graphicQueue = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<ChildWatch> _childWatches = new();
    internal readonly List<EventSystem> EventSystems = new();
    internal readonly List<BaseRaycaster> Raycasters = new();

    private UiSystem(World world)
    {
        _world = world;
        world.Hooks.Add(FramePhase.Update, RunFades, order: 100);
        world.Hooks.Add(FramePhase.LateUpdate, UpdateCanvases, order: 1000);
    }

    public static UiSystem For(World world) => world.GetOrAddSystem(static w => new UiSystem(w));

    public World World => _world;

    /// <summary>
    /// Bumped by every change to what the world's canvases draw: a graphic's mesh, material, tint or state, an
    /// interface transform, a group's alpha, a canvas's order. A picture of the interface kept since the same version
    /// is still the picture (what its textures and materials hold aside: they carry versions of their own).
    /// </summary>
    public int Version { get; private set; }

    internal static void Touch(World? world)
    {
        if (world?.GetSystem<UiSystem>() is { } ui) ui.Version++;
    }

    /// <summary>True while layouts are being rebuilt: marks made then are ignored, as the pass already covers them.</summary>
    public bool IsRebuildingLayout { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }
    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void QueueLayout(RectTransform root)
    {
        if (IsRebuildingLayout || _layoutQueue.Contains(root)) return;
        _layoutQueue.Add(root);
    }

    /// <summary>
    /// Calls the behaviour's <see cref="ITransformChildrenListener.OnTransformChildrenChanged"/> before layout whenever
    /// its object's children were added, removed, reordered, activated or deactivated. Dispose to stop.
    /// </summary>
    public IDisposable WatchChildren<T>(T behaviour) where T : Behaviour, ITransformChildrenListener
    {
        var watch = new ChildWatch(behaviour, behaviour, _childWatches);
        _childWatches.Add(watch);
        return watch;
    }

    private sealed class ChildWatch(Behaviour owner, ITransformChildrenListener listener, List<ChildWatch> list) : IDisposable
    {
        private int _signature = Signature(owner.Transform);

        public void Check()
        {
            if (owner.IsDestroyed) { Dispose(); return; }
            if (!owner.IsActiveAndEnabled) return;
            var now = Signature(owner.Transform);
            if (now == _signature) return;
            _signature = now;
            try { listener.OnTransformChildrenChanged(); }
            catch (Exception e) { EngineLog.Exception(e, owner); }
        }

        private static int Signature(Transform t)
        {
            var h = new HashCode();
            foreach (var child in t.ChildList)
            {
                h.Add(child.InstanceId);
                h.Add(child.SceneObject.ActiveSelf);
            }
            return h.ToHashCode();
        }

        public void Dispose() => list.Remove(this);
    }

    internal void QueueGraphic(Graphic g) => _graphicQueue.Add(g);

    internal void StartFade(Graphic g) { if (!_fading.Contains(g)) _fading.Add(g); }

    private void RunFades()
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.StepFade(_world.Time)) _fading.RemoveAt(i);
        }
    }

    /// <summary>Scalers, root placement, layout (sizes then positions) and meshes, in that order.</summary>
    public void UpdateCanvases()
    {
        var canvases = _canvasCopy.Take(_canvases);
        try
        {
            foreach (var canvas in canvases.Span)
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
                if (canvas.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) scaler.Handle();
                canvas.UpdateRootPlacement();
            }
        }
        finally { _canvasCopy.Give(canvases); }
        var watches = _watchCopy.Take(_childWatches);
        try
        {
            foreach (var watch in watches.Span) watch.Check();
        }
        finally { _watchCopy.Give(watches); }
        RebuildLayouts();
        if (_graphicQueue.Count == 0) return;
        var graphics = _graphicCopy.Take(_graphicQueue);
        try
        {
            foreach (var g in graphics.Span)
            {
                _graphicQueue.Remove(g);
                if (!g.IsDestroyed) g.UpdateGeometry();
            }
        }
        finally { _graphicCopy.Give(graphics); }
    }

    // The lists walked every frame, copied into arrays kept between frames.
    private readonly ListSnapshot<Canvas> _canvasCopy = new();
    private readonly ListSnapshot<ChildWatch> _watchCopy = new();
    private readonly ListSnapshot<Graphic> _graphicCopy = new();

    /// <summary>Rebuilds one layout root now; what the pass itself changes does not queue it again.</summary>
    internal void RebuildNow(RectTransform root)
    {
        if (IsRebuildingLayout)
        {
            LayoutRebuilder.Rebuild(root);
            return;
        }
        IsRebuildingLayout = true;
        try { LayoutRebuilder.Rebuild(root); }
        finally { IsRebuildingLayout = false; }
    }

    /// <summary>Runs the queued layout rebuilds now.</summary>
    public void RebuildPendingLayouts() => RebuildLayouts();

    private void RebuildLayouts()
    {
        var guard = 0;
        while (_layoutQueue.Count > 0 && guard++ < 8)
        {
            var batch = _layoutQueue.Where(EngineObject.IsAlive).OrderBy(Depth).ToList();
            _layoutQueue.Clear();
            IsRebuildingLayout = true;
            try
            {
                foreach (var rt in batch)
                {
                    try { LayoutRebuilder.Rebuild(rt); }
                    catch (Exception e) { EngineLog.Exception(e, rt); }
                }
            }
            finally
            {
                IsRebuildingLayout = false;
            }
        }
    }

    private static int Depth(RectTransform rt)
    {
        var d = 0;
        for (var t = rt.Transform.Parent; t is not null; t = t.Parent) d++;
        return d;
    }

    // ----- drawing order -----

    // The drawing order is collected every drawn frame: its lists are kept and refilled, so a frame makes no garbage.
    private readonly List<(Canvas Canvas, int Index)> _roots = new();
    private readonly List<UiDrawBatch> _batches = new();
    private readonly List<List<UiDrawItem>> _batchItems = new();

    /// <summary>
    /// Every enabled sorting canvas with its graphics: camera canvases first (they sit in the scene), then overlays,
    /// each by sorting order and then by the order the canvases were enabled in. The list and its batches are this
    /// system's own and are refilled by the next call.
    /// </summary>
    public List<UiDrawBatch> CollectBatches()
    {
        var roots = _roots;
        roots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsSortingRoot) roots.Add((c, i));
        }
        roots.Sort(static (a, b) =>
        {
            var oa = a.Canvas.EventCamera is null ? 1 : 0;
            var ob = b.Canvas.EventCamera is null ? 1 : 0;
            if (oa != ob) return oa.CompareTo(ob);
            if (oa == 0)
            {
                var da = a.Canvas.EventCamera!.Depth.CompareTo(b.Canvas.EventCamera!.Depth);
                if (da != 0) return da;
            }
            var s = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
            return s != 0 ? s : a.Index.CompareTo(b.Index);
        });
        var kept = _batches.Count;
        for (var i = 0; i < roots.Count; i++)
        {
            if (i == _batchItems.Count) _batchItems.Add(new List<UiDrawItem>());
            var items = _batchItems[i];
            items.Clear();
            var canvas = roots[i].Canvas;
            CollectItems(canvas, items);
            // A batch is the same record while its place holds the same canvas.
            if (i < kept && ReferenceEquals(_batches[i].Canvas, canvas)) continue;
            var batch = new UiDrawBatch(canvas, items);
            if (i < kept) _batches[i] = batch;
            else _batches.Add(batch);
        }
        if (_batches.Count > roots.Count) _batches.RemoveRange(roots.Count, _batches.Count - roots.Count);
        // Lists of places no longer used give their items back to the collector.
        for (var i = roots.Count; i < _batchItems.Count; i++) _batchItems[i].Clear();
        roots.Clear();
        return _batches;
    }

    /// <summary>The graphics of one sorting canvas in drawing order (parents before children, siblings in order).</summary>
    public static List<UiDrawItem> CollectItems(Canvas canvas)
    {
        var items = new List<UiDrawItem>();
        CollectItems(canvas, items);
        return items;
    }

    /// <summary>Adds the graphics of one sorting canvas to <paramref name="items"/>, in drawing order.</summary>
    public static void CollectItems(Canvas canvas, List<UiDrawItem> items)
    {
        var start = items.Count;
        var alpha = 1f;
        var raycasts = true;
        if (!canvas.IsRootCanvas && canvas.Transform.Parent is { } parent)
        {
            alpha = CanvasGroup.EffectiveAlpha(parent.SceneObject);
            raycasts = CanvasGroup.AllowsRaycasts(parent.SceneObject);
        }
        Collect(canvas.Transform, canvas, true, alpha, raycasts, null, items, start);
    }

    private static readonly Vector3[] s_corners = new Vector3[4];

    private static void Collect(Transform t, Canvas batch, bool isBatchRoot, float alpha, bool raycasts, Rect? clip, List<UiDrawItem> into, int start)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || so.IsDestroyed) return;
        var comps = so.ComponentList;
        var roles = so.UiRoles;
        Rect? childClip = clip;
        // Most interface objects carry neither canvas, group nor clipper, and many no graphic: their loops are passed over.
        var scoping = (roles & (UiRoles.Canvas | UiRoles.Group | UiRoles.Clipper)) != 0;
        for (var i = 0; scoping && i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { Enabled: true, OverrideSorting: true } when !isBatchRoot:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; raycasts = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; raycasts &= g.BlocksRaycasts; }
                    break;
                case IClipper { IsClipping: true } when comps[i] is Behaviour { IsActiveAndEnabled: true }:
                    childClip = Intersect(childClip, ScreenRect(so.GetComponent<RectTransform>(), batch));
                    break;
            }
        }
        var drawing = (roles & UiRoles.Graphic) != 0;
        for (var i = 0; drawing && i < comps.Count; i++)
        {
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                var own = g is MaskableGraphic { Maskable: false } ? null : g.ClipsItself ? childClip : clip;
                if (own is not null && Culls(own, ScreenRect(g.RectTransform, batch))) continue;
                into.Add(new UiDrawItem(g, alpha, raycasts, own, into.Count - start));
            }
        }
        foreach (var child in t.ChildList) Collect(child, batch, false, alpha, raycasts, childClip, into, start);
    }

    /// <summary>The screen rectangle (pixels from the bottom-left) covered by a rect transform on a canvas.</summary>
    public static Rect ScreenRect(RectTransform? rt, Canvas canvas)
    {
        if (rt is null) return new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
        rt.GetWorldCorners(s_corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var c in s_corners)
        {
            var p = canvas.WorldToScreen(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a graphic covering <paramref name="bounds"/> lies wholly outside <paramref name="clip"/> (edges that only touch count as outside).</summary>
    public static bool Culls(Rect? clip, Rect bounds) =>
        clip is { } c && (c.Width <= 0 || c.Height <= 0 || !(bounds.X < c.XMax && bounds.XMax > c.X && bounds.Y < c.YMax && bounds.YMax > c.Y));

    public static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var x0 = MathF.Max(r.X, b.X);
        var y0 = MathF.Max(r.Y, b.Y);
        var x1 = MathF.Min(r.XMax, b.XMax);
        var y1 = MathF.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
