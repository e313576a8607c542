/*
 * Generates levels by trial: it picks a seed and a size, asks LevelGeneratorCore for a grid,
 * builds it in the scene and, with navigation meshes on, tests for a path from entry to exit. The
 * long Generate overload does this; the short one loads the templates and hands over to it. One
 * random generator per seed feeds the size, the grids and the wall pieces in turn, so the order of
 * draws is part of what a seed means. What is built hangs under one root, replaced for each new
 * grid. Callers read the LevelGeneratorResult after the routine has ended.
 */
using System.Collections;
using System.Diagnostics;
using Brask.Core.Random;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Level;

/// <summary>
/// Builds a room's level in the scene: seed and size, the level core until it yields a grid, the tiles under a
/// fresh level root, walls, roof, navigation meshes, the passability check, batching and the god-ray rule. A
/// frame-stepped routine: each yield waits one frame.
/// </summary>
public static class LevelGenerator
{
    public const string LevelRootObjectName = "Level";
    /// <summary>
    /// Bounds the seeds tried; each gets up to PerSizeIterations grids at one size, so at most 100
    /// * 10 = 1000 runs of the core.
    /// </summary>
    public const int MaxIterations = 100;
    public const int PerSizeIterations = 10;

    /// <summary>Cell (x, y): its centre in world space.</summary>
    public static Vector3 CellCentre(int x, int y) => new((x + 0.5f) * Tile.Size, 0f, (-y - 0.5f) * Tile.Size);

    /// <summary>The main surface when a configuration names none: the player's and walking bots' size, over the level.</summary>
    public static SceneObject DefaultNavMeshSurface(float agentRadius = 0.5f, string name = "NavMeshSurface")
    {
        var template = SceneObject.CreateTemplate(name);
        var surface = template.AddComponent<NavMeshSurface>();
        surface.AgentRadius = agentRadius;
        surface.AgentHeight = 2f;
        surface.AgentClimb = 0.4f;
        surface.VoxelSize = 0.25f;
        surface.CollectObjects = CollectObjects.Children;
        surface.LayerMask = LayerConsts.MoveMask | LayerConsts.DefaultMask;
        return template;
    }

    /// <summary>The same routine over the templates and pieces the configuration names, loaded synchronously from the game's resources.</summary>
    public static IEnumerator Generate(LevelGeneratorConfig config, int? overrideSeed, bool useBatching, int squareMin, int squareMax,
        LevelGeneratorResult result)
    {
        var resources = new EngineLevelResources();
        var tileVariants = TileVariants.Load(resources, config.TilePaths);
        // Null, not an empty list, tells the other overload to skip the walls; the roof works the
        // same way.
        var wallPrefabs = config.UseWalls ? Loader.Load(resources, config.WallPaths) : null;
        var roofPrefabs = config.UseRoof ? Loader.Load(resources, config.RoofPaths) : null;
        yield return Generate(config, overrideSeed, tileVariants, wallPrefabs, roofPrefabs, useBatching, squareMin, squareMax, result);
    }

