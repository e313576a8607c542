using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, an optional material and texture, and a mesh built in its rectangle.
/// The drawn colour is <see cref="Color"/> times the fading tint of <see cref="CrossFadeColor"/>.
/// Changes mark the mesh dirty; the canvas update rebuilds it before drawing.
/// </summary>
public abstract class Graphic : Behaviour, IRectTransformListener
{
    private Color _color = Color.White;
    private Material? _material;
    private RectTransform? _rect;
    private UiMesh _mesh = new();
    private VertexHelper? _meshHelper;
    private bool _verticesDirty = true;
    private Action? _onVerticesDirty, _onMaterialDirty, _onLayoutDirty;

    // The tint a cross-fade animates; independent of the colour set by code.
    private Color _tint = Color.White;
    private Color _fadeFrom, _fadeTo;
    private float _fadeDuration, _fadeElapsed;
    private bool _fadeIgnoreTimeScale, _fadeRgb, _fadeAlpha, _fading;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    public Material? Material
    {
        get => _material;
        set { if (!ReferenceEquals(_material, value)) { _material = value; SetMaterialDirty(); } }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>The tint that cross-fades animate (the canvas renderer's colour).</summary>
    public Color CanvasRendererColor
    {
        get => _tint;
        set { _tint = value; _fading = false; UiSystem.Touch(OwningWorld); }
    }

    /// <summary>The colour drawn: the graphic's colour times the tint.</summary>
    public Color DrawColor => _color * _tint;

    public RectTransform RectTransform => _rect ??= UiObjects.EnsureRect(SceneObject);

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas => Canvas.NearestFrom(Transform);

    /// <summary>The texture the mesh is drawn with; none draws untextured (white).</summary>
    public virtual Texture2D? MainTexture => _material?.MainTexture;

    /// <summary>A camera's picture drawn instead of <see cref="MainTexture"/>, when set and usable.</summary>
    public virtual RenderTexture? MainRenderTexture => null;

    /// <summary>Whether clipping of an object applies to its own graphic as well as to its children.</summary>
    internal virtual bool ClipsItself => true;

    /// <summary>
    /// Whether the canvas skips this graphic: its rectangle lies wholly outside the clipping rectangles above it
    /// (a graphic that is not maskable is never culled).
    /// </summary>
    public bool IsCulled
    {
        get
        {
            if (this is MaskableGraphic { Maskable: false } || Canvas is not { } canvas) return false;
            Rect? clip = null;
            var first = true;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!first || ClipsItself)
                    foreach (var c in t.SceneObject.Components)
                        if (c is IClipper { IsClipping: true } && c is Behaviour { IsActiveAndEnabled: true })
                            clip = UiSystem.Intersect(clip, UiSystem.ScreenRect(t.SceneObject.GetComponent<RectTransform>(), canvas));
                first = false;
                if (t.SceneObject.GetComponent<Canvas>() is { } stop && stop.IsSortingRoot) break;
            }
            return UiSystem.Culls(clip, UiSystem.ScreenRect(RectTransform, canvas));
        }
    }

    /// <summary>Position of this graphic in its canvas's drawing order (-1 when not on a canvas).</summary>
    public int Depth
    {
        get
        {
            var c = Canvas;
            if (c is null) return -1;
            var root = c.IsSortingRoot ? c : c.RootCanvas;
            foreach (var item in UiSystem.CollectItems(root))
                if (item.Graphic == this) return item.Depth;
            return -1;
        }
    }

