using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
    Mesh,
}

/// <summary>An axis-aligned box by its corners; the broad phase works on these.</summary>
internal struct Aabb(Vector3 min, Vector3 max)
{
    public Vector3 Min = min;
    public Vector3 Max = max;

    // One compare of all three axes; the unused fourth lanes are zero on both sides and pass.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o) =>
        (Vector128.LessThanOrEqual(Min.AsVector128(), o.Max.AsVector128())
            & Vector128.GreaterThanOrEqual(Max.AsVector128(), o.Min.AsVector128())).ExtractMostSignificantBits() == 0b1111;

    /// <summary>Whether <paramref name="inner"/> lies inside this box (faces may touch).</summary>
    public readonly bool Contains(in Aabb inner) =>
        (Vector128.LessThanOrEqual(Min.AsVector128(), inner.Min.AsVector128())
            & Vector128.GreaterThanOrEqual(Max.AsVector128(), inner.Max.AsVector128())).ExtractMostSignificantBits() == 0b1111;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Expanded(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public readonly float SurfaceArea
    {
        get
        {
            var d = Max - Min;
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    /// <summary>Slab test of a ray (with precomputed inverse direction) against the box within [0, maxT].</summary>
    public readonly bool RayHits(Vector3 origin, Vector3 inverseDirection, float maxT)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(tMin.X, tMin.Y), MathF.Max(tMin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tMax.X, tMax.Y), MathF.Min(tMax.Z, maxT));
        return enter <= exit;
    }
}

/// <summary>
/// A collider's shape in world space, rebuilt whenever its transform moves. Spheres and capsules are a core
/// segment with a radius (a sphere's segment has equal ends); boxes are oriented; meshes are world triangles.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public Vector3[]? Triangles;
    public BoundingVolumeTree? TriangleTree;
    public Aabb Bounds;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, A = center, B = center, Radius = radius, Center = center, Rotation = Quaternion.Identity,
        Bounds = new Aabb(center - new Vector3(radius), center + new Vector3(radius)),
    };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Center = (a + b) * 0.5f, Rotation = Quaternion.Identity,
        Bounds = new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius)),
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Extent of the oriented box on each world axis: sum of the absolute rotated half axes.
        var ex = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents,
            Bounds = new Aabb(center - ex, center + ex),
        };
    }

    public static WorldShape Mesh(Vector3[] triangles)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in triangles)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (triangles.Length == 0) min = max = Vector3.Zero;
        return new WorldShape { Kind = ShapeKind.Mesh, Triangles = triangles, TriangleTree = MeshQueries.BuildTree(triangles), Rotation = Quaternion.Identity, Bounds = new Aabb(min, max), Center = (min + max) * 0.5f };
    }

    /// <summary>True for shapes that are a core segment plus a radius.</summary>
    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public readonly int TriangleCount => Triangles is null ? 0 : Triangles.Length / 3;
}
