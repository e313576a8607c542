using Brask.Game.Debug;
using System.Diagnostics;
using Brask.Game.Battle.Level;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Bench.Battle;

/// <summary>
/// Builds generated rooms as the room's level controller does: seed and size, level core, tiles as scene objects,
/// walls, the navigation bake and the passability check. Median and 99th percentile per room against the goal of
/// 10 ms (published navigation-mesh builders make one room's mesh in a few ms), the level core alone as the peer.
/// </summary>
public sealed class RoomBuildBench : IBenchmark
{
    public string Name => "room-build";

    private const int Rooms = 200;
    private const double GoalMs = 10;

    public void Run()
    {
        using var world = new World();
        DebugCommandLine.PrepareWorld(world);
        var resources = new EngineLevelResources();
        var config = (LevelGeneratorConfig)resources.Load(TileSetLoader.ConfPath("Basic"))!;
        var variants = TileVariants.Load(resources, config.TilePaths);
        var walls = Loader.Load(resources, config.WallPaths);

        double BuildRoom(int seed)
        {
            var result = new LevelGeneratorResult();
            var sw = Stopwatch.StartNew();
            Routine.RunToEnd(LevelGenerator.Generate(config, seed, variants, walls, null, false, 0, 0, result));
            var ms = sw.Elapsed.TotalMilliseconds;
            if (result.Failure is not null) throw new InvalidOperationException(result.Failure);
            return ms;
        }

        double CoreOnly(int seed)
        {
            var rnd = new SystemRandomGenerator(seed);
            var (w, h) = LevelGenerator.CalculateDimensions(rnd, config, 0, 0);
            var outer = LevelGeneratorProfiler.SplitOuterTags(config.OuterTags);
            var limits = LevelGeneratorProfiler.BuildLabelLimits(config.LabelLimits);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < LevelGenerator.PerSizeIterations && LevelGeneratorCore.Generate(w, h, variants, outer, limits, rnd, null) is null; i++)
            {
            }
            return sw.Elapsed.TotalMilliseconds;
        }

        for (var i = 0; i < 10; i++) BuildRoom(1000 + i);
        var rooms = Enumerable.Range(0, Rooms).Select(BuildRoom).Order().ToArray();
        var core = Enumerable.Range(0, Rooms).Select(CoreOnly).Order().ToArray();

        // The bake alone, on the last room built.
        var surface = SceneObject.FindFirst<Platform.Engine.Navigation.NavMeshSurface>()!;
        var bakeMs = Measure.MedianMs(surface.BuildNavMesh, repeats: 21, warmups: 3);

        var median = rooms[Rooms / 2];
        var p99 = rooms[(int)(Rooms * 0.99)];
        Measure.Report("room, generation to passability (median)", $"{median:F2} ms, goal {GoalMs} ms ({median / GoalMs * 100:F0} % of it)");
        Measure.Report("room, 99th percentile", $"{p99:F2} ms");
        Measure.Report("navigation bake of one room (median)", $"{bakeMs:F2} ms");
        Measure.Report("peer: level core alone (median)", $"{core[Rooms / 2]:F3} ms ({median / Math.Max(core[Rooms / 2], 1e-6):F0}x)");
    }
}
