/*
 * Builds a mesh that shows a count as a row of digit sprites. The count and alignment setters mark
 * the renderer dirty only when the value really changes, and FillMesh then walks the number from
 * its last digit to its first, with AddDigit appending each sprite and carrying a running offset
 * to the left. Once the total width is known, the finished row is shifted as a whole for the
 * alignment.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>A non-negative number drawn with one sprite per decimal digit, digits laid right to left from x = 0.</summary>
public sealed class SpritesCounter : BaseCustomMeshRenderer
{
    public enum Alignment
    {
        AlignLeft = 0,
        AlignCenter = 1,
        AlignRight = 2,
    }

    /// <summary>
    /// Indexed by digit value, so entries 0 to 9 must exist for the digits shown; a null entry
    /// draws nothing and takes up only the spacing. These are plain fields: after changing them,
    /// call SetDirty.
    /// </summary>
    public Sprite?[]? _digits;
    public float _scale = 1f;
    public float _spacing;
    private Alignment _alignment;
    private int _count;

    public int count
    {
        get => _count;
        set
        {
            value = Math.Max(value, 0);
            if (_count == value) return;
            _count = value;
            _dirty = true;
        }
    }

    public Alignment alignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value) return;
            _alignment = value;
            _dirty = true;
        }
    }

    /// <summary>The digit-0 sprite's texture: every digit is expected on that one texture.</summary>
    public override Texture2D? mainTexture => _digits is { Length: > 0 } d ? d[0]?.Texture : null;

    protected override void SetupStep() => SetupRenderer();

    protected override void FillMesh(List<Vector3> vertices, List<Vector2> uvs, List<int> tris)
    {
        if (_digits is null) return;
        var offset = 0f;
        if (_count < 0) _count = 0;
        if (_count == 0) AddDigit(0, ref offset);
        else
        {
            var value = _count;
            int before;
            // The loop runs once more for the leading digit, as it tests the value before the
            // division: 1200 adds 0, 0, 2, 1 and stops when before is 1.
            do
            {
                AddDigit(value % 10, ref offset);
                before = value;
                value /= 10;
            } while (before > 9);
        }
        // The offset is negative and includes the spacing after the last digit: two digits 36 wide
        // with spacing 8 give -88, so centring adds 44 and left alignment 88.
        var shift = _alignment switch
        {
            Alignment.AlignCenter => -offset / 2,
            Alignment.AlignLeft => -offset,
            _ => 0f,
        };
        if (shift == 0) return;
        for (var i = 0; i < vertices.Count; i++) vertices[i] += new Vector3(shift, 0, 0);
    }

    /// <summary>Appends one digit left of the offset and moves the offset past it and the spacing.</summary>
    public void AddDigit(int digit, ref float offset)
    {
        if (_digits![digit] is { } sprite)
        {
            var w = sprite.Rect.Width / sprite.PixelsPerUnit * _scale;
            // Taken before the vertices are added, because the sprite's own indices count from its
            // first vertex.
            var b = _vertices.Count;
            SpriteGeometry(sprite, out var v, out var uv, out var t);
            foreach (var p in v) _vertices.Add(new Vector3(p.X * _scale + offset - w / 2, p.Y * _scale, 0));
            foreach (var i in t) _tris.Add(i + b);
            _uvs.AddRange(uv);
            offset -= w;
        }
        offset -= _spacing;
    }
}
