/*
 * Fits UI elements to the provider's safe area or to the whole root canvas, and prints the
 * measured areas for debugging. The abstract base holds a provider subscription while enabled and
 * hands its subclasses two triggers: the provider's callback, which reaches them directly, and a
 * per-frame look at the parent, which passes through TryUpdate. SafeAreaFitter and
 * SafeAreaInfoView answer both triggers with one recompute method. The extension class gives the
 * fitter its geometry: it turns the provider's fractions into a world rectangle on the root
 * canvas, then into the local space of the rectangle that asks.
 */
using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Widgets;

/// <summary>
/// A UI component that follows the presets provider: subscribed while enabled, it handles new provider values and,
/// when it watches its parent, a change of the parent's placement (tested at most once per frame).
/// </summary>
public abstract class CanvasScalerAdvancedPresetsProviderHandlerBase : Behaviour, ICanvasScalerAdvancedPresetsProviderHandler
{
    private RectTransform? _rectTransform;
    private RectTransform? _parentRectTransform;
    /// <summary>
    /// Doubles as the "subscribed" flag: TryUpdate does nothing while it is null.
    /// </summary>
    private IDisposable? _presetsProviderToken;
    private long _lastUpdateFrame = -1;
    /// <summary>
    /// Parent placement as of the last update, together with _parentRect. Null means nothing to
    /// compare with, which forces the next TryUpdate through.
    /// </summary>
    private Matrix4x4? _parentLocal2WorldTrs;
    private Rect? _parentRect;

    public RectTransform rectTransform => _rectTransform ??= GetComponent<RectTransform>()!;

    /// <summary>
    /// Only a found parent is cached; while there is none, each read looks again.
    /// </summary>
    public RectTransform? parentRectTransform => _parentRectTransform ??= SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    protected abstract bool monitorParentChanges { get; }

    public abstract void OnPresetsDataChanged();

    protected abstract void OnRectDataChanged();

    public virtual void OnPresetProviderReset()
    {
        // The old token must go first, because TrySubscribe keeps an existing one. Disposing also
        // clears the parent snapshot, so if this frame has already had its update and TryUpdate
        // returns early, the next frame's Update still recomputes.
        TryDisposeSubsription();
        TrySubscribe();
        TryUpdate();
    }

    protected override void OnEnable()
    {
        // The parent may have moved while this component was disabled, so the old snapshot is
        // dropped.
        _parentLocal2WorldTrs = null;
        _parentRect = null;
        TrySubscribe();
        TryUpdate();
    }

    protected override void Update() => TryUpdate();

    protected override void OnDisable() => TryDisposeSubsription();

    protected override void OnDestroy() => TryDisposeSubsription();

    /// <summary>
    /// Safe to repeat: a held token stays and no second subscription is made.
    /// </summary>
    protected void TrySubscribe() => _presetsProviderToken ??= CanvasScalerAdvancedPresetsProvider.Subscribe(this);

    protected void TryDisposeSubsription()
    {
        try
        {
            _presetsProviderToken?.Dispose();
        }
        catch (Exception)
        {
            // A token that fails to dispose is dropped: the handler is gone either way.
        }
        _presetsProviderToken = null;
        _parentLocal2WorldTrs = null;
        _parentRect = null;
    }

    protected void TryUpdate()
    {
        var frame = Time.FrameCount;
        // The frame number is recorded only when an update runs, so OnEnable and Update in the
        // same frame recompute once.
        if (_presetsProviderToken == null || _lastUpdateFrame == frame || !SceneObject.ActiveInHierarchy)
            return;
        var parent = parentRectTransform;
        // Skips only when monitoring is on, a parent exists and both its matrix and its rectangle
        // equal the snapshot. Without monitoring or without a parent nothing can be compared, so
        // the subclass is called once every frame.
        if (monitorParentChanges && _parentLocal2WorldTrs is { } matrix && parent != null
            && matrix == parent.Transform.LocalToWorldMatrix && _parentRect is { } rect && rect == parent.Rect)
            return;
        // Set before the call below, so a nested TryUpdate in the same frame returns at once.
        _lastUpdateFrame = frame;
        OnRectDataChanged();
        if (monitorParentChanges && parent != null)
        {
            // Taken after the subclass has run, so a parent change caused by that work is not seen
            // as new in the next frame.
            _parentLocal2WorldTrs = parent.Transform.LocalToWorldMatrix;
            _parentRect = parent.Rect;
        }
    }
}

