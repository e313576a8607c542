using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Bench.Engine;

/// <summary>
/// Bakes a 50 × 50 m room of 25 tiles (floor slabs, outer walls, inner walls with doorways, crates and pillars) for the
/// bots' radius, then plans 1,000 paths between random points across it.
/// </summary>
[BenchmarkCategory("navigation")]
public class NavigationBench
{
    private const int Queries = 1000;

    private static void AddBox(Vector3 min, Vector3 max)
    {
        var o = new SceneObject("box");
        o.Transform.Position = (min + max) * 0.5f;
        o.AddComponent<BoxCollider>().Size = max - min;
    }

    private static void BuildRoom(Random rnd)
    {
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 5; z++)
        {
            // One slab per tile, as the level generator lays them.
            AddBox(new Vector3(x * 10f, -0.5f, -z * 10f - 10f), new Vector3(x * 10f + 10f, 0f, -z * 10f));
            // Inner walls on the tile's east and south sides, each with a 2 m doorway.
            if (x < 4)
            {
                var door = -z * 10f - 10f + 2f + (float)rnd.NextDouble() * 6f;
                AddBox(new Vector3(x * 10f + 9.8f, 0f, -z * 10f - 10f), new Vector3(x * 10f + 10.2f, 3f, door));
                AddBox(new Vector3(x * 10f + 9.8f, 0f, door + 2f), new Vector3(x * 10f + 10.2f, 3f, -z * 10f));
            }
            if (z < 4)
            {
                var door = x * 10f + 2f + (float)rnd.NextDouble() * 6f;
                AddBox(new Vector3(x * 10f, 0f, -z * 10f - 10.2f), new Vector3(door, 3f, -z * 10f - 9.8f));
                AddBox(new Vector3(door + 2f, 0f, -z * 10f - 10.2f), new Vector3(x * 10f + 10f, 3f, -z * 10f - 9.8f));
            }
            // Crates and pillars.
            for (var i = 0; i < 3; i++)
            {
                var c = new Vector3(x * 10f + 2f + (float)rnd.NextDouble() * 6f, 0f, -z * 10f - 8f + (float)rnd.NextDouble() * 6f);
                var h = new Vector3(0.3f + (float)rnd.NextDouble() * 0.5f, 0f, 0.3f + (float)rnd.NextDouble() * 0.5f);
                AddBox(c - h, c + h + new Vector3(0f, i == 0 ? 0.3f : 2f, 0f));
            }
        }
        AddBox(new Vector3(-0.5f, 0f, -50f), new Vector3(0f, 4f, 0f));
        AddBox(new Vector3(50f, 0f, -50f), new Vector3(50.5f, 4f, 0f));
        AddBox(new Vector3(0f, 0f, 0f), new Vector3(50f, 4f, 0.5f));
        AddBox(new Vector3(0f, 0f, -50.5f), new Vector3(50f, 4f, -50f));
    }

    private World _world = null!;
    private NavMeshSurface _surface = null!;
    private readonly List<(Vector3, Vector3)> _points = new();
    private readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        BuildRoom(new Random(7));
        _surface = new SceneObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        _surface.AgentRadius = 0.3f;
        _surface.AgentHeight = 2f;
        _surface.AgentClimb = 0.4f;
        _surface.BuildNavMesh();
        var rnd = new Random(11);
        while (_points.Count < Queries)
        {
            var a = new Vector3((float)rnd.NextDouble() * 50f, 0f, -(float)rnd.NextDouble() * 50f);
            var b = new Vector3((float)rnd.NextDouble() * 50f, 0f, -(float)rnd.NextDouble() * 50f);
            if (!NavMesh.SamplePosition(a, out var ha, 1f, NavMesh.AllAreas) || !NavMesh.SamplePosition(b, out var hb, 1f, NavMesh.AllAreas)) continue;
            _points.Add((ha.Position, hb.Position));
        }
        // The room is connected through its doorways: most paths must be found.
        if (Query() < Queries / 2) throw new InvalidOperationException("fewer than half of the path queries found a complete path");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "bake 50 x 50 m, 25 tiles")]
    public void Bake() => _surface.BuildNavMesh();

    /// <summary>One operation is one path query; returns how many were complete.</summary>
    [Benchmark(Description = "path query", OperationsPerInvoke = Queries)]
    public int Query()
    {
        var complete = 0;
        foreach (var (a, b) in _points)
        {
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, _path);
            if (_path.Status == NavMeshPathStatus.PathComplete) complete++;
        }
        return complete;
    }
}