    public static IEnumerator Generate(LevelGeneratorConfig config, int? overrideSeed, IReadOnlyList<TileVariant> tileVariants,
        IReadOnlyList<object?>? wallPrefabs, IReadOnlyList<object?>? roofPrefabs, bool useBatching, int squareMin, int squareMax,
        LevelGeneratorResult result)
    {

        var outerTags = LevelGeneratorProfiler.SplitOuterTags(config.OuterTags);
        var labelLimits = LevelGeneratorProfiler.BuildLabelLimits(config.LabelLimits);
        // Runs after the configured limits are read, so a template's limit overrides a configured
        // one of the same label. The merged table then serves every attempt.
        ProcessTileLimitsToLabels(tileVariants, labelLimits);
        var iterations = 0;
        var tries = 0;
        LevelGrid? lastGrid = null;
        SceneObject? root = null;
        var stopwatch = Stopwatch.StartNew();
        var seed = 0;
        int width = 0, height = 0;
        var accepted = false;

        while (iterations < MaxIterations && !accepted)
        {
            iterations++;
            // The caller's seed comes first, then the configuration's typed one, then a random
            // one.
            seed = overrideSeed ?? (config.ManualSeed ? HumanReadableSeed.ToInt(config.Seed!) : Guid.NewGuid().GetHashCode());
            var rnd = new SystemRandomGenerator(seed);
            (width, height) = CalculateDimensions(rnd, config, squareMin, squareMax);
            // Attempts share rnd without reseeding, so the second continues the draws where the
            // first stopped and can give another grid. Repeating a level from its seed therefore
            // means replaying the failed attempts before it too.
            for (var attempt = 1; attempt <= PerSizeIterations && !accepted; attempt++)
            {
                EngineLog.Info(string.Format("Trying with seed = {0} and size = {1}x{2}, try = {3}", HumanReadableSeed.FromInt(seed), width, height, attempt));
                var grid = LevelGeneratorCore.Generate(width, height, tileVariants, outerTags, labelLimits, rnd, m => EngineLog.Info(m));
                tries++;
                lastGrid = grid;
                if (grid is null) continue;
                root = RecreateAndReturnLevelRoot();
                InstantiateGrid(grid, root);
                if (!config.GenerateNavmesh)
                {
                    // Without navigation meshes nothing can reject the grid, so the first one is the level.
                    if (wallPrefabs is not null) InstantiateWalls(width, height, root, wallPrefabs, rnd, grid);
                    if (roofPrefabs is not null) InstantiateRoof(width, height, root, roofPrefabs);
                    accepted = true;
                    break;
                }
                yield return null;
                if (wallPrefabs is not null) InstantiateWalls(width, height, root, wallPrefabs, rnd, grid);
                yield return null;
                if (roofPrefabs is not null) InstantiateRoof(width, height, root, roofPrefabs);
                yield return null;
                // Walls and roof have to stand before this build, which collects from the root. A
                // setting that is not a SceneObject falls back to the default surface.
                result.NavMeshSurface = GenerateNavmesh(config.NavMeshSurface as SceneObject ?? DefaultNavMeshSurface(), root);
                yield return null;
                // This surface has no default. It is switched off right after its build, so the
                // passability check below runs with it inactive.
                if (config.NavMeshSurfaceFatty is SceneObject fattyTemplate)
                {
                    result.NavMeshSurfaceFatty = GenerateNavmesh(fattyTemplate, root);
                    result.NavMeshSurfaceFatty.SceneObject.SetActive(false);
                }
                if (LevelPassableFromEnterToExit()) accepted = true;
                else if (config.IgnorePassability)
                {
                    EngineLog.Error("Cannot find path from Enter to Exit on generated level, but it's ok, passability ignored");
                    accepted = true;
                }
                else EngineLog.Error("Cannot find path from Enter to Exit on generated level, continuing...");
            }
        }

        if (lastGrid is not null && root is not null)
        {
            EngineLog.Info(string.Format("Level was generated in {0} tries, it took {1}ms", tries, stopwatch.ElapsedMilliseconds));
            // Batching waits until the attempts are over, so discarded levels are not combined.
            if (useBatching) BatchStaticGeometry(root);
            GodRayVisibility.Process();
            result.SetSeed(seed);
            result.SetDimensions(width, height);
            PutEnterAndExitDataToResult(lastGrid, result);
        }
        else
        {
            EngineLog.Error(string.Format("Cannot generate level in {0} tries", MaxIterations));
        }
    }

    /// <summary>
    /// Manual dimensions take no draw from rnd. Otherwise the arguments can only narrow the
    /// configured area, and 0 means no bound: 12 to 30 with arguments 16 and 40 gives 16 to 30. If
    /// no size fits, GetRandom throws an ArgumentException, which ends the routine.
    /// </summary>
    public static (int width, int height) CalculateDimensions(IRandomGenerator rnd, LevelGeneratorConfig config, int squareMin, int squareMax)
    {
        if (config.ManualDimensions) return (config.Width, config.Height);
        var lower = config.SquareMin;
        if (squareMin != 0 && squareMin > lower) lower = squareMin;
        var upper = config.SquareMax;
        if (squareMax != 0 && squareMax < upper) upper = squareMax;
        return LevelDimensions.GetRandom(rnd, lower, upper, config.SideMin, config.SideMax);
    }

    /// <summary>
    /// Drops the previous level with the tiles, walls and navigation surfaces under it, so
    /// references to them must not be kept across this call. The old root is found by name, which
    /// is why the new one has to carry the same name.
    /// </summary>
    public static SceneObject RecreateAndReturnLevelRoot()
    {
        var old = SceneObject.Find(LevelRootObjectName);
        if (old is not null)
        {
            if (World.Current.InFrame) EngineObject.Destroy(old);
            else EngineObject.DestroyImmediate(old);
        }
        var root = new SceneObject(LevelRootObjectName);
        root.AddComponent<Level>();
        return root;
    }

