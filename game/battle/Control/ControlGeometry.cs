using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The geometry the aim and the camera rig use.</summary>
public static partial class GameplayMethods
{
    const float Rad2DegTimes2 = Brask.EngineFree.UMathf.Rad2Deg * 2f;
    const float HalfDeg2Rad = EngineMath.Deg2Rad / 2f;

    public static bool IsInLayerMask(int layer, int mask) => layer >= 0 && (mask & (1 << layer)) != 0;

    /// <summary>Clamps the pitch of a rotation; the result is not normalised, as the camera code expects.</summary>
    public static Quaternion ClampRotationAroundXAxis(Quaternion q, float min, float max)
    {
        if (Approximately(q.W, 0f)) return q;
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        var angle = Rad2DegTimes2 * MathF.Atan(q.X);
        angle = Math.Clamp(angle, min, max);
        q.X = MathF.Tan(HalfDeg2Rad * angle);
        return q;
    }

    public static bool LineLineIntersection(out Vector3 point, Ray ray1, Ray ray2)
    {
        var d1 = ray1.Direction;
        var d2 = ray2.Direction;
        var d3 = ray2.Origin - ray1.Origin;
        var n = Vector3.Cross(d1, d2);
        var planar = MathF.Abs(Vector3.Dot(d3, n));
        var sq = n.LengthSquared();
        if (planar < 0.0001f && sq > 0.0001f)
        {
            var s = Vector3.Dot(Vector3.Cross(d3, d2), n) / sq;
            point = ray1.Origin + d1 * s;
            return true;
        }
        point = Vector3.Zero;
        return false;
    }

    /// <summary>The line parameters at which the line p1→p2 meets the circle: 0, 1 or 2 of them.</summary>
    public static int FindLineCircleIntersections(Vector3 center, float radius, Vector3 p1, Vector3 p2, out float? t1, out float? t2)
    {
        var d = p2 - p1;
        var a = Vector3.Dot(d, d);
        var b = 2f * Vector3.Dot(p1 - center, d);
        var c = (p1 - center).LengthSquared() - radius * radius;
        var det = b * b - 4f * a * c;
        t1 = t2 = null;
        if (a <= float.Epsilon || det < 0f) return 0;
        if (Approximately(det, 0f))
        {
            t1 = -b / (2f * a);
            return 1;
        }
        var root = MathF.Sqrt(det);
        t1 = (-b + root) / (2f * a);
        t2 = (-b - root) / (2f * a);
        return 2;
    }

    /// <summary>The nearest point of the segment inside 0..1 where it meets the circle: the smaller of the solutions that lie there.</summary>
    public static Vector3? FindClosestIntersection(Vector3 center, float radius, Vector3 lineStart, Vector3 lineEnd)
    {
        var count = FindLineCircleIntersections(center, radius, lineStart, lineEnd, out var t1, out var t2);
        static bool In(float? t) => t is >= 0f and <= 1f;
        float t;
        if (count == 2 && In(t1) && In(t2)) t = MathF.Min(t1!.Value, t2!.Value);
        else if (In(t1)) t = t1!.Value;
        else if (count == 2 && In(t2)) t = t2!.Value;
        else return null;
        return lineStart + t * (lineEnd - lineStart);
    }

    /// <summary>The engine's float comparison: |a − b| below a millionth of the larger magnitude, or 8 × epsilon.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
