/*
 * Answers ray, moving-sphere, sphere-overlap and segment-contact queries against the triangles of
 * one mesh shape. Each public query fills a small visitor struct, hands it by reference to RayWalk
 * or BoxWalk, and reads the result out of it afterwards. The walks go through the shape's triangle
 * tree, or through a plain loop when it has none, so both paths must give a visitor the same
 * triangle numbers. A visitor returns true to go on and false to stop, and the ray visitors lower
 * maxT as they find nearer hits.
 */
using System.Numerics;

namespace Platform.Engine.Physics;

/// <summary>Queries on a mesh shape's triangles, through its triangle tree when it has one.</summary>
internal static class MeshQueries
{
    private static Aabb TriangleBox(Vector3[] tris, int i)
    {
        // Triangle i owns three corners in a row: i = 2 reads entries 6, 7 and 8.
        var a = tris[i * 3];
        var b = tris[i * 3 + 1];
        var c = tris[i * 3 + 2];
        return new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
    }

    public static BoundingVolumeTree? BuildTree(Vector3[] tris)
    {
        // 45 corners make 15 triangles and give null, which sends the walks to their plain loops;
        // 48 corners make 16 and get a tree.
        var count = tris.Length / 3;
        if (count < 16) return null;
        var boxes = new Aabb[count];
        // A triangle lying in an axis plane has a box of no thickness, so each box is padded a
        // little. Its place in the array is the triangle number.
        for (var i = 0; i < count; i++) boxes[i] = TriangleBox(tris, i).Expanded(1e-4f);
        var tree = new BoundingVolumeTree();
        tree.Build(boxes);
        return tree;
    }

    private static void RayWalk<T>(in WorldShape s, Vector3 o, Vector3 d, float maxT, float inflate, ref T visitor) where T : struct, BoundingVolumeTree.IVisitor
    {
        // The visitor goes by reference because it is a struct: a copy would take the hits with
        // it.
        if (s.TriangleTree is not null)
        {
            s.TriangleTree.RayWalk(o, d, maxT, inflate, ref visitor);
            return;
        }
        // Each triangle is tested here, so inflate has no part to play; maxT still shrinks from
        // one visit to the next.
        for (var i = 0; i < s.TriangleCount; i++)
            if (!visitor.Visit(i, ref maxT)) return;
    }