    /// <summary>A template limit becomes the entry (0, limit) of its limit label, replacing one of the same name.</summary>
    public static void ProcessTileLimitsToLabels(IEnumerable<TileVariant> tileVariants, Dictionary<string, (int min, int max)> labelLimits)
    {
        // When two templates carry the same limit label, the later one's limit stands.
        foreach (var variant in tileVariants)
            foreach (var label in variant.Labels)
                if (label.StartsWith(TileVariant.LimitLabelPrefix, StringComparison.Ordinal))
                    labelLimits[label] = (0, variant.Limit);
    }

    /// <summary>A copy of the template under the parent.</summary>
    public static SceneObject InstantiatePrefab(SceneObject template, Transform parent) => EngineObject.Instantiate(template, parent);

    /// <summary>The entry at the generator's next draw over the list's count.</summary>
    public static T GetRandomObject<T>(IRandomGenerator rnd, IReadOnlyList<T> list) => list[rnd.Next(list.Count)];

    public static void InstantiateGrid(LevelGrid grid, SceneObject root)
    {
        var tiles = new SceneObject("Tiles");
        tiles.Transform.SetParent(root.Transform, false);
        for (var y = 0; y < grid.Height; y++)
        for (var x = 0; x < grid.Width; x++)
        {
            var cellObject = new SceneObject($"[{x}, {y}]");
            foreach (var variant in grid.Cell(x, y).tiles)
            {
                cellObject.Transform.SetParent(tiles.Transform, false);
                InstantiateTileVariant(variant, x, y, cellObject);
            }
        }
    }

    public static void InstantiateTileVariant(TileVariant variant, int x, int y, SceneObject cell)
    {
        // A variant whose template is neither a scene object nor a LevelTemplate with a prefab
        // adds no instance to the cell.
        if (PrefabOf(variant.TilePrefab) is not { } template) return;
        var instance = InstantiatePrefab(template, cell.Transform);
        instance.Name = template.Name + variant.Direction;
        instance.Transform.Position = CellCentre(x, y);
        // Relies on the numbers of the first four Direction members: East = 1 turns by 90 degrees,
        // West = 3 by 270.
        instance.Transform.LocalRotation = QuaternionMath.Euler(0, (int)variant.Direction * 90f, 0);
    }

    private static SceneObject? PrefabOf(object? template) => template switch
    {
        SceneObject so => so,
        LevelTemplate lt => lt.Prefab,
        _ => null,
    };

    private static string WallTag(object? piece) => piece switch
    {
        LevelTemplate lt => lt.Wall?.TileTag ?? "",
        SceneObject so => so.GetComponent<WallBehaviour>()?.TileTag ?? "",
        _ => "",
    };

    public static void InstantiateWalls(int width, int height, SceneObject root, IReadOnlyList<object?> pieces, IRandomGenerator rnd, LevelGrid grid)
    {
        var enterWalls = pieces.Where(p => WallTag(p) == TileVariant.Enter).ToList();
        var exitWalls = pieces.Where(p => WallTag(p) == TileVariant.Exit).ToList();
        var plainWalls = pieces.Where(p => WallTag(p) is not (TileVariant.Enter or TileVariant.Exit)).ToList();
        var walls = new SceneObject("Walls");
        walls.Transform.SetParent(root.Transform, false);

        void Place(int cx, int cy, Direction side, string suffix, float yaw, Vector3 position)
        {
            // The plain piece is drawn for every edge, even where the next lines replace it, so
            // plainWalls must not be empty. An entry or exit edge takes a further draw from its
            // own list, which must hold a piece too; with both tags the exit's piece stands.
            // Skipping the first draw would shift the later ones and change the levels that seeds
            // give.
            var piece = GetRandomObject(rnd, plainWalls);
            var tags = grid.Cell(cx, cy).first.Allowed(side);
            if (tags.Contains(TileVariant.Enter)) piece = GetRandomObject(rnd, enterWalls);
            if (tags.Contains(TileVariant.Exit)) piece = GetRandomObject(rnd, exitWalls);
            var template = PrefabOf(piece)!;
            var instance = InstantiatePrefab(template, walls.Transform);
            instance.Name = template.Name + suffix;
            instance.Transform.LocalRotation = QuaternionMath.Euler(0, yaw, 0);
            instance.Transform.Position = position;
        }

        // Rows run towards negative z, so row 0 is the north edge at z = 0 and row height - 1 the
        // south edge at -height * Tile.Size. With a width of 3 the pieces sit at 0.5, 1.5 and 2.5
        // tiles along x.
        for (var i = 0; i < width; i++)
        {
            Place(i, 0, Direction.North, "North", 0f, new Vector3((i + 0.5f) * Tile.Size, 0, 0));
            Place(i, height - 1, Direction.South, "South", 180f, new Vector3((i + 0.5f) * Tile.Size, 0, -height * Tile.Size));
        }
        for (var i = 0; i < height; i++)
        {
            Place(0, i, Direction.West, "West", 270f, new Vector3(0, 0, (-i - 0.5f) * Tile.Size));
            Place(width - 1, i, Direction.East, "East", 90f, new Vector3(width * Tile.Size, 0, (-i - 0.5f) * Tile.Size));
        }
    }