/// <summary>The safe area and the whole root canvas (the unsafe area) as rectangles in world or local space.</summary>
public static class SafeAreaTransformExtension
{
    /// <summary>
    /// Climbs to the nearest root canvas; if there is none, the topmost rectangle reached stands in
    /// for it.
    /// </summary>
    public static Rect GetUnsafeAreaWorldRect(this RectTransform rectTransform)
    {
        var top = rectTransform;
        for (var t = rectTransform; t != null; t = t.ParentRect)
        {
            top = t;
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true })
                break;
        }
        return TransformRect(top, top.Rect);
    }

    public static Rect GetSafeAreaWorldRect(this RectTransform rectTransform)
    {
        var u = rectTransform.GetUnsafeAreaWorldRect();
        var s = CanvasScalerAdvancedPresetsProvider.GetSafeAreaRect();
        // The provider's rectangle is in fractions of the canvas. A canvas of (0, 0, 1000, 2000)
        // with a safe area of (0, 0.05, 1, 0.9) gives (0, 100, 1000, 1800).
        return new Rect(u.X + u.Width * s.X, u.Y + u.Height * s.Y, u.Width * s.Width, u.Height * s.Height);
    }

    public static Rect GetSafeAreaRect(this RectTransform rectTransform) => InverseTransformRect(rectTransform, rectTransform.GetSafeAreaWorldRect());

    public static Rect GetUnsafeAreaRect(this RectTransform rectTransform) => InverseTransformRect(rectTransform, rectTransform.GetUnsafeAreaWorldRect());

    public static Rect TransformRect(this RectTransform rectTransform, Rect rect)
    {
        var position = rectTransform.Transform.TransformPoint(new Vector3(rect.X, rect.Y, 0));
        // The size goes through as a vector, so the transform's position is not added to it. With
        // scale 2 and position (10, 0), the rectangle (1, 1, 3, 3) becomes (12, 2, 6, 6).
        var size = rectTransform.Transform.TransformVector(new Vector3(rect.Width, rect.Height, 0));
        return new Rect(position.X, position.Y, size.X, size.Y);
    }

    public static Rect InverseTransformRect(this RectTransform rectTransform, Rect rect)
    {
        var position = rectTransform.Transform.InverseTransformPoint(new Vector3(rect.X, rect.Y, 0));
        var size = rectTransform.Transform.InverseTransformVector(new Vector3(rect.Width, rect.Height, 0));
        return new Rect(position.X, position.Y, size.X, size.Y);
    }
}

public enum AlignMode
{
    Offsets = 0,
    Anchors = 1,
}

/// <summary>
/// Chosen per edge. The fitter's loops visit only SafeArea and UnsafeArea, so an edge set to None
/// keeps its place.
/// </summary>
public enum AlignTo
{
    None = 0,
    SafeArea = 1,
    UnsafeArea = 2,
}

/// <summary>Moves each edge of its element onto the safe or the unsafe area, by offsets or by anchors.</summary>
public sealed class SafeAreaFitter : CanvasScalerAdvancedPresetsProviderHandlerBase, ILayoutIgnorer
{
    public AlignMode _mode = AlignMode.Offsets;
    public AlignTo _left = AlignTo.UnsafeArea;
    public AlignTo _right = AlignTo.UnsafeArea;
    public AlignTo _top = AlignTo.UnsafeArea;
    public AlignTo _bottom = AlignTo.UnsafeArea;
    private readonly DrivenRectTransformTracker _drivenRectTransformTracker = new();

    /// <summary>Layout groups leave the fitted element alone.</summary>
    public bool ignoreLayout => true;

    bool ILayoutIgnorer.IgnoreLayout => ignoreLayout;

    protected override bool monitorParentChanges => true;

    /// <summary>
    /// Not limited to once per frame, unlike the parent check: a new provider value is applied at
    /// once.
    /// </summary>
    public override void OnPresetsDataChanged() => UpdateRect();

    protected override void OnRectDataChanged() => UpdateRect();

