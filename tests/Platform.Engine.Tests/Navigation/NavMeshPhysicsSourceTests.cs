/*
 * Bakes a navigation mesh from physics colliders and probes which floor points stay walkable. Put
 * makes one scene object per collider, a single Bake reads them, and OnMesh and a path query then
 * test the result. Shapes must be placed and sized before Bake, because the probes see only the
 * baked mesh.
 */
using System.Numerics;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Navigation;

public sealed class NavMeshPhysicsSourceTests : IDisposable
{
    private readonly NavScene _s = new();

    public void Dispose() => _s.Dispose();

    private static T Put<T>(Vector3 at, string name, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The short default range matters: a point inside a hole counts as off the mesh unless an edge
    /// lies within 0.1 of it.
    /// </summary>
    private static bool OnMesh(Vector3 p, float range = 0.1f) => NavMesh.SamplePosition(p, out _, range, NavMesh.AllAreas);

    [Fact]
    public void Physics_colliders_bake_and_character_controllers_do_not_cut_the_floor()
    {
        // A box floor, and a mesh floor beside it: two triangles from x = 10 to 20.
        Put<BoxCollider>(new Vector3(0f, -0.5f, 0f), "floor").Size = new Vector3(20f, 1f, 20f);
        var mesh = Put<MeshCollider>(new Vector3(15f, 0f, 0f), "mesh floor");
        // The index order 0, 2, 1 gives the normal (10,0,20) × (10,0,0) = (0,200,0), so the
        // triangles face up.
        mesh.SetTriangles([new(-5f, 0f, -10f), new(5f, 0f, -10f), new(5f, 0f, 10f), new(-5f, 0f, 10f)], [0, 2, 1, 0, 3, 2]);
        Put<SphereCollider>(new Vector3(-5f, 0f, 0f), "ball").Radius = 1f;
        var pillar = Put<CapsuleCollider>(new Vector3(5f, 1f, 0f), "pillar");
        pillar.Radius = 0.5f;
        pillar.Height = 3f;
        var lying = Put<CapsuleCollider>(new Vector3(0f, 0.3f, 6f), "log");
        lying.Radius = 0.3f;
        lying.Height = 4f;
        lying.Direction = 0;
        Put<CharacterController>(new Vector3(0f, 1f, -5f), "player");
        _s.Bake(radius: 0.3f);

        Assert.True(OnMesh(new Vector3(0f, 0f, 0f)));
        Assert.True(OnMesh(new Vector3(15f, 0f, 3f)));
        Assert.True(OnMesh(new Vector3(0f, 0f, -5f)), "the character's capsule cut the floor");
        // Each hole is the collider's radius plus the agent's 0.3: 1.3 around the ball and 0.8
        // around the pillar.
        Assert.False(OnMesh(new Vector3(-5f, 0f, 0f)));
        Assert.False(OnMesh(new Vector3(-5f, 0f, 1.2f)));
        Assert.True(OnMesh(new Vector3(-5f, 0f, 1.5f)));
        Assert.False(OnMesh(new Vector3(5f, 0f, 0.7f)));
        Assert.True(OnMesh(new Vector3(5f, 0f, 1f)));
        // The log lies along x: its ends are 2 from its middle.
        Assert.False(OnMesh(new Vector3(1.8f, 0f, 6f)));
        Assert.True(OnMesh(new Vector3(2.5f, 0f, 6f)));

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(18f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line at z = 0 runs through ball and pillar, so the route needs its two ends
        // and at least one corner at each obstacle.
        Assert.True(path.CornerCount >= 4);
    }
}
