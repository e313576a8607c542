/*
 * Builds the mesh for one sprite in one of three shapes. The property setters store a value and
 * raise _dirty only when the change affects the mesh. FillMesh then dispatches on the mode to one
 * fill method, which appends positions, texture coordinates and triangle indices to the lists it
 * is given. The radial fill also records the cut it drew, and the fillAmount setter compares
 * against that record to skip changes too small to show. Without a sprite each mode still emits
 * geometry, based on a unit square.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>One sprite as a world-space mesh: whole, nine-sliced, or a radial 360-degree fill.</summary>
public sealed class SimpleSpriteRenderer : BaseCustomMeshRenderer
{
    public enum SpriteMode
    {
        Simple = 0,
        Sliced = 1,
        Radial360Filled = 2,
    }

    private Sprite? _sprite;
    private SpriteMode _mode;
    private float _slicedWidth;
    private float _slicedHeight;
    private float _fillAmount;
    /// <summary>
    /// False mirrors the radial fill left to right: FillRadial negates both the half width and the
    /// quadrant angles.
    /// </summary>
    public bool _clockwise = true;
    public bool _inverse;
    /// <summary>
    /// Written only by FillRadial, so it holds the cut of the last radial build, not of the latest
    /// fillAmount.
    /// </summary>
    private int _cuttedDegrees;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            // Compared by reference, so changes made inside the same sprite object do not trigger
            // a rebuild.
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            _dirty = true;
        }
    }

    public SpriteMode mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            _dirty = true;
        }
    }

    public float slicedWidth
    {
        get => _slicedWidth;
        set
        {
            if (_slicedWidth == value) return;
            _slicedWidth = value;
            _dirty = true;
        }
    }

    public float slicedHeight
    {
        get => _slicedHeight;
        set
        {
            if (_slicedHeight == value) return;
            _slicedHeight = value;
            _dirty = true;
        }
    }

    /// <summary>The radial fill in [0, 1]; the mesh is rebuilt only when the whole-degree cut changes.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Math.Clamp(value, 0f, 1f);
            // In other modes the value is only stored; switching to the radial mode raises _dirty
            // itself, and the build then reads it.
            if (_mode != SpriteMode.Radial360Filled) return;
            // Going from 0.5 to 0.501 gives 179.64, which still rounds to 180 degrees, so the mesh
            // stays as it is.
            if (CutDegrees(_fillAmount, _inverse) != _cuttedDegrees) _dirty = true;
        }
    }

    public int cuttedDegrees => _cuttedDegrees;

    public override Texture2D? mainTexture => _sprite?.Texture;

    /// <summary>
    /// The cut is the part left out: a fill of 0.25 cuts 270 degrees, or 90 when inverse.
    /// </summary>
    public static int CutDegrees(float fill, bool inverse) => (int)MathF.Round((inverse ? fill : 1f - fill) * 360f, MidpointRounding.ToEven);

    /// <summary>
    /// Turns counter-clockwise for a positive angle and drops Z.
    /// </summary>
    public static Vector3 Rotate(Vector3 v, float sin, float cos) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, 0);

    protected override void FillMesh(List<Vector3> vertices, List<Vector2> uvs, List<int> tris)
    {
        switch (_mode)
        {
            case SpriteMode.Simple:
                FillSimple(vertices, uvs, tris);
                break;
            case SpriteMode.Sliced:
                FillSliced(vertices, uvs, tris);
                break;
            case SpriteMode.Radial360Filled:
                FillRadial(vertices, uvs, tris);
                break;
        }
    }

    private void FillSimple(List<Vector3> vertices, List<Vector2> uvs, List<int> tris)
    {
        if (_sprite is { } s)
        {
            SpriteGeometry(s, out var v, out var uv, out var t);
            foreach (var p in v) vertices.Add(new Vector3(p, 0));
            // The sprite's indices are added without an offset, so the vertex list must be empty
            // on entry.
            tris.AddRange(t);
            uvs.AddRange(uv);
            return;
        }
        vertices.Add(new Vector3(-0.5f, -0.5f, 0));
        vertices.Add(new Vector3(0.5f, -0.5f, 0));
        vertices.Add(new Vector3(0.5f, 0.5f, 0));
        vertices.Add(new Vector3(-0.5f, 0.5f, 0));
        tris.AddRange([0, 1, 2, 2, 3, 0]);
        uvs.Add(new Vector2(0, 0));
        uvs.Add(new Vector2(1, 0));
        uvs.Add(new Vector2(1, 1));
        uvs.Add(new Vector2(0, 1));
    }

    private void FillSliced(List<Vector3> vertices, List<Vector2> uvs, List<int> tris)
    {
        Vector4 outer = default, inner = default, border = default, margin = default;
        var size = Vector2.One;
        if (_sprite is { } s)
        {
            outer = s.OuterUv;
            inner = s.InnerUv;
            // Borders go from pixels to world units and are not multiplied by the sliced size, so
            // corners keep their size while the middle stretches.
            border = s.Border / s.PixelsPerUnit;
            // Sprites here are cut to their rectangle: no transparent margins.
            margin = Vector4.Zero;
            size = new Vector2(s.Rect.Width, s.Rect.Height) / s.PixelsPerUnit;
        }
        var w = size.X * _slicedWidth;
        var h = size.Y * _slicedHeight;
        // Four cut lines bound three columns. For a 100-pixel sprite at 100 pixels per unit,
        // 20-pixel borders and a slicedWidth of 2, they are -1, -0.8, 0.8 and 1.
        ReadOnlySpan<float> xs = [-w / 2 + margin.X, -w / 2 + margin.X + border.X, w / 2 - margin.Z - border.Z, w / 2 - margin.Z];
        ReadOnlySpan<float> ys = [-h / 2 + margin.Y, -h / 2 + margin.Y + border.Y, h / 2 - margin.W - border.W, h / 2 - margin.W];
        ReadOnlySpan<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        ReadOnlySpan<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                // Each patch has its own four vertices, with indices counted from here.
                var b = vertices.Count;
                vertices.Add(new Vector3(xs[x], ys[y], 0));
                vertices.Add(new Vector3(xs[x], ys[y + 1], 0));
                vertices.Add(new Vector3(xs[x + 1], ys[y + 1], 0));
                vertices.Add(new Vector3(xs[x + 1], ys[y], 0));
                uvs.Add(new Vector2(us[x], vs[y]));
                uvs.Add(new Vector2(us[x], vs[y + 1]));
                uvs.Add(new Vector2(us[x + 1], vs[y + 1]));
                uvs.Add(new Vector2(us[x + 1], vs[y]));
                tris.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
            }
    }

    private void FillRadial(List<Vector3> vertices, List<Vector2> uvs, List<int> tris)
    {
        _fillAmount = Math.Clamp(_fillAmount, 0f, 1f);
        var cut = CutDegrees(_fillAmount, _inverse);
        _cuttedDegrees = cut;
        Vector4 rect = new(0, 0, 1, 1);
        float w = 1, h = 1;
        if (_sprite is { } s)
        {
            rect = s.OuterUv;
            // The width for both: the fill always covers a square.
            w = h = s.Rect.Width / s.PixelsPerUnit;
        }
        var sign = _clockwise ? 1f : -1f;
        var hx = sign * w / 2;
        var hy = h / 2;
        for (var q = 1; q <= 4; q++)
        {
            var end = 90 * q;
            var start = end - 90;
            var rest = cut - start;
            // Each quadrant is built as the upper right one and then turned. When clockwise, q = 1
            // lands at the lower right, so the cut starts straight down and runs
            // counter-clockwise, leaving a fill that grows clockwise from the bottom.
            var theta = sign * (start - 90) * MathF.PI / 180f;
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            Vector3 R(float x, float y) => Rotate(new Vector3(x, y, 0), sin, cos);
            var b = vertices.Count;
            // Wholly cut quadrants add nothing; a cut of 360 leaves the mesh empty.
            if (cut >= end) continue;
            if (cut <= start)
            {
                vertices.AddRange([R(0, 0), R(0, hy), R(hx, hy), R(hx, 0)]);
                tris.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
            }
            else if (rest > 44)
            {
                // From 45 degrees the cut line meets the top edge, leaving a triangle: at 60 the
                // last corner is at tan 30, about 0.58 of the half width.
                vertices.AddRange([R(0, 0), R(0, hy), R(hx * MathF.Tan((90 - rest) * MathF.PI / 180f), hy)]);
                tris.AddRange([b, b + 1, b + 2]);
            }
            else
            {
                // Up to 44 degrees the line meets the side edge instead, so the outer corner
                // survives and four points are needed.
                vertices.AddRange([R(0, 0), R(0, hy), R(hx, hy), R(hx, hy * MathF.Tan(rest * MathF.PI / 180f))]);
                tris.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
            }
        }
        // Texture coordinates come from the final positions, so the image stays upright while the
        // quadrants turn. The loop covers the whole list, which must therefore hold only this
        // fill's vertices.
        foreach (var v in vertices)
            uvs.Add(new Vector2(rect.X + (rect.Z - rect.X) * Math.Clamp(v.X / w + 0.5f, 0f, 1f),
                rect.Y + (rect.W - rect.Y) * Math.Clamp(v.Y / h + 0.5f, 0f, 1f)));
    }
}
