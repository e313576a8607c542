/*
 * Gathers the geometry helpers of the widgets and a few small stateful filters. MathfEx is
 * stateless: its signed angles build on one unsigned angle in degrees, its vector curves on the
 * scalar ones, and the capsule test on the segment distance. AngleController and SoftController
 * hold a value and a reference, and each Update call moves the value by speed times elapsed time.
 * FilterMedian3 and QuorumFilter keep their latest samples in a ring buffer that starts out as
 * zeros or false, so their first answers are coloured by those slots.
 */
using System.Numerics;

namespace Brask.Game.Ui.Widgets;

/// <summary>Angle wrapping, signed angles, Hermite curves and segment distances of the shared kit.</summary>
public static class MathfEx
{
    private const float Rad2Deg = Brask.EngineFree.UMathf.Rad2Deg;
    private static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>
    /// Takes off the whole turns, then lifts a negative rest by one turn. The cast and the integer
    /// division both cut toward zero: 725 has 2 turns and gives 5, while -30 has 0 turns, stays -30
    /// and becomes 330.
    /// </summary>
    public static float GetCorrectedAngle360(float angle)
    {
        var turns = (int)angle / 360;
        var result = angle - 360f * turns;
        return result < 0 ? result + 360 : result;
    }

    /// <summary>
    /// Brings the angle into the half turn on either side of zero: 190 becomes -170, while 180
    /// stays 180 and -180 also becomes 180.
    /// </summary>
    public static float GetCorrectedAngle180(float angle)
    {
        var result = GetCorrectedAngle360(angle);
        return result > 180 ? result - 360 : result;
    }

