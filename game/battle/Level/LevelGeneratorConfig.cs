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
    private bool _generateNavmesh;
    public bool GenerateNavmesh { get => _generateNavmesh; set => _generateNavmesh = value; }

    /// <summary>The navigation-mesh surface template for walking bots and the player; supplied by the engine side.</summary>
    private object? _navMeshSurface;
    public object? NavMeshSurface { get => _navMeshSurface; set => _navMeshSurface = value; }

    /// <summary>An optional second surface template for large bots.</summary>
    private object? _navMeshSurfaceFatty;
    public object? NavMeshSurfaceFatty { get => _navMeshSurfaceFatty; set => _navMeshSurfaceFatty = value; }

    private bool _ignorePassability;
    public bool IgnorePassability { get => _ignorePassability; set => _ignorePassability = value; }

    public List<LabelLimit> LabelLimits { get; set; } = new();

    /// <summary>Authoring-time folders the path lists are filled from; not read when generating.</summary>
    private string? _tilesFolder;
    public string? TilesFolder { get => _tilesFolder; set => _tilesFolder = value; }

    private string? _wallsFolder;
    public string? WallsFolder { get => _wallsFolder; set => _wallsFolder = value; }

    private string? _roofsFolder;
    public string? RoofsFolder { get => _roofsFolder; set => _roofsFolder = value; }

    private string? _tilesAdditionalFolder;
    public string? TilesAdditionalFolder { get => _tilesAdditionalFolder; set => _tilesAdditionalFolder = value; }

    /// <summary>The main tile template paths, without the additional set.</summary>
    private string[] _tilePaths = [];
    public string[] MainTilePaths { get => _tilePaths; set => _tilePaths = value; }

    private string[] _wallPaths = [];
    public string[] WallPaths { get => _wallPaths; set => _wallPaths = value; }

    private string[] _roofPaths = [];
    public string[] RoofPaths { get => _roofPaths; set => _roofPaths = value; }

    private bool _useAdditionalTiles;
    public bool UseAdditionalTiles { get => _useAdditionalTiles; set => _useAdditionalTiles = value; }

    private string[] _tileAdditionalPaths = [];
    public string[] TileAdditionalPaths { get => _tileAdditionalPaths; set => _tileAdditionalPaths = value; }

    private bool _useScene;
    public bool UseScene { get => _useScene; set => _useScene = value; }

    public string? SceneName { get; set; }

    /// <summary>The main paths, followed by the additional ones only when they are switched on.</summary>
    public IReadOnlyList<string> TilePaths =>
        _useAdditionalTiles ? [.. _tilePaths, .. _tileAdditionalPaths] : _tilePaths;
}
