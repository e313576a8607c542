/*
 * Changes a UI graphic's vertex positions while its mesh is being built. Each property setter
 * marks the graphic's vertices dirty, and the engine's next rebuild then calls the VertexHelper
 * overload of ModifyMesh, which unrolls the mesh into a vertex stream, runs the enabled transforms
 * over it and writes it back. The transforms are static and work in place on a list and a
 * rectangle, so they can be used without the component.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>Mirrors a UI graphic horizontally or vertically, or turns it a quarter inside its own rectangle.</summary>
public sealed class FlipMeshEffect : Behaviour, IMeshModifier
{
    private bool _flipHorizontally;
    private bool _flipVertically;
    private bool _rotate90Degrees;
    private readonly List<UIVertex> _buffer = new();
    private readonly List<int> _indexList = new();

    public bool FlipHorizontally
    {
        get => _flipHorizontally;
        set
        {
            _flipHorizontally = value;
            Rebuild();
        }
    }

    public bool FlipVertically
    {
        get => _flipVertically;
        set
        {
            _flipVertically = value;
            Rebuild();
        }
    }

    public bool Rotate90Degrees
    {
        get => _rotate90Degrees;
        set
        {
            _rotate90Degrees = value;
            Rebuild();
        }
    }

    private void Rebuild() => GetComponent<Graphic>()?.SetVerticesDirty();

    /// <summary>
    /// The Mesh overload changes nothing; the flips and the turn happen in the VertexHelper one.
    /// </summary>
    public void ModifyMesh(Mesh mesh)
    {
    }

    public void ModifyMesh(VertexHelper verts)
    {
        if (!_flipHorizontally && !_flipVertically && !_rotate90Degrees) return;
        _buffer.Clear();
        _indexList.Clear();
        verts.GetUIVertexStream(_buffer);
        // Without a Graphic the rectangle is empty at the origin: the turn then does nothing and
        // the flips mirror about zero.
        var rect = GetComponent<Graphic>()?.GetPixelAdjustedRect() ?? default;
        // The turn comes before the flips, and the order shows: in a centred 200×100 rectangle
        // (100, 50) turns to (-100, 50) and flips back to (100, 50), while flipping first would
        // end at (-100, -50).
        if (_rotate90Degrees) DoRotate90Degrees(_buffer, rect);
        if (_flipHorizontally) DoFlipHorizontal(_buffer, rect);
        if (_flipVertically) DoFlipVertical(_buffer, rect);
        // The stream holds one vertex per triangle corner, so the indices simply count up.
        for (var i = 0; i < _buffer.Count; i++) _indexList.Add(i);
        verts.Clear();
        verts.AddUIVertexStream(_buffer, _indexList);
    }

    /// <summary>A counter-clockwise quarter turn about the centre, stretched to fill the same rectangle.</summary>
    public static void DoRotate90Degrees(List<UIVertex> stream, Rect rect)
    {
        var (cx, cy) = (rect.Center.X, rect.Center.Y);
        float w = rect.Width, h = rect.Height;
        // A rectangle of zero width or height has no turn that fills it.
        if (!float.IsFinite(1f / w) || !float.IsFinite(1f / h)) return;
        for (var i = 0; i < stream.Count; i++)
        {
            var p = stream[i].Position;
            // The factors w / h and h / w swap the half extents: with 200×100 about the origin,
            // the corner (100, 50) lands on the corner (-100, 50).
            stream[i] = stream[i] with { Position = new Vector3(cx - (p.Y - cy) * w / h, cy + (p.X - cx) * h / w, p.Z) };
        }
    }

    public static void DoFlipHorizontal(List<UIVertex> stream, Rect rect)
    {
        var cx = rect.Center.X;
        for (var i = 0; i < stream.Count; i++)
        {
            var p = stream[i].Position;
            stream[i] = stream[i] with { Position = p with { X = 2 * cx - p.X } };
        }
    }

    public static void DoFlipVertical(List<UIVertex> stream, Rect rect)
    {
        var cy = rect.Center.Y;
        for (var i = 0; i < stream.Count; i++)
        {
            var p = stream[i].Position;
            stream[i] = stream[i] with { Position = p with { Y = 2 * cy - p.Y } };
        }
    }
}
