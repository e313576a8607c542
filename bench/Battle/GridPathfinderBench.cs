using BenchmarkDotNet.Attributes;
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Bench.Battle;

/// <summary>
/// The flying bots' grid pathfinder on a 3 × 2-tile room with pillars: nodes expanded per ms by the sliced search
/// under its 10 ms frame budget, beside a plain A* over the same grid and queries, and frames to drain 50 requests.
/// </summary>
[BenchmarkCategory("grid-pathfinder")]
public class GridPathfinderBench
{
    const int Requests = 1000;

    sealed class Receiver : IPathResultReceiver
    {
        public int answered;
        public void OnPathComplete(List<Vector3> points) => answered++;
        public void OnPathFailed() => answered++;
    }

    private World _world = null!;
    private NodePathfinder _pathfinder = null!;
    private readonly List<(PathNode start, PathNode end)> _queries = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        PhysicsLayers.Register(_world);
        for (var x = 4; x < 30; x += 6)
        for (var z = -4; z > -20; z -= 6)
        {
            var pillar = new SceneObject("Pillar") { Layer = LayerConsts.MoveColliderLayer };
            pillar.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 14f, 1.5f);
            pillar.Transform.Position = new Vector3(x, 5f, z);
        }
        _pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -20), new Vector3(1.5f, 1f, -1.5f));
        var random = new Random(7);
        while (_queries.Count < Requests)
        {
            var a = _pathfinder.GetNode(new Vector3(random.Next(0, 30) + 0.5f, random.Next(0, 12) + 0.5f, -random.Next(0, 20) - 0.5f));
            var b = _pathfinder.GetNode(new Vector3(random.Next(0, 30) + 0.5f, random.Next(0, 12) + 0.5f, -random.Next(0, 20) - 0.5f));
            if (a is not null && b is not null) _queries.Add((a, b));
        }

        // Untimed: both searches expand nodes over the same queries, and the queue of 50 drains frame by frame.
        var sliced = Sliced();
        var plain = Plain();
        if (sliced <= 0 || plain <= 0) throw new InvalidOperationException("a search expanded no nodes");
        var drain = new Receiver();
        for (var i = 0; i < 50; i++) _pathfinder.RequestPath(drain, _queries[i].start.Position, _queries[i].end.Position);
        var frames = 0;
        while (drain.answered < 50)
        {
            _pathfinder.Tick();
            frames++;
            // A 60 fps frame: the dispatcher sees its 10 ms deadline pass between frames.
            Thread.Sleep(16);
        }
        Console.WriteLine($"// grid-pathfinder: {Requests} queries expand {sliced} nodes sliced, {plain} plain; 50 queued requests drain in {frames} frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "sliced search, 1,000 queries")]
    public long Sliced()
    {
        var receiver = new Receiver();
        var before = _pathfinder.ExpandedNodes;
        foreach (var (a, b) in _queries) _pathfinder.RequestPath(receiver, a.Position, b.Position);
        while (receiver.answered < _queries.Count) _pathfinder.Tick();
        return _pathfinder.ExpandedNodes - before;
    }

    [Benchmark(Baseline = true, Description = "plain A*, same queries")]
    public long Plain()
    {
        long expanded = 0;
        foreach (var (a, b) in _queries) expanded += PlainAStar(a, b);
        return expanded;
    }

    // The same search without slices or the shared heap: a textbook A* with a priority queue and a closed set.
    static long PlainAStar(PathNode start, PathNode end)
    {
        var cost = new Dictionary<PathNode, float> { [start] = 0f };
        var closed = new HashSet<PathNode>();
        var open = new PriorityQueue<PathNode, float>();
        open.Enqueue(start, H(start, end));
        long expanded = 0;
        while (open.TryDequeue(out var node, out _))
        {
            if (!closed.Add(node)) continue;
            expanded++;
            if (node == end) break;
            var c = cost[node];
            for (var i = 0; i < node.neighbours.Count; i++)
            {
                var n = node.neighbours[i];
                if (n.IsOccupied || closed.Contains(n)) continue;
                var nc = c + node.neighbourWeights[i];
                if (cost.TryGetValue(n, out var old) && old <= nc) continue;
                cost[n] = nc;
                open.Enqueue(n, nc + H(n, end));
            }
        }
        return expanded;
    }

    static float H(PathNode n, PathNode end)
    {
        var dy = end.Position.Y - n.Position.Y;
        var h = MathF.Max(MathF.Abs(end.Position.X - n.Position.X), MathF.Abs(end.Position.Z - n.Position.Z));
        return dy * dy + h * h;
    }
}
