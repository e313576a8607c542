using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Engine.Physics;

/// <summary>
/// Exact ray, sweep, overlap and closest-point tests on world shapes. Rays starting inside a solid shape do not
/// hit it; triangles are hit from behind only when asked. Sphere sweeps are rays against the shape grown by the
/// sphere's radius (boxes: three grown slabs and twelve edge capsules; triangles: two offset faces and three edge capsules).
/// </summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-6f;

    // ----- closest points -----

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half, out bool inside)
    {
        var inv = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(p - center, inv);
        var clamped = Vector3.Clamp(local, -half, half);
        inside = clamped == local;
        return center + Vector3.Transform(clamped, rotation);
    }

    /// <summary>Closest point of a triangle to a point (Ericson's region test).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest points of two segments (Ericson).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom != 0f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of the shape (its surface or inside) to a point; meshes give their nearest triangle point.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var core = ClosestOnSegment(p, s.A, s.B, out _);
                var d = p - core;
                var len = d.Length();
                return len <= s.Radius ? p : core + d / len * s.Radius;
            }
            case ShapeKind.Box:
                return ClosestOnBox(p, s.Center, s.Rotation, s.HalfExtents, out _);
            default:
            {
                var best = p;
                var bestD = float.MaxValue;
                var tris = s.Triangles!;
                for (var i = 0; i + 2 < tris.Length; i += 3)
                {
                    var q = ClosestOnTriangle(p, tris[i], tris[i + 1], tris[i + 2]);
                    var d = Vector3.DistanceSquared(p, q);
                    if (d < bestD) { bestD = d; best = q; }
                }
                return best;
            }
        }
    }

    // ----- rays -----

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        var cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        var b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 < 1e-12f) return RaySphere(o, d, a, r, maxT, out t, out normal);
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b, out _)) <= r * r) return false;
        var best = float.MaxValue;
        // Side of the infinite cylinder, kept where the foot of the hit lies between the ends.
        var ao = o - a;
        var dd = Vector3.Dot(d, axis);
        var od = Vector3.Dot(ao, axis);
        var qa = len2 - dd * dd;
        var qb = len2 * Vector3.Dot(ao, d) - od * dd;
        var qc = len2 * (ao.LengthSquared() - r * r) - od * od;
        if (qa > 1e-12f)
        {
            var disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                var tt = (-qb - MathF.Sqrt(disc)) / qa;
                var y = od + tt * dd;
                if (tt >= 0f && y >= 0f && y <= len2) best = tt;
            }
        }
        if (RaySphere(o, d, a, r, maxT, out var ta, out _) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, maxT, out var tb, out _) && tb < best) best = tb;
        if (best > maxT) return false;
        t = best;
        var p = o + d * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(p, a, b, out _));
        return true;
    }

    public static bool RayBox(Vector3 o, Vector3 d, Vector3 center, Quaternion rotation, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        var vo = lo.AsVector128();
        var vd = ld.AsVector128();
        var vh = half.AsVector128();
        // A ray from inside does not hit (the fourth lanes are both zero, so they count as inside).
        if (Vector128.LessThanOrEqualAll(Vector128.Abs(vo), vh)) return false;
        // The three slabs at once. Each lane does the steps of one axis's slab (the same operations, in the same
        // order); the nearest entry and the first axis reaching it are then those a pass over the axes in turn finds.
        var axes = Vector128.Create(-1, -1, -1, 0).AsSingle();
        var parallel = Vector128.LessThan(Vector128.Abs(vd), Vector128.Create(1e-12f)) & axes;
        // A ray parallel to a slab and outside it misses.
        if (((parallel & (Vector128.LessThan(vo, -vh) | Vector128.GreaterThan(vo, vh))).ExtractMostSignificantBits() & 7) != 0) return false;
        var inv1 = Vector128<float>.One / vd;
        var t1 = (-vh - vo) * inv1;
        var t2 = (vh - vo) * inv1;
        var swap = Vector128.GreaterThan(t1, t2);
        var near = Vector128.ConditionalSelect(swap, t2, t1);
        var far = Vector128.ConditionalSelect(swap, t1, t2);
        // Parallel axes, the fourth lane and NaN lanes narrow nothing, as their failed comparisons would not.
        var live = axes & ~parallel;
        near = Vector128.ConditionalSelect(live & Vector128.Equals(near, near), near, Vector128.Create(float.NegativeInfinity));
        far = Vector128.ConditionalSelect(live & Vector128.Equals(far, far), far, Vector128.Create(float.PositiveInfinity));
        var nearest = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        nearest = Vector128.MaxNative(nearest, Vector128.Shuffle(nearest, Vector128.Create(2, 3, 0, 1)));
        var farthest = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        farthest = Vector128.MinNative(farthest, Vector128.Shuffle(farthest, Vector128.Create(2, 3, 0, 1)));
        var bestNear = nearest.ToScalar();
        var bestFar = farthest.ToScalar();
        var enter = bestNear > 0f ? bestNear : 0f;
        var exit = bestFar < maxT ? bestFar : maxT;
        if (enter > exit || !(bestNear > 0f)) return false;
        var axis = BitOperations.TrailingZeroCount(Vector128.Equals(near, nearest).ExtractMostSignificantBits());
        t = enter;
        // The unit vector out of the entered face: +1 where the slab was entered from its far side, -1 from its near side.
        var face = Vector128.Equals(Vector128.Create(0, 1, 2, 3), Vector128.Create(axis)).AsSingle();
        var n = Vector128.ConditionalSelect(swap, Vector128<float>.One, Vector128.Create(-1f)) & face;
        normal = Vector3.Transform(n.AsVector3(), rotation);
        return true;
    }

    /// <summary>Ray against one triangle; a hit from behind counts only with <paramref name="backFaces"/>. The normal faces the ray.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, bool backFaces, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        var facing = Vector3.Dot(d, n);
        if (facing > 0f && !backFaces) return false;
        var pv = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        var invDet = 1f / det;
        var tv = o - a;
        var u = Vector3.Dot(tv, pv) * invDet;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(d, qv) * invDet;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, qv) * invDet;
        if (t < 0f || t > maxT) return false;
        normal = Vector3.Normalize(facing > 0f ? -n : n);
        return true;
    }

    /// <summary>Nearest ray hit on a shape within maxT; <paramref name="triangle"/> names the mesh triangle hit, else -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, bool backFaces, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.A, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, s.A, s.B, s.Radius, maxT, out t, out normal);
            case ShapeKind.Box: return RayBox(o, d, s.Center, s.Rotation, s.HalfExtents, maxT, out t, out normal);
            default: return MeshQueries.Ray(s, o, d, maxT, backFaces, out t, out normal, out triangle);
        }
    }

    // ----- sphere sweeps -----

    /// <summary>
    /// Sweeps a sphere of radius <paramref name="r"/> from o along d. <paramref name="startsInside"/> reports a shape the
    /// sphere already overlaps at its start (then there is no hit distance). The point is on the shape's surface.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, Vector3 d, float r, float maxT, bool backFaces, out float t, out Vector3 point, out Vector3 normal, out bool startsInside)
    {
        t = 0f;
        point = default;
        normal = default;
        startsInside = OverlapSphere(s, o, r);
        if (startsInside)
        {
            point = ClosestPoint(s, o);
            normal = -d;
            return true;
        }
        bool hit;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                hit = RaySphere(o, d, s.A, s.Radius + r, maxT, out t, out normal);
                break;
            case ShapeKind.Capsule:
                hit = RayCapsule(o, d, s.A, s.B, s.Radius + r, maxT, out t, out normal);
                break;
            case ShapeKind.Box:
                hit = SweepBox(o, d, r, s.Center, s.Rotation, s.HalfExtents, maxT, out t, out normal);
                break;
            default:
                hit = MeshQueries.Sweep(s, o, d, r, maxT, backFaces, out t, out normal);
                break;
        }
        if (!hit) return false;
        point = o + d * t - normal * r;
        return true;
    }

    private static bool SweepBox(Vector3 o, Vector3 d, float r, Vector3 center, Quaternion rotation, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        t = maxT;
        normal = default;
        var hit = false;
        for (var i = 0; i < 3; i++)
        {
            var grown = half;
            grown[i] += r;
            if (RayBox(o, d, center, rotation, grown, t, out var ti, out var ni)) { hit = true; t = ti; normal = ni; }
        }
        // The rounded edges: capsules along each of the twelve edges.
        for (var axis = 0; axis < 3; axis++)
        {
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var k = 0; k < 4; k++)
            {
                var p = Vector3.Zero;
                p[u] = (k & 1) == 0 ? -half[u] : half[u];
                p[v] = (k & 2) == 0 ? -half[v] : half[v];
                var q = p;
                p[axis] = -half[axis];
                q[axis] = half[axis];
                var a = center + Vector3.Transform(p, rotation);
                var b = center + Vector3.Transform(q, rotation);
                if (RayCapsule(o, d, a, b, r, t, out var ti, out var ni)) { hit = true; t = ti; normal = ni; }
            }
        }
        return hit;
    }

    internal static bool SweepTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, bool backFaces, float maxT, out float t, out Vector3 normal)
    {
        t = maxT;
        normal = default;
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return false;
        n = Vector3.Normalize(n);
        var fromFront = Vector3.Dot(d, n) < 0f;
        if (!fromFront && !backFaces) return false;
        var hit = false;
        var off = (fromFront ? n : -n) * r;
        if (RayTriangle(o, d, a + off, b + off, c + off, true, t, out var tf, out var nf)) { hit = true; t = tf; normal = nf; }
        if (RayCapsule(o, d, a, b, r, t, out var t1, out var n1)) { hit = true; t = t1; normal = n1; }
        if (RayCapsule(o, d, b, c, r, t, out var t2, out var n2)) { hit = true; t = t2; normal = n2; }
        if (RayCapsule(o, d, c, a, r, t, out var t3, out var n3)) { hit = true; t = t3; normal = n3; }
        return hit;
    }

    // ----- overlaps -----

    public static bool OverlapSphere(in WorldShape s, Vector3 c, float r)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var q = ClosestOnSegment(c, s.A, s.B, out _);
                var rr = s.Radius + r;
                return Vector3.DistanceSquared(c, q) <= rr * rr;
            }
            case ShapeKind.Box:
                return Vector3.DistanceSquared(c, ClosestOnBox(c, s.Center, s.Rotation, s.HalfExtents, out _)) <= r * r;
            default:
                return MeshQueries.OverlapSphere(s, c, r);
        }
    }

    // ----- segment against solids (character controller, contacts) -----

    /// <summary>
    /// Signed distance between a segment and a box or triangle, with the closest points. Negative when the segment
    /// reaches inside a box: then the normal points out of the nearest face. The normal points from the solid to the segment.
    /// </summary>
    public static float SegmentToSolid(Vector3 a, Vector3 b, in WorldShape s, int triangle, out Vector3 onSegment, out Vector3 onSolid, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return SegmentToBox(a, b, s, out onSegment, out onSolid, out normal);

        float Dist(float t, in WorldShape shape, out Vector3 p, out Vector3 q)
        {
            p = Vector3.Lerp(a, b, t);
            var tris = shape.Triangles!;
            q = ClosestOnTriangle(p, tris[triangle * 3], tris[triangle * 3 + 1], tris[triangle * 3 + 2]);
            return Vector3.DistanceSquared(p, q);
        }

        // The distance to a convex solid along a segment is convex: a golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        if (Vector3.DistanceSquared(a, b) > 1e-10f)
        {
            const float g = 0.618034f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = Dist(x1, s, out _, out _);
            var f2 = Dist(x2, s, out _, out _);
            for (var i = 0; i < 28; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = Dist(x1, s, out _, out _); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = Dist(x2, s, out _, out _); }
            }
        }
        var tBest = (lo + hi) * 0.5f;
        var d2 = Dist(tBest, s, out onSegment, out onSolid);
        // The ends can be closer than the search's last bracket when the minimum sits on an end.
        var d0 = Dist(0f, s, out var p0, out var q0);
        if (d0 < d2) { d2 = d0; onSegment = p0; onSolid = q0; }
        var d1 = Dist(1f, s, out var p1, out var q1);
        if (d1 < d2) { d2 = d1; onSegment = p1; onSolid = q1; }

        if (d2 > 1e-12f)
        {
            var dist = MathF.Sqrt(d2);
            normal = (onSegment - onSolid) / dist;
            return dist;
        }
        var t = s.Triangles!;
        var n = Vector3.Cross(t[triangle * 3 + 1] - t[triangle * 3], t[triangle * 3 + 2] - t[triangle * 3]);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        return 0f;
    }

    /// <summary>
    /// <see cref="SegmentToSolid"/> for a box, worked out in the box's own frame. There the squared distance along the
    /// segment is a sum of per-axis terms, each zero while the point is within that axis's slab and a square outside
    /// it: between the points where the segment crosses a slab face it is one quadratic, whose minimum is exact.
    /// Of equally near points the one nearest the segment's start is taken.
    /// </summary>
    private static float SegmentToBox(Vector3 a, Vector3 b, in WorldShape s, out Vector3 onSegment, out Vector3 onSolid, out Vector3 normal)
    {
        var center = s.Center;
        var rotation = s.Rotation;
        var inv = Quaternion.Conjugate(rotation);
        var la = Vector3.Transform(a - center, inv);
        var lb = Vector3.Transform(b - center, inv);
        var half = s.HalfExtents;

        var tBest = 0.5f;
        if (Vector3.DistanceSquared(a, b) > 1e-10f) tBest = NearestToBox(la, lb, half);
        var p = Vector3.Lerp(la, lb, tBest);
        var d2 = BoxDistanceSquared(p, half);
        // The ends, by the same sums, in case rounding left them nearer.
        var d0 = BoxDistanceSquared(la, half);
        if (d0 < d2) { d2 = d0; p = la; tBest = 0f; }
        var d1 = BoxDistanceSquared(lb, half);
        if (d1 < d2) { d2 = d1; p = lb; tBest = 1f; }
        onSegment = Vector3.Lerp(a, b, tBest);

        if (d2 > 1e-12f)
        {
            var q = Vector3.Clamp(p, -half, half);
            var dist = MathF.Sqrt(d2);
            onSolid = center + Vector3.Transform(q, rotation);
            normal = Vector3.Transform((p - q) / dist, rotation);
            return dist;
        }
        // Inside the box: leave by the nearest face.
        var best = float.MaxValue;
        var axis = 0;
        for (var i = 0; i < 3; i++)
        {
            var depth = half[i] - MathF.Abs(p[i]);
            if (depth < best) { best = depth; axis = i; }
        }
        var ln = Vector3.Zero;
        ln[axis] = p[axis] >= 0f ? 1f : -1f;
        normal = Vector3.Transform(ln, rotation);
        var face = p;
        face[axis] = ln[axis] * half[axis];
        onSolid = center + Vector3.Transform(face, rotation);
        return -best;
    }

    /// <summary>The parameter along la–lb of the first point nearest to the box of half extents <paramref name="half"/> at the origin.</summary>
    private static float NearestToBox(Vector3 la, Vector3 lb, Vector3 half)
    {
        var d = lb - la;
        // The pieces' ends: 0, the slab-face crossings inside (0, 1), 1; sorted.
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (d[i] == 0f) continue;
            var hi = (half[i] - la[i]) / d[i];
            var lo = (-half[i] - la[i]) / d[i];
            if (hi > 0f && hi < 1f) cuts[n++] = hi;
            if (lo > 0f && lo < 1f) cuts[n++] = lo;
        }
        cuts[n++] = 1f;
        for (var i = 2; i < n - 1; i++)
        {
            var c = cuts[i];
            var j = i - 1;
            for (; j >= 1 && cuts[j] > c; j--) cuts[j + 1] = cuts[j];
            cuts[j + 1] = c;
        }

        var bestT = 0f;
        var bestF = float.MaxValue;
        for (var k = 0; k + 1 < n; k++)
        {
            var from = cuts[k];
            var to = cuts[k + 1];
            if (!(to > from)) continue;
            // Which axes lie outside their slab on this piece, from its middle: their terms make the quadratic.
            var mid = 0.5f * (from + to);
            float slope = 0f, curve = 0f;
            for (var i = 0; i < 3; i++)
            {
                var at = la[i] + mid * d[i];
                if (at > half[i]) { slope += d[i] * (la[i] - half[i]); curve += d[i] * d[i]; }
                else if (at < -half[i]) { slope += d[i] * (la[i] + half[i]); curve += d[i] * d[i]; }
            }
            var t = curve > 0f ? Math.Clamp(-slope / curve, from, to) : from;
            var f = BoxDistanceSquared(Vector3.Lerp(la, lb, t), half);
            if (f < bestF)
            {
                bestF = f;
                bestT = t;
            }
        }
        return bestT;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BoxDistanceSquared(Vector3 local, Vector3 half) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));

    /// <summary>
    /// Separation of a round shape (segment a–b with radius r) from another shape: negative when they overlap.
    /// The normal points from the other shape towards the round one; the point lies on the other shape's surface.
    /// </summary>
    public static bool RoundContact(Vector3 a, Vector3 b, float r, in WorldShape other, float margin, out float separation, out Vector3 point, out Vector3 normal)
    {
        separation = float.MaxValue;
        point = default;
        normal = default;
        if (other.IsRound)
        {
            ClosestSegmentSegment(a, b, other.A, other.B, out var c1, out var c2);
            var delta = c1 - c2;
            var dist = delta.Length();
            var n = dist > 1e-6f ? delta / dist : Vector3.UnitY;
            separation = dist - r - other.Radius;
            point = c2 + n * other.Radius;
            normal = n;
            return separation < margin;
        }
        if (other.Kind == ShapeKind.Box)
        {
            var dist = SegmentToSolid(a, b, other, 0, out _, out var q, out var n);
            separation = dist - r;
            point = q;
            normal = n;
            return separation < margin;
        }
        return MeshQueries.RoundContact(other, a, b, r, margin, out separation, out point, out normal);
    }

    // ----- separating axes (boxes against boxes and triangles) -----

    public static void BoxCorners(Vector3 center, Quaternion rotation, Vector3 half, Span<Vector3> corners)
    {
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = center + Vector3.Transform(p, rotation);
        }
    }

    public static void BoxAxes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>
    /// Separating-axis test of two convex point sets. On overlap gives the smallest push (normal from B towards A,
    /// depth) and a contact point on B's side.
    /// </summary>
    public static bool Sat(ReadOnlySpan<Vector3> va, ReadOnlySpan<Vector3> facesA, ReadOnlySpan<Vector3> edgesA,
        ReadOnlySpan<Vector3> vb, ReadOnlySpan<Vector3> facesB, ReadOnlySpan<Vector3> edgesB, float margin,
        out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default;
        point = default;
        depth = float.MaxValue;
        Span<Vector3> axes = stackalloc Vector3[facesA.Length + facesB.Length + edgesA.Length * edgesB.Length];
        var count = 0;
        foreach (var f in facesA) axes[count++] = f;
        foreach (var f in facesB) axes[count++] = f;
        foreach (var ea in edgesA)
        foreach (var eb in edgesB)
        {
            var c = Vector3.Cross(ea, eb);
            if (c.LengthSquared() > 1e-8f) axes[count++] = Vector3.Normalize(c);
        }
        var centerA = Centroid(va);
        var centerB = Centroid(vb);
        for (var i = 0; i < count; i++)
        {
            var axis = axes[i];
            if (axis.LengthSquared() < 1e-12f) continue;
            Project(va, axis, out var minA, out var maxA);
            Project(vb, axis, out var minB, out var maxB);
            var overlap = MathF.Min(maxA - minB, maxB - minA);
            if (overlap < -margin) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = Vector3.Dot(centerA - centerB, axis) >= 0f ? axis : -axis;
            }
        }
        // The point of A deepest along the push, moved onto B's face.
        var deepest = va[0];
        var lowest = float.MaxValue;
        foreach (var v in va)
        {
            var p = Vector3.Dot(v, normal);
            if (p < lowest) { lowest = p; deepest = v; }
        }
        point = deepest + normal * MathF.Max(depth, 0f);
        return true;
    }

    private static Vector3 Centroid(ReadOnlySpan<Vector3> v)
    {
        var sum = Vector3.Zero;
        foreach (var p in v) sum += p;
        return sum / v.Length;
    }

    private static void Project(ReadOnlySpan<Vector3> v, Vector3 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in v)
        {
            var d = Vector3.Dot(p, axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
