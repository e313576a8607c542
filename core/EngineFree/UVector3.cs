/*
 * Supplies the 3D vector maths that UBounds and UQuaternion build on. Sums, scaling and
 * interpolation work per component in single precision, while Dot and Cross compute in double and
 * narrow at the end. Lengths flow from Dot through SqrMagnitude to Magnitude, and Distance,
 * Normalize and the angle functions rest on them.
 */
using System.Globalization;
using System.Numerics;

namespace Brask.EngineFree;

/// <summary>Single-precision 3-vector with the engine's operations, computed without the engine.</summary>
public struct UVector3 : IEquatable<UVector3>
{
    private const double NormalizeEpsilon = 9.99999974737875e-06;

    public float x;
    public float y;
    public float z;

    public static readonly UVector3 zero = new(0f, 0f, 0f);
    public static readonly UVector3 one = new(1f, 1f, 1f);
    public static readonly UVector3 up = new(0f, 1f, 0f);
    public static readonly UVector3 forward = new(0f, 0f, 1f);
    public static readonly UVector3 right = new(1f, 0f, 0f);

    public UVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static UVector3 operator +(UVector3 a, UVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static UVector3 operator -(UVector3 a, UVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static UVector3 operator -(UVector3 a) => new(-a.x, -a.y, -a.z);
    public static UVector3 operator *(UVector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static UVector3 operator *(float d, UVector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static UVector3 operator /(UVector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    public static UVector3 Scale(UVector3 a, UVector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// UMathf.Min and Max return their first argument when either is NaN, so the order counts:
    /// UBounds passes its own corner first, and a NaN coordinate in the added point is passed over.
    /// </summary>
    public static UVector3 Min(UVector3 lhs, UVector3 rhs) =>
        new(UMathf.Min(lhs.x, rhs.x), UMathf.Min(lhs.y, rhs.y), UMathf.Min(lhs.z, rhs.z));

    public static UVector3 Max(UVector3 lhs, UVector3 rhs) =>
        new(UMathf.Max(lhs.x, rhs.x), UMathf.Max(lhs.y, rhs.y), UMathf.Max(lhs.z, rhs.z));

    // Products and sums in double, rounded to single once per result.
    public static float Dot(UVector3 lhs, UVector3 rhs) =>
        (float)((double)lhs.x * rhs.x + (double)lhs.y * rhs.y + (double)lhs.z * rhs.z);

    /// <summary>
    /// Swapping the arguments flips the sign. Cross(up, forward) is right, the order LookRotation
    /// depends on.
    /// </summary>
    public static UVector3 Cross(UVector3 lhs, UVector3 rhs) => new(
        (float)((double)lhs.y * rhs.z - (double)lhs.z * rhs.y),
        (float)((double)lhs.z * rhs.x - (double)lhs.x * rhs.z),
        (float)((double)lhs.x * rhs.y - (double)lhs.y * rhs.x));

    public static float SqrMagnitude(UVector3 v) => Dot(v, v);

    public readonly float sqrMagnitude => SqrMagnitude(this);

    /// <summary>
    /// The squared length is narrowed to single before the root, so lengths above about 1.8e19 come
    /// out infinite and those below about 2.6e-23 come out zero.
    /// </summary>
    public static float Magnitude(UVector3 v) => UMathf.Sqrt(SqrMagnitude(v));

    public readonly float magnitude => Magnitude(this);

    public static float Distance(UVector3 a, UVector3 b) => Magnitude(a - b);

    public static UVector3 Normalize(UVector3 value)
    {
        var m = Magnitude(value);
        // The bound keeps zero and tiny lengths out of the division, so callers must expect a zero
        // vector as well as a unit one.
        return m > NormalizeEpsilon ? value / m : zero;
    }

    public readonly UVector3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static UVector3 Lerp(UVector3 a, UVector3 b, float t) => LerpUnclamped(a, b, UMathf.Clamp01(t));

    /// <summary>
    /// t is not clamped: t = 2 lands as far beyond b as b is from a.
    /// </summary>
    public static UVector3 LerpUnclamped(UVector3 a, UVector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Unsigned angle in degrees; the angle to a zero vector is 90.</summary>
    public static float Angle(UVector3 from, UVector3 to) =>
        UMathf.Acos(UMathf.Clamp(Dot(from.normalized, to.normalized), -1f, 1f)) * UMathf.Rad2Deg;

    public static float SignedAngle(UVector3 from, UVector3 to, UVector3 axis)
    {
        // The axis counts by direction, not length. From forward to right about up, the cross
        // product is (0, 1, 0) and the angle +90; swapped, it is -90. A zero dot product, as for
        // parallel vectors, counts as positive.
        var sign = Dot(axis, Cross(from.normalized, to.normalized)) >= 0f ? 1f : -1f;
        return Angle(from, to) * sign;
    }

    /// <summary>
    /// inNormal must have unit length, since the dot product serves as the distance along it: (1,
    /// -1, 0) reflected off up gives (1, 1, 0).
    /// </summary>
    public static UVector3 Reflect(UVector3 inDirection, UVector3 inNormal) =>
        inDirection + inNormal * (-2f * Dot(inDirection, inNormal));

    public readonly bool Equals(UVector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is UVector3 other && Equals(other);

    public override readonly int GetHashCode() => x.GetHashCode() ^ (y.GetHashCode() << 2) ^ (z.GetHashCode() >> 2);

    /// <summary>
    /// One decimal is printed, so unequal vectors can read the same.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", x, y, z);

    public static implicit operator Vector3(UVector3 v) => new(v.x, v.y, v.z);

    public static implicit operator UVector3(Vector3 v) => new(v.X, v.Y, v.Z);
}
