/*
 * Checks the ballistic solver in two ways: against fixed numbers, and by flying the returned
 * velocity and comparing where the projectile stands with where the target stands. The arc tests
 * cover targets at rest, moving targets and throws with a fixed horizontal speed; the polynomial
 * tests cover the quartic, cubic and quadratic root finders. The number of solutions is asserted
 * along with the outputs, because unused velocities must be zero and unused roots must be NaN.
 * Nothing is shared between tests but the gravity constant and small helpers.
 */
using System.Numerics;
using Brask.Game.Battle.Ballistics;

namespace Brask.Game.Tests.Ballistics;

public class BallisticSolverTests
{
    /// <summary>
    /// A positive magnitude; the downward direction comes from subtracting the fall in the position
    /// formulas.
    /// </summary>
    const float Gravity = 9.81f;

    /// <summary>
    /// Compares by the distance between the points, not per component, and the bound itself already
    /// fails.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 2e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_level_target_at_rest_has_a_flat_and_a_steep_solution_of_the_throw_speed()
    {
        var count = BallisticSolver.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(5, 0, 0), Vector3.Zero, Gravity, out var s0, out var s1);
        Assert.Equal(2, count);
        // From sin 2θ = g·d/v² = 9.81·5/100 = 0.4905 the flat angle is about 14.7°, so the
        // velocity is 10·(0.9673, 0.2535). The steep angle is its complement, which swaps the two
        // components.
        Near(new Vector3(9.6733f, 2.5353f, 0), s0);
        Near(new Vector3(2.5353f, 9.6733f, 0), s1);
        Assert.Equal(10f, s0.Length(), 3);
        Assert.Equal(10f, s1.Length(), 3);
    }

    [Fact]
    public void A_raised_target_is_met_with_the_speed_the_projectile_arrives_with()
    {
        var count = BallisticSolver.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(5, 2, 0), Vector3.Zero, Gravity, out var s0, out var s1);
        Assert.Equal(2, count);
        Near(new Vector3(9.8904f, 6.4358f, 0), s0);
        Near(new Vector3(2.3023f, 11.5732f, 0), s1);
        // In this overload the given speed is the one left at the target's height, so the launch
        // has to be faster: v² = 10² + 2·9.81·2 = 139.24, which gives 11.8.
        var expected = MathF.Sqrt(100f + 2f * Gravity * 2f);
        Assert.Equal(11.8f, expected, 3);
        Assert.Equal(expected, s0.Length(), 3);
        Assert.Equal(expected, s1.Length(), 3);
    }

    [Fact]
    public void A_target_out_of_reach_gives_none_and_zero_outputs()
    {
        // The furthest level throw at speed 10 is 100/9.81, about 10.2, well short of 40.
        var count = BallisticSolver.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(40, 0, 0), Vector3.Zero, Gravity, out var s0, out var s1);
        Assert.Equal(0, count);
        Assert.Equal(Vector3.Zero, s0);
        Assert.Equal(Vector3.Zero, s1);
    }

    // Flying with the solution and falling under gravity, the projectile stands where the moving target stands.
    [Theory]
    [InlineData(0f, 0f, 0f, 12f, 1f, 3f, 2f, 0f, -1f)]
    [InlineData(1f, 2f, 3f, 15f, 8f, 0f, -6f, 1f, 0.5f)]
    [InlineData(0f, 5f, 0f, 20f, 0f, 0f, 10f, 0f, 0f)]
    public void A_moving_target_is_met(float px, float py, float pz, float speed, float tx, float ty, float tz, float vx, float vz)
    {
        var start = new Vector3(px, py, pz);
        var target = new Vector3(tx, ty, tz);
        var velocity = new Vector3(vx, 0, vz);
        // The second solution is discarded, since a row may have only one; the first has to meet
        // the target in each row.
        var count = BallisticSolver.solve_ballistic_arc(start, speed, target, velocity, Gravity, out var s0, out _);
        Assert.True(count >= 1);

        // The meeting time from the horizontal motion, then both positions at that time.
        var relative = target - start;
        // Subtracting the target's velocity leaves the speed at which the horizontal gap closes,
        // so the gap divided by it is the meeting time. If that speed is almost zero the division
        // is useless, and the time comes from the later root of the vertical motion instead.
        var horizontal = new Vector2(s0.X - vx, s0.Z - vz);
        var t = horizontal.LengthSquared() > 1e-6f
            ? new Vector2(relative.X, relative.Z).Length() / horizontal.Length()
            : (s0.Y + MathF.Sqrt(s0.Y * s0.Y - 2 * Gravity * relative.Y)) / Gravity;
        var projectile = start + s0 * t - new Vector3(0, 0.5f * Gravity * t * t, 0);
        // The tolerance is wider than the default because the time is itself computed in floats
        // from the solution.
        Near(target + velocity * t, projectile, 1e-2f);
    }

    [Fact]
    public void Meeting_times_of_zero_are_skipped_and_one_positive_time_gives_one_solution()
    {
        // A target at the start: t = 0 is a double root, and the one positive time is the throw straight up and back.
        var count = BallisticSolver.solve_ballistic_arc(Vector3.Zero, 10f, Vector3.Zero, Vector3.Zero, Gravity, out var s0, out var s1);
        // Thrown up at 10, the projectile is back after 2·10/9.81, about 2.04 s. That is the one
        // meeting time above zero, so the second output stays zero.
        Assert.Equal(1, count);
        Near(new Vector3(0, 10, 0), s0);
        Assert.Equal(Vector3.Zero, s1);
    }

    [Fact]
    public void Zero_gravity_gives_no_solution()
    {
        // Without gravity the t⁴ coefficient (g/2)² is zero. The expected answer is a count of 0
        // with both outputs zero.
        Assert.Equal(0, BallisticSolver.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(5, 0, 0), Vector3.Zero, 0f, out var s0, out var s1));
        Assert.Equal(Vector3.Zero, s0);
        Assert.Equal(Vector3.Zero, s1);
    }

    [Fact]
    public void The_first_quartic_gives_the_four_meeting_times()
    {
        // The quartic of the level target: L² t⁴ − 100 t² + 25.
        var l = -0.5 * Gravity;
        // With u = t² the equation is 24.06u² − 100u + 25 = 0, so u is 0.2672 or 3.889 and t is
        // ±0.5169 or ±1.9721. The positive times match the level throw above: 5/0.5169 = 9.673 is
        // the flat arc's horizontal speed.
        var count = BallisticSolver.SolveQuartic(l * l, 0, -100, 0, 25, out var a, out var b, out var c, out var d);
        Assert.Equal(4, count);
        var times = new[] { a, b, c, d }.OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -1.9721, -0.5169, 0.5169, 1.9721 }, times.Select(x => Math.Round(x, 4)));
    }

    /// <summary>
    /// Each row holds the coefficients from the highest power down, then the real roots in
    /// ascending order. Repeated roots are not counted alike: x²(x−1)(x+1) lists its double zero
    /// twice, while 2(x−1)²(x+2)² lists each double root once.
    /// </summary>
    public static TheoryData<double[], double[]> Quartics => new()
    {
        // (x−1)(x−2)(x−3)(x−4)
        { new double[] { 1, -10, 35, -50, 24 }, new double[] { 1, 2, 3, 4 } },
        // (x²+1)(x−2)(x+3): exactly two real roots
        { new double[] { 1, 1, -5, 1, -6 }, new double[] { -3, 2 } },
        // x²(x−1)(x+1): the r = 0 branch
        { new double[] { 1, 0, -1, 0, 0 }, new double[] { -1, 0, 0, 1 } },
        // (x²+1)(x²+4): none
        { new double[] { 1, 0, 5, 0, 4 }, Array.Empty<double>() },
        // 2(x−1)²(x+2)²: each double root once per quadratic factor
        { new double[] { 2, 4, -6, -8, 8 }, new double[] { -2, 1 } },
    };

    [Theory]
    [MemberData(nameof(Quartics))]
    public void Quartic_roots(double[] c, double[] expected)
    {
        var count = BallisticSolver.SolveQuartic(c[0], c[1], c[2], c[3], c[4], out var s0, out var s1, out var s2, out var s3);
        var all = new[] { s0, s1, s2, s3 };
        Assert.Equal(expected.Length, count);
        // The roots are sorted before comparing, so the solver's output order is not part of this
        // check.
        Assert.Equal(expected, all.Take(count).OrderBy(x => x).Select(x => Math.Round(x, 6)));
        // Outputs past the count must be NaN, so that a caller who ignores the count cannot take a
        // leftover zero for a root.
        Assert.All(all.Skip(count), x => Assert.True(double.IsNaN(x)));
    }

    /// <summary>
    /// Coefficients run from x³ down. Repeated roots appear once here: x³ has the single entry 0,
    /// and (x−1)²(x+2) gives two roots. The last row, x³ + x + 10, has one real root, as −8 − 2 +
    /// 10 = 0.
    /// </summary>
    public static TheoryData<double[], double[]> Cubics => new()
    {
        { new double[] { 1, -6, 11, -6 }, new double[] { 1, 2, 3 } },
        { new double[] { 2, 0, 0, -16 }, new double[] { 2 } },
        { new double[] { 1, 0, 0, 0 }, new double[] { 0 } },
        // (x−1)²(x+2): D = 0, q ≠ 0
        { new double[] { 1, 0, -3, 2 }, new double[] { -2, 1 } },
        { new double[] { 1, 0, 1, 10 }, new double[] { -2 } },
    };

    [Theory]
    [MemberData(nameof(Cubics))]
    public void Cubic_roots(double[] c, double[] expected)
    {
        var count = BallisticSolver.SolveCubic(c[0], c[1], c[2], c[3], out var s0, out var s1, out var s2);
        var all = new[] { s0, s1, s2 };
        Assert.Equal(expected.Length, count);
        Assert.Equal(expected, all.Take(count).OrderBy(x => x).Select(x => Math.Round(x, 6)));
        Assert.All(all.Skip(count), x => Assert.True(double.IsNaN(x)));
    }

    [Fact]
    public void Quadric_roots_in_order_double_root_once_and_none()
    {
        Assert.Equal(2, BallisticSolver.SolveQuadric(1, -3, 2, out var a, out var b));
        // The larger root comes first: x² − 3x + 2 gives 2, then 1.
        Assert.Equal((2.0, 1.0), (a, b));

        Assert.Equal(1, BallisticSolver.SolveQuadric(1, -2, 1, out a, out b));
        Assert.Equal(1.0, a);
        // b still held 1 from the call before, so NaN proves that the unused output is written
        // again.
        Assert.True(double.IsNaN(b));

        Assert.Equal(0, BallisticSolver.SolveQuadric(1, 0, 1, out a, out b));
        Assert.True(double.IsNaN(a));
        Assert.True(double.IsNaN(b));
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(9.99e-10, true)]
    [InlineData(-9.99e-10, true)]
    [InlineData(1e-9, false)]
    [InlineData(-1e-9, false)]
    public void IsZero_excludes_both_bounds(double d, bool zero) => Assert.Equal(zero, BallisticSolver.IsZero(d));

    // Where a throw with velocity v under gravity g stands after time t.
    static Vector3 Flight(Vector3 start, Vector3 v, float g, float t) => start + v * t - new Vector3(0, 0.5f * g * t * t, 0);

    // A target at rest: each solution leaves with the throw speed and passes through the target; the flat one first.
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 5f, 0f, 0f, 2)]
    [InlineData(0f, 0f, 0f, 10f, 5f, 2f, 0f, 2)]
    [InlineData(1f, 3f, -2f, 15f, -6f, 0f, 9f, 2)]
    [InlineData(0f, 0f, 0f, 10f, 40f, 0f, 0f, 0)]
    public void A_target_at_rest_is_hit_with_the_throw_speed(float px, float py, float pz, float speed, float tx, float ty, float tz, int expected)
    {
        var start = new Vector3(px, py, pz);
        var target = new Vector3(tx, ty, tz);
        // In this overload the given speed is the launch speed, also for a raised target, unlike
        // the one that takes a target velocity.
        var count = BallisticSolver.solve_ballistic_arc(start, speed, target, Gravity, out var s0, out var s1);
        Assert.Equal(expected, count);
        if (count == 0)
        {
            Assert.Equal(Vector3.Zero, s0);
            Assert.Equal(Vector3.Zero, s1);
            return;
        }

        var flat = new Vector2(target.X - start.X, target.Z - start.Z).Length();
        foreach (var s in new[] { s0, s1 })
        {
            Assert.Equal(speed, s.Length(), 3);
            // Horizontal speed is constant in flight, so distance over speed gives the arrival
            // time. In the solved rows both arcs exist, so neither velocity is zero here.
            var t = flat / new Vector2(s.X, s.Z).Length();
            Near(target, Flight(start, s, Gravity, t), 1e-2f);
        }
        // The solver's order is part of the contract: the arc with the lower upward speed comes
        // first.
        Assert.True(s0.Y < s1.Y);
    }

    [Fact]
    public void A_target_at_the_edge_of_reach_has_one_solution_at_45_degrees()
    {
        // Level range at 45°: v²/g.
        var count = BallisticSolver.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(10, 0, 0), 10f, out var s0, out var s1);
        // v²/g = 100/10 = 10 is exactly the distance, so the flat and the steep arc merge into one
        // with both components 10·√0.5 = 7.0711.
        Assert.Equal(1, count);
        Near(new Vector3(7.0711f, 7.0711f, 0), s0);
        Assert.Equal(Vector3.Zero, s1);
    }

    // The 45° range: v²/g over level ground, further from a height, and the throw lands exactly there.
    [Theory]
    [InlineData(10f, 0f, 10.1937f)]
    [InlineData(10f, 2f, 11.9060f)]
    [InlineData(20f, 5f, 45.2773f)]
    public void Ballistic_range_is_where_a_45_degree_throw_lands(float speed, float height, float range)
    {
        // For speed 10 from height 2, each component is 7.0711 and the flight lasts (7.0711 + √(50
        // + 39.24))/9.81 = 1.684 s, which gives 7.0711·1.684 = 11.906.
        var result = BallisticSolver.ballistic_range(speed, Gravity, height);
        Assert.Equal(range, result, 3);
        var v = new Vector3(speed * MathF.Sqrt(0.5f), speed * MathF.Sqrt(0.5f), 0);
        var t = result / v.X;
        Near(new Vector3(result, 0, 0), Flight(new Vector3(0, height, 0), v, Gravity, t), 1e-2f);
    }

    // A target at rest thrown at with a fixed horizontal speed: the arc peaks at the height asked and lands on the target.
    [Theory]
    [InlineData(0f, 0f, 0f, 8f, 10f, 0f, 0f, 3f, true)]
    [InlineData(0f, 1f, 0f, 5f, -3f, 4f, 6f, 6f, true)]
    [InlineData(2f, 0f, 2f, 10f, 12f, -3f, 2f, 1f, true)]
    [InlineData(0f, 0f, 0f, 8f, 10f, 4f, 0f, 3f, false)]
    [InlineData(0f, 0f, 0f, 8f, 0f, 0f, 0f, 3f, false)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 0f, 0f, 3f, false)]
    public void A_lateral_arc_peaks_at_the_height_and_lands_on_the_target(float px, float py, float pz, float lateral, float tx, float ty, float tz,
        float peak, bool solved)
    {
        var start = new Vector3(px, py, pz);
        var target = new Vector3(tx, ty, tz);
        // Gravity is an output here: speed and peak are fixed, so gravity has to be fitted. In the
        // first row the flight takes 10/8 = 1.25 s and peaks at 3 halfway, which gives g = 15.36
        // and an upward speed of 9.6. The unsolved rows have a target above the peak, no
        // horizontal distance, or no horizontal speed.
        Assert.Equal(solved, BallisticSolver.solve_ballistic_arc_lateral(start, lateral, target, peak, out var v, out var g));
        if (!solved)
        {
            Assert.Equal(Vector3.Zero, v);
            return;
        }

        Assert.Equal(lateral, new Vector2(v.X, v.Z).Length(), 3);
        // The top of a throw lies v.Y²/(2g) above the start; peak is an absolute height, not one
        // above the start.
        Assert.Equal(peak, start.Y + v.Y * v.Y / (2 * g), 3);
        var t = new Vector2(target.X - start.X, target.Z - start.Z).Length() / lateral;
        Near(target, Flight(start, v, g, t), 1e-2f);
        // A negative vertical speed on arrival excludes the solution that would pass the target
        // while still rising.
        Assert.True(v.Y - g * t < 0, "the arc comes down onto the target");
    }

    // A moving target: the impact point is where the target stands when the throw arrives there, the peak stands the
    // offset above the higher end, and a target faster than the throw and running away cannot be caught.
    [Theory]
    [InlineData(0f, 0f, 0f, 8f, 10f, 0f, 0f, 0f, 0f, 2f, 2f, true)]
    [InlineData(0f, 1f, 0f, 10f, 6f, 2f, 8f, -3f, 1f, 0.5f, 1.5f, true)]
    [InlineData(0f, 0f, 0f, 8f, 10f, 0f, 0f, 8f, 0f, 0f, 2f, false)]
    [InlineData(0f, 0f, 0f, 8f, 10f, 0f, 0f, 12f, 0f, 0f, 2f, false)]
    [InlineData(0f, 0f, 0f, 8f, 10f, 0f, 0f, -8f, 0f, 0f, 2f, true)]
    public void A_lateral_arc_meets_a_moving_target(float px, float py, float pz, float lateral, float tx, float ty, float tz,
        float vx, float vz, float vy, float offset, bool solved)
    {
        var start = new Vector3(px, py, pz);
        var target = new Vector3(tx, ty, tz);
        // The rows give the velocity as x, z, y, so the last two are swapped back here; keep that
        // order when adding a row.
        var velocity = new Vector3(vx, vy, vz);
        // The target starts 10 ahead of a throw at speed 8. Running away at 8 or 12 it is never
        // reached, while coming closer at 8 it is met after 10/16 = 0.625 s at x = 5.
        Assert.Equal(solved, BallisticSolver.solve_ballistic_arc_lateral(start, lateral, target, velocity, offset, out var v, out var g, out var impact));
        if (!solved)
        {
            Assert.Equal(Vector3.Zero, v);
            Assert.Equal(Vector3.Zero, impact);
            return;
        }

        Assert.Equal(lateral, new Vector2(v.X, v.Z).Length(), 3);
        var t = new Vector2(impact.X - start.X, impact.Z - start.Z).Length() / lateral;
        Near(target + velocity * t, impact, 1e-2f);
        Near(impact, Flight(start, v, g, t), 1e-2f);
        // The peak is measured from the higher of start and impact. In the first row the target
        // climbs at 2 for 1.25 s to 2.5, so an offset of 2 puts the peak at 4.5.
        Assert.Equal(MathF.Max(start.Y, impact.Y) + offset, start.Y + v.Y * v.Y / (2 * g), 3);
    }
}