    /// <summary>
    /// Unsigned angle in degrees, 0 to 180; the callers add the sign. Vectors too short to have a
    /// direction give 0.
    /// </summary>
    private static float AngleOf(Vector3 p, Vector3 q)
    {
        var l = MathF.Sqrt(p.LengthSquared() * q.LengthSquared());
        // Rounding can push the cosine slightly past 1 or -1, where Acos would return NaN, hence
        // the clamp.
        return l < 1e-15f ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(p, q) / l, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>
    /// Angle between the two directions seen from above, with their heights dropped. The sign comes
    /// from the Y part of the cross product a × b: from +Z to +X is 90, from +Z to -X is -90.
    /// </summary>
    public static float CalculateHorizontalDifferenceAngle(Vector3 a, Vector3 b)
    {
        var angle = AngleOf(a with { Y = 0 }, b with { Y = 0 });
        return a.Z * b.X - a.X * b.Z < 0 ? -angle : angle;
    }

    /// <summary>
    /// How far b is tilted up or down against a, measured in the vertical plane through a, between
    /// -90 and 90. From (0,0,1) to (0,1,1) it is 45.
    /// </summary>
    public static float CalculateVerticalDifferenceAngle(Vector3 a, Vector3 b)
    {
        static Vector3 Normal(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : v / v.Length();
        var na = Normal(a);
        var nb = Normal(b);
        var axis = Vector3.Cross(na, Up);
        var axisSq = axis.LengthSquared();
        // Removes the sideways part of b, leaving its projection on that plane. A vertical or zero
        // a has no such plane, so b is then taken as it is.
        var pb = axisSq < float.Epsilon ? nb : nb - axis * (Vector3.Dot(nb, axis) / axisSq);
        var angle = AngleOf(na, pb);
        var invert = false;
        // A b that points backwards is measured as its opposite direction: for a = (0,0,1) and b =
        // (0,1,-1) the angle 135 folds to 45, and the flipped sign makes it -45, the same as for
        // (0,-1,1).
        if (angle > 90)
        {
            angle = 180 - angle;
            invert = true;
        }
        var s = Vector3.Dot(axis, Vector3.Cross(na, pb));
        var result = s >= 0 ? angle : -angle;
        return invert ? -result : result;
    }

    /// <summary>
    /// X holds the horizontal angle and Y the vertical one, both in degrees.
    /// </summary>
    public static Vector2 CalculateDeltaAngles(Vector3 a, Vector3 b) =>
        new(CalculateHorizontalDifferenceAngle(a, b), CalculateVerticalDifferenceAngle(a, b));

    /// <summary>
    /// Angle from vecA to vecB counted right-handed about nor, of which only the direction matters.
    /// From +X to +Y it is 90 about +Z and 270 about -Z.
    /// </summary>
    public static float GetAngle360(Vector3 vecA, Vector3 vecB, Vector3 nor)
    {
        var a = AngleOf(vecA, vecB);
        var s = Vector3.Dot(nor, Vector3.Cross(vecA, vecB));
        return Math.Clamp(s >= 0 ? a : 360 - a, 0, 360);
    }

    /// <summary>
    /// The sign runs against GetAngle360: from +X to +Y about +Z this gives -90, about -Z it gives
    /// 90. Opposite vectors give -180.
    /// </summary>
    public static float GetAngle180(Vector3 vecA, Vector3 vecB, Vector3 nor)
    {
        var a = AngleOf(vecA, vecB);
        var s = Vector3.Dot(nor, Vector3.Cross(vecA, vecB));
        return Math.Clamp(s < 0 ? a : -a, -180, 180);
    }

    /// <summary>
    /// Cubic Hermite curve from p0 to p1 with the end tangents t0 and t1. At t = 0 the weights
    /// leave p0, at t = 1 they leave p1, and halfway they are 0.5, 0.125, -0.125 and 0.5 in the
    /// order of the parameters. t is not clamped, so values outside 0 to 1 extrapolate.
    /// </summary>
    public static float CubicInterp(float p0, float t0, float p1, float t1, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * t0 + (t3 - t2) * t1 + (3 * t2 - 2 * t3) * p1;
    }

    /// <summary>
    /// Slope with respect to t, which equals t0 at the start and t1 at the end. It must be kept in
    /// step with the weights of CubicInterp.
    /// </summary>
    public static float CubicInterpDerivative(float p0, float t0, float p1, float t1, float t)
    {
        var t2 = t * t;
        return (6 * t2 - 6 * t) * p0 + (3 * t2 - 4 * t + 1) * t0 + (3 * t2 - 2 * t) * t1 + (6 * t - 6 * t2) * p1;
    }

    public static float CubicInterpSecondDerivative(float p0, float t0, float p1, float t1, float t) =>
        (12 * t - 6) * p0 + (6 * t - 4) * t0 + (6 * t - 2) * t1 + (6 - 12 * t) * p1;

    public static Vector3 CubicInterp(Vector3 p0, Vector3 t0, Vector3 p1, Vector3 t1, float t) =>
        new(CubicInterp(p0.X, t0.X, p1.X, t1.X, t), CubicInterp(p0.Y, t0.Y, p1.Y, t1.Y, t), CubicInterp(p0.Z, t0.Z, p1.Z, t1.Z, t));

    public static Vector3 CubicInterpDerivative(Vector3 p0, Vector3 t0, Vector3 p1, Vector3 t1, float t) =>
        new(CubicInterpDerivative(p0.X, t0.X, p1.X, t1.X, t), CubicInterpDerivative(p0.Y, t0.Y, p1.Y, t1.Y, t), CubicInterpDerivative(p0.Z, t0.Z, p1.Z, t1.Z, t));

    public static Vector3 CubicInterpSecondDerivative(Vector3 p0, Vector3 t0, Vector3 p1, Vector3 t1, float t) =>
        new(CubicInterpSecondDerivative(p0.X, t0.X, p1.X, t1.X, t), CubicInterpSecondDerivative(p0.Y, t0.Y, p1.Y, t1.Y, t),
            CubicInterpSecondDerivative(p0.Z, t0.Z, p1.Z, t1.Z, t));

    /// <summary>
    /// The two differences add up to next - prev, so p cancels out. Tension 1 gives a zero tangent
    /// and tension 0 the full span; with prev at 0, next at 4 and tension 0.5 the result is 2.
    /// </summary>
    public static Vector3 AutoCalcTangent(Vector3 prev, Vector3 p, Vector3 next, float tension) =>
        (1 - tension) * ((p - prev) + (next - p));

    /// <summary>
    /// Squared distance between the segments p00–p01 and p10–p11; t0 and t1 are the fractions along
    /// each where the nearest points lie. For (0,0,0)–(1,0,0) and (2,1,0)–(2,3,0) the first
    /// fraction is capped at 1 and the second at 0, which gives a squared distance of 2.
    /// </summary>
    public static float LinesegDistanceSq(Vector3 p00, Vector3 p01, Vector3 p10, Vector3 p11, out float t0, out float t1)
    {
        var u = p01 - p00;
        var v = p11 - p10;
        var w = p00 - p10;
        float a = Vector3.Dot(u, u), b = Vector3.Dot(u, v), c = Vector3.Dot(v, v), d = Vector3.Dot(u, w), e = Vector3.Dot(v, w);
        var den = a * c - b * b;
        float sN, sD, tN, tD;
        // Nearly parallel lines have no single nearest pair and would divide by almost zero, so
        // the start of the first segment is taken and matched on the second.
        if (den * den < 1e-12f)
        {
            (sN, sD, tN, tD) = (0, c, e, c);
        }
        else
        {
            sD = den;
            sN = b * e - c * d;
            // When the nearest point of the first line falls outside its segment, it is moved to
            // that end and the second fraction is worked out again for the end.
            if (sN < 0) (sN, tN, tD) = (0, e, c);
            else if (sN > den) (sN, tN, tD) = (den, e + b, c);
            else (tN, tD) = (a * e - b * d, den);
        }
        // If the second fraction leaves its segment it is fixed at that end, and the first must
        // then be recomputed and clamped for it, since the earlier numerator no longer fits.
        if (tN < 0)
        {
            t1 = 0;
            t0 = -d < 0 ? 0 : -d > a ? 1 : -d / a;
        }
        else if (tN > tD)
        {
            t1 = 1;
            var k = b - d;
            t0 = k < 0 ? 0 : k > a ? 1 : k / a;
        }
        else
        {
            t0 = sN / sD;
            t1 = tN / tD;
        }
        return (w + t0 * u - t1 * v).LengthSquared();
    }

    /// <summary>
    /// The combined world bounds of the renderers on <paramref name="obj"/> and below it; with none, an empty box
    /// whose minimum is the largest float and whose maximum the most negative one.
    /// </summary>
    public static void DefineOverlapSize(Platform.Engine.SceneObject obj, ref Platform.Engine.Bounds bounds)
    {
        bounds.Center = Vector3.Zero;
        bounds.Extents = Vector3.Zero;
        var renderers = obj.GetComponentsInChildren<Platform.Engine.Rendering.Renderer>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        if (renderers.Length > 0)
        {
            foreach (var renderer in renderers)
            {
                Vector3 center, size;
                if (renderer is Platform.Engine.Rendering.SkinnedMeshRenderer skinned)
                {
                    // The current pose's own box, its centre moved as a point and its size as a vector.
                    var baked = new Platform.Engine.Rendering.Mesh("BakedPose");
                    skinned.BakeMesh(baked);
                    baked.RecalculateBounds();
                    var local = baked.Bounds;
                    center = skinned.Transform.TransformPoint(local.Center);
                    size = skinned.Transform.TransformVector(local.Size);
                    // Each skinned renderer gets a temporary mesh on each call, so it is destroyed
                    // at once to keep them from piling up.
                    Platform.Engine.EngineObject.DestroyImmediate(baked);
                }
                else
                {
                    var world = renderer.Bounds;
                    center = world.Center;
                    size = world.Size;
                }
                var a = center - size / 2f;
                var b = center + size / 2f;
                // A transformed size can have negative parts, which swaps the two corners on that
                // axis; both are therefore tested for the minimum and the maximum.
                min = Vector3.Min(min, Vector3.Min(a, b));
                max = Vector3.Max(max, Vector3.Max(a, b));
            }
        }
        // Halves first: the empty box's ends would overflow a plain sum.
        bounds.Center = max / 2f + min / 2f;
        bounds.Extents = max / 2f - min / 2f;
    }

    /// <summary>
    /// Compares squares to save the root; capsules that just touch count as colliding, for example
    /// axes 5 apart with radii 2 and 3.
    /// </summary>
    public static bool CapsuleCollision(Vector3 p00, Vector3 p01, float r0, Vector3 p10, Vector3 p11, float r1) =>
        LinesegDistanceSq(p00, p01, p10, p11, out _, out _) <= (r0 + r1) * (r0 + r1);
}

/// <summary>Moves an angle toward its reference at a fixed speed, the short way around.</summary>
public sealed class AngleController
{
    /// <summary>
    /// Left means that the value has to grow to reach the reference, Right that it has to shrink.
    /// </summary>
    public enum Side { Left = 0, Center = 1, Right = 2 }

    private float _speed;
    private float _reference;
    private float _value;

    public float value => _value;
    public float reference => _reference;

    public void SetValue(float v) => _value = MathfEx.GetCorrectedAngle360(v);
    public void SetReference(float r) => _reference = MathfEx.GetCorrectedAngle360(r);
    public void SetSpeed(float speed) => _speed = speed;

    /// <summary>
    /// Expects both angles within the same turn. A gap above 180 is shorter the other way round, so
    /// the side flips: from 350 to 10 the difference is -340, which turns Right into Left. A gap of
    /// exactly 180 is not flipped.
    /// </summary>
    public static Side DefineSide(float desireAngle, float currentAngle)
    {
        var d = desireAngle - currentAngle;
        if (d >= -float.Epsilon && d <= float.Epsilon)
            return Side.Center;
        var side = d > 0 ? Side.Left : Side.Right;
        if (Math.Abs(d) > 180)
            side = side == Side.Left ? Side.Right : Side.Left;
        return side;
    }

    public void Update(float deltaTimeSec)
    {
        var side = DefineSide(_reference, _value);
        if (side == Side.Center)
        {
            _value = _reference;
            return;
        }
        var step = _speed * deltaTimeSec;
        _value = MathfEx.GetCorrectedAngle360(side == Side.Left ? _value + step : _value - step);
        // A changed side means that the step reached or passed the reference. From 350 toward 10 a
        // step of 30 lands on 20, where the side is Right instead of Left, and the value becomes
        // 10.
        if (DefineSide(_reference, _value) != side)
            _value = _reference;
    }
}

/// <summary>Moves a value toward its reference at a fixed speed without overshooting.</summary>
public sealed class SoftController
{
    private readonly float _speed;
    private float _reference;
    private float _value;

    public SoftController(float speed) => _speed = speed;

    public float value => _value;
    public void SetValue(float v) => _value = v;
    public void SetReference(float r) => _reference = r;

    public void Update(float deltaTimeSec)
    {
        if (Math.Abs(_value - _reference) <= float.Epsilon)
        {
            _value = _reference;
            return;
        }
        var candidate = _value > _reference ? _value - _speed * deltaTimeSec : _value + _speed * deltaTimeSec;
        // The product is negative when the old and the new value lie on opposite sides of the
        // reference. From 9 toward 10 a step of 2 gives 11, so the value stops at 10.
        _value = (_value - _reference) * (candidate - _reference) < 0 ? _reference : candidate;
    }
}

/// <summary>The median of the last three samples (unwritten slots count as 0).</summary>
public sealed class FilterMedian3
{
    private readonly float[] _ringBuffer = new float[3];
    private float _median;
    private int _vacantPlace;

    public float median => _median;

    public void Register(float value)
    {
        _ringBuffer[_vacantPlace] = value;
        _vacantPlace = (_vacantPlace + 1) % 3;
        float a = _ringBuffer[0], b = _ringBuffer[1], c = _ringBuffer[2];
        // Clamps c between the smaller and the larger of a and b, which is the median. Samples 5,
        // 9 and 7 give 0, then 5, then 7.
        _median = Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
    }
}

/// <summary>Whether most of the last samples were true; a tie is false.</summary>
public sealed class QuorumFilter
{
    private readonly bool[] _ringBuffer;
    private int _vacantPlace;

    /// <summary>
    /// count must be at least 1, because Register writes to a slot. Unfilled slots count as false,
    /// so with 5 slots the answer turns true after three true samples at the earliest.
    /// </summary>
    public QuorumFilter(int count) => _ringBuffer = new bool[count];

    public void Register(bool value)
    {
        _ringBuffer[_vacantPlace] = value;
        _vacantPlace = (_vacantPlace + 1) % _ringBuffer.Length;
    }

    public bool GetQuorum()
    {
        var trues = _ringBuffer.Count(v => v);
        return trues > _ringBuffer.Length - trues;
    }
}
