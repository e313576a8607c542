/*
 * Generates levels from the Basic tile set and checks the resulting scene: cell and wall
 * positions, passability, spawn points, roofs, and the errors that come out when something is
 * missing. Basic makes a configuration to vary, and Generate loads its tiles and walls, runs the
 * generator's routine to its end and returns the filled result. Other tests call single steps of
 * the generator directly or assemble a level by hand and let the result read it back. Cells are 10
 * units wide, with X growing by column and Z falling by row, and the expected positions follow
 * from that.
 */
using System.Numerics;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Platform.Engine;
using Platform.Engine.Navigation;
using LevelBehaviour = Brask.Game.Battle.Level.Level;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class LevelSceneTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly EngineLevelResources _resources = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Puts the loaded settings into a new object, so a change made by one test does not alter the
    /// loaded configuration itself. The path lists are taken over as they are; a test that needs
    /// others assigns a new list instead of editing the old one.
    /// </summary>
    private LevelGeneratorConfig Basic(Action<LevelGeneratorConfig>? change = null)
    {
        var basic = (LevelGeneratorConfig)_resources.Load(TileSetLoader.ConfPath("Basic"))!;
        var config = new LevelGeneratorConfig
        {
            Name = "BasicTest", OuterTags = basic.OuterTags, LabelLimits = basic.LabelLimits, MainTilePaths = basic.MainTilePaths,
            WallPaths = basic.WallPaths, GenerateNavmesh = true,
        };
        change?.Invoke(config);
        return config;
    }

    /// <summary>
    /// RunToEnd drives the routine to completion before returning, so callers see a finished scene.
    /// Zero for both squares leaves the area limits to the configuration.
    /// </summary>
    private LevelGeneratorResult Generate(LevelGeneratorConfig config, int seed = 7, int squareMin = 0, int squareMax = 0)
    {
        var variants = TileVariants.Load(_resources, config.TilePaths);
        var walls = Loader.Load(_resources, config.WallPaths);
        var result = new LevelGeneratorResult();
        Routine.RunToEnd(LevelGenerator.Generate(config, seed, variants, walls, null, false, squareMin, squareMax, result));
        return result;
    }

    /// <summary>
    /// The cell [2, 1] has its centre at X 2 * 10 + 5 = 25 and Z -(1 * 10 + 5) = -15.
    /// </summary>
    [Fact]
    public void Tiles_stand_at_their_cell_centres_and_walls_on_the_grid_edges()
    {
        var result = Generate(Basic(c => { c.ManualDimensions = true; c.Width = 4; c.Height = 2; }));
        Assert.Equal((4, 2), (result.Width, result.Height));
        Assert.Equal(new Vector3(25, 0, -15), LevelGenerator.CellCentre(2, 1));

        var root = SceneObject.Find(LevelGenerator.LevelRootObjectName)!;
        Assert.NotNull(root.GetComponent<LevelBehaviour>());
        var cell = root.Transform.Find("Tiles/[2, 1]")!;
        Assert.Equal(new Vector3(25, 0, -15), cell.GetChild(0).Position);

        var walls = root.Transform.Find("Walls")!.Children.Select(t => t.SceneObject).ToList();
        // A wall piece stands on each outer cell edge: four to the north, four to the south, two
        // to the east and two to the west make 12.
        Assert.Equal(2 * 4 + 2 * 2, walls.Count);
        // The north walls come in column order, so index 2 is the one above column 2: same X of 25
        // as the tile, on the grid's edge at Z 0.
        var north2 = walls.Where(w => w.Name.EndsWith("North")).ElementAt(2);
        Assert.Equal(new Vector3(25, 0, 0), north2.Transform.Position);
        // The far edges follow from the size: 4 columns end at X 40 and 2 rows at Z -20.
        Assert.All(walls.Where(w => w.Name.EndsWith("East")), w => Assert.Equal(40f, w.Transform.Position.X, 4));
        Assert.All(walls.Where(w => w.Name.EndsWith("South")), w => Assert.Equal(-20f, w.Transform.Position.Z, 4));
    }

    [Fact]
    public void A_generated_level_is_passable_from_its_entry_to_its_exit_and_reports_both_tiles()
    {
        var result = Generate(Basic(), seed: 11);
        Assert.NotNull(result.NavMeshSurface);
        var enter = SceneObject.FindFirst<LevelEnter>()!;
        var exit = SceneObject.FindFirst<LevelExit>()!;
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(enter.Transform.Position, exit.Transform.Position, NavMesh.AllAreas, path));
        // CalculatePath can also succeed with a partial path, so the status has to be checked as
        // well.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var (x, y) = result.EnterPosition;
        var centre = LevelGenerator.CellCentre(x, y);
        // Height is left out on both sides. Half a tile is 5, so the marker must lie within that
        // distance of the reported cell's centre, with 0.1 to spare.
        Assert.True(Vector3.Distance(new Vector3(centre.X, 0, centre.Z), enter.Transform.Position with { Y = 0 }) < 5.1f);
        Assert.NotEqual(result.EnterPosition, result.ExitPosition);
    }

    /// <summary>
    /// The first sample proves that there is a mesh at the entry; the second looks for one at the
    /// raised offset and must miss, so the miss cannot come from a badly chosen point.
    /// </summary>
    [Fact]
    public void A_generated_level_gets_no_raised_copy_of_its_mesh()
    {
        Generate(Basic(), seed: 11);
        var enter = SceneObject.FindFirst<LevelEnter>()!.Transform.Position;
        Assert.True(NavMesh.SamplePosition(enter, out _, 2f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(enter + Brask.Game.Battle.Bots.AIConsts.NAVMESH_HEAVEN_OFFSET, out _, 2f, NavMesh.AllAreas));
    }

    [Fact]
    public void Spawn_points_cover_the_exit_strip_and_a_side_strip_and_lie_on_the_navigation_mesh()
    {
        var result = Generate(Basic(), seed: 11);
        var points = SceneObject.FindAll<SpawnPoint>().Select(p => p.Transform.Position).ToList();
        // The offsets are used along both axes, so a tile has their number squared: with 4
        // offsets, a tile would have 16 points.
        Assert.Equal(result.Width * result.Height * TileGeometry.SpawnPointOffsets.Length * TileGeometry.SpawnPointOffsets.Length, points.Count);
        Assert.All(points, p => Assert.True(NavMesh.SamplePosition(p, out _, SpawnPointsCollection.MinDistanceToNavMesh, NavMesh.AllAreas), $"{p} is off the mesh"));

        // The director's zones are strips 6 deep and 4 long against a tile side or the level's border.
        static bool AnyIn(IEnumerable<Vector3> ps, Bounds b) => ps.Any(p => new SpawnZoneBounds(b, default).Contains(p));
        var exit = SpawnPointsCollection.ZoneBox(SpawnPointsCollection.TileCentre(result.ExitPosition), result.ExitDirection, 6f, 4f, SpawnPointsCollection.ZoneHeight);
        Assert.True(AnyIn(points, exit), $"no point in the exit strip {exit.Min}..{exit.Max}");
        // Centre and size give X 0 to 6 and Z -7 to -3, a strip against the level's west border,
        // halfway along the side of the first cell.
        var west = new Bounds(new Vector3(3f, 1.5f, -5f), new Vector3(6f, 5f, 4f));
        Assert.True(AnyIn(points, west), "no point in the west strip");
    }

    /// <summary>
    /// The configuration allows 4 to 16 cells. 6 and 12 lie inside and take over; a minimum of 2 is
    /// below 4 and changes nothing; zero as a maximum sets no limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 16)]
    [InlineData(6, 12, 6, 12)]
    [InlineData(2, 0, 4, 16)]
    public void The_room_area_narrows_the_configuration_bounds_only_inwards(int squareMin, int squareMax, int low, int high)
    {
        var config = Basic(c => { c.SquareMin = 4; c.SquareMax = 16; c.SideMin = 1; c.SideMax = 16; });
        // The size is drawn at random, so many seeds are tried to make a value outside the range
        // likely to show.
        for (var seed = 0; seed < 40; seed++)
        {
            var (w, h) = LevelGenerator.CalculateDimensions(new SystemRandomGenerator(seed), config, squareMin, squareMax);
            Assert.InRange(w * h, low, high);
        }
    }

    [Fact]
    public void Only_a_roof_of_the_exact_size_is_used_and_a_missing_one_is_logged()
    {
        // The wide roof comes first and has the same sides swapped, so taking the first piece, or
        // treating 4 by 3 as 3 by 4, would pick the wrong one.
        var pieces = new object?[] { new LevelTemplate("RoofWide", roof: new Roof(4, 3)), new LevelTemplate("RoofTall", roof: new Roof(3, 4)) };
        var root = LevelGenerator.RecreateAndReturnLevelRoot();
        LevelGenerator.InstantiateRoof(3, 4, root, pieces);
        Assert.StartsWith("RoofTall", root.Transform.Find("Roof")!.GetChild(0).SceneObject.Name);

        var errors = new List<string>();
        void Collect(LogEntry e) => errors.Add(e.Message);
        EngineLog.Logged += Collect;
        // Neither piece measures 5 by 5. The call must return normally and leave an error in the
        // log, not throw.
        LevelGenerator.InstantiateRoof(5, 5, LevelGenerator.RecreateAndReturnLevelRoot(), pieces);
        EngineLog.Logged -= Collect;
        Assert.Contains("Cannot find Roof for dimensions 5x5", errors);
    }

    [Fact]
    public void A_hand_made_level_reads_its_size_entry_and_exit_from_the_scene()
    {
        SceneObject Tile(int x, int y, float yaw)
        {
            var o = new SceneObject($"tile {x},{y}");
            o.AddComponent<TileBehaviour>();
            o.Transform.Position = LevelGenerator.CellCentre(x, y);
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            return o;
        }
        // The yaw need not be an exact quarter turn: 340 degrees is 20 short of a full turn and is
        // read as North.
        var enterTile = Tile(0, 0, 340f);
        Tile(1, 0, 0);
        Tile(2, 1, 0);
        var exitTile = Tile(2, 2, 90f);
        // Attached without keeping the world position, so each marker moves to its tile's place
        // and takes on its rotation, from which cell and direction are read.
        new SceneObject("enter").AddComponent<LevelEnter>().Transform.SetParent(enterTile.Transform, false);
        new SceneObject("exit").AddComponent<LevelExit>().Transform.SetParent(exitTile.Transform, false);

        var result = new LevelGeneratorResult();
        result.ComputeResultFromCurrentLevel();
        Assert.True(result.PrecalculatedNavMesh);
        // The size comes from the outermost cells, not from the number of tiles: four tiles
        // reaching column 2 and row 2 give 3 by 3.
        Assert.Equal((3, 3), (result.Width, result.Height));
        Assert.Equal(((0, 0), Direction.North), (result.EnterPosition, result.EnterDirection));
        Assert.Equal(((2, 2), Direction.East), (result.ExitPosition, result.ExitDirection));
    }

    /// <summary>
    /// Giving up is reported through the log alone: Generate returns normally and the last message
    /// states the number of tries.
    /// </summary>
    [Fact]
    public void A_generation_that_never_succeeds_logs_its_tries_and_raises_nothing()
    {
        // Closed blocks beside open entry and exit tiles: no attempt succeeds, so all 100 iterations repeat the same ten.
        var config = Basic(c =>
        {
            c.MainTilePaths = ["LevelGenerator/Tiles/Basic/Block", "LevelGenerator/Tiles/Basic/Enter", "LevelGenerator/Tiles/Basic/Exit"];
            c.ManualDimensions = true;
            c.Width = 3;
            c.Height = 3;
        });
        var infos = new List<string>();
        void Collect(LogEntry e) => infos.Add(e.Message);
        EngineLog.Logged += Collect;
        LevelGeneratorResult result;
        // The seed is made from a readable word, and the log prints it as that word again, which
        // the expected message relies on. The handler comes off the static event even if the
        // generation throws.
        try { result = Generate(config, seed: HumanReadableSeed.ToInt("brask")); }
        finally { EngineLog.Logged -= Collect; }
        // The outer iterations repeat the inner tries at the one fixed size, so 100 times 10 gives
        // 1000 such lines, while the closing message counts the outer ones.
        Assert.Equal(LevelGenerator.MaxIterations * LevelGenerator.PerSizeIterations, infos.Count(m => m.StartsWith("Trying with seed = brask and size = 3x3")));
        Assert.Equal("Cannot generate level in 100 tries", infos[^1]);
    }

    /// <summary>
    /// The names select the branches of the switch in the test below. That switch has no default,
    /// so a new name needs a case with exactly the same text, or it would check nothing.
    /// </summary>
    public static TheoryData<string> UncaughtFailures => new()
    {
        "core without an entry variant", "no plain wall", "entry side without an entry wall", "passability without an entry",
        "hand-made level without an entry", "hand-made entry outside a tile",
    };

    [Theory]
    [MemberData(nameof(UncaughtFailures))]
    public void Failures_of_the_steps_are_their_own_errors_uncaught(string failure)
    {
        // Takes the message from a real access to an empty list. Comparing with it shows that the
        // generator's error comes from indexing an empty selection and not from a check with a
        // text of its own, in whatever language the runtime reports.
        var listError = Assert.Throws<ArgumentOutOfRangeException>(() => new List<object?>()[0]).Message;
        var enterCell = new LevelGrid(1, 1);
        // A grid of one cell holding an entry variant, used by both wall cases: one offers no
        // plain wall, the other no entry wall.
        enterCell.SetCell(0, 0, new Cell([Brask.Game.Tests.Level.Variants.Make("EnterN", "enter", "enter", "enter", "enter")]));
        var plain = new LevelTemplate("Wall", wall: new Wall(""));
        switch (failure)
        {
            case "core without an entry variant":
                // The tile list is reduced to the closed block, so there is no entry variant to
                // choose.
                var broken = Basic(c => { c.MainTilePaths = ["LevelGenerator/Tiles/Basic/Block"]; c.ManualDimensions = true; c.Width = 2; c.Height = 2; });
                Assert.Equal(listError, Assert.Throws<ArgumentOutOfRangeException>(() => Generate(broken, seed: HumanReadableSeed.ToInt("brask"))).Message);
                break;
            case "no plain wall":
                Assert.Equal(listError, Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.InstantiateWalls(1, 1,
                    LevelGenerator.RecreateAndReturnLevelRoot(), [new LevelTemplate("WallEnter", wall: new Wall("enter"))],
                    new SystemRandomGenerator(1), enterCell)).Message);
                break;
            case "entry side without an entry wall":
                Assert.Equal(listError, Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.InstantiateWalls(1, 1,
                    LevelGenerator.RecreateAndReturnLevelRoot(), [plain], new SystemRandomGenerator(1), enterCell)).Message);
                break;
            case "passability without an entry":
                // The exit is present, so the missing entry is what causes the failure.
                new SceneObject("exit").AddComponent<LevelExit>();
                Assert.Throws<NullReferenceException>(() => LevelGenerator.LevelPassableFromEnterToExit());
                break;
            case "hand-made level without an entry":
                new SceneObject("exit").AddComponent<LevelExit>();
                Assert.Throws<NullReferenceException>(() => new LevelGeneratorResult().ComputeResultFromCurrentLevel());
                break;
            case "hand-made entry outside a tile":
                // The entry has no tile above it from which a cell could be read.
                new SceneObject("enter").AddComponent<LevelEnter>();
                Assert.Throws<NullReferenceException>(() => new LevelGeneratorResult().ComputeResultFromCurrentLevel());
                break;
        }
    }

    [Fact]
    public void The_rooms_start_and_finish_need_an_entry_and_an_exit_in_the_scene()
    {
        // The controller is created with nothing but nulls and zeros, because the method under
        // test looks for its points in the scene. The exit alone is placed there, so the search
        // for the entry fails.
        var controller = GameplayLevelController.Create(null!, null, 0, 0, null);
        new SceneObject("exit").AddComponent<LevelExit>();
        Assert.Throws<NullReferenceException>(() => controller.GetStartAndFinishPointsFromScene());
    }

    /// <summary>
    /// With no mesh there is no path to test, so the grid is taken without the check for
    /// passability.
    /// </summary>
    [Fact]
    public void Without_navigation_meshes_the_first_grid_is_accepted()
    {
        var result = Generate(Basic(c => c.GenerateNavmesh = false), seed: 3);
        Assert.Null(result.NavMeshSurface);
        Assert.True(result.Width > 0);
    }

    /// <summary>
    /// This overload loads tiles and walls itself from the configured paths. A level of 4 by 2 has
    /// 2 * 4 + 2 * 2 = 12 outer walls. The configured roof path must neither cause a failure nor
    /// leave a Roof object behind.
    /// </summary>
    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 0)]
    public void Generating_from_the_configuration_alone_loads_its_tiles_and_only_the_pieces_it_uses(bool useWalls, int walls)
    {
        var config = Basic(c => { c.ManualDimensions = true; c.Width = 4; c.Height = 2; c.UseWalls = useWalls; c.RoofPaths = ["Missing/Roof"]; });
        var result = new LevelGeneratorResult();
        Routine.RunToEnd(LevelGenerator.Generate(config, 7, false, 0, 0, result));
        Assert.Equal((7, 4, 2), (result.Seed, result.Width, result.Height));
        Assert.NotNull(result.NavMeshSurface);
        var root = SceneObject.Find(LevelGenerator.LevelRootObjectName)!;
        Assert.Equal(8, root.Transform.Find("Tiles")!.Children.Count());
        // Without walls there may be no Walls object at all, which counts as zero.
        Assert.Equal(walls, root.Transform.Find("Walls")?.Children.Count() ?? 0);
        Assert.Null(root.Transform.Find("Roof"));
    }
}
