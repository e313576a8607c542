/*
 * Gives the navigation tests a world and short ways to fill it with boxes, links and agents. Bake
 * builds a surface from the geometry present at that moment, and Path then queries the result, so
 * shapes come first, then Bake, then queries. Disposing the scene disposes its world.
 */
using System.Numerics;
using Platform.Engine.Navigation;

namespace Platform.Engine.Tests.Navigation;

/// <summary>A world with box geometry and a surface baked from it.</summary>
public sealed class NavScene : IDisposable
{
    public readonly World World = new();

    public NavMeshWorld Nav => NavMeshWorld.Of(World);

    public void Dispose() => World.Dispose();

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public TestBox Box(Vector3 min, Vector3 max, string name = "box", int layer = 0)
    {
        // The two corners become a centre and a size, so min must not exceed max on any axis or
        // the size turns negative.
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = (min + max) * 0.5f;
        var b = o.AddComponent<TestBox>();
        b.Size = max - min;
        return b;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>.</summary>
    public TestBox Floor(float minX, float minZ, float maxX, float maxZ, float top = 0f) =>
        Box(new Vector3(minX, top - 0.5f, minZ), new Vector3(maxX, top, maxZ), "floor");

    /// <summary>
    /// The settings are assigned before BuildNavMesh so that the build uses them. Calling this
    /// again adds another surface next to the first.
    /// </summary>
    public NavMeshSurface Bake(float radius = 0.5f, float climb = 0.4f, int agentType = 0, string name = "surface", float voxel = 0.1f)
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<NavMeshSurface>();
        s.AgentRadius = radius;
        s.AgentClimb = climb;
        s.AgentTypeId = agentType;
        s.VoxelSize = voxel;
        s.BuildNavMesh();
        return s;
    }

    /// <summary>
    /// The start object carries the link and also serves as its start transform. The Jump area
    /// means that a query's mask must include Jump to use it.
    /// </summary>
    public OffMeshLink Link(Vector3 start, Vector3 end, bool biDirectional = false)
    {
        var a = new SceneObject("OffMeshLink");
        a.Transform.Position = start;
        var b = new SceneObject("end");
        b.Transform.Position = end;
        var link = a.AddComponent<OffMeshLink>();
        link.StartTransform = a.Transform;
        link.EndTransform = b.Transform;
        link.BiDirectional = biDirectional;
        link.Area = NavMeshAreas.Jump;
        return link;
    }

    public NavMeshAgent Agent(Vector3 at, float radius = 0.5f, float speed = 3.5f)
    {
        var o = new SceneObject("agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Radius = radius;
        a.Speed = speed;
        return a;
    }

    /// <summary>
    /// The result of CalculatePath is dropped, so callers must read Status to tell a complete path
    /// from a partial or invalid one.
    /// </summary>
    public NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, mask, path);
        return path;
    }

    /// <summary>
    /// With the default dt of 0.02, 50 frames advance the world by 1.
    /// </summary>
    public void Step(int frames, double dt = 1.0 / 50) => World.Step(frames, dt);
}
