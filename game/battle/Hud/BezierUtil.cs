using System.Numerics;

namespace Brask.Game.Battle.Hud;

/// <summary>A cubic Bezier curve through four control points.</summary>
public static class BezierUtil
{
    /// <summary>The point at <paramref name="t"/>, clamped to [0, 1]: p0 at 0, p3 at 1.</summary>
    public static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
