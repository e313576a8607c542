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

    /// <summary>
    /// The launch velocities of speed <paramref name="proj_speed"/> that hit a target at rest: <paramref name="s0"/> the
    /// flat arc, <paramref name="s1"/> the steep one; an output without a solution is the zero vector. Returns how many
    /// were found.
    /// </summary>
    public static int solve_ballistic_arc(Vector3 proj_pos, float proj_speed, Vector3 target_pos, float gravity, out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;

        double dx = target_pos.X - proj_pos.X, dz = target_pos.Z - proj_pos.Z;
        double y = target_pos.Y - proj_pos.Y;
        var x = Math.Sqrt(dx * dx + dz * dz);
        double speed = proj_speed, g = gravity;
        if (x < 1e-9 || g <= 0) return 0;

        // tan θ = (v² ± √(v⁴ − g·(g·x² + 2·y·v²))) / (g·x)
        var speed2 = speed * speed;
        var discriminant = speed2 * speed2 - g * (g * x * x + 2 * y * speed2);
        if (discriminant < 0) return 0;

        var root = Math.Sqrt(discriminant);
        double dirX = dx / x, dirZ = dz / x;
        Vector3 Launch(double tangent)
        {
            var angle = Math.Atan(tangent);
            var flat = Math.Cos(angle) * speed;
            return new Vector3((float)(dirX * flat), (float)(Math.Sin(angle) * speed), (float)(dirZ * flat));
        }

        s0 = Launch((speed2 - root) / (g * x));
        if (IsZero(discriminant)) return 1;
        s1 = Launch((speed2 + root) / (g * x));
        return 2;
    }

    /// <summary>
    /// How far a projectile launched at 45° with <paramref name="speed"/> flies over level ground that lies
    /// <paramref name="initial_height"/> below the launch point.
    /// </summary>
    public static float ballistic_range(float speed, float gravity, float initial_height)
    {
        double v = speed, g = gravity, h = initial_height;
        var angle = Math.PI / 4;
        var cos = Math.Cos(angle);
        var sin = Math.Sin(angle);
        return (float)(v * cos / g * (v * sin + Math.Sqrt(v * v * sin * sin + 2 * g * h)));
    }

    /// <summary>
    /// A throw at a target at rest with the horizontal speed <paramref name="lateral_speed"/> whose arc peaks at the
    /// height <paramref name="max_height"/>: the launch velocity and the gravity that bends it onto the target. False
    /// when no such arc exists (no horizontal distance or speed, or a peak below the start or the target).
    /// </summary>
    public static bool solve_ballistic_arc_lateral(Vector3 proj_pos, float lateral_speed, Vector3 target_pos, float max_height,
        out Vector3 fire_velocity, out float gravity)
    {
        fire_velocity = Vector3.Zero;
        gravity = 0;

        double dx = target_pos.X - proj_pos.X, dz = target_pos.Z - proj_pos.Z;
        var distance = Math.Sqrt(dx * dx + dz * dz);
        if (distance < 1e-9 || !(lateral_speed > 0)) return false;

        var time = distance / lateral_speed;
        if (!LateralArc(proj_pos.Y, target_pos.Y, max_height, time, out var vertical, out var g)) return false;

        fire_velocity = new Vector3((float)(dx / distance * lateral_speed), (float)vertical, (float)(dz / distance * lateral_speed));
        gravity = (float)g;
        return true;
    }

    /// <summary>
    /// A throw with the horizontal speed <paramref name="lateral_speed"/> at a target moving with constant velocity,
    /// peaking <paramref name="max_height_offset"/> above the higher of the start and the point of impact: the launch
    /// velocity, the gravity that bends it and where it meets the target. False when the target cannot be caught.
    /// </summary>
    public static bool solve_ballistic_arc_lateral(Vector3 proj_pos, float lateral_speed, Vector3 target, Vector3 target_velocity,
        float max_height_offset, out Vector3 fire_velocity, out float gravity, out Vector3 impact_point)
    {
        fire_velocity = Vector3.Zero;
        gravity = 0;
        impact_point = Vector3.Zero;
        if (!(lateral_speed > 0)) return false;

        // The earliest positive t at which the horizontal distance to the moving target is lateral_speed·t.
        double dx = target.X - proj_pos.X, dz = target.Z - proj_pos.Z;
        double vx = target_velocity.X, vz = target_velocity.Z;
        double speed = lateral_speed;
        var count = SolveQuadricOrLinear(vx * vx + vz * vz - speed * speed, 2 * (dx * vx + dz * vz), dx * dx + dz * dz, out var t0, out var t1);
        var time = double.NaN;
        if (count > 0 && t0 > 1e-9) time = t0;
        if (count > 1 && t1 > 1e-9 && !(time <= t1)) time = t1;
        if (double.IsNaN(time)) return false;

        var impact = new Vector3((float)(target.X + vx * time), (float)(target.Y + target_velocity.Y * time), (float)(target.Z + vz * time));
        var peak = Math.Max(proj_pos.Y, impact.Y) + (double)max_height_offset;
        if (!LateralArc(proj_pos.Y, impact.Y, peak, time, out var vertical, out var g)) return false;

        fire_velocity = new Vector3((float)((impact.X - proj_pos.X) / time), (float)vertical, (float)((impact.Z - proj_pos.Z) / time));
        gravity = (float)g;
        impact_point = impact;
        return true;
    }

    // The vertical launch speed and gravity of an arc from startY that peaks at peakY and comes down through endY after
    // time: with h = peak − start and k = end − start, √g = (√(2h) + √(2(h − k))) / time and v = √(2·g·h).
    static bool LateralArc(double startY, double endY, double peakY, double time, out double vertical, out double gravity)
    {
        vertical = 0;
        gravity = 0;
        var h = peakY - startY;
        var k = endY - startY;
        if (!(h > 0) || k > h || !(time > 0)) return false;

        var rootG = (Math.Sqrt(2 * h) + Math.Sqrt(2 * (h - k))) / time;
        gravity = rootG * rootG;
        vertical = Math.Sqrt(2 * gravity * h);
        return true;
    }

    // a·t² + b·t + c = 0, falling back to the linear equation when a vanishes (target as fast as the throw).
    static int SolveQuadricOrLinear(double a, double b, double c, out double t0, out double t1)
    {
        t1 = double.NaN;
        if (IsZero(a))
        {
            t0 = IsZero(b) ? double.NaN : -c / b;
            return IsZero(b) ? 0 : 1;
        }
        return SolveQuadric(a, b, c, out t0, out t1);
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