    private static (int width, int height)? RoofSize(object? piece) => piece switch
    {
        LevelTemplate { Roof: { } r } => (r.Width, r.Height),
        SceneObject so when so.GetComponent<RoofBehaviour>() is { } r => (r.Width, r.Height),
        _ => null,
    };

    public static void InstantiateRoof(int width, int height, SceneObject root, IReadOnlyList<object?> pieces)
    {
        // The size must match exactly and is not turned: a 3x2 roof does not serve a 2x3 level.
        // Pieces without a roof size never match, and of several that fit the first in the list is
        // taken.
        var piece = pieces.FirstOrDefault(p => RoofSize(p) is { } s && s.width == width && s.height == height);
        if (piece is null || PrefabOf(piece) is not { } template)
        {
            // A missing roof is not fatal: it is logged and the level goes on without one.
            EngineLog.Error(string.Format("Cannot find Roof for dimensions {0}x{1}", width, height));
            return;
        }
        var roof = new SceneObject("Roof");
        roof.Transform.SetParent(root.Transform, false);
        EngineObject.Instantiate(template, roof.Transform);
    }

    /// <summary>
    /// Builds the mesh on a copy of the template placed under the root, so the copy goes when the
    /// root is replaced. CollectRoot has to be set before BuildNavMesh, as the template cannot know
    /// the fresh root.
    /// </summary>
    public static NavMeshSurface GenerateNavmesh(SceneObject surfaceTemplate, SceneObject root)
    {
        var instance = EngineObject.Instantiate(surfaceTemplate, root.Transform);
        var surface = instance.GetComponent<NavMeshSurface>()!;
        surface.CollectRoot = root.Transform;
        surface.BuildNavMesh();
        return surface;
    }

    /// <summary>
    /// Needs a LevelEnter and a LevelExit in the scene, as neither lookup is checked for null. Both
    /// conditions count: a path that ends short of the exit has a status other than PathComplete
    /// and fails.
    /// </summary>
    public static bool LevelPassableFromEnterToExit()
    {
        var enter = SceneObject.FindFirst<LevelEnter>()!;
        var exit = SceneObject.FindFirst<LevelExit>()!;
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(enter.Transform.Position, exit.Transform.Position, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete;
    }

    public static void BatchStaticGeometry(SceneObject root)
    {
        var stopwatch = Stopwatch.StartNew();
        var excluded = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        // Exclusion covers the marked object and its whole subtree, inactive objects included.
        foreach (var ignore in root.GetComponentsInChildren<IgnoreByStaticBatching>(true))
            foreach (var t in ignore.GetComponentsInChildren<Transform>(true)) excluded.Add(t.SceneObject);
        var candidates = root.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SceneObject).Distinct().Where(o => !excluded.Contains(o)).ToList();
        StaticBatchingUtility.Combine(candidates, root);
        EngineLog.Info(string.Format("Static batching completed in {0}ms", stopwatch.ElapsedMilliseconds));
    }

    /// <summary>
    /// Reads only each cell's first tile. If several are marked as entry or as exit, the last one
    /// in column-by-column order stands.
    /// </summary>
    public static void PutEnterAndExitDataToResult(LevelGrid grid, LevelGeneratorResult result)
    {
        for (var x = 0; x < grid.Width; x++)
        for (var y = 0; y < grid.Height; y++)
        {
            var variant = grid.Cell(x, y).first;
            if (variant.isEnter) result.SetEnterTile((x, y), variant.Direction);
            if (variant.isExit) result.SetExitTile((x, y), variant.Direction);
        }
    }
}