    protected override void OnDisable()
    {
        // Gives up the driven anchors before the layout is marked, so the rebuild no longer finds
        // them held by this component.
        _drivenRectTransformTracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        base.OnDisable();
    }

    public void UpdateRect()
    {
        // Repeated here because the provider and outside callers do not pass through TryUpdate's
        // own check.
        if (!SceneObject.ActiveInHierarchy)
            return;
        // Cleared in both modes: the anchors path registers afresh on each run, and the offsets
        // path must not keep anchors driven from an earlier mode.
        _drivenRectTransformTracker.Clear();
        if (_mode == AlignMode.Offsets)
            UpdateRectOffsets();
        else
            UpdateRectAnchors();
    }

    /// <summary>
    /// Shifts each offset by the distance between the wanted edge and the present one, both in the
    /// element's local space. With the left edge at -50 and the area's at -80, OffsetMin.X drops by
    /// 30. An edge already in place adds 0, so repeated runs do not drift.
    /// </summary>
    private void UpdateRectOffsets()
    {
        var rt = rectTransform;
        var min = rt.OffsetMin;
        var max = rt.OffsetMax;
        var e = rt.Rect;
        bool minTouched = false, maxTouched = false;
        foreach (var kind in new[] { AlignTo.SafeArea, AlignTo.UnsafeArea })
        {
            // An area that no edge asks for is not computed.
            if (_left != kind && _right != kind && _top != kind && _bottom != kind)
                continue;
            var r = kind == AlignTo.SafeArea ? rt.GetSafeAreaRect() : rt.GetUnsafeAreaRect();
            if (_left == kind) { min.X += r.X - e.X; minTouched = true; }
            if (_bottom == kind) { min.Y += r.Y - e.Y; minTouched = true; }
            if (_right == kind) { max.X += r.XMax - e.XMax; maxTouched = true; }
            if (_top == kind) { max.Y += r.YMax - e.YMax; maxTouched = true; }
        }
        // The corner is written as a pair: one non-finite component, as a collapsed scale can
        // produce, holds back the other too.
        if (minTouched && float.IsFinite(min.X) && float.IsFinite(min.Y))
            rt.OffsetMin = min;
        if (maxTouched && float.IsFinite(max.X) && float.IsFinite(max.Y))
            rt.OffsetMax = max;
    }

    /// <summary>
    /// Expresses the area's edges as fractions of the parent's rectangle. A parent starting at -500
    /// with width 1000 and an area starting at -450 give AnchorMin.X = 0.05. Offsets are not
    /// written here, so a non-zero offset still shifts the edge away from the area.
    /// </summary>
    private void UpdateRectAnchors()
    {
        var rt = rectTransform;
        if (parentRectTransform is not { } parent)
            return;
        var anchorMin = rt.AnchorMin;
        var anchorMax = rt.AnchorMax;
        var p = parent.Rect;
        var driven = DrivenTransformProperties.None;
        foreach (var kind in new[] { AlignTo.SafeArea, AlignTo.UnsafeArea })
        {
            if (_left != kind && _right != kind && _top != kind && _bottom != kind)
                continue;
            var r = kind == AlignTo.SafeArea ? parent.GetSafeAreaRect() : parent.GetUnsafeAreaRect();
            // A parent without width or height would divide by zero, so that axis is neither moved
            // nor marked as driven.
            if (_left == kind && p.Width > 0) { anchorMin.X = PullToZeroOrOne((r.X - p.X) / p.Width); driven |= DrivenTransformProperties.AnchorMinX; }
            if (_right == kind && p.Width > 0) { anchorMax.X = PullToZeroOrOne((r.X + r.Width - p.X) / p.Width); driven |= DrivenTransformProperties.AnchorMaxX; }
            if (_top == kind && p.Height > 0) { anchorMax.Y = PullToZeroOrOne((r.Y + r.Height - p.Y) / p.Height); driven |= DrivenTransformProperties.AnchorMaxY; }
            if (_bottom == kind && p.Height > 0) { anchorMin.Y = PullToZeroOrOne((r.Y - p.Y) / p.Height); driven |= DrivenTransformProperties.AnchorMinY; }
        }
        // Registered even if the anchors turn out unchanged, because UpdateRect has just cleared
        // the tracker.
        if (driven != DrivenTransformProperties.None)
            _drivenRectTransformTracker.Add(this, rt, driven);
        var minChanged = anchorMin != rt.AnchorMin;
        var maxChanged = anchorMax != rt.AnchorMax;
        // NaN is unequal to everything, so it counts as changed and is stopped here. One bad
        // corner blocks both writes, which keeps the anchors consistent with each other.
        if ((minChanged && !IsValid(anchorMin)) || (maxChanged && !IsValid(anchorMax)))
            return;
        if (minChanged)
            rt.AnchorMin = anchorMin;
        if (maxChanged)
            rt.AnchorMax = anchorMax;
    }

