/*
 * Generates meshes from sizes and segment counts by listing vertices first and then joining them
 * by index. A fresh Builder per mesh collects positions, normals and texture coordinates, connects
 * them through quads, grids or cap fans, and hands its lists to a new Mesh in Build. Sphere and
 * Capsule share Capsuloid, a sphere being a capsule without a gap. Vertices must be added before
 * the triangles that name them, because Builder reads their positions and normals to settle the
 * winding.
 */
using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Procedural meshes with the engine's usual sizes: a unit box, a sphere of diameter 1, a capsule and a cylinder
/// of height 2 and radius 0.5, a 10 by 10 plane facing up. Every triangle faces outwards.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3? size = null)
    {
        var s = (size ?? Vector3.One) * 0.5f;
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Faces share no vertices, so edges stay hard and each face gets the whole texture: 6
        // faces of 4 vertices make 24 vertices and 12 triangles.
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The product is taken per component, so an axis picks out its own half extent: size
            // (2, 4, 6) gives s = (1, 2, 3), and the +X face gets centre (1, 0, 0) with half edges
            // (0, 2, 0) and (0, 0, 3).
            var c = n * s;
            var du = u * s;
            var dv = v * s;
            var i0 = b.Add(c - du - dv, n, new Vector2(0, 0));
            b.Add(c + du - dv, n, new Vector2(1, 0));
            b.Add(c + du + dv, n, new Vector2(1, 1));
            b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return b.Build("Box");
    }

    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        // At least one cell, or the divisions below would be by zero; 10 subdivisions give 11 by
        // 11 vertices and 200 triangles.
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder();
        for (var z = 0; z <= subdivisions; z++)
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = x / (float)subdivisions;
                var v = z / (float)subdivisions;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        b.Grid(0, subdivisions + 1, subdivisions + 1);
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        Capsuloid(radius, 0f, segments, rings, "Sphere");

    /// <summary>A capsule standing on y, <paramref name="height"/> from end to end.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16) =>
        Capsuloid(radius, MathF.Max(0f, height / 2f - radius), segments, rings, "Capsule");

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var h = height / 2f;
        var side = b.Count;
        for (var y = 0; y <= 1; y++)
            for (var i = 0; i <= segments; i++)
            {
                // The last column repeats the first one's place with u = 1 instead of 0, so the
                // texture does not run backwards across the closing quad.
                var a = i / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(n * radius + new Vector3(0, y == 0 ? -h : h, 0), n, new Vector2(i / (float)segments, y));
            }
        b.Grid(side, segments + 1, 2);
        // The caps add their own rim vertices, since their normals point along y while the side's
        // point outwards.
        foreach (var top in new[] { -1f, 1f })
        {
            var n = new Vector3(0, top, 0);
            var centre = b.Add(new Vector3(0, top * h, 0), n, new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var a = i / (float)segments * MathF.Tau;
                b.Add(new Vector3(MathF.Cos(a) * radius, top * h, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            // Both caps use the same index order; Triangle turns whichever one would face inwards.
            for (var i = 0; i < segments; i++) b.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A sphere split at its equator with the halves <paramref name="halfGap"/> above and below.</summary>
    private static Mesh Capsuloid(float radius, float halfGap, int segments, int rings, string name)
    {
        segments = Math.Max(3, segments);
        // Rounded up to an even count so that rings / 2 is exactly the equator: 5 becomes 6, with
        // the equator at row 3.
        rings = Math.Max(2, rings + rings % 2);
        var b = new Builder();
        var rows = 0;
        for (var r = 0; r <= rings; r++)
        {
            // At the equator of a capsule the ring is emitted twice, once per half, so the side is straight.
            var repeats = halfGap > 0f && r == rings / 2 ? 2 : 1;
            for (var k = 0; k < repeats; k++)
            {
                var theta = r / (float)rings * MathF.PI;
                // With Capsule's defaults halfGap is 2 / 2 - 0.5 = 0.5, which puts the top pole at
                // y = 1 and the equator rows at 0.5 and -0.5. A height of at most twice the radius
                // gives 0, and so a plain sphere.
                var offset = halfGap > 0f ? (r < rings / 2 || (r == rings / 2 && k == 0) ? halfGap : -halfGap) : 0f;
                for (var i = 0; i <= segments; i++)
                {
                    var phi = i / (float)segments * MathF.Tau;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    b.Add(n * radius + new Vector3(0, offset, 0), n, new Vector2(i / (float)segments, 1f - r / (float)rings));
                }
                rows++;
            }
        }
        // For 16 rings a sphere has 17 rows and a capsule 18, its extra pair of rows forming the
        // straight side.
        b.Grid(0, segments + 1, rows);
        return b.Build(name);
    }

    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and texture coordinates run in parallel, one entry per vertex, while
        /// _t holds indices into them.
        /// </summary>
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _v.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>Adds a triangle turned so that it faces along its vertices' normals; degenerate ones are skipped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            // Grid quads at a sphere's poles have two corners in one place, so one of their two
            // triangles has no area and is dropped here.
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Quads over a grid of <paramref name="columns"/> by <paramref name="rows"/> vertices starting at <paramref name="start"/>.</summary>
        public void Grid(int start, int columns, int rows)
        {
            for (var r = 0; r < rows - 1; r++)
                for (var c = 0; c < columns - 1; c++)
                {
                    var i = start + r * columns + c;
                    // Corners go round the cell's edge, as Quad splits it along the first and
                    // third.
                    Quad(i, i + 1, i + columns + 1, i + columns);
                }
        }

        public Mesh Build(string name)
        {
            // Vertices go in first because the Triangles setter checks its indices against them.
            var mesh = new Mesh(name) { Vertices = _v.ToArray() };
            mesh.Triangles = _t.ToArray();
            mesh.Normals = _n.ToArray();
            mesh.Uvs = _uv.ToArray();
            return mesh;
        }
    }
}
