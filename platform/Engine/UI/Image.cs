/*
 * Builds the mesh for a rectangular UI picture and reports its preferred size to layout. Property
 * setters store a value and mark the graphic dirty; OnPopulateMesh later reads the fields and
 * picks one path: a plain quad, a grid of nine quads, or a fill. Fills along an axis cut one quad,
 * while radial fills build a triangle fan whose rim points come from RayToBox. Mesh and layout
 * both convert sprite pixels through PixelsPerUnit, so borders and preferred sizes stay in the
 * same scale.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>A sprite drawn whole, nine-sliced or partly filled; without a sprite a plain coloured rectangle.</summary>
public class Image : MaskableGraphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        // The sprite affects the texture and the preferred size as well as the mesh, so everything
        // is marked dirty, not just the vertices.
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetAllDirty(); } }
    }

    public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }

    /// <summary>Share shown by a filled image, clamped to [0, 1].</summary>
    public float FillAmount { get => _fillAmount; set { var v = Math.Clamp(value, 0f, 1f); if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); } } }

    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }

    /// <summary>Where the fill starts: 0 left (or bottom for vertical and radial), 1 right/top; radial 360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }

    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }

    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }

    public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }

    /// <summary>
    /// The lower limit keeps PixelsPerUnit, which is used as a divisor, from being brought to zero
    /// by the multiplier.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture2D? MainTexture => _sprite?.Texture ?? base.MainTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // A missing sprite or canvas counts as 100. A sprite of 200 on a canvas of 100 gives 2
            // pixels per unit, so 400 pixels are drawn 200 units wide.
            var spritePpu = _sprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference * _pixelsPerUnitMultiplier;
        }
    }

    /// <summary>Makes the rectangle the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var ppu = PixelsPerUnit;
        var rt = RectTransform;
        // Bringing the anchors together makes SizeDelta the full size rather than an addition to a
        // stretched one.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Rect.Width / ppu, _sprite.Rect.Height / ppu);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var color = Color;
        if (_sprite is null)
        {
            // Without a sprite the fill still works, over the whole 0 to 1 texture range.
            if (_type == ImageType.Filled) { GenerateFilled(vh, r, new Vector4(0, 0, 1, 1), color); return; }
            base.OnPopulateMesh(vh);
            return;
        }
        var uv = _sprite.OuterUv;
        switch (_type)
        {
            // The border test matters: a sprite without borders has nothing to slice and falls
            // through to the plain quad. PreserveAspect has no effect on the sliced path.
            case ImageType.Sliced when _sprite.Border != Vector4.Zero:
            case ImageType.Tiled when _sprite.Border != Vector4.Zero:
                GenerateSliced(vh, r, color);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, _preserveAspect ? Fit(r) : r, uv, color);
                break;
            default:
                var d = _preserveAspect ? Fit(r) : r;
                AddQuad(vh, new Vector2(d.X, d.Y), new Vector2(d.XMax, d.YMax), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>The largest rectangle with the sprite's aspect inside r, placed by the pivot.</summary>
    private Rect Fit(Rect r)
    {
        var s = _sprite!.Rect;
        // An empty sprite or rectangle has no usable aspect, so the rectangle is returned as it is
        // and the divisions below never see a zero.
        if (s.Width <= 0 || s.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = s.Width / s.Height;
        var pivot = RectTransform.Pivot;
        // The rectangle is wider than the sprite, so the height limits. In 200 by 100 a square
        // sprite becomes 100 wide, and a pivot of 0.5 puts half of the spare 100 on the left.
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void GenerateSliced(VertexHelper vh, Rect r, Color color)
    {
        var outer = _sprite!.OuterUv;
        var inner = _sprite.InnerUv;
        var ppu = PixelsPerUnit;
        // Borders are in sprite pixels and become canvas units: 20 pixels at 2 pixels per unit are
        // 10 units.
        var b = _sprite.Border / ppu;
        // Borders larger than the rectangle shrink together so they meet in the middle.
        var sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        // Borders of 30 and 30 in a height of 40 scale by 40 / 60, so each takes 20.
        var sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        // Four cut lines per axis bound three columns and three rows. Positions and texture
        // coordinates share the same indices, so the corners keep their scale and only the parts
        // between them stretch.
        float[] xs = { r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax };
        float[] ys = { r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax };
        float[] us = { outer.X, inner.X, inner.Z, outer.Z };
        float[] vs = { outer.Y, inner.Y, inner.W, outer.W };
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                // A side without a border, or a middle squeezed away, leaves a cell with no area,
                // which needs no quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    /// <summary>
    /// Cuts position and texture coordinates by the same share, so a partial fill uncovers the
    /// sprite instead of squeezing it.
    /// </summary>
    private void GenerateFilled(VertexHelper vh, Rect r, Vector4 uv, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0f) return;
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.XMax, r.YMax);
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                var axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
                var fromEnd = _fillOrigin == 1;
                var size = axis == 0 ? max.X - min.X : max.Y - min.Y;
                var uvSize = axis == 0 ? uvMax.X - uvMin.X : uvMax.Y - uvMin.Y;
                if (axis == 0)
                {
                    // Filling from the right, an x range of 0 to 200 with amount 0.25 starts at
                    // 150, and a texture range of 0 to 1 starts at 0.75.
                    if (fromEnd) { min.X = max.X - size * amount; uvMin.X = uvMax.X - uvSize * amount; }
                    else { max.X = min.X + size * amount; uvMax.X = uvMin.X + uvSize * amount; }
                }
                else
                {
                    if (fromEnd) { min.Y = max.Y - size * amount; uvMin.Y = uvMax.Y - uvSize * amount; }
                    else { max.Y = min.Y + size * amount; uvMax.Y = uvMin.Y + uvSize * amount; }
                }
                AddQuad(vh, min, max, color, uvMin, uvMax);
                return;
            }
            default:
                GenerateRadial(vh, min, max, uvMin, uvMax, color, amount);
                return;
        }
    }

    /// <summary>A pie of the rectangle as a fan of triangles from the centre (radial 360) or from an edge or corner.</summary>
    private void GenerateRadial(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, float amount)
    {
        // Each method covers an angular region [lo, lo + sweep] (counter-clockwise degrees) around a centre;
        // a clockwise fill grows from the region's end, a counter-clockwise one from its start.
        float sweep, lo;
        // The fan's centre as a share of the rectangle, used for both its position and its texture
        // coordinate.
        Vector2 centerFraction;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // The centre is a corner and the quarter turn opens into the rectangle. Masking
                // with 3 wraps the origin into 0 to 3, so 5 acts as 1.
                sweep = 90f;
                (centerFraction, lo) = (_fillOrigin & 3) switch
                {
                    0 => (new Vector2(0, 0), 0f),
                    1 => (new Vector2(0, 1), 270f),
                    2 => (new Vector2(1, 1), 180f),
                    _ => (new Vector2(1, 0), 90f),
                };
                break;
            case FillMethod.Radial180:
                // The centre is the middle of an edge and the half turn faces inwards: origin 1
                // sits on the left edge and covers 270 to 450 degrees, which is the right-hand
                // half.
                sweep = 180f;
                (centerFraction, lo) = (_fillOrigin & 3) switch
                {
                    0 => (new Vector2(0.5f, 0), 0f),
                    1 => (new Vector2(0, 0.5f), 270f),
                    2 => (new Vector2(0.5f, 1), 180f),
                    _ => (new Vector2(1, 0.5f), 90f),
                };
                break;
            default:
                sweep = 360f;
                centerFraction = new Vector2(0.5f, 0.5f);
                var start = (_fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                // A clockwise fill begins at the region's end, so the region is moved back one
                // turn to end at the start angle. Origin 2 with amount 0.25 gives lo = -270, then
                // a0 = 0 and a1 = 90: the quarter from the top to the right.
                lo = _fillClockwise ? start - 360f : start;
                break;
        }
        var total = sweep * amount;
        var a0 = _fillClockwise ? lo + sweep - total : lo;
        var a1 = a0 + total;
        var size = max - min;
        var center = min + size * centerFraction;
        // One step spans at most 10 degrees, so a quarter turn takes 9 steps; even a tiny fill
        // gets one triangle.
        var steps = Math.Max(1, (int)MathF.Ceiling(total / 10f));
        var centerUv = uvMin + (uvMax - uvMin) * centerFraction;
        // The helper may already hold vertices, so triangle indices count from here.
        var c = vh.CurrentVertCount;
        vh.AddVert(new Vector3(center, 0), color, centerUv);
        for (var i = 0; i <= steps; i++)
        {
            var a = (a0 + (a1 - a0) * i / steps) * EngineMath.Deg2Rad;
            var p = RayToBox(center, new Vector2(MathF.Cos(a), MathF.Sin(a)), min, max);
            // The rim point's share of the rectangle picks its texture coordinate; the lower limit
            // avoids dividing by zero when a side has no length.
            var f = (p - min) / new Vector2(MathF.Max(size.X, 1e-6f), MathF.Max(size.Y, 1e-6f));
            vh.AddVert(new Vector3(p, 0), color, uvMin + (uvMax - uvMin) * f);
            // Rim point i is vertex c + 1 + i, so this joins the centre to the previous and
            // current rim points. The first point has no previous one.
            if (i > 0) vh.AddTriangle(c, c + i, c + i + 1);
        }
    }

    /// <summary>
    /// Follows the direction to the nearest side it meets. From (50, 50) in a box of 0 to 100,
    /// direction (1, 0) gives t = 50 and the point (100, 50).
    /// </summary>
    private static Vector2 RayToBox(Vector2 origin, Vector2 dir, Vector2 min, Vector2 max)
    {
        var t = float.MaxValue;
        // Tiny components count as zero. The cosine of 90 degrees comes out slightly off zero in
        // floats; for an origin on the left edge that would give t = 0 and collapse the rim point
        // into the centre.
        if (dir.X > 1e-6f) t = MathF.Min(t, (max.X - origin.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, (min.X - origin.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (max.Y - origin.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, (min.Y - origin.Y) / dir.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        // The clamp removes rounding that would land just outside the rectangle.
        return Vector2.Clamp(origin + dir * t, min, max);
    }

    // ----- layout -----

    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing is cached for layout: the size properties below are worked out each time they are
    /// read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float MinHeight => 0;

    /// <summary>
    /// A sliced image asks only for its two borders, since its middle can stretch; other types ask
    /// for the whole sprite.
    /// </summary>
    public virtual float PreferredWidth => _sprite is null ? 0 : _type == ImageType.Sliced ? (_sprite.Border.X + _sprite.Border.Z) / PixelsPerUnit : _sprite.Rect.Width / PixelsPerUnit;
    public virtual float PreferredHeight => _sprite is null ? 0 : _type == ImageType.Sliced ? (_sprite.Border.Y + _sprite.Border.W) / PixelsPerUnit : _sprite.Rect.Height / PixelsPerUnit;
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;
}
