using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>Conversions between screen pixels (from the bottom-left) and rectangles; a camera of none means an overlay.</summary>
public static class RectTransformUtility
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>The world point on the rectangle's plane under a screen point; false when the ray runs along the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        if (camera is null || !EngineObject.IsAlive(camera))
        {
            // Overlay canvases live in pixel space: the screen point is the world point, projected onto the plane.
            var normal = rect.Transform.TransformDirection(Vector3.UnitZ);
            var origin = new Vector3(screenPoint, -1000f);
            return IntersectPlane(origin, Vector3.UnitZ, rect.Transform.Position, normal, out world);
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        return IntersectPlane(ray.Origin, ray.Direction, rect.Transform.Position, rect.Transform.TransformDirection(Vector3.UnitZ), out world);
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var p = rect.Transform.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>Screen pixels of a world point, for an overlay (no camera) or a camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null || !EngineObject.IsAlive(camera)) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The rectangle of <paramref name="child"/> in the local space of <paramref name="parent"/> (axis-aligned bounds).</summary>
    public static Rect CalculateRelativeRect(RectTransform parent, RectTransform child)
    {
        child.GetWorldCorners(s_corners);
        var m = parent.Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in s_corners)
        {
            var p = Vector3.Transform(c, m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool IntersectPlane(Vector3 origin, Vector3 dir, Vector3 planePoint, Vector3 normal, out Vector3 hit)
    {
        var denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-9f)
        {
            hit = default;
            return false;
        }
        var t = Vector3.Dot(planePoint - origin, normal) / denom;
        hit = origin + dir * t;
        return true;
    }
}
