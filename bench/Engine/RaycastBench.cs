using System.Numerics;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Bench.Engine;

/// <summary>
/// 10,000 ray casts into a room of 500 static boxes and 30 capsules, through the physics scene's tree,
/// beside a brute-force loop that asks every collider in turn; both in microseconds per ray.
/// </summary>
public sealed class RaycastBench : IBenchmark
{
    private const int Rays = 10_000;
    private const float Reach = 60f;

    public string Name => "raycast";

    public void Run()
    {
        using var world = new World();
        var random = new Random(2024);
        var colliders = new List<Collider>();
        for (var i = 0; i < 500; i++)
        {
            var o = new SceneObject($"box{i}");
            o.Transform.SetPositionAndRotation(
                new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 6f, random.NextSingle() * 80f - 40f),
                QuaternionMath.Euler(0f, random.NextSingle() * 360f, 0f));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f);
            colliders.Add(box);
        }
        for (var i = 0; i < 30; i++)
        {
            var o = new SceneObject($"capsule{i}");
            o.Transform.Position = new Vector3(random.NextSingle() * 80f - 40f, 1f, random.NextSingle() * 80f - 40f);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            colliders.Add(capsule);
        }
        var origins = new Vector3[Rays];
        var directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 6f, random.NextSingle() * 80f - 40f);
            directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f));
        }
        var scene = PhysicsScene.Of(world);
        scene.SyncTransforms();

        var treeHits = 0;
        var treeMs = Measure.MedianMs(() =>
        {
            var hits = 0;
            for (var i = 0; i < Rays; i++)
                if (scene.Raycast(origins[i], directions[i], out _, Reach, PhysicsScene.AllLayers, QueryTriggerInteraction.Ignore)) hits++;
            treeHits = hits;
        });

        var bruteHits = 0;
        var bruteMs = Measure.MedianMs(() =>
        {
            var hits = 0;
            for (var i = 0; i < Rays; i++)
            {
                var ray = new Ray(origins[i], directions[i]);
                var best = Reach;
                var found = false;
                foreach (var c in colliders)
                {
                    if (c.Raycast(ray, out var h, best)) { best = h.Distance; found = true; }
                }
                if (found) hits++;
            }
            bruteHits = hits;
        }, repeats: 5, warmups: 1);

        Measure.Report($"tree: {Rays:N0} rays, 530 colliders", $"{treeMs * 1000.0 / Rays:F2} us/ray");
        Measure.Report($"brute force: {Rays:N0} rays, 530 colliders", $"{bruteMs * 1000.0 / Rays:F2} us/ray");
        Measure.Report("ratio brute/tree", $"{bruteMs / treeMs:F1}x");
        Measure.Report("hits tree / brute", $"{treeHits} / {bruteHits}");
    }
}
