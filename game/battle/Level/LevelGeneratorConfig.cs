namespace Brask.Game.Battle.Level;

/// <summary>
/// Names the templates a room's level is built from and sets every generation option. Loaded from
/// "LevelGenerator/Conf/{name}"; read-only once the game runs.
/// </summary>
public sealed class LevelGeneratorConfig
{
    /// <summary>The asset's name, the {name} of its resource path.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Comma-separated tags that border cells must show on their outward side.</summary>
    public string OuterTags { get; set; } = "ground";

    public bool UseWalls { get; set; } = true;

    public bool UseRoof { get; set; }

    public bool ManualDimensions { get; set; }

    public int SquareMin { get; set; } = 4;

    public int SquareMax { get; set; } = 16;

    public int SideMin { get; set; } = 2;

    public int SideMax { get; set; } = 5;

    public int Width { get; set; } = 5;

    public int Height { get; set; } = 4;

    public bool ManualSeed { get; set; }

    /// <summary>The manual seed in letter form.</summary>
    public string? Seed { get; set; }

    /// <summary>Build walls, roof and navigation meshes and check passability.</summary>
    public bool GenerateNavmesh { get; set; }

    /// <summary>The navigation-mesh surface template for walking bots and the player; supplied by the engine side.</summary>
    public object? NavMeshSurface { get; set; }

    /// <summary>An optional second surface template for large bots.</summary>
    public object? NavMeshSurfaceFatty { get; set; }

    public bool IgnorePassability { get; set; }

    public List<LabelLimit> LabelLimits { get; set; } = new();

    /// <summary>Authoring-time folders the path lists are filled from; not read when generating.</summary>
    public string? TilesFolder { get; set; }

    public string? WallsFolder { get; set; }

    public string? RoofsFolder { get; set; }

    public string? TilesAdditionalFolder { get; set; }

    /// <summary>The main tile template paths, without the additional set.</summary>
    public string[] MainTilePaths { get; set; } = [];

    public string[] WallPaths { get; set; } = [];

    public string[] RoofPaths { get; set; } = [];

    public bool UseAdditionalTiles { get; set; }

    public string[] TileAdditionalPaths { get; set; } = [];

    public bool UseScene { get; set; }

    public string? SceneName { get; set; }

    /// <summary>The main paths, followed by the additional ones only when they are switched on.</summary>
    public IReadOnlyList<string> TilePaths =>
        UseAdditionalTiles ? [.. MainTilePaths, .. TileAdditionalPaths] : MainTilePaths;
}
