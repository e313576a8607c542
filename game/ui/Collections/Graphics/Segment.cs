/*
 * Draws a ring, or part of one, as a mesh and limits pointer hits to the same shape. Setters mark
 * the graphic dirty only on a change, and OnPopulateMesh builds the quads from the rectangle,
 * angles and width. IsRaycastLocationValid brings a screen point into local space and hands it to
 * IsLocalPointOnBand. Mesh and hit test use the same two ellipses around the local origin, so a
 * change to one needs the same change in the other.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>
/// A textured band along an elliptical arc inscribed in its rectangle, built from straight quads; pointer hits land
/// only on the band itself.
/// </summary>
public class Segment : MaskableGraphic, ICanvasRaycastFilter
{
    private int _nSegments = 32;
    private float _startDegrees = -180;
    private float _endDegrees = 180;
    private float _width = 10;
    private Texture2D? _texture;

    public int nSegments
    {
        get => _nSegments;
        set { if (_nSegments != value) { _nSegments = value; SetAllDirty(); } }
    }

    public float startDegrees { get => _startDegrees; set => SetFloat(ref _startDegrees, value); }

    public float endDegrees { get => _endDegrees; set => SetFloat(ref _endDegrees, value); }

    public float width { get => _width; set => SetFloat(ref _width, value); }

    /// <summary>The band's texture; without one the material's, else the engine's white one.</summary>
    public Texture2D texture
    {
        get => _texture ?? Material?.MainTexture ?? Texture2D.whiteTexture;
        private set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetAllDirty(); } }
    }

    public override Texture2D? MainTexture => texture;

    private void SetFloat(ref float field, float value)
    {
        // float.Epsilon is the smallest positive float, so in effect only an equal value is
        // ignored.
        if (Math.Abs(field - value) <= float.Epsilon) return;
        field = value;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // Returns with the mesh already emptied, and keeps zero from the divisions below.
        if (_nSegments < 1) return;
        var r = RectTransform.Rect;
        double a = r.Width / 2, b = r.Height / 2;
        double ai = a - _width, bi = b - _width;
        var a0 = _startDegrees * Math.PI / 180;
        // The defaults span 360 degrees in 32 steps of 11.25, giving 128 vertices and 64
        // triangles.
        var step = (_endDegrees * Math.PI / 180 - a0) / _nSegments;
        var v = 1f / _nSegments;
        var c = Color;
        var color = Color.FromBytes(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
        for (var i = 0; i < _nSegments; i++)
        {
            var t0 = a0 + step * i;
            var t1 = a0 + step * (i + 1);
            var start = vh.CurrentVertCount;
            // Corners run inner, outer at t0, then outer, inner at t1. Texture U falls from 1 at
            // the start angle to 0 at the end; V is 0 on the inner edge and 1 on the outer.
            vh.AddVert(new Vector3((float)(Math.Cos(t0) * ai), (float)(Math.Sin(t0) * bi), 0), color, new Vector2(1 - i * v, 0));
            vh.AddVert(new Vector3((float)(Math.Cos(t0) * a), (float)(Math.Sin(t0) * b), 0), color, new Vector2(1 - i * v, 1));
            vh.AddVert(new Vector3((float)(Math.Cos(t1) * a), (float)(Math.Sin(t1) * b), 0), color, new Vector2(1 - (i + 1) * v, 1));
            vh.AddVert(new Vector3((float)(Math.Cos(t1) * ai), (float)(Math.Sin(t1) * bi), 0), color, new Vector2(1 - (i + 1) * v, 0));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start, start + 2, start + 3);
        }
    }

    private static byte Byte(float channel) => Color.ToByte(Math.Clamp(channel, 0f, 1f));

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var toLocal = RectTransform.Transform.WorldToLocalMatrix;
        Vector3 local;
        if (eventCamera is not null)
        {
            var ray = eventCamera.ScreenPointToRay(screenPoint);
            var origin = Vector3.Transform(ray.Origin, toLocal);
            var direction = Vector3.TransformNormal(ray.Direction, toLocal);
            // Finds where the ray meets the local plane Z = 0, in which the mesh lies: the
            // subtraction below cancels Z.
            var t = origin.Z / direction.Z;
            local = origin - direction * t;
        }
        else
        {
            local = Vector3.Transform(new Vector3(screenPoint, 0), toLocal);
        }
        return IsLocalPointOnBand(local.X, local.Y);
    }

    /// <summary>Whether a point of the rectangle's local space (origin at the pivot) lies on the band and the arc.</summary>
    public bool IsLocalPointOnBand(double x, double y)
    {
        var r = RectTransform.Rect;
        double a = r.Width / 2, b = r.Height / 2;
        if (x * x / (a * a) + y * y / (b * b) > 1) return false;
        double ai = a - _width, bi = b - _width;
        // In a 100 by 100 rectangle with width 10 the radii are 50 and 40: (45, 0) gives 0.81
        // above and about 1.27 here and passes, while (30, 0) gives about 0.56 here and is
        // rejected.
        if (x * x / (ai * ai) + y * y / (bi * bi) < 1) return false;
        // Atan2 yields -180 to 180 degrees, so the limits are compared in that range, both ends
        // included.
        var angle = Math.Atan2(y, x) * 180 / Math.PI;
        return angle >= _startDegrees && angle <= _endDegrees;
    }
}
