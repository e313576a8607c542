/*
 * Describes icons as signed distance functions instead of bitmaps. Find maps a name to a function
 * that takes a point and combines the primitives below (Circle, Ring, Box, Capsule, Polygon, Star,
 * GearTeeth) through Min and Max. The sign tells inside from outside, and the primitives must keep
 * that convention, because a flipped sign would turn a union into a cut-out. Nothing is cached or
 * shared between calls, so the result depends on the name and the point alone.
 */
using System.Numerics;

namespace Brask.Utils;

/// <summary>
/// The icon silhouettes drawn in code where no art exists: the content builder draws the sprite set from them and the
/// game its empty equipment slots, so both show one picture for one name.
/// </summary>
public static class IconShapes
{
    /// <summary>
    /// Kept in step with the arms of Find by hand: a name listed here without an arm there would
    /// make Find return null.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "coin", "gem", "star", "hexagon", "bolt", "gear", "heart", "shield", "chest", "chest_open", "face", "burst", "flag",
        "weapon", "rifle", "shotgun", "sniper", "grenade", "armor", "helmet", "gloves", "boots",
    ];

    // Signed distances in pixels of a 64-pixel icon, y down: below 0 inside. Unions take the minimum, cut-outs the
    // maximum with the negation.
    /// <summary>The signed distance of the named shape, or null for a name this table lacks.</summary>
    public static Func<Vector2, float>? Find(string shape) => shape switch
    {
        "coin" => p => Max(Circle(p, new(32, 32), 26), -Ring(p, new(32, 32), 17, 2f)),
        "gem" => p => Polygon(p, new(18, 10), new(46, 10), new(58, 24), new(32, 56), new(6, 24)),
        "star" => p => Star(p, new(32, 34), 28, 12, 5),
        "burst" => p => Star(p, new(32, 32), 29, 17, 8),
        "hexagon" => p => Max(Polygon(p, new(32, 4), new(56, 18), new(56, 46), new(32, 60), new(8, 46), new(8, 18)), -Circle(p, new(32, 32), 9)),
        "bolt" => p => Min(Polygon(p, new(38, 4), new(44, 4), new(34, 28), new(14, 34)), Polygon(p, new(30, 26), new(50, 30), new(26, 60), new(20, 60))),
        "gear" => p => Max(Min(Circle(p, new(32, 32), 20), GearTeeth(p)), -Circle(p, new(32, 32), 8)),
        "heart" => p => Min(Circle(p, new(21, 23), 14), Circle(p, new(43, 23), 14), Polygon(p, new(8, 28), new(56, 28), new(32, 56))),
        "shield" => p => Min(Box(p, 10, 6, 54, 30, 4), Polygon(p, new(10, 26), new(54, 26), new(32, 60))),
        "chest" => p => Min(Box(p, 6, 26, 58, 56, 3), Max(Box(p, 6, 10, 58, 30, 10), -Box(p, 4, 30, 60, 40))),
        "chest_open" => p => Min(Box(p, 6, 30, 58, 58, 3), Polygon(p, new(8, 20), new(54, 6), new(58, 14), new(12, 28))),
        "face" => p => Max(Min(Circle(p, new(32, 30), 24), Box(p, 18, 40, 46, 58, 4)), -Circle(p, new(23, 28), 5), -Circle(p, new(41, 28), 5), -Box(p, 24, 44, 40, 48)),
        "flag" => p => Min(Box(p, 10, 4, 16, 60, 2), Polygon(p, new(16, 8), new(56, 20), new(16, 34))),
        "weapon" => p => Min(Box(p, 8, 18, 56, 29), Box(p, 50, 14, 54, 18), Polygon(p, new(14, 28), new(27, 28), new(22, 54), new(9, 54)),
            Max(Ring(p, new(31, 31), 7, 2.5f), -Box(p, 20, 0, 44, 29))),
        // The long guns: each its own outline, so a rifle never shows the pistol's picture.
        "rifle" => p => Min(Box(p, 10, 22, 50, 31), Box(p, 50, 24, 62, 28), Polygon(p, new(2, 23), new(10, 22), new(10, 31), new(4, 38)),
            Polygon(p, new(30, 31), new(38, 31), new(40, 46), new(33, 47)), Polygon(p, new(17, 31), new(24, 31), new(21, 43), new(14, 43))),
        "shotgun" => p => Min(Box(p, 16, 21, 62, 26), Box(p, 16, 26, 58, 30), Box(p, 34, 30, 50, 36, 1), Polygon(p, new(2, 25), new(16, 21), new(16, 31), new(4, 40)),
            Polygon(p, new(17, 30), new(24, 30), new(21, 42), new(14, 42))),
        "sniper" => p => Min(Box(p, 10, 26, 62, 30), Box(p, 20, 15, 42, 22, 3), Box(p, 28, 22, 32, 26), Polygon(p, new(2, 25), new(12, 26), new(12, 34), new(2, 40)),
            Polygon(p, new(18, 30), new(25, 30), new(22, 42), new(15, 42))),
        "grenade" => p => Min(Circle(p, new(32, 39), 18), Box(p, 26, 13, 38, 22), Box(p, 36, 15, 48, 19), Ring(p, new(22, 14), 5, 2)),
        "armor" => p => Max(Box(p, 14, 10, 50, 56, 5), -Circle(p, new(32, 8), 11), -Circle(p, new(10, 24), 9), -Circle(p, new(54, 24), 9)),
        "helmet" => p => Min(Max(Circle(p, new(32, 40), 23), p.Y - 40), Box(p, 6, 38, 58, 46, 3)),
        "gloves" => p => Min(Box(p, 20, 28, 44, 56, 4), Box(p, 20, 12, 25, 32, 2), Box(p, 26, 7, 31, 32, 2), Box(p, 32, 9, 37, 32, 2),
            Box(p, 38, 14, 43, 32, 2), Capsule(p, new(22, 42), new(11, 28), 3.5f)),
        "boots" => p => Min(Box(p, 18, 6, 36, 48, 2), Box(p, 18, 38, 50, 54, 3), Circle(p, new(49, 47), 7)),
        _ => null,
    };

    /// <summary>
    /// Takes one or more distances; an empty argument list makes LINQ's Min throw, and Max
    /// likewise.
    /// </summary>
    private static float Min(params float[] d) => d.Min();
    private static float Max(params float[] d) => d.Max();

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The band reaches half to either side of the radius, so it is twice half thick: the coin's
    /// ring of radius 17 and half 2 covers 15 to 19.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float half) => Math.Abs(Vector2.Distance(p, c) - r) - half;

    /// <summary>
    /// Corners are given as left, top, right, bottom. The half size shrinks by round and the
    /// distance is lowered by round at the end, so rounding leaves the outer edges in place. Round
    /// should not exceed half the shorter side. For Box(p, 10, 6, 54, 30, 4) and p = (60, 18), q is
    /// (10, -8) and the result is 10 - 4 = 6, the gap to the edge at 54.
    /// </summary>
    private static float Box(Vector2 p, float x0, float y0, float x1, float y1, float round = 0)
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var h = new Vector2((x1 - x0) / 2 - round, (y1 - y0) / 2 - round);
        var q = Vector2.Abs(p - c) - h;
        // The first term measures points outside the shrunken box and is 0 inside; the second is
        // negative inside and 0 outside, so only one contributes at a time.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment, which gives the round ends. The two
        // ends must differ, or this divides zero by zero and yields NaN.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>A convex shape given clockwise (y down): the largest distance to its edges' lines.</summary>
    private static float Polygon(Vector2 p, params Vector2[] corners)
    {
        var worst = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var e0 = corners[i];
            // The modulo joins the last corner back to the first. Two equal neighbouring corners
            // would give a zero edge, whose normal is NaN.
            var edge = corners[(i + 1) % corners.Length] - e0;
            // Points outward only for the clockwise order; reversed corners would flip the sign.
            // The gem's top edge (18, 10) to (46, 10) gives (0, -1), so p = (32, 0) lies 10
            // outside it and p = (32, 20) lies 10 inside.
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            worst = MathF.Max(worst, Vector2.Dot(p - e0, outward));
        }
        // The sign is exact, but beyond a corner the value falls short of the true distance, since
        // it measures to lines and not to the corner.
        return worst;
    }

    /// <summary>A star of <paramref name="points"/> points: the union of the triangles from its inner ring to each tip.</summary>
    private static float Star(Vector2 p, Vector2 c, float outer, float inner, int points)
    {
        // The inner disc fills the middle between the points.
        var best = Circle(p, c, inner);
        for (var i = 0; i < points; i++)
        {
            // Starts at the top, as y runs down: the first tip of the "star" shape is (32, 34 -
            // 28) = (32, 6), and later tips follow clockwise.
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / points;
            // Half the angle between tips, 36 degrees for five points, so one point's right corner
            // is the next one's left corner.
            var half = MathF.PI / points;
            var tip = c + outer * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var left = c + inner * new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            var right = c + inner * new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            // The centre as fourth corner makes a convex kite, listed clockwise as Polygon needs.
            best = MathF.Min(best, Polygon(p, left, tip, right, c));
        }
        return best;
    }

    /// <summary>
    /// Eight rounded teeth, 45 degrees apart, around the fixed centre (32, 32) that the gear's disc
    /// also uses. They start at radius 18, inside the disc of radius 20, so no gap opens, and reach
    /// 25 + 5 = 30, which keeps them within the 64-pixel icon.
    /// </summary>
    private static float GearTeeth(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            best = MathF.Min(best, Capsule(p, new Vector2(32, 32) + dir * 18, new Vector2(32, 32) + dir * 25, 5));
        }
        return best;
    }
}
