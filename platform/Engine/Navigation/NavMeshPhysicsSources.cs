/*
 * Registers adapters that turn physics colliders into boxes and triangles for a navigation bake.
 * NavMeshSources calls Register from its static constructor, so the adapters are in place before
 * its first lookup, which later runs them with a collider and the geometry to fill.
 */
using System.Numerics;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Navigation;

/// <summary>Bake geometry of the physics shapes: boxes as they are, spheres and capsules as coarse meshes, meshes as their triangles.</summary>
internal static class NavMeshPhysicsSources
{
    /// <summary>
    /// Built with radius 1, so scaling by r gives a sphere of radius r.
    /// </summary>
    private static readonly Mesh s_sphere = Primitives.Sphere(1f, 12, 8);

    internal static void Register()
    {
        NavMeshSources.Register<BoxCollider>((c, g) => g.AddBox(c.Transform.LocalToWorldMatrix, c.Center, c.Size));
        NavMeshSources.Register<SphereCollider>((c, g) =>
        {
            var t = c.Transform;
            var s = Vector3.Abs(t.LossyScale);
            // The largest axis scale applies, so uneven scaling still yields a round sphere.
            var r = c.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var m = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(t.TransformPoint(c.Center));
            g.AddMesh(m, s_sphere.Vertices, s_sphere.Triangles);
        });
        NavMeshSources.Register<CapsuleCollider>((c, g) =>
        {
            var t = c.Transform;
            var s = Vector3.Abs(t.LossyScale);
            var d = c.Direction;
            var r = c.Radius * MathF.Max(s[(d + 1) % 3], s[(d + 2) % 3]);
            // Distance from the centre to either sphere's centre. Height 2 and radius 0.5 at scale
            // 1 give 0.5; height 1 gives 0, so the spheres coincide and no box is added.
            var half = MathF.Max(c.Height * s[d] * 0.5f - r, 0f);
            var axis = Vector3.Zero;
            axis[d] = 1f;
            axis = Vector3.Normalize(Vector3.TransformNormal(axis, Matrix4x4.CreateFromQuaternion(t.Rotation)));
            var center = t.TransformPoint(c.Center);
            // Two spheres and the box between them cover the capsule closely enough for a bake.
            foreach (var end in new[] { center - axis * half, center + axis * half })
                g.AddMesh(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(end), s_sphere.Vertices, s_sphere.Triangles);
            if (half > 0f)
            {
                // Carries no scale, because r and half already include it.
                var rot = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(center);
                var size = new Vector3(r * 2f);
                size[d] = half * 2f;
                g.AddBox(rot, Vector3.Zero, size);
            }
        });
        NavMeshSources.Register<MeshCollider>((c, g) => g.AddMesh(c.Transform.LocalToWorldMatrix, c.Vertices, c.Triangles));
    }
}
