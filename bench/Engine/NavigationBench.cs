using System.Numerics;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Bench.Engine;

/// <summary>
/// Bakes a 50 × 50 m room of 25 tiles (floor slabs, outer walls, inner walls with doorways, crates and pillars) for the
/// bots' radius, then plans 1,000 paths between random points across it.
/// </summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "navigation";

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

    public void Run()
    {
        using var world = new World();
        BuildRoom(new Random(7));
        var surface = new SceneObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        surface.AgentRadius = 0.3f;
        surface.AgentHeight = 2f;
        surface.AgentClimb = 0.4f;

        var bakeMs = Measure.MedianMs(surface.BuildNavMesh, repeats: 11, warmups: 1);
        var data = surface.NavMeshData!;
        Measure.Report("bake 50 x 50 m, 25 tiles", $"{bakeMs:0.0} ms ({data.SpanCount} cells, {data.RegionCount} rectangles)");

        var rnd = new Random(11);
        var points = new List<(Vector3, Vector3)>();
        while (points.Count < 1000)
        {
            var a = new Vector3((float)rnd.NextDouble() * 50f, 0f, -(float)rnd.NextDouble() * 50f);
            var b = new Vector3((float)rnd.NextDouble() * 50f, 0f, -(float)rnd.NextDouble() * 50f);
            if (!NavMesh.SamplePosition(a, out var ha, 1f, NavMesh.AllAreas) || !NavMesh.SamplePosition(b, out var hb, 1f, NavMesh.AllAreas)) continue;
            points.Add((ha.Position, hb.Position));
        }
        var path = new NavMeshPath();
        var complete = 0;
        var corners = 0;
        var queryMs = Measure.MedianMs(() =>
        {
            complete = 0;
            corners = 0;
            foreach (var (a, b) in points)
            {
                NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
                if (path.Status == NavMeshPathStatus.PathComplete) complete++;
                corners += path.CornerCount;
            }
        });
        Measure.Report("1,000 path queries", $"{queryMs * 1000.0 / points.Count:0.0} us per query ({complete} complete, {corners / (double)points.Count:0.0} corners each)");
    }
}
