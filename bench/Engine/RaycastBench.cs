/*
 * Builds a reproducible scene and set of rays once, then times three ways of finding the nearest
 * collider for them. Setup places the colliders, draws the rays, caches the world boxes and runs
 * all three searches, throwing if they disagree on any ray, so timings compare equal answers.
 * Afterwards the benchmarks only read that shared state, except for the hit array, which both
 * brute-force loops overwrite. Moving a collider after Setup would leave the cached boxes stale.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Bench.Engine;

/// <summary>
/// Ray casts into a room of 500 static boxes and 30 capsules through the physics scene, beside the brute-force
/// loop a user would write (the baseline: each collider's world box first, then its exact shape) and the naive
/// loop that asks every collider's shape. One operation is one ray.
/// </summary>
[BenchmarkCategory("raycast")]
public class RaycastBench
{
    /// <summary>
    /// Also the OperationsPerInvoke of every benchmark, so the loops must run exactly this many
    /// rays for the per-ray figure to hold.
    /// </summary>
    private const int Rays = 10_000;
    private const float Reach = 60f;

    private World _world = null!;
    private PhysicsScene _scene = null!;
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Parallel to _colliders: index c in both box arrays belongs to _colliders[c], so the list
    /// must not be reordered or extended once they are filled.
    /// </summary>
    private Vector3[] _boxMin = null!;
    private Vector3[] _boxMax = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    /// <summary>
    /// Nearest collider per ray from whichever brute-force loop ran last; null means a miss.
    /// </summary>
    private readonly Collider?[] _hits = new Collider?[Rays];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        // The fixed seed gives every run the same room and rays. All draws share this one
        // sequence, so adding or reordering a draw changes everything generated after it.
        var random = new Random(2024);
        for (var i = 0; i < 500; i++)
        {
            var o = new SceneObject($"box{i}");
            // The turn about the vertical axis makes a collider's world box larger than its shape,
            // so passing the box test alone does not prove a hit.
            o.Transform.SetPositionAndRotation(
                new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 6f, random.NextSingle() * 80f - 40f),
                QuaternionMath.Euler(0f, random.NextSingle() * 360f, 0f));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f);
            _colliders.Add(box);
        }
        for (var i = 0; i < 30; i++)
        {
            var o = new SceneObject($"capsule{i}");
            o.Transform.Position = new Vector3(random.NextSingle() * 80f - 40f, 1f, random.NextSingle() * 80f - 40f);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            _colliders.Add(capsule);
        }
        for (var i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 6f, random.NextSingle() * 80f - 40f);
            // Unit length matters: the slab test's ray parameters are then distances, comparable
            // with Reach and with h.Distance. The 0.3 factor keeps rays flatter, with y between
            // -0.15 and 0.15 before normalizing.
            _directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f));
        }
        _scene = PhysicsScene.Of(_world);
        _scene.SyncTransforms();
        // The room does not move: the boxes are read once, as a user's loop would cache them.
        _boxMin = _colliders.Select(c => c.Bounds.Min).ToArray();
        _boxMax = _colliders.Select(c => c.Bounds.Max).ToArray();

        var tree = new Collider?[Rays];
        var distances = new float[Rays];
        for (var i = 0; i < Rays; i++)
        {
            tree[i] = _scene.Raycast(_origins[i], _directions[i], out var hit, Reach, PhysicsScene.AllLayers, QueryTriggerInteraction.Ignore) ? hit.Collider : null;
            distances[i] = hit.Distance;
        }
        BoxFirst();
        // Cloned because Naive writes into the same array next.
        var boxFirst = (Collider?[])_hits.Clone();
        Naive();
        for (var i = 0; i < Rays; i++)
            if (tree[i] != boxFirst[i] || tree[i] != _hits[i])
                throw new InvalidOperationException($"ray {i}: the scene hit {tree[i]?.SceneObject.Name ?? "nothing"}, "
                    + $"the box-first loop {boxFirst[i]?.SceneObject.Name ?? "nothing"}, the naive loop {_hits[i]?.SceneObject.Name ?? "nothing"}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "physics scene", OperationsPerInvoke = Rays)]
    public int Scene()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
            if (_scene.Raycast(_origins[i], _directions[i], out _, Reach, PhysicsScene.AllLayers, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, Description = "brute force, bounding box first", OperationsPerInvoke = Rays)]
    public int BoxFirst()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            var ray = new Ray(_origins[i], _directions[i]);
            // Computed once per ray, so each box costs multiplications only. A zero component
            // becomes an infinity, which the slab test can work with.
            var inverse = Vector3.One / _directions[i];
            var best = Reach;
            Collider? found = null;
            for (var c = 0; c < _colliders.Count; c++)
            {
                if (!BoxHit(_origins[i], inverse, _boxMin[c], _boxMax[c], best)) continue;
                // Each hit shortens best, so later boxes that start beyond it are rejected without
                // asking their shape.
                if (_colliders[c].Raycast(ray, out var h, best)) { best = h.Distance; found = _colliders[c]; }
            }
            _hits[i] = found;
            if (found is not null) hits++;
        }
        return hits;
    }

    [Benchmark(Description = "brute force, every shape", OperationsPerInvoke = Rays)]
    public int Naive()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            var ray = new Ray(_origins[i], _directions[i]);
            var best = Reach;
            Collider? found = null;
            foreach (var c in _colliders)
                if (c.Raycast(ray, out var h, best)) { best = h.Distance; found = c; }
            _hits[i] = found;
            if (found is not null) hits++;
        }
        return hits;
    }

    /// <summary>The slab test: does the ray meet the box before <paramref name="reach"/>?</summary>
    private static bool BoxHit(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float reach)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // Latest entry against earliest exit. From the origin along +X, a box from (4,-1,-1) to
        // (6,1,1) gives enter 4 and exit 6, a hit; with reach 3 the exit is 3, a miss. The 0
        // admits an origin inside the box and rejects boxes behind it, whose exit is negative.
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, reach));
        return enter <= exit;
    }
}
