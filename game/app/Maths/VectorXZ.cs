/*
 * Does ground-plane arithmetic on x and z, and converts to and from Vector3. A Vector3 converts
 * implicitly by losing its height, while the way back needs a height from the caller or from an
 * existing Vector3. The arithmetic operators return new values; Normalize, Add, the indexer's
 * setter and the public fields change the vector in place. Equality comes in two kinds: == allows
 * a small distance, Equals and the hash code use exact components.
 */
using System.Globalization;
using System.Numerics;

namespace Utils;

/// <summary>A 3-vector's x and z with the height dropped: vectors on the ground plane.</summary>
public struct VectorXZ
{
    // 1e-5 squared in single precision (not 1e-10 exactly), as the engine's vector equality uses.
    private const float EqualitySqrDistance = 9.99999944e-11f;

    public float x;
    public float z;

    public static readonly VectorXZ zero = new(0f, 0f);
    public static readonly VectorXZ forward = new(0f, 1f);
    public static readonly VectorXZ back = new(0f, -1f);
    public static readonly VectorXZ left = new(-1f, 0f);
    public static readonly VectorXZ right = new(1f, 0f);
    public static readonly VectorXZ max = new(float.MaxValue, float.MaxValue);
    public static readonly VectorXZ infinity = new(float.PositiveInfinity, float.PositiveInfinity);

    public VectorXZ(float _x, float _z)
    {
        x = _x;
        z = _z;
    }

    public VectorXZ(Vector3 vec3)
    {
        x = vec3.X;
        z = vec3.Z;
    }

    public static implicit operator VectorXZ(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Index 1 is z, not the height as it would be in a 3-vector.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => z,
            _ => throw new IndexOutOfRangeException("Invalid VectorXZ index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid VectorXZ index!");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + z * z);

    public readonly float sqrMagnitude => x * x + z * z;

    public readonly VectorXZ normalized
    {
        get
        {
            var m = magnitude;
            // Vectors of length 1e-5 or less become zero, which avoids dividing by zero, so
            // callers can't rely on the result having length 1.
            return m > 1e-5f ? new VectorXZ(x / m, z / m) : zero;
        }
    }

    /// <summary>
    /// Overwrites this value, so calling it on a copy or a readonly field leaves the stored vector
    /// unchanged.
    /// </summary>
    public void Normalize() => this = normalized;

    public static VectorXZ operator +(VectorXZ a, VectorXZ b) => new(a.x + b.x, a.z + b.z);
    public static VectorXZ operator -(VectorXZ a, VectorXZ b) => new(a.x - b.x, a.z - b.z);
    public static VectorXZ operator -(VectorXZ a) => new(-a.x, -a.z);
    public static VectorXZ operator *(VectorXZ a, float d) => new(a.x * d, a.z * d);
    public static VectorXZ operator *(float d, VectorXZ a) => new(a.x * d, a.z * d);
    public static VectorXZ operator /(VectorXZ a, float d) => new(a.x / d, a.z / d);

    /// <summary>
    /// The mixed operators keep a's height and return a Vector3, so a position can be moved along
    /// the ground without losing its Y.
    /// </summary>
    public static Vector3 operator +(Vector3 a, VectorXZ b) => new(a.X + b.x, a.Y, a.Z + b.z);
    public static Vector3 operator -(Vector3 a, VectorXZ b) => new(a.X - b.x, a.Y, a.Z - b.z);

    public static float Dot(VectorXZ lhs, VectorXZ rhs) => lhs.x * rhs.x + lhs.z * rhs.z;

    /// <summary>The y of the 3D cross product: positive when rhs lies clockwise of lhs seen from above.</summary>
    public static float Cross(VectorXZ lhs, VectorXZ rhs) => lhs.z * rhs.x - lhs.x * rhs.z;

    public static VectorXZ Project(VectorXZ vector, VectorXZ onNormal)
    {
        var sqr = onNormal.sqrMagnitude;
        // No non-negative float lies below Epsilon except 0, so this catches only a squared length
        // of exactly zero, before the division.
        if (sqr < float.Epsilon) return zero;
        // Dividing by the squared length means onNormal need not be unit length: (3, 4) onto (2,
        // 0) gives (2, 0) * 6 / 4 = (3, 0).
        return onNormal * Dot(vector, onNormal) / sqr;
    }

    /// <summary>
    /// Compares squared distance, so a gap of 1e-6 counts as equal and 1e-4 does not. A NaN
    /// difference compares as unequal.
    /// </summary>
    public static bool operator ==(VectorXZ lhs, VectorXZ rhs)
    {
        var dx = lhs.x - rhs.x;
        var dz = lhs.z - rhs.z;
        return dx * dx + dz * dz < EqualitySqrDistance;
    }

    public static bool operator !=(VectorXZ lhs, VectorXZ rhs) => !(lhs == rhs);

    /// <summary>Exact comparison; a boxed 3-vector compares its x and z and ignores its height.</summary>
    public override readonly bool Equals(object? other) => other switch
    {
        VectorXZ v => x.Equals(v.x) && z.Equals(v.z),
        Vector3 v => x.Equals(v.X) && z.Equals(v.Z),
        _ => false,
    };

    /// <summary>
    /// Follows the exact Equals, so two vectors that == accepts can still hash differently and act
    /// as separate dictionary keys.
    /// </summary>
    public override readonly int GetHashCode() => x.GetHashCode() ^ (z.GetHashCode() >> 2);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", x, z);

    public readonly string ToString(string format) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x.ToString(format, CultureInfo.InvariantCulture),
            z.ToString(format, CultureInfo.InvariantCulture));

    public readonly Vector3 ToVector3(float y) => new(x, y, z);

    public static Vector3 MakeVector3(VectorXZ vec, float y) => new(vec.x, y, vec.z);

    /// <summary>
    /// Leaves vec3.Y as the caller had it; the overload taking y replaces the whole vector.
    /// </summary>
    public readonly void SetVector3(ref Vector3 vec3)
    {
        vec3.X = x;
        vec3.Z = z;
    }

    public readonly void SetVector3(out Vector3 vec3, float y) => vec3 = new Vector3(x, y, z);

    public void Add(ref VectorXZ other)
    {
        x += other.x;
        z += other.z;
    }
}
