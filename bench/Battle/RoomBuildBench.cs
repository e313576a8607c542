using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Debug;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Bench.Battle;

/// <summary>
/// Builds generated rooms as the room's level controller does: seed and size, level core, tiles as scene objects,
/// walls, the navigation bake and the passability check, against the goal of 10 ms a room (published
/// navigation-mesh builders make one room's mesh in a few ms); the level core alone is the peer. Each invocation
/// takes the next of 200 seeds, so the percentiles show the spread over rooms.
/// </summary>
[BenchmarkCategory("room-build")]
public class RoomBuildBench
{
    private const int Seeds = 200;

    private World _world = null!;
    private LevelGeneratorConfig _config = null!;
    private IReadOnlyList<TileVariant> _variants = null!;
    private List<object?> _walls = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        GameResources.PrepareBattleWorld(_world);
        var resources = new EngineLevelResources();
        _config = (LevelGeneratorConfig)resources.Load(TileSetLoader.ConfPath("Basic"))!;
        _variants = TileVariants.Load(resources, _config.TilePaths);
        _walls = Loader.Load(resources, _config.WallPaths);
        // Every room of the seeds builds; a failure names itself.
        for (var i = 0; i < 10; i++) BuildRoom(1000 + i);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "room, generation to passability")]
    public void Room() => BuildRoom(_next++ % Seeds);

    [Benchmark(Baseline = true, Description = "level core alone")]
    public LevelGrid? CoreOnly()
    {
        var rnd = new SystemRandomGenerator(_next++ % Seeds);
        var (w, h) = LevelGenerator.CalculateDimensions(rnd, _config, 0, 0);
        var outer = LevelGeneratorProfiler.SplitOuterTags(_config.OuterTags);
        var limits = LevelGeneratorProfiler.BuildLabelLimits(_config.LabelLimits);
        LevelGrid? grid = null;
        for (var i = 0; i < LevelGenerator.PerSizeIterations && (grid = LevelGeneratorCore.Generate(w, h, _variants, outer, limits, rnd, null)) is null; i++)
        {
        }
        return grid;
    }

    [Benchmark(Description = "navigation bake of the last room")]
    public void Bake() => SceneObject.FindFirst<Platform.Engine.Navigation.NavMeshSurface>()!.BuildNavMesh();

    private void BuildRoom(int seed)
    {
        var result = new LevelGeneratorResult();
        Routine.RunToEnd(LevelGenerator.Generate(_config, seed, _variants, _walls, null, false, 0, 0, result));
        // The generator reports no failure: a generation that gave up leaves the result unfilled.
        if (result.Width == 0) throw new InvalidOperationException($"No level was generated for seed {seed}.");
    }
}
