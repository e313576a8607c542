/*
 * Does the simulation's 2D vector arithmetic through Fix64 operations; floating point enters in
 * the conversions to and from the System.Numerics vectors and in the epsilon constant. Length work
 * follows one path: Distance subtracts and reads magnitude, and normalising divides by what
 * Magnitude returns. The static functions and operators return new values, while the instance
 * Normalize overwrites its vector. The conversions are implicit, so an assignment can leave fixed
 * point without a cast to show it.
 */
using System.Numerics;
using Brask.Core.Fixed;

namespace Brask.EngineFree;

/// <summary>Two fixed-point components: the position and direction type of the lockstep simulation.</summary>
public struct FVector2 : IEquatable<FVector2>
{
    // The double nearest to the single 1e-5: vectors not longer than this normalise to zero.
    private static readonly Fix64 NormalizeEpsilon = Fix64.FromDouble(9.99999974737875e-06);

    public Fix64 x;
    public Fix64 y;

    public static readonly FVector2 zero = new(Fix64.Zero, Fix64.Zero);
    public static readonly FVector2 one = new(Fix64.One, Fix64.One);
    public static readonly FVector2 up = new(Fix64.Zero, Fix64.One);
    public static readonly FVector2 down = new(Fix64.Zero, -Fix64.One);
    public static readonly FVector2 left = new(-Fix64.One, Fix64.Zero);
    public static readonly FVector2 right = new(Fix64.One, Fix64.Zero);

    public FVector2(Fix64 x, Fix64 y)
    {
        this.x = x;
        this.y = y;
    }

    public static FVector2 operator +(FVector2 a, FVector2 b) => new(a.x + b.x, a.y + b.y);
    public static FVector2 operator -(FVector2 a, FVector2 b) => new(a.x - b.x, a.y - b.y);
    public static FVector2 operator *(FVector2 a, Fix64 d) => new(a.x * d, a.y * d);
    public static FVector2 operator *(Fix64 d, FVector2 a) => new(a.x * d, a.y * d);
    public static FVector2 operator /(FVector2 a, Fix64 d) => new(a.x / d, a.y / d);

    /// <summary>
    /// The squares and their sum are formed in Fix64 before the root, so they must fit its range
    /// too: (300, 400) passes through 250000 on the way to 500.
    /// </summary>
    public static Fix64 Magnitude(FVector2 vector) => Fix64.Sqrt(vector.x * vector.x + vector.y * vector.y);

    public readonly Fix64 magnitude => Magnitude(this);

    public readonly Fix64 sqrMagnitude => x * x + y * y;

    public static Fix64 Distance(FVector2 a, FVector2 b) => (a - b).magnitude;

    /// <summary>
    /// Skips the root, so compare the result with a squared radius: a range of 5 is tested against
    /// 25.
    /// </summary>
    public static Fix64 DistanceSquared(FVector2 a, FVector2 b) => (a - b).sqrMagnitude;

    public static Fix64 Dot(FVector2 lhs, FVector2 rhs) => lhs.x * rhs.x + lhs.y * rhs.y;

    public static FVector2 Min(FVector2 a, FVector2 b) => new(Fix64.Min(a.x, b.x), Fix64.Min(a.y, b.y));

    public static FVector2 Max(FVector2 a, FVector2 b) => new(Fix64.Max(a.x, b.x), Fix64.Max(a.y, b.y));

    public static FVector2 Lerp(FVector2 a, FVector2 b, Fix64 t)
    {
        // Clamping keeps the result between a and b: t = 1.5 gives b and t = -1 gives a.
        t = Fix64.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static FVector2 Normalize(FVector2 value)
    {
        var m = Magnitude(value);
        return m > NormalizeEpsilon ? value / m : zero;
    }

    public readonly FVector2 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public readonly bool Equals(FVector2 other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is FVector2 other && Equals(other);

    /// <summary>
    /// A plain XOR would give (a, b) and (b, a) the same hash; shifting y breaks that symmetry.
    /// </summary>
    public override readonly int GetHashCode() => x.GetHashCode() ^ (y.GetHashCode() << 2);

    public override readonly string ToString() => $"({x}, {y})";

    // The float conversions map the pair to x and y (not x and z) of the engine vectors.
    public static implicit operator Vector2(FVector2 v) => new(Fix64.ToSingle(v.x), Fix64.ToSingle(v.y));

    public static implicit operator FVector2(Vector2 v) => new(Fix64.FromSingle(v.X), Fix64.FromSingle(v.Y));

    public static implicit operator Vector3(FVector2 v) => new(Fix64.ToSingle(v.x), Fix64.ToSingle(v.y), 0f);

    /// <summary>
    /// Z is dropped, so a Vector3 taken to FVector2 and back returns with z = 0.
    /// </summary>
    public static implicit operator FVector2(Vector3 v) => new(Fix64.FromSingle(v.X), Fix64.FromSingle(v.Y));
}
