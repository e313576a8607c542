using System.Numerics;

namespace Brask.Game.Battle.Ballistics;

/// <summary>
/// Launch velocities that make a projectile, thrown with a given speed under gravity along −y, meet a target moving
/// with constant velocity; with the polynomial root finders they need. Arithmetic is in double precision.
/// </summary>
public static class BallisticSolver
{
    const double Third = 1.0 / 3.0;
    const double TwoTwentySevenths = 2.0 / 27.0;
    const double PiThird = Math.PI / 3.0;

    /// <summary>
    /// The launch velocities that meet the target: <paramref name="s0"/> for the earliest positive meeting time,
    /// <paramref name="s1"/> for the next; an output without a solution is the zero vector. Returns how many were found.
    /// </summary>
    public static int solve_ballistic_arc(Vector3 proj_pos, float proj_speed, Vector3 target_pos, Vector3 target_velocity, float gravity,
        out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;

        double A = proj_pos.X, B = proj_pos.Y, C = proj_pos.Z;
        double M = target_pos.X, N = target_pos.Y, O = target_pos.Z;
        double P = target_velocity.X, Q = target_velocity.Y, R = target_velocity.Z;
        double S = proj_speed;
        double G = gravity;

        var H = M - A;
        var J = O - C;
        var K = N - B;
        var L = -0.5 * G;

        var c0 = L * L;
        // Without gravity the meeting-time polynomial is no quartic; the caller never passes it, so report no solution.
        if (IsZero(c0)) return 0;
        var c1 = 2 * Q * L;
        var c2 = Q * Q + 2 * K * L - S * S + P * P + R * R;
        var c3 = 2 * K * Q + 2 * H * P + 2 * J * R;
        var c4 = K * K + H * H + J * J;

        var times = new double[4];
        var count = SolveQuartic(c0, c1, c2, c3, c4, out times[0], out times[1], out times[2], out times[3]);
        Array.Sort(times, 0, count);

        var found = 0;
        for (var i = 0; i < count && found < 2; i++)
        {
            var t = times[i];
            if (!(t > 0)) continue;
            var solution = new Vector3((float)((H + P * t) / t), (float)((K + Q * t - L * t * t) / t), (float)((J + R * t) / t));
            if (found == 0) s0 = solution;
            else s1 = solution;
            found++;
        }
        return found;
    }

    /// <summary>Real roots of c0·x⁴ + c1·x³ + c2·x² + c3·x + c4 = 0 (Ferrari); outputs past the returned count are NaN.</summary>
    public static int SolveQuartic(double c0, double c1, double c2, double c3, double c4, out double s0, out double s1, out double s2, out double s3)
    {
        var roots = new[] { double.NaN, double.NaN, double.NaN, double.NaN };

        // Normal form x⁴ + A·x³ + B·x² + C·x + D = 0; x = y − A/4 removes the cubic term.
        var A = c1 / c0;
        var B = c2 / c0;
        var C = c3 / c0;
        var D = c4 / c0;
        var sqA = A * A;
        var p = -3.0 / 8 * sqA + B;
        var q = 1.0 / 8 * sqA * A - 1.0 / 2 * A * B + C;
        var r = -3.0 / 256 * sqA * sqA + 1.0 / 16 * sqA * B - 1.0 / 4 * A * C + D;

        int count;
        if (IsZero(r))
        {
            // y·(y³ + p·y + q) = 0
            count = SolveCubic(1, 0, p, q, out roots[0], out roots[1], out roots[2]);
            roots[count++] = 0;
        }
        else
        {
            SolveCubic(1, -0.5 * p, -r, 0.5 * r * p - 1.0 / 8 * q * q, out var z, out _, out _);

            var u = z * z - r;
            var v = 2 * z - p;
            if (!RootOrZero(ref u) || !RootOrZero(ref v))
            {
                s0 = s1 = s2 = s3 = double.NaN;
                return 0;
            }

            var w = q < 0 ? -v : v;
            count = SolveQuadric(1, w, z - u, out roots[0], out roots[1]);
            var more = SolveQuadric(1, -w, z + u, out var r0, out var r1);
            if (more > 0) roots[count] = r0;
            if (more > 1) roots[count + 1] = r1;
            count += more;
        }

        var sub = 1.0 / 4 * A;
        for (var i = 0; i < count; i++) roots[i] -= sub;

        s0 = roots[0];
        s1 = roots[1];
        s2 = roots[2];
        s3 = roots[3];
        return count;
    }

    /// <summary>Real roots of c0·x³ + c1·x² + c2·x + c3 = 0 (Cardano); outputs past the returned count are NaN.</summary>
    public static int SolveCubic(double c0, double c1, double c2, double c3, out double s0, out double s1, out double s2)
    {
        s0 = s1 = s2 = double.NaN;

        // Normal form x³ + A·x² + B·x + C = 0; x = y − A/3 gives y³ + 3·p·y + 2·q = 0.
        var A = c1 / c0;
        var B = c2 / c0;
        var C = c3 / c0;
        var sqA = A * A;
        var p = Third * (-Third * sqA + B);
        var q = 1.0 / 2 * (TwoTwentySevenths * A * sqA - Third * A * B + C);
        var cbP = p * p * p;
        var D = q * q + cbP;

        int count;
        if (IsZero(D))
        {
            if (IsZero(q))
            {
                s0 = 0;
                count = 1;
            }
            else
            {
                var u = Math.Cbrt(-q);
                s0 = 2 * u;
                s1 = -u;
                count = 2;
            }
        }
        else if (D < 0)
        {
            // Three real roots.
            var phi = Third * Math.Acos(-q / Math.Sqrt(-cbP));
            var t = 2 * Math.Sqrt(-p);
            s0 = t * Math.Cos(phi);
            s1 = -t * Math.Cos(phi + PiThird);
            s2 = -t * Math.Cos(phi - PiThird);
            count = 3;
        }
        else
        {
            var sqrtD = Math.Sqrt(D);
            var u = Math.Cbrt(sqrtD - q);
            var v = -Math.Cbrt(sqrtD + q);
            s0 = u + v;
            count = 1;
        }

        var sub = Third * A;
        if (count > 0) s0 -= sub;
        if (count > 1) s1 -= sub;
        if (count > 2) s2 -= sub;
        return count;
    }

    /// <summary>Real roots of c0·x² + c1·x + c2 = 0; a double root is reported once; outputs past the returned count are NaN.</summary>
    public static int SolveQuadric(double c0, double c1, double c2, out double s0, out double s1)
    {
        s0 = s1 = double.NaN;

        var p = c1 / (2 * c0);
        var q = c2 / c0;
        var D = p * p - q;

        if (IsZero(D))
        {
            s0 = -p;
            return 1;
        }
        if (D < 0) return 0;

        var sqrtD = Math.Sqrt(D);
        s0 = sqrtD - p;
        s1 = -sqrtD - p;
        return 2;
    }

    /// <summary>True when −1e-9 &lt; d &lt; 1e-9.</summary>
    public static bool IsZero(double d) => d > -1e-9 && d < 1e-9;

    // Zero by IsZero becomes 0, a positive value its square root; a negative one means no real root.
    static bool RootOrZero(ref double value)
    {
        if (IsZero(value)) value = 0;
        else if (value > 0) value = Math.Sqrt(value);
        else return false;
        return true;
    }
}
