/*
 * Checks MeshCollider through ray casts, sphere casts, overlap checks and a walking character.
 * Terrain builds a mesh large enough to make a search over its triangles worthwhile, and one test
 * compares the engine's rays on it with a plain loop over the triangles. The other tests cover
 * taking triangles from a render mesh, clearing it again, and refusing malformed index lists.
 * Front faces are the ones whose normal, the cross product of the first two edges, points against
 * the ray.
 */
using System.Numerics;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Physics;

using Physics = Platform.Engine.Physics.Physics;

public sealed class MeshColliderTests : PhysicsFixture
{
    /// <summary>A bumpy terrain of n x n cells, each two up-facing triangles; heights from a fixed formula.</summary>
    private static MeshCollider Terrain(int n, out int triangles)
    {
        // Heights stay within 0.3 of zero, and the other tests take their limits from that.
        static float H(int x, int z) => 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        for (var x = 0; x <= n; x++)
            vertices[z * (n + 1) + x] = new Vector3(x, H(x, z), z);
        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            // Vertices lie in rows of n + 1 along x. With n = 20, the cell x = 1, z = 0 has i = 1
            // and gives the triangles 1, 22, 23 and 1, 23, 2. This order makes both face up.
            var i = z * (n + 1) + x;
            indices.AddRange([i, i + n + 1, i + n + 2, i, i + n + 2, i + 1]);
        }
        // The object is not moved, so the local vertices can be used directly as world positions.
        var o = new SceneObject("terrain");
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetTriangles(vertices, indices.ToArray());
        triangles = indices.Count / 3;
        return mesh;
    }

    [Fact]
    public void Rays_on_a_large_mesh_agree_with_testing_every_triangle_and_name_the_triangle()
    {
        var mesh = Terrain(20, out var count);
        // 20 x 20 cells with two triangles each.
        Assert.Equal(800, count);
        // The fixed seed repeats the same rays in each run.
        var random = new Random(3);
        for (var i = 0; i < 300; i++)
        {
            // Starts at y = 2 or higher, above the highest bump, and points downwards. Rays near
            // the rim can slant past the edge, so misses are tested too.
            var o = new Vector3(random.NextSingle() * 20, 2f + random.NextSingle() * 3, random.NextSingle() * 20);
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f));
            var expected = float.MaxValue;
            var expectedTriangle = -1;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var k = 0; k < t.Count / 3; k++)
            {
                var a = v[t[k * 3]];
                var b = v[t[k * 3 + 1]];
                var c = v[t[k * 3 + 2]];
                // Plain Moller-Trumbore on front faces.
                var e1 = b - a;
                var e2 = c - a;
                var p = Vector3.Cross(d, e2);
                var det = Vector3.Dot(e1, p);
                // Drops triangles seen from behind and those nearly parallel to the ray. The
                // determinant is positive only when the ray runs against the normal.
                if (det < 1e-9f) continue;
                var tv = o - a;
                var u = Vector3.Dot(tv, p) / det;
                var q = Vector3.Cross(tv, e1);
                var w = Vector3.Dot(d, q) / det;
                // u and w are the weights of b and c. Outside these limits the ray passes beside
                // the triangle.
                if (u < 0 || w < 0 || u + w > 1) continue;
                var dist = Vector3.Dot(e2, q) / det;
                // The strict comparison keeps the lower index when two triangles are hit at the
                // same distance.
                if (dist >= 0 && dist < expected) { expected = dist; expectedTriangle = k; }
            }
            // The limit of 50 cuts off no hit: from y = 5 at the steepest slant allowed, the mesh
            // is less than 7 away.
            var hit = Physics.Raycast(o, d, out var info, 50f);
            Assert.Equal(expectedTriangle >= 0, hit);
            if (!hit) continue;
            Approx.Equal(expected, info.Distance, 1e-3f);
            Assert.Equal(expectedTriangle, info.TriangleIndex);
        }
    }

    [Fact]
    public void Sphere_casts_overlaps_and_walkers_use_the_mesh()
    {
        Terrain(20, out _);
        Assert.True(Physics.SphereCast(new Vector3(10.5f, 5, 10.5f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.InRange(hit.Point.Y, -0.35f, 0.35f);
        // At y = 0 a radius of 0.4 reaches past any height the terrain can have, so it must touch.
        // At y = 2 the lowest point is 1.6, well clear.
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 5), 0.4f));
        Assert.False(Physics.CheckSphere(new Vector3(5, 2, 5), 0.4f));

        var cc = Walker(new Vector3(2, 1, 2));
        // Without loss the walker would go from 2 to 12 on both axes. The check asks for 10,
        // leaving room for what the slopes cost, and 12 is still on the mesh.
        for (var i = 0; i < 100; i++) cc.Move(new Vector3(0.1f, -0.2f, 0.1f));
        var p = cc.Transform.Position;
        Assert.True(cc.IsGrounded);
        Assert.True(p.X > 10f && p.Z > 10f, $"walked to {p}");
        Assert.InRange(p.Y, -0.4f, 0.4f);
    }

    [Fact]
    public void A_render_mesh_gives_its_triangles_and_faces_outwards()
    {
        var o = new SceneObject("crate");
        o.Transform.Position = new Vector3(0, 0, 5);
        var mesh = o.AddComponent<MeshCollider>();
        var box = Primitives.Box(new Vector3(2f));
        mesh.SharedMesh = box;
        Assert.Same(box, mesh.SharedMesh);
        Assert.Equal(box.Triangles.Length, mesh.Triangles.Count);

        // From each side, the ray meets the outer face (front faces only, so the winding must face out).
        foreach (var dir in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY })
        {
            // Starts 4 from the centre of a box with half size 1, so the near face is 3 away.
            var start = new Vector3(0, 0, 5) - dir * 4f;
            Assert.True(Physics.Raycast(start, dir, out var hit, 10f), $"no hit along {dir}");
            Approx.Equal(3f, hit.Distance, 1e-4f);
            Approx.Equal(-dir, hit.Normal, 1e-4f);
        }

        mesh.SharedMesh = null;
        Assert.Empty(mesh.Triangles);
        Physics.SyncTransforms();
        // The same ray hit at distance 3 along +Z before, so a hit now could only come from
        // triangles that were kept.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Bad_triangle_lists_are_refused_with_their_fault()
    {
        var mesh = new SceneObject("m").AddComponent<MeshCollider>();
        // Two indices do not make a whole triangle.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([Vector3.Zero, Vector3.One], [0, 1]));
        Assert.Contains("three indices", e.Message);
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range, and the
        // message must name it.
        e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 3]));
        Assert.Contains("index 3", e.Message);
    }
}
