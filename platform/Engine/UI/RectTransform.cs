using System.Numerics;
using Platform.Engine.Rendering;
using R3;

namespace Platform.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle by anchors, a pivot, an anchored position and
/// a size delta. It lives beside the object's <see cref="Transform"/>: the local position is the truth (so code that moves
/// the transform moves the rectangle), and the anchored position is read from it against the anchor reference point.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchorReference;
    private Rect _rect = new(-50, -50, 100, 100);
    private Transform? _parentAtLastUpdate;
    private bool _parentKnown;
    // A copied child reads its place only once the copy above it has been placed (see KeepCopiedParent).
    private bool _copiedParentPending;
    private Subject<Rect>? _rectChanged;

    // Per tracker: its controller and what it drives here.
    private List<(DrivenRectTransformTracker Tracker, object Driver, DrivenTransformProperties Properties)>? _drivers;

    /// <summary>Which properties layout controllers drive (informative; editors would lock them).</summary>
    public DrivenTransformProperties DrivenProperties
    {
        get
        {
            var all = DrivenTransformProperties.None;
            if (_drivers is not null) foreach (var d in _drivers) all |= d.Properties;
            return all;
        }
    }

    /// <summary>The controller that last started driving this rectangle and still does, or none.</summary>
    public object? DrivenBy => _drivers is { Count: > 0 } d ? d[^1].Driver : null;

    internal void AddDriver(DrivenRectTransformTracker tracker, object driver, DrivenTransformProperties properties)
    {
        _drivers ??= new();
        for (var i = 0; i < _drivers.Count; i++)
        {
            if (_drivers[i].Tracker != tracker) continue;
            _drivers[i] = (tracker, driver, _drivers[i].Properties | properties);
            return;
        }
        _drivers.Add((tracker, driver, properties));
    }

    internal void RemoveDriver(DrivenRectTransformTracker tracker) => _drivers?.RemoveAll(d => d.Tracker == tracker);

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Recalculate(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Recalculate(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Recalculate(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Recalculate(); } } }

    /// <summary>The pivot's position relative to the anchor reference point (the anchors' box at the pivot's fractions).</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureParent(); var p = Transform.LocalPosition; return new Vector2(p.X, p.Y) - _anchorReference; }
        set
        {
            EnsureParent();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(_anchorReference + value, z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, Transform.LocalPosition.Z); }
        set { EnsureParent(); Transform.LocalPosition = new Vector3(_anchorReference + new Vector2(value.X, value.Y), value.Z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            var a = AnchoredPosition + offset * (Vector2.One - _pivot);
            Recalculate();
            AnchoredPosition = a;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            var a = AnchoredPosition + offset * _pivot;
            Recalculate();
            AnchoredPosition = a;
        }
    }

    /// <summary>The rectangle in local space, its origin at the pivot.</summary>
    public Rect Rect { get { EnsureParent(); return _rect; } }

    /// <summary>The rect transform of the parent object, or none.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Fires with the new rectangle whenever its size or position within the parent changes.</summary>
    public Observable<Rect> RectChanged => _rectChanged ??= new Subject<Rect>();

    /// <summary>Size changes and the current size at once.</summary>
    public Observable<Vector2> ObserveSize() => RectChanged.Select(r => r.Size).Prepend(() => Rect.Size).DistinctUntilChanged();

    // ----- editing helpers -----

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var d = _sizeDelta;
        d = With(d, i, size - Get(parentSize, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        SizeDelta = d;
    }

    /// <summary>Anchors to one parent edge, sets the size along that axis and the distance from that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        var keep = AnchoredPosition;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        Recalculate();
        var p = Get(_pivot, axis);
        AnchoredPosition = With(keep, axis, end ? -inset - size * (1 - p) : inset + size * p);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Corners need an array of four points.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Brings the rectangle and every rectangle below it up to date now.</summary>
    public void ForceUpdateRectTransforms() => Recalculate();

    /// <summary>Re-parents and tells this object's listeners at once.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        Transform.SetParent(parent, worldPositionStays);
        Recalculate();
    }

    // ----- propagation -----

    internal override void OnAdded()
    {
        // A new rect keeps the object's current position as its anchored position from the centre of its parent.
        _parentAtLastUpdate = Transform.Parent;
        _parentKnown = true;
        ComputeFromParent(out _anchorReference, out _rect);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(new Vector2(p.X, p.Y) + _anchorReference, p.Z);
    }

    internal override void ResetAfterClone()
    {
        _rectChanged = null;
        _drivers = null;
        _parentKnown = false;
    }

    /// <summary>
    /// A copied child's parent is the copy of its template's parent, with the same rectangle: it keeps its anchored
    /// position when that parent is placed. Treated as a new parent, it would keep its local position instead, found
    /// against the template's rectangles (a template's stretched root has no size), and a screen made while nothing
    /// read its children would have them gathered at its middle.
    /// </summary>
    internal void KeepCopiedParent()
    {
        _parentAtLastUpdate = Transform.Parent;
        _parentKnown = true;
        _copiedParentPending = true;
    }

    private Vector2 ParentSize() => ParentRect?.Rect.Size ?? Vector2.Zero;

    private void ComputeFromParent(out Vector2 reference, out Rect rect)
    {
        var parent = ParentRect;
        var pr = parent?.Rect ?? default;
        var pmin = new Vector2(pr.X, pr.Y);
        var psize = new Vector2(pr.Width, pr.Height);
        var size = psize * (_anchorMax - _anchorMin) + _sizeDelta;
        reference = pmin + psize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private void EnsureParent()
    {
        if (_copiedParentPending)
        {
            _copiedParentPending = false;
            ParentRect?.EnsureParent();
        }
        if (_parentKnown && ReferenceEquals(_parentAtLastUpdate, Transform.Parent)) return;
        Recalculate();
    }

    /// <summary>Recomputes this rectangle from its parent and passes the change down.</summary>
    internal void Recalculate()
    {
        var parentChanged = !_parentKnown || !ReferenceEquals(_parentAtLastUpdate, Transform.Parent);
        var oldRef = _anchorReference;
        var oldRect = _rect;
        _parentAtLastUpdate = Transform.Parent;
        _parentKnown = true;
        ComputeFromParent(out var reference, out var rect);
        _anchorReference = reference;
        _rect = rect;
        if (!parentChanged && reference != oldRef)
        {
            // Same parent: keep the anchored position, so the object moves with its anchors.
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(new Vector2(p.X, p.Y) + (reference - oldRef), p.Z);
        }
        var sizeChanged = rect != oldRect;
        if (parentChanged) Notify(parentChanged: true);
        if (sizeChanged)
        {
            Notify(parentChanged: false);
            _rectChanged?.OnNext(rect);
        }
        // Children are placed against this rectangle in local space: only its size and pivot move them.
        if (!sizeChanged && !parentChanged) return;
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponent<RectTransform>()?.RecalculateFromParent();
    }

    private void RecalculateFromParent()
    {
        if (IsDestroyed) return;
        Recalculate();
    }

    private void Notify(bool parentChanged)
    {
        var so = SceneObject;
        if (!so.IsLive) return;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IRectTransformListener l || comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (parentChanged) l.OnTransformParentChanged();
                else l.OnRectTransformDimensionsChange();
            }
            catch (Exception e) { EngineLog.Exception(e, b); }
        }
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int i, float value) => i == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum RectEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>Callbacks of behaviours on an object whose rectangle changes size or whose parent changes.</summary>
public interface IRectTransformListener
{
    void OnRectTransformDimensionsChange();
    void OnTransformParentChanged();
}
