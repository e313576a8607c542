/*
 * Measures how fast the game's grid search expands nodes against a plain A* written here, on one
 * seeded set of 1000 queries over a grid with 15 pillars. Run places the pillars, creates the
 * pathfinder and draws the queries, then two local functions time the two searches and Median
 * condenses their samples. The sliced search answers through a Receiver while Tick is called,
 * whereas the plain one returns its node count directly. A last part counts paced ticks until 50
 * requests are answered.
 */
using System.Diagnostics;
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
public sealed class GridPathfinderBench : IBenchmark
{
    public string Name => "grid-pathfinder";

    const int Requests = 1000;

    sealed class Receiver : IPathResultReceiver
    {
        /// <summary>
        /// Failures count as well as paths, because the loops in Run wait for this number and an
        /// unreachable goal would otherwise keep them ticking forever.
        /// </summary>
        public int answered;
        public void OnPathComplete(List<Vector3> points) => answered++;
        public void OnPathFailed() => answered++;
    }

    public void Run()
    {
        using var world = new World();
        PhysicsLayers.Register(world);
        for (var x = 4; x < 30; x += 6)
        for (var z = -4; z > -20; z -= 6)
        {
            var pillar = new SceneObject("Pillar") { Layer = LayerConsts.MoveColliderLayer };
            pillar.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 14f, 1.5f);
            pillar.Transform.Position = new Vector3(x, 5f, z);
        }
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -20), new Vector3(1.5f, 1f, -1.5f));
        var random = new Random(7);
        var queries = new List<(PathNode start, PathNode end)>();
        // A pair with a null node is dropped and drawn again, so the list ends with exactly 1000
        // usable queries; the fixed seed repeats them from run to run.
        while (queries.Count < Requests)
        {
            var a = pathfinder.GetNode(new Vector3(random.Next(0, 30) + 0.5f, random.Next(0, 12) + 0.5f, -random.Next(0, 20) - 0.5f));
            var b = pathfinder.GetNode(new Vector3(random.Next(0, 30) + 0.5f, random.Next(0, 12) + 0.5f, -random.Next(0, 20) - 0.5f));
            if (a is not null && b is not null) queries.Add((a, b));
        }

        // Queues every query before the clock starts, then ticks without pause until all are
        // answered. ExpandedNodes keeps counting across calls, hence the difference.
        double SlicedRate()
        {
            var receiver = new Receiver();
            var before = pathfinder.ExpandedNodes;
            foreach (var (a, b) in queries) pathfinder.RequestPath(receiver, a.Position, b.Position);
            var sw = Stopwatch.StartNew();
            while (receiver.answered < queries.Count) pathfinder.Tick();
            return (pathfinder.ExpandedNodes - before) / sw.Elapsed.TotalMilliseconds;
        }

        double PlainRate()
        {
            long expanded = 0;
            var sw = Stopwatch.StartNew();
            foreach (var (a, b) in queries) expanded += PlainAStar(a, b);
            return expanded / sw.Elapsed.TotalMilliseconds;
        }

        // One discarded pass of each search keeps first-call costs out of the samples.
        SlicedRate();
        PlainRate();
        var sliced = Median(SlicedRate);
        var plain = Median(PlainRate);
        Measure.Report("sliced search, nodes/ms", sliced.ToString("F0"));
        Measure.Report("plain A*, nodes/ms", plain.ToString("F0"));
        Measure.Report("ratio sliced / plain", (sliced / plain).ToString("F2"));

        var drain = new Receiver();
        for (var i = 0; i < 50; i++) pathfinder.RequestPath(drain, queries[i].start.Position, queries[i].end.Position);
        var frames = 0;
        while (drain.answered < 50)
        {
            pathfinder.Tick();
            frames++;
            // A 60 fps frame: the dispatcher sees its 10 ms deadline pass between frames.
            Thread.Sleep(16);
        }
        Measure.Report("frames to drain 50 requests", frames.ToString());
    }

    static double Median(Func<double> sample)
    {
        // Once sorted, index 5 / 2 = 2 holds the third of five samples, so one unusually slow or
        // fast run does not become the result.
        var samples = new double[5];
        for (var i = 0; i < samples.Length; i++) samples[i] = sample();
        Array.Sort(samples);
        return samples[samples.Length / 2];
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
            // The queue cannot lower a priority, so a node reached more cheaply is queued again;
            // its leftover entries end here uncounted.
            if (!closed.Add(node)) continue;
            expanded++;
            // The goal itself counts as expanded. If it cannot be reached, the loop ends on an
            // empty queue instead.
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
        // Squares are summed without a root: 3 up, 4 along X and 2 along Z give 9 + 16 = 25.
        var dy = end.Position.Y - n.Position.Y;
        var h = MathF.Max(MathF.Abs(end.Position.X - n.Position.X), MathF.Abs(end.Position.Z - n.Position.Z));
        return dy * dy + h * h;
    }
}