    /// <summary>The mesh in local space, rebuilt first when dirty.</summary>
    public UiMesh Mesh
    {
        get
        {
            // Reading the rect first catches a parent changed through the plain transform (its size may follow).
            _ = RectTransform.Rect;
            if (_verticesDirty) UpdateGeometry();
            return _mesh;
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        if (_fading) _fading = false;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    // ----- dirtiness -----

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        UiSystem.Touch(OwningWorld);
        if (IsActiveAndEnabled) UiSystem.For(World).QueueGraphic(this);
        _onVerticesDirty?.Invoke();
    }

    public virtual void SetMaterialDirty()
    {
        UiSystem.Touch(OwningWorld);
        _onMaterialDirty?.Invoke();
    }

    public virtual void SetLayoutDirty()
    {
        UiSystem.Touch(OwningWorld);
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        _onLayoutDirty?.Invoke();
    }

    /// <summary>Tells the vertices-dirty listeners only: for graphics that build no geometry and so queue no rebuild.</summary>
    protected void NotifyVerticesDirtyListeners() => _onVerticesDirty?.Invoke();

    /// <summary>Tells the material-dirty listeners only.</summary>
    protected void NotifyMaterialDirtyListeners() => _onMaterialDirty?.Invoke();

    public void RegisterDirtyVerticesCallback(Action action) => _onVerticesDirty += action;
    public void UnregisterDirtyVerticesCallback(Action action) => _onVerticesDirty -= action;
    public void RegisterDirtyMaterialCallback(Action action) => _onMaterialDirty += action;
    public void UnregisterDirtyMaterialCallback(Action action) => _onMaterialDirty -= action;
    public void RegisterDirtyLayoutCallback(Action action) => _onLayoutDirty += action;
    public void UnregisterDirtyLayoutCallback(Action action) => _onLayoutDirty -= action;

    /// <summary>Rebuilds the mesh now.</summary>
    public void UpdateGeometry()
    {
        _verticesDirty = false;
        // One helper per mesh, kept: graphics that change every frame rebuilt it every frame.
        var vh = _meshHelper is { } kept && kept.Mesh == _mesh ? kept : _meshHelper = new VertexHelper(_mesh);
        vh.Clear();
        if (RectTransform.Rect.Width >= 0 && RectTransform.Rect.Height >= 0) OnPopulateMesh(vh);
        // Mesh modifiers on the object rewrite what the graphic built, before the canvas draws it.
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier modifier && (components[i] is not Behaviour b || b.IsActiveAndEnabled)) modifier.ModifyMesh(vh);
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        AddQuad(vh, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), _color, new Vector2(0, 0), new Vector2(1, 1));
    }

    /// <summary>The rectangle to draw in (the rect transform's).</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    protected static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    public virtual void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public virtual void OnTransformParentChanged() => SetAllDirty();

    // ----- hits -----

    /// <summary>
    /// Whether a screen point hits this graphic: inside its padded rectangle, and accepted by every enabled
    /// raycast filter on its object.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = RectTransform.Rect;
        var pad = RaycastPadding;
        if (local.X < r.X + pad.X || local.X > r.XMax - pad.Z || local.Y < r.Y + pad.Y || local.Y > r.YMax - pad.W) return false;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICanvasRaycastFilter filter && (components[i] is not Behaviour b || b.IsActiveAndEnabled) && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                return false;
        return true;
    }

    // ----- cross fades -----

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of scaled or real time; a graphic that relays its tint overrides it.</summary>
    public virtual void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        if (!useRgb && !useAlpha) return;
        var to = new Color(useRgb ? target.R : _tint.R, useRgb ? target.G : _tint.G, useRgb ? target.B : _tint.B, useAlpha ? target.A : _tint.A);
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            UiSystem.Touch(OwningWorld);
            _tint = to;
            _fading = false;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = to;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeIgnoreTimeScale = ignoreTimeScale;
        _fadeRgb = useRgb;
        _fadeAlpha = useAlpha;
        _fading = true;
        UiSystem.For(World).StartFade(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    public bool IsFading => _fading;

    /// <summary>Advances the fade by one frame; false once it has ended.</summary>
    internal bool StepFade(TimeState time)
    {
        if (!_fading) return false;
        _fadeElapsed += _fadeIgnoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        var c = Color.Lerp(_fadeFrom, _fadeTo, t);
        _tint = new Color(_fadeRgb ? c.R : _tint.R, _fadeRgb ? c.G : _tint.G, _fadeRgb ? c.B : _tint.B, _fadeAlpha ? c.A : _tint.A);
        UiSystem.Touch(OwningWorld);
        if (t >= 1f) _fading = false;
        return _fading;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _rect = null;
        _mesh = new UiMesh();
        _verticesDirty = true;
        _onVerticesDirty = _onMaterialDirty = _onLayoutDirty = null;
        _fading = false;
    }
}

/// <summary>A graphic that masks and clipping rectangles above it apply to (unless <see cref="Maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool Maskable { get; set; } = true;
}

/// <summary>Accepts or refuses pointer hits inside a graphic's rectangle.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>A component that rewrites the mesh its object's graphic built (colours, positions), in place.</summary>
public interface IMeshModifier
{
    void ModifyMesh(Mesh mesh);
    void ModifyMesh(VertexHelper verts);
}

/// <summary>A component that clips the graphics below it to its rectangle.</summary>
public interface IClipper
{
    bool IsClipping { get; }
}