    private static void BoxWalk<T>(in WorldShape s, in Aabb box, ref T visitor) where T : struct, BoundingVolumeTree.IVisitor
    {
        if (s.TriangleTree is not null)
        {
            s.TriangleTree.BoxWalk(box, ref visitor);
            return;
        }
        // Visit demands a distance by reference, but the visitors used for box walks ignore it.
        var unused = 0f;
        var tris = s.Triangles!;
        for (var i = 0; i < s.TriangleCount; i++)
            if (TriangleBox(tris, i).Overlaps(box) && !visitor.Visit(i, ref unused)) return;
    }

    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, bool backFaces, out float t, out Vector3 normal, out int triangle)
    {
        // Triangle starts at -1 because 0 is a valid triangle number. On a miss, t and normal come
        // back as zeros, so check the result first.
        var visitor = new RayVisitor { Tris = s.Triangles!, O = o, D = d, BackFaces = backFaces, Triangle = -1 };
        RayWalk(s, o, d, maxT, 0f, ref visitor);
        t = visitor.T;
        normal = visitor.Normal;
        triangle = visitor.Triangle;
        return triangle >= 0;
    }

    public static bool Sweep(in WorldShape s, Vector3 o, Vector3 d, float r, float maxT, bool backFaces, out float t, out Vector3 normal)
    {
        var visitor = new SweepVisitor { Tris = s.Triangles!, O = o, D = d, R = r, BackFaces = backFaces };
        // The radius widens the walk, since the sphere can touch triangles that its centre line
        // misses.
        RayWalk(s, o, d, maxT, r, ref visitor);
        t = visitor.T;
        normal = visitor.Normal;
        return visitor.Hit;
    }

    public static bool OverlapSphere(in WorldShape s, Vector3 c, float r)
    {
        // With r = 2, R2 is 4; a nearest point exactly 2 away still counts, as Visit rejects only
        // larger squares.
        var visitor = new OverlapVisitor { Tris = s.Triangles!, C = c, R2 = r * r };
        BoxWalk(s, new Aabb(c - new Vector3(r), c + new Vector3(r)), ref visitor);
        return visitor.Found;
    }

    /// <summary>Nearest triangle to a segment within <paramref name="reach"/>: separation (minus the radius), point and normal.</summary>
    public static bool RoundContact(in WorldShape s, Vector3 a, Vector3 b, float r, float margin, out float separation, out Vector3 point, out Vector3 normal)
    {
        // Starting at the largest float lets the first visited triangle win. It is also the
        // separation handed back when no triangle is near.
        var visitor = new RoundVisitor { Shape = s, A = a, B = b, R = r, Separation = float.MaxValue };
        BoxWalk(s, new Aabb(Vector3.Min(a, b) - new Vector3(r + margin), Vector3.Max(a, b) + new Vector3(r + margin)), ref visitor);
        separation = visitor.Separation;
        point = visitor.Point;
        normal = visitor.Normal;
        // The box only gathers candidates, so the distance is checked again here. With r = 0.5 and
        // margin = 0.1, a distance of 0.55 gives 0.05 and passes, while 0.7 gives 0.2 and fails.
        // The out values are filled in either case.
        return visitor.Found && separation < margin;
    }

    private struct RayVisitor : BoundingVolumeTree.IVisitor
    {
        public Vector3[] Tris;
        public Vector3 O, D, Normal;
        public bool BackFaces;
        public float T;
        public int Triangle;

        public bool Visit(int i, ref float maxT)
        {
            if (!ShapeMath.RayTriangle(O, D, Tris[i * 3], Tris[i * 3 + 1], Tris[i * 3 + 2], BackFaces, maxT, out var t, out var n)) return true;
            // Lowering maxT makes later triangles beat this hit, so the last one accepted is the
            // nearest.
            maxT = T = t;
            Normal = n;
            Triangle = i;
            return true;
        }
    }

    private struct SweepVisitor : BoundingVolumeTree.IVisitor
    {
        public Vector3[] Tris;
        public Vector3 O, D, Normal;
        public float R, T;
        public bool BackFaces, Hit;

        public bool Visit(int i, ref float maxT)
        {
            if (!ShapeMath.SweepTriangle(O, D, R, Tris[i * 3], Tris[i * 3 + 1], Tris[i * 3 + 2], BackFaces, maxT, out var t, out var n)) return true;
            maxT = T = t;
            Normal = n;
            Hit = true;
            return true;
        }
    }

    private struct OverlapVisitor : BoundingVolumeTree.IVisitor
    {
        public Vector3[] Tris;
        public Vector3 C;
        public float R2;
        public bool Found;

        public bool Visit(int i, ref float maxT)
        {
            if (Vector3.DistanceSquared(C, ShapeMath.ClosestOnTriangle(C, Tris[i * 3], Tris[i * 3 + 1], Tris[i * 3 + 2])) > R2) return true;
            Found = true;
            // One touching triangle settles the answer, so the walk ends.
            return false;
        }
    }

    private struct RoundVisitor : BoundingVolumeTree.IVisitor
    {
        public WorldShape Shape;
        public Vector3 A, B, Point, Normal;
        public float R, Separation;
        public bool Found;

        public bool Visit(int i, ref float maxT)
        {
            var dist = ShapeMath.SegmentToSolid(A, B, Shape, i, out _, out var q, out var n);
            var sep = dist - R;
            // Keeps the smallest separation, which is negative when the segment's rounded surface
            // reaches into the triangle; on a tie the first visited stays.
            if (sep < Separation)
            {
                Separation = sep;
                Point = q;
                Normal = n;
                Found = true;
            }
            return true;
        }
    }
}