    /// <summary>
    /// Removes rounding noise around the two full-stretch anchors: 0.00000005 becomes 0, while 0.05
    /// stays. NaN fails every comparison and is returned as it is, for IsValid to reject.
    /// </summary>
    public static float PullToZeroOrOne(float value)
    {
        if (value >= -1e-7f && value <= 1e-7f)
            return 0;
        if (value >= 0.9999999f && value <= 1.0000001f)
            return 1;
        return value;
    }

    public static bool IsNear(float current, float target, float epsilon) => target - epsilon <= current && current <= target + epsilon;

    private static bool IsValid(Vector2 v)
    {
        // Squaring carries NaN through and turns huge values into infinity, so one number tests
        // both components. The limit allows lengths up to about 1e15.
        var sq = v.X * v.X + v.Y * v.Y;
        return !float.IsNaN(sq) && !float.IsInfinity(sq) && sq <= 1e30f;
    }
}

/// <summary>A debugging label: the provider's information text and where two marked elements lie on screen.</summary>
public sealed class SafeAreaInfoView : CanvasScalerAdvancedPresetsProviderHandlerBase
{
    private const string FloatFormat = "0.######";

    public Label? _infoLabel;
    public TextMesh? _infoTextMesh;
    public RectTransform? _unsafeAreaTransform;
    public RectTransform? _safeAreaTransform;
    public Camera? _mainCam;

    protected override bool monitorParentChanges => true;

    public string text { get; private set; } = "";

    protected override void Start()
    {
        // A camera assigned beforehand wins over the root canvas's. Without either, UpdateInfo
        // shows the provider's text alone.
        if (_mainCam != null)
            return;
        if (GetRootCanvas(SceneObject.Transform) is { } canvas)
            _mainCam = canvas.WorldCamera;
    }

    /// <summary>The first root canvas from the transform up; none when the top is reached.</summary>
    private static Canvas? GetRootCanvas(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
                return canvas;
        return null;
    }

    public override void OnPresetsDataChanged() => UpdateInfo();

    protected override void OnRectDataChanged() => UpdateInfo();

    public void UpdateInfo()
    {
        var info = CanvasScalerAdvancedPresetsProvider.GetInfoString();
        if (_mainCam != null)
        {
            if (_unsafeAreaTransform != null)
                info += Environment.NewLine + "Unsafe area rect: " + GetRectStr(GetScreenRect(_unsafeAreaTransform, _mainCam));
            if (_safeAreaTransform != null)
                info += Environment.NewLine + "Safe area rect: " + GetRectStr(GetScreenRect(_safeAreaTransform, _mainCam));
        }
        text = info;
        if (_infoLabel != null)
            _infoLabel.Text = info;
        if (_infoTextMesh != null)
            _infoTextMesh.Text = info;
    }

    /// <summary>
    /// Projects two opposite corners and takes their difference as the size. The result is in the
    /// camera's viewport coordinates, not in pixels.
    /// </summary>
    public static Rect GetScreenRect(RectTransform rectTransform, Camera camera)
    {
        var r = rectTransform.Rect;
        var a = camera.WorldToViewportPoint(rectTransform.Transform.TransformPoint(new Vector3(r.X, r.Y, 0)));
        var b = camera.WorldToViewportPoint(rectTransform.Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0)));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    public static string GetRectStr(Rect r) =>
        "(" + F(r.X) + ", " + F(r.Y) + ", " + F(r.Width) + ", " + F(r.Height) + ")";

    /// <summary>
    /// The invariant culture keeps a point as decimal mark, so numbers cannot be confused with the
    /// commas between them.
    /// </summary>
    private static string F(float v) => v.ToString(FloatFormat, CultureInfo.InvariantCulture);
}
