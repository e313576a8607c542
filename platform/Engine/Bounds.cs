/*
 * Stores a box as centre and half size and derives its corners on demand. Growing it goes through
 * the corners and rebuilds both fields with FromMinMax.
 */
using System.Numerics;

namespace Platform.Engine;

/// <summary>An axis-aligned box.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 Center = center;
    public Vector3 Extents = size * 0.5f;

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        this = FromMinMax(min, max);
    }

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Edges count as inside, so boxes that only touch still intersect, as Contains accepts points
    /// on a face.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The bounds of this box carried through a matrix (the box around the 8 moved corners).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        // The first corner has to replace the default box, which sits at the origin and would
        // otherwise stretch the result to include it.
        var first = true;
        Bounds result = default;
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick min or max for X, Y and Z: i = 5 gives max X, min Y, max
            // Z.
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var p = Vector3.Transform(c, m);
            if (first) { result = new Bounds(p, Vector3.Zero); first = false; }
            else result.Encapsulate(p);
        }
        return result;
    }

    public override readonly string ToString() => $"Center {Center}, Extents {Extents}";
}
