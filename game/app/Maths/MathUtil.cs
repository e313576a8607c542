using System.Drawing;
using System.Globalization;
using System.Numerics;
using Brask.EngineFree;
using Platform.Engine;

namespace Utils;

/// <summary>
/// Single-precision angle, smoothing, easing and geometry helpers of the battle and meta layers. Angles are degrees;
/// heading 0 points along +z and 90 along +x.
/// </summary>
public class MathUtil
{
    private const float Rad2Deg = UMathf.Rad2Deg;
    private const float Deg2Rad = EngineMath.Deg2Rad;

    public enum EInterpType
    {
        INTERP_TYPE_LINEAR = 0,
        INTERP_TYPE_EASE_TO = 1,
        INTERP_TYPE_EASE_FROM = 2,
        INTERP_TYPE_EASE_BETWEEN = 3,
    }

    /// <summary>A position with a rotation.</summary>
    public class PosRot
    {
        public Vector3 pos;
        public Quaternion rot;

        public PosRot()
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }

        public PosRot(Vector3 pos, Quaternion rot)
        {
            this.pos = pos;
            this.rot = rot;
        }
    }

    /// <summary>A float that eases from its start to its end over a given time.</summary>
    public class InterpFloat
    {
        private float m_start;
        private float m_end;
        private float m_current;
        private float m_time;
        private float m_timer;
        private EInterpType m_interpType;

        public InterpFloat()
        {
        }

        public InterpFloat(float value)
        {
            m_current = value;
        }

        public InterpFloat(float value, EInterpType interpType)
        {
            m_current = value;
            m_interpType = interpType;
        }

        public void InterpTo(float end, float time)
        {
            m_start = m_current;
            m_end = end;
            m_time = time;
            m_timer = 0f;
            if (time <= 0f) m_current = end;
        }

        public void InterpTo(float end, float time, EInterpType interpType)
        {
            m_interpType = interpType;
            InterpTo(end, time);
        }

        public void Update(float dt)
        {
            if (m_time <= m_timer) return;
            m_timer = MathF.Min(m_time, m_timer + dt);
            m_current = m_start + EaseAsType(m_interpType, m_timer / m_time) * (m_end - m_start);
        }

        public void Set(float value)
        {
            m_start = m_current;
            m_end = m_current = value;
            m_time = m_timer = 0f;
        }

        public float Get() => m_current;

        public float GetEnd() => m_end;

        public float GetStart() => m_start;

        public bool IsDone() => m_current == m_end;

        public float GetRawTime01() => m_timer / m_time;

        public float GetSmoothedTime01() => EaseAsType(m_interpType, m_timer / m_time);

        public static implicit operator float(InterpFloat value) => value.m_current;

        public override string ToString() => m_current.ToString(CultureInfo.InvariantCulture);
    }

    // The engine's vector equality with zero: squared length below 1e-5 squared in single precision.
    private static bool IsZero(Vector3 v) => VectorMath.Approximately(v, Vector3.Zero);

    private static float Atan2Deg(float y, float x) => (float)Math.Atan2(y, x) * Rad2Deg;

    // ---- angles ------------------------------------------------------------------------------------------------

    /// <summary>Non-negative input lands in [-180, 180), negative input in (-180, 180].</summary>
    public static float WrapDegrees(float a)
    {
        var s = a >= 0f ? 180f : -180f;
        return (a + s) % 360f - s;
    }

    public static Vector3 WrapDegreesEuler(Vector3 euler) =>
        new(WrapDegrees(euler.X), WrapDegrees(euler.Y), WrapDegrees(euler.Z));

    /// <summary>Per component into [-180, 180]; 180 and -180 stay as they are.</summary>
    public static Vector3 ConvertTo_180to180(Vector3 v) => new(To180(v.X), To180(v.Y), To180(v.Z));

    private static float To180(float c)
    {
        if (c > 180f)
        {
            while (c > 180f) c -= 360f;
        }
        else
        {
            while (c < -180f) c += 360f;
        }
        return c;
    }

    /// <summary>The signed shortest turn from a to b.</summary>
    public static float RotationDir(float a, float b) => WrapDegrees(b - a);

    public static float Heading(VectorXZ dir) => dir == VectorXZ.zero ? 0f : Atan2Deg(dir.x, dir.z);

    public static VectorXZ HeadingToVectorXZ(float heading)
    {
        var h = heading * Deg2Rad;
        return new VectorXZ((float)Math.Sin(h), (float)Math.Cos(h));
    }

    public static float Heading(Vector3 dir) => IsZero(dir) ? 0f : Atan2Deg(dir.X, dir.Z);

    public static float Pitch(Vector3 dir)
    {
        if (IsZero(dir)) return 0f;
        return (float)Math.Asin(Math.Clamp(dir.Y / dir.Length(), -1f, 1f)) * Rad2Deg;
    }

    /// <summary>The roll of a rolled up-vector about a forward direction; 0 for a forward lying flat.</summary>
    public static float Roll(Vector3 vForward, Vector3 vRolledUp)
    {
        if (vForward.Y > -1e-4f && vForward.Y < 1e-4f) return 0f;
        var right = Vector3.Cross(vForward, Vector3.UnitY);
        var unrolledUp = Vector3.Cross(right, vForward);
        var u = UnsignedAngle(unrolledUp, vRolledUp);
        return Vector3.Dot(vForward, Vector3.Cross(vRolledUp, unrolledUp)) < 0f ? -u : u;
    }

    public static Vector3 HeadingToVector3(float heading)
    {
        var h = heading * Deg2Rad;
        return new Vector3((float)Math.Sin(h), 0f, (float)Math.Cos(h));
    }

    /// <summary>Neither normalised nor sign-folded: the result lies in [0, 360].</summary>
    public static float Angle(Quaternion q) => 2f * (float)Math.Acos(Math.Clamp(q.W, -1f, 1f)) * Rad2Deg;

    /// <summary>Signed by the up vector; 0 when only <paramref name="toVector"/> is zero.</summary>
    public static float Angle(Vector3 fromVector, Vector3 toVector, Vector3 upVector)
    {
        if (IsZero(toVector)) return 0f;
        var u = UnsignedAngle(fromVector, toVector);
        return Vector3.Dot(upVector, Vector3.Cross(fromVector, toVector)) >= 0f ? u : -u;
    }

    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        var n = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (n < 1e-15f) return 0f;
        return (float)Math.Acos(Math.Clamp(Vector3.Dot(from, to) / n, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>The yaw of the rotation's Euler angles (y of the z-x-y order) in [-180, 180).</summary>
    public static float Heading(Quaternion q)
    {
        var yaw = QuaternionMath.ToEuler(q).Y;
        return yaw >= 180f ? yaw - 360f : yaw;
    }

    public static Vector3 forwardAxis(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 TransformVector(Quaternion q, Vector3 v) => Vector3.Transform(v, Matrix4x4.CreateFromQuaternion(q));

    /// <summary>Device gyroscope attitude to scene axes; returns the look rotation of the forward axis.</summary>
    public static Quaternion GetRotFromGyroQuat(Quaternion qGyro, out Vector3 forwardAxis, out Vector3 upAxis)
    {
        var c2 = Vector3.Transform(Vector3.UnitZ, qGyro);
        var c0 = Vector3.Transform(Vector3.UnitX, qGyro);
        forwardAxis = new Vector3(c2.X, -c2.Z, c2.Y);
        upAxis = new Vector3(-c0.X, c0.Z, -c0.Y);
        return QuaternionMath.LookRotation(forwardAxis, upAxis);
    }

    /// <summary>Distance on the ground plane.</summary>
    public static float Distance2d(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- smoothing, mapping and stepping -----------------------------------------------------------------------

    public static float SmoothTo(float current, float dest, float smoothSpeed, float dt) =>
        SmoothTo(current, dest, smoothSpeed, dt, 0.002f);

    /// <summary>A proportional step plus a small constant crawl, so the value arrives in finite time.</summary>
    public static float SmoothTo(float current, float dest, float smoothSpeed, float dt, float extraMovementEpsilon) =>
        SmoothStep(current, dest - current, dest, smoothSpeed, dt, extraMovementEpsilon);

    public static Vector3 SmoothTo(Vector3 current, Vector3 dest, float smoothSpeed, float dt) =>
        SmoothTo(current, dest, smoothSpeed, dt, 0.002f);

    public static Vector3 SmoothTo(Vector3 current, Vector3 dest, float smoothSpeed, float dt, float extraMovementEpsilon)
    {
        var k = MathF.Min(smoothSpeed * dt, 1f);
        if (k == 1f) return dest;
        var delta = dest - current;
        var length = delta.Length();
        if (length <= dt * extraMovementEpsilon) return dest;
        var step = delta * k + delta / length * extraMovementEpsilon * dt;
        return step.LengthSquared() >= length * length ? dest : current + step;
    }

    public static float SmoothToDegrees(float current, float dest, float smoothSpeed, float dt) =>
        SmoothToDegrees(current, dest, smoothSpeed, dt, 1f);

    /// <summary>Turns the short way; the result is not wrapped again, and arrival returns dest exactly.</summary>
    public static float SmoothToDegrees(float current, float dest, float smoothSpeed, float dt, float extraMovementEpsilon) =>
        SmoothStep(current, WrapDegrees(dest - current), dest, smoothSpeed, dt, extraMovementEpsilon);

    private static float SmoothStep(float current, float d, float dest, float smoothSpeed, float dt, float epsilon)
    {
        var k = MathF.Min(smoothSpeed * dt, 1f);
        if (k == 1f) return dest;
        if (MathF.Abs(d) <= dt * epsilon) return dest;
        var sign = d >= 0f ? 1f : -1f;
        var step = d * k + sign * epsilon * dt;
        return MathF.Abs(step) >= MathF.Abs(d) ? dest : current + step;
    }

    /// <summary>f clamped between c1 and c2 (either order), then mapped linearly onto s1..s2.</summary>
    public static float ClampScale(float f, float c1, float c2, float s1, float s2)
    {
        if (c1 == c2) return s2;
        var clamped = c1 < c2 ? Math.Clamp(f, c1, c2) : Math.Clamp(f, c2, c1);
        return s1 + (s2 - s1) * (clamped - c1) / (c2 - c1);
    }

    /// <summary>Cuts c1..c2 into s2 − s1 + 1 equal bins; the top end falls into the last bin.</summary>
    public static int ClampScaleInt(float f, float c1, float c2, int s1, int s2)
    {
        var v = ClampScale(f, c1, c2, s1, s2 + 1);
        var n = (int)v;
        return Math.Clamp(n, s1, s2);
    }

    public static float GetProgressPercentage(int progress, int target)
    {
        if (progress < 1 || target < 1) return 0f;
        return Math.Min(progress, target) / (float)target;
    }

    public static int IncWrap(int val, int max) => val + 1 < max ? val + 1 : 0;

    public static int IncWrap(int val, int max, int min) => val + 1 < max ? val + 1 : min;

    // Stepping down stops at the bottom rather than wrapping to the top; no caller relies on either.
    public static int DecWrap(int val, int max) => Math.Max(val - 1, 0);

    public static int DecWrap(int val, int max, int min) => val - 1 < min ? min : val - 1;

    // ---- easing ------------------------------------------------------------------------------------------------

    public static float EaseBetween(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (t <= 0.5f) return 2f * t * t;
        var r = 1f - t;
        return 1f - 2f * r * r;
    }

    /// <summary>An S-curve whose middle part is a straight line through (0.5, 0.5).</summary>
    public static float EaseBetween(float t, float howLinear)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (howLinear <= 1e-4f) return EaseBetween(t);
        if (howLinear >= 0.9999f) return t;
        var h = (1f - howLinear) / 2f;
        var k = 0.5f / (h - h * h);
        if (t <= h) return k * t * t;
        if (t >= 1f - h)
        {
            var r = 1f - t;
            return 1f - k * r * r;
        }
        var m = 2f * k * h;
        return m * t + (0.5f - m / 2f);
    }

    public static float EaseFrom(float a) => 2f * EaseBetween(a / 2f);

    public static float EaseTo(float a) => 1f - 2f * EaseBetween((1f - a) / 2f);

    public static float EaseFrom(float a, float howLinear) => 2f * EaseBetween(a / 2f, howLinear);

    public static float EaseTo(float a, float howLinear) => 1f - 2f * EaseBetween((1f - a) / 2f, howLinear);

    public static float EaseAsType(EInterpType type, float a) => type switch
    {
        EInterpType.INTERP_TYPE_EASE_FROM => EaseFrom(a),
        EInterpType.INTERP_TYPE_EASE_TO => EaseTo(a),
        EInterpType.INTERP_TYPE_LINEAR => a < 0f ? 0f : MathF.Min(a, 1f),
        _ => EaseBetween(a),
    };

    // ---- rectangles, points and other operations ---------------------------------------------------------------

    /// <summary>Touching r2's left or bottom edge counts as overlap; touching its right or top edge does not.</summary>
    public static bool Overlap(RectangleF r1, RectangleF r2) =>
        r1.Right >= r2.X && r1.X < r2.Right && r1.Bottom >= r2.Y && r1.Y < r2.Bottom;

    /// <summary>Whether r, in content coordinates of a scroll view, is visible in its on-screen rectangle.</summary>
    public static bool IsInScrollView(RectangleF r, RectangleF scrollView, RectangleF scrollPosition, Vector2 scroll)
    {
        var shown = new RectangleF(
            scrollPosition.X - scroll.X - scrollView.X + r.X,
            scrollPosition.Y - scroll.Y - scrollView.Y + r.Y,
            r.Width, r.Height);
        return Overlap(shown, scrollPosition);
    }

    public static Vector3 ClosestPointOnLineSegment(Vector3 pos, Vector3 p0, Vector3 p1)
    {
        var segment = p1 - p0;
        var t = Vector3.Dot(pos - p0, segment) / segment.LengthSquared();
        if (t <= 0f) return p0;
        if (t >= 1f) return p1;
        return p0 + segment * t;
    }

    /// <summary>Not clamped: points behind the origin give a negative distance and a point behind it.</summary>
    public static Vector3 ClosestPointOnRay(Vector3 pos, Vector3 rayOrigin, Vector3 rayDirection, out float relativeDistAlongRay)
    {
        relativeDistAlongRay = Vector3.Dot(pos - rayOrigin, rayDirection) / rayDirection.LengthSquared();
        return rayOrigin + rayDirection * relativeDistAlongRay;
    }

    /// <summary>False for any NaN or for all zeros; infinite components count as valid.</summary>
    public static bool IsValid(Quaternion q)
    {
        if (float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W)) return false;
        return !(q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 0f);
    }

    /// <summary>An index drawn with probability proportional to its weight.</summary>
    public static int RandomChoice(IList<float> weights)
    {
        // The sum starts from the first weight, so an empty list fails with the list's own error on that lookup.
        var sum = weights[0];
        for (var i = 1; i < weights.Count; i++) sum += weights[i];
        var r = GlobalRandom.Range(0f, sum);
        var running = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (running >= r) return i;
        }
        // Rounding left the draw above the total.
        return weights.Count - 1;
    }

    public static string ToString(UBounds box) => ToString(box, false);

    public static string ToString(UBounds box, bool asMinMax)
    {
        if (asMinMax)
        {
            var min = box.min;
            var max = box.max;
            return string.Format(CultureInfo.InvariantCulture, "(min:{0}, {1}, {2} max:{3}, {4}, {5})",
                min.x, min.y, min.z, max.x, max.y, max.z);
        }
        var c = box.center;
        var e = box.extents;
        return string.Format(CultureInfo.InvariantCulture, "(center:{0}, {1}, {2} extents:{3}, {4}, {5})",
            c.x, c.y, c.z, e.x, e.y, e.z);
    }

    public static string ToString(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", v.X, v.Y, v.Z);

    public static string ToString(Quaternion v) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})", v.X, v.Y, v.Z, v.W);
}
