using System.Numerics;

namespace Brask.Utils;

/// <summary>Segment-against-segment and segment-against-polygon tests in the plane.</summary>
public class Math2D
{
    /// <summary>
    /// Solves a + t(b − a) = c + tau(d − c). −1 when the lines are parallel (t and tau untouched), 1 when the
    /// segments meet (ends included), 0 when the lines meet outside either segment.
    /// </summary>
    public static int SegmentTest(Vector2 a, Vector2 b, Vector2 c, Vector2 d, ref float t, ref float tau)
    {
        var m = new Matrix2x2(b - a, c - d);
        if (Matrix2x2.IsApproximatelyZero(m.determinant)) return -1;
        var solution = (c - a) * m.inverse;
        t = solution.X;
        tau = solution.Y;
        return t >= 0f && t <= 1f && tau >= 0f && tau <= 1f ? 1 : 0;
    }

    /// <summary>
    /// Whether segment ab passes through the polygon over a stretch of non-zero length. The outline is not closed
    /// implicitly: a closed outline repeats its first point at the end.
    /// </summary>
    public static bool PolygonTest(IList<Vector2> polygon, Vector2 a, Vector2 b)
    {
        var sigma = new float[2];
        if (polygon.Count < 2) return false;
        var crossings = 0;
        var t = 0f;
        for (var i = 0; i < polygon.Count - 1; i++)
        {
            var tau = 0f;
            var result = SegmentTest(a, b, polygon[i], polygon[i + 1], ref t, ref tau);
            if (result == -1 || tau < 0f || tau >= 1f) continue;
            sigma[crossings++] = t;
            if (crossings == 2)
            {
                var stretch = Table(a, b, sigma, b - a);
                return !Matrix2x2.IsApproximatelyZero(Vector2.Distance(stretch.top, stretch.bottom));
            }
        }
        return false;
    }

    /// <summary>The part of ab between the two crossing parameters, clipped to the segment, as (top, bottom).</summary>
    private static Matrix2x2 Table(Vector2 a, Vector2 b, float[] sigma, Vector2 v)
    {
        var s0 = sigma[0];
        var s1 = sigma[1];
        var p0 = a + v * s0;
        var p1 = a + v * s1;
        var low1 = s1 < 0f;
        var high1 = s1 > 1f;
        if (s0 < 0f) return low1 ? new(a, a) : high1 ? new(a, b) : new(a, p1);
        if (s0 > 1f) return low1 ? new(a, b) : high1 ? new(b, b) : new(p1, b);
        return low1 ? new(a, p0) : high1 ? new(p0, b) : new(p0, p1);
    }
}
