/*
 * Checks the pure geometry behind camera and movement: pitch clamping, line and circle
 * intersections, and the ordering of aim hits. The tests pass plain values to static methods and
 * compare the results with numbers worked out by hand, so they need no world and no room.
 */
using System.Numerics;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Control;

public class ControlGeometryTests
{
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(100f, 80f)]
    [InlineData(-100f, -80f)]
    [InlineData(0f, 0f)]
    public void ClampRotationAroundXAxis_limits_the_pitch(float pitch, float expected)
    {
        var q = GameplayMethods.ClampRotationAroundXAxis(QuaternionMath.AngleAxis(pitch, Vector3.UnitX), -80f, 80f);
        // A rotation about X holds the sine of half the angle in X and its cosine in W, so twice
        // the arctangent of their ratio gives the pitch back. For 80 degrees the ratio is tan 40,
        // about 0.839.
        var angle = 2f * MathF.Atan(q.X / q.W) * 180f / MathF.PI;
        Assert.Equal(expected, angle, 2);
    }

    [Fact]
    public void LineLineIntersection_meets_crossing_lines_and_refuses_parallel_and_skew_ones()
    {
        Assert.True(GameplayMethods.LineLineIntersection(out var p, new Ray(new Vector3(-1, 0, 0), Vector3.UnitX), new Ray(new Vector3(0, 0, -2), Vector3.UnitZ)));
        Assert.Equal(Vector3.Zero, p);
        // The parallel pair fails and must also leave the point at zero. The skew pair below
        // misses because its second line runs one unit higher.
        Assert.False(GameplayMethods.LineLineIntersection(out p, new Ray(Vector3.Zero, Vector3.UnitX), new Ray(Vector3.UnitZ, Vector3.UnitX)));
        Assert.Equal(Vector3.Zero, p);
        Assert.False(GameplayMethods.LineLineIntersection(out _, new Ray(Vector3.Zero, Vector3.UnitX), new Ray(new Vector3(0, 1, 0), Vector3.UnitZ)));
    }

    [Theory]
    [InlineData(-2f, 0f, 2f, 0f, 2, 0.75f, 0.25f)]   // through the centre: two, the larger parameter first
    [InlineData(-2f, 1f, 2f, 1f, 1, 0.5f, null)]     // tangent: one
    [InlineData(-2f, 3f, 2f, 3f, 0, null, null)]     // apart: none
    public void FindLineCircleIntersections_counts_and_orders_the_solutions(float x1, float y1, float x2, float y2, int count, float? t1, float? t2)
    {
        // The parameters are fractions of the way from the first point to the second. From x -2 to
        // 2 the unit circle is met at x 1 and x -1, which gives 0.75 and 0.25; a solution that
        // doesn't exist is null.
        var n = GameplayMethods.FindLineCircleIntersections(Vector3.Zero, 1f, new Vector3(x1, y1, 0), new Vector3(x2, y2, 0), out var a, out var b);
        Assert.Equal(count, n);
        Assert.Equal(t1, a);
        Assert.Equal(t2, b);
    }

    [Theory]
    [InlineData(-2f, 0f, 2f, 0f, true, -1f, 0f)]   // two solutions inside: the nearer one
    [InlineData(0f, 0f, 2f, 0f, true, 1f, 0f)]     // one of two inside
    [InlineData(-5f, 3f, 5f, 3f, false, 0f, 0f)]   // a miss
    [InlineData(-2f, 1f, 2f, 1f, true, 0f, 1f)]    // a single (touching) solution inside
    [InlineData(1f, 1f, 3f, 1f, false, 0f, 0f)]    // a single solution outside the segment
    [InlineData(0.2f, 0.2f, 0.3f, 0.3f, false, 0f, 0f)] // both solutions outside
    public void FindClosestIntersection_takes_the_nearest_solution_inside_the_segment(float x1, float y1, float x2, float y2, bool found, float x, float y)
    {
        // Only parameters from 0 to 1 count. From x 1 to 3 at y 1 the line touches the circle at x
        // 0, a parameter of -0.5, so nothing is found.
        var point = GameplayMethods.FindClosestIntersection(Vector3.Zero, 1f, new Vector3(x1, y1, 0), new Vector3(x2, y2, 0));
        if (!found)
        {
            Assert.Null(point);
            return;
        }
        Assert.NotNull(point);
        Assert.Equal(x, point!.Value.X, 4);
        Assert.Equal(y, point.Value.Y, 4);
    }

    [Fact]
    public void The_aim_hits_sort_by_distance_keeping_equal_ones_in_order()
    {
        var hits = new[] { Hit(3f, 1), Hit(1f, 2), Hit(3f, 3), Hit(2f, 4) };
        // TriangleIndex serves as a tag here. The two hits at distance 3 must stay as 1 then 3,
        // which an unstable sort could swap.
        UpdateCameraAimSystem.SortByDistance(hits, hits.Length);
        Assert.Equal(new[] { 2, 4, 1, 3 }, hits.Select(h => h.TriangleIndex));
    }

    private static RaycastHit Hit(float distance, int tag) => new() { Distance = distance, TriangleIndex = tag };
}
