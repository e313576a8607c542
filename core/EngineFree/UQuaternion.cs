/*
 * Builds, combines and applies rotations held as four singles. AngleAxis and LookRotation produce
 * quaternions, the Hamilton product chains them, and the product with a UVector3 turns a point.
 * Nothing here renormalises, so rounding builds up over long chains of products. Angles are given
 * in degrees.
 */
using System.Globalization;
using System.Numerics;

namespace Brask.EngineFree;

/// <summary>Single-precision rotation quaternion (x, y, z, w) without the engine.</summary>
public struct UQuaternion : IEquatable<UQuaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public UQuaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>Hamilton product, each component evaluated in double and rounded once.</summary>
    public static UQuaternion operator *(UQuaternion lhs, UQuaternion rhs)
    {
        double lx = lhs.x, ly = lhs.y, lz = lhs.z, lw = lhs.w;
        double rx = rhs.x, ry = rhs.y, rz = rhs.z, rw = rhs.w;
        // Order matters: applied to a point, lhs * rhs turns it by rhs first and then by lhs.
        return new(
            (float)(lw * rx + lx * rw + ly * rz - lz * ry),
            (float)(lw * ry + ly * rw + lz * rx - lx * rz),
            (float)(lw * rz + lz * rw + lx * ry - ly * rx),
            (float)(lw * rw - lx * rx - ly * ry - lz * rz));
    }

    /// <summary>The point rotated by the (unit) quaternion.</summary>
    public static UVector3 operator *(UQuaternion rotation, UVector3 point)
    {
        // The doubled products are the terms of the equivalent rotation matrix. For 90 degrees
        // about +y, y and w are about 0.707, so yy and wy are about 1 and (0, 0, 1) goes to (1, 0,
        // 0).
        var x2 = rotation.x * 2f;
        var y2 = rotation.y * 2f;
        var z2 = rotation.z * 2f;
        var xx = rotation.x * x2;
        var yy = rotation.y * y2;
        var zz = rotation.z * z2;
        var xy = rotation.x * y2;
        var xz = rotation.x * z2;
        var yz = rotation.y * z2;
        var wx = rotation.w * x2;
        var wy = rotation.w * y2;
        var wz = rotation.w * z2;
        return new(
            (1f - (yy + zz)) * point.x + (xy - wz) * point.y + (xz + wy) * point.z,
            (xy + wz) * point.x + (1f - (xx + zz)) * point.y + (yz - wx) * point.z,
            (xz - wy) * point.x + (yz + wx) * point.y + (1f - (xx + yy)) * point.z);
    }

    /// <summary>The axis is not normalised, so its length scales the vector part.</summary>
    public static UQuaternion AngleAxis(float angle, UVector3 axis)
    {
        // A quaternion holds half the angle: 90 degrees about up gives h of about 0.785 and the
        // result (0, 0.707, 0, 0.707).
        var h = angle * UMathf.Deg2Rad * 0.5f;
        var s = UMathf.Sin(h);
        return new(axis.x * s, axis.y * s, axis.z * s, UMathf.Cos(h));
    }

    /// <summary>The rotation whose +z looks along <paramref name="forward"/>, with world up.</summary>
    public static UQuaternion LookRotation(UVector3 forward)
    {
        var f = UVector3.Normalize(forward);
        // r, u and f are the rotated x, y and z axes. The cross product yields a right axis when
        // forward is neither zero nor parallel to up.
        var r = UVector3.Normalize(UVector3.Cross(UVector3.up, f));
        var u = UVector3.Cross(f, r);
        var trace = f.z + r.x + u.y;
        // For a rotation the trace is 4w² - 1, so here w exceeds one half in size and s = 2w is
        // well clear of zero. Forward (1, 0, 0) gives trace 1 and (0, 0.707, 0, 0.707).
        if (trace > 0f)
        {
            var s = UMathf.Sqrt(trace + 1f);
            var g = 0.5f / s;
            return new((u.z - f.y) * g, (f.x - r.z) * g, (r.y - u.x) * g, s / 2f);
        }
        // With w small, the largest diagonal entry shows which of x, y and z is largest, and the
        // root is taken for that one to keep the divisor large. Forward (0, 0, -1) has trace -1
        // and largest entry u.y = 1, giving s = 2 and (0, 1, 0, 0).
        if (f.z <= r.x && r.x >= u.y)
        {
            var s = UMathf.Sqrt(r.x + 1f - u.y - f.z);
            var g = 0.5f / s;
            return new(s / 2f, (r.y + u.x) * g, (f.x + r.z) * g, (u.z - f.y) * g);
        }
        if (f.z < u.y)
        {
            var s = UMathf.Sqrt(u.y + 1f - r.x - f.z);
            var g = 0.5f / s;
            return new((r.y + u.x) * g, s / 2f, (f.y + u.z) * g, (f.x - r.z) * g);
        }
        {
            var s = UMathf.Sqrt(f.z + 1f - r.x - u.y);
            var g = 0.5f / s;
            return new((f.x + r.z) * g, (f.y + u.z) * g, s / 2f, (r.y - u.x) * g);
        }
    }

    /// <summary>
    /// Compares components, not rotations: q and its negation turn points alike yet are unequal.
    /// </summary>
    public readonly bool Equals(UQuaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is UQuaternion other && Equals(other);

    public override readonly int GetHashCode() =>
        x.GetHashCode() ^ (y.GetHashCode() << 2) ^ (z.GetHashCode() >> 2) ^ (w.GetHashCode() >> 1);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0},{1},{2},{3})", x, y, z, w);

    public static implicit operator Quaternion(UQuaternion q) => new(q.x, q.y, q.z, q.w);

    public static implicit operator UQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
