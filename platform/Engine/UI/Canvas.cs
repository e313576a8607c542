using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over every camera, one canvas unit per pixel times the scale factor.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>Placed in the world by its own transform.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of UI graphics. A root canvas in a screen mode sizes its rectangle to the screen divided by the
/// scale factor; nested canvases draw with their root unless they override sorting.
/// </summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}

public sealed class Canvas : Behaviour
{
    private RectTransform? _rect;
    private float _scaleFactor = 1f;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode != value) { _renderMode = value; UiSystem.Touch(OwningWorld); } }
    }

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-mode canvas (also the event camera of a world canvas); none draws it as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A nested canvas with this set sorts by its own <see cref="SortingOrder"/> instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; UiSystem.Touch(OwningWorld); } }
    }

    private bool _overrideSorting;

    private int _sortingOrder;

    /// <summary>Higher orders draw later (on top) and receive pointer events first; nested canvases inherit their root's.</summary>
    public int SortingOrder
    {
        get => IsRootCanvas || OverrideSorting ? _sortingOrder : RootCanvas._sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; UiSystem.Touch(OwningWorld); } }
    }

    public int TargetDisplay { get; set; }

    /// <summary>Extra vertex channels the canvas's meshes carry; kept for the effects that read them.</summary>
    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            value = value > 0 && float.IsFinite(value) ? value : 1f;
            if (_scaleFactor != value) { _scaleFactor = value; UiSystem.Touch(OwningWorld); }
        }
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform RectTransform => _rect ??= UiObjects.EnsureRect(SceneObject);

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The nearest enabled canvas above this one, or none.</summary>
    public Canvas? ParentCanvas => NearestFrom(Transform.Parent);

    /// <summary>The first enabled canvas on <paramref name="from"/> or an object above it.</summary>
    internal static Canvas? NearestFrom(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
            foreach (var comp in t.SceneObject.Components)
                if (comp is Canvas { Enabled: true } c && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Draws as a batch of its own: a root canvas or a nested one that overrides sorting.</summary>
    public bool IsSortingRoot => IsRootCanvas || OverrideSorting;

    /// <summary>The camera whose view this canvas is drawn into and whose rays hit it; none for overlays.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        }
    }

    /// <summary>Screen pixels (from the bottom-left) of a world point on this canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world) => RectTransformUtility.WorldToScreenPoint(EventCamera, world);

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        UiSystem.For(World).Register(this);
        UpdateRootPlacement();
    }

    protected override void OnDisable() => UiSystem.For(World).Unregister(this);

    /// <summary>Brings layout and meshes of every canvas up to date now (the frame does this before drawing).</summary>
    public static void ForceUpdateCanvases() => UiSystem.For(World.Current).UpdateCanvases();

    /// <summary>Places a root screen canvas over the screen (or in front of its camera) for the current screen size.</summary>
    internal void UpdateRootPlacement()
    {
        if (!IsRootCanvas || RenderMode == RenderMode.WorldSpace) return;
        var screen = (SceneObject.World ?? World.Current).Screen;
        var w = Math.Max(1, screen.Width);
        var h = Math.Max(1, screen.Height);
        var s = _scaleFactor;
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / s, h / s);
        var cam = RenderMode == RenderMode.ScreenSpaceCamera && IsAlive(WorldCamera) ? WorldCamera : null;
        if (cam is null)
        {
            // Assigned only on change: a moved root would make every transform below recompute its matrix.
            Place(new Vector3(w / 2f, h / 2f, 0), Quaternion.Identity, new Vector3(s, s, s));
            return;
        }
        var d = PlaneDistance;
        var worldPerPixel = cam.Orthographic
            ? 2f * cam.OrthographicSize / h
            : 2f * d * MathF.Tan(cam.FieldOfView * EngineMath.Deg2Rad / 2f) / h;
        var center = cam.ScreenToWorldPoint(new Vector3(cam.PixelRect.X + cam.PixelRect.Width / 2f, cam.PixelRect.Y + cam.PixelRect.Height / 2f, d));
        Place(center, cam.Transform.Rotation, new Vector3(worldPerPixel * s));
    }

    private void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = Transform;
        if (t.Rotation != rotation) t.Rotation = rotation;
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (Vector3.DistanceSquared(t.Position, position) > 1e-10f) t.Position = position;
    }
}
