/*
 * Turns tile set JSON into a filled LevelResources, which is both the result and the lookup table
 * while loading. LoadEmbedded and LoadDirectory only choose and sort the sources; both end in
 * Load, which parses each file, registers its tiles, walls and roofs at once and sets its
 * configurations aside. Configurations are converted after the last file, because a folder they
 * name may be filled by a file that sorts later. Bad content stops the whole load with an
 * InvalidDataException that starts with the source name.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brask.Game.Battle.Level;

/// <summary>
/// Reads tile set files into <see cref="LevelResources"/> under the paths the level parts load: tiles, walls and
/// roofs under their set's folder, configurations under "LevelGenerator/Conf/{name}".
/// </summary>
public static class TileSetLoader
{
    /// <summary>
    /// The placeholder takes the configuration's name here and the set's name in the three folder
    /// formats below. Register appends "/" and the template's name to a folder, so templates of
    /// different kinds may share a name within one set.
    /// </summary>
    public const string ConfPathFormat = "LevelGenerator/Conf/{0}";
    public const string TilesFolderFormat = "LevelGenerator/Tiles/{0}";
    public const string WallsFolderFormat = "LevelGenerator/Walls/{0}";
    public const string RoofsFolderFormat = "LevelGenerator/Roofs/{0}";

    /// <summary>Manifest name prefix of the tile sets built into the game.</summary>
    public const string EmbeddedPrefix = "Brask.Content.Tiles.";

    /// <summary>
    /// A property that TileSetFile does not know raises a JsonException, so a misspelt key fails
    /// the load instead of being dropped. Enum values are accepted by name only, not as numbers.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    public static string ConfPath(string name) => string.Format(ConfPathFormat, name);

    /// <summary>The tile sets shipped inside the game assembly.</summary>
    public static LevelResources LoadEmbedded()
    {
        var assembly = typeof(TileSetLoader).Assembly;
        // The ordinal sort makes the order independent of the manifest, and with it which of two
        // clashing files the error names. The source name is the part after the prefix:
        // "Brask.Content.Tiles.cave.json" is reported as "cave.json".
        var files = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(EmbeddedPrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(n => (n[EmbeddedPrefix.Length..], ReadResource(assembly, n)));
        return Load(files);
    }

    /// <summary>Every *.json file of a folder, in name order; for authoring sets outside the build.</summary>
    public static LevelResources LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"There is no tile set folder \"{directory}\".");
        // Subfolders are not searched. The query is lazy: a file's text is read when the loop in
        // Load reaches it, so a read error surfaces from there.
        var files = Directory.GetFiles(directory, "*.json")
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f)));
        return Load(files);
    }

    /// <summary>Parses the files (source name, JSON text) and registers their contents; folders are resolved once all are read.</summary>
    public static LevelResources Load(IEnumerable<(string source, string json)> files)
    {
        var resources = new LevelResources();
        var configs = new List<(string source, TileSetFile.ConfigEntry entry)>();
        foreach (var (source, json) in files)
        {
            var file = Parse(source, json);
            Register(resources, source, file);
            // The source travels with the entry so that an error in the second loop can still name
            // the file it came from.
            foreach (var config in file.Configs ?? []) configs.Add((source, config));
        }
        foreach (var (source, entry) in configs)
        {
            var config = ToConfig(resources, source, entry);
            Add(resources, source, ConfPath(config.Name), config);
        }
        return resources;
    }

    public static TileSetFile Parse(string source, string json)
    {
        try
        {
            // The JSON literal null deserializes to null and is reported here as an empty file.
            // Text of zero length is a JsonException instead and takes the catch below, so callers
            // see InvalidDataException in both cases.
            return JsonSerializer.Deserialize<TileSetFile>(json, Options)
                ?? throw new InvalidDataException($"{source}: the tile set file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    private static void Register(LevelResources resources, string source, TileSetFile file)
    {
        // A file that holds only configurations may leave out "set", since the set name is used
        // just to build template folders. Missing and empty lists count alike.
        var hasTemplates = file.Tiles is { Count: > 0 } || file.Walls is { Count: > 0 } || file.Roofs is { Count: > 0 };
        if (hasTemplates && string.IsNullOrWhiteSpace(file.Set))
            throw new InvalidDataException($"{source}: a file with tiles, walls or roofs needs a \"set\" name.");

        foreach (var t in file.Tiles ?? [])
        {
            var name = Required(source, "tile", t.Name);
            var tile = new Tile(t.North, t.East, t.South, t.West, t.NorthNeg, t.EastNeg, t.SouthNeg, t.WestNeg,
                t.Labels, t.Weight, t.Rotations, t.Limit);
            // Tile "floor" of set "cave" is stored as "LevelGenerator/Tiles/cave/floor". Two files
            // may extend the same set as long as their template names differ.
            Add(resources, source, string.Format(TilesFolderFormat, file.Set) + "/" + name, new LevelTemplate(name, tile: tile, geometry: t.Geometry));
        }
        foreach (var w in file.Walls ?? [])
        {
            var name = Required(source, "wall", w.Name);
            Add(resources, source, string.Format(WallsFolderFormat, file.Set) + "/" + name, new LevelTemplate(name, wall: new Wall(w.Tag), geometry: w.Geometry));
        }
        foreach (var r in file.Roofs ?? [])
        {
            var name = Required(source, "roof", r.Name);
            Add(resources, source, string.Format(RoofsFolderFormat, file.Set) + "/" + name, new LevelTemplate(name, roof: new Roof(r.Width, r.Height), geometry: r.Geometry));
        }
    }

    private static LevelGeneratorConfig ToConfig(LevelResources resources, string source, TileSetFile.ConfigEntry c)
    {
        var name = Required(source, "config", c.Name);
        var where = $"{source}: config \"{name}\"";
        var config = new LevelGeneratorConfig
        {
            Name = name,
            TilesFolder = c.TilesFolder,
            WallsFolder = c.WallsFolder,
            RoofsFolder = c.RoofsFolder,
            TilesAdditionalFolder = c.TilesAdditionalFolder,
            Seed = c.Seed,
            SceneName = c.SceneName,
        };
        // From here on a value is copied only when the file gives it, so the defaults of
        // LevelGeneratorConfig survive a missing key. The test is for null, not for the value: an
        // explicit false or 0 does overwrite the default.
        if (c.OuterTags is not null) config.OuterTags = c.OuterTags;
        if (c.UseWalls is { } useWalls) config.UseWalls = useWalls;
        if (c.UseRoof is { } useRoof) config.UseRoof = useRoof;
        if (c.ManualDimensions is { } manualDimensions) config.ManualDimensions = manualDimensions;
        if (c.SquareMin is { } squareMin) config.SquareMin = squareMin;
        if (c.SquareMax is { } squareMax) config.SquareMax = squareMax;
        if (c.SideMin is { } sideMin) config.SideMin = sideMin;
        if (c.SideMax is { } sideMax) config.SideMax = sideMax;
        if (c.Width is { } width) config.Width = width;
        if (c.Height is { } height) config.Height = height;
        if (c.ManualSeed is { } manualSeed) config.ManualSeed = manualSeed;
        if (c.GenerateNavmesh is { } generateNavmesh) config.GenerateNavmesh = generateNavmesh;
        if (c.IgnorePassability is { } ignorePassability) config.IgnorePassability = ignorePassability;
        if (c.FattyAgentRadius is { } fattyRadius)
        {
            // The negated comparison also turns away NaN, which "fattyRadius <= 0f" would let
            // through.
            if (!(fattyRadius > 0f)) throw new InvalidDataException($"{where}: \"fattyAgentRadius\" {fattyRadius} must be above 0.");
            config.NavMeshSurfaceFatty = LevelGenerator.DefaultNavMeshSurface(fattyRadius, "NavMeshSurfaceFatty");
        }
        if (c.UseAdditionalTiles is { } useAdditional) config.UseAdditionalTiles = useAdditional;
        if (c.UseScene is { } useScene) config.UseScene = useScene;
        // Passing the longer prefix as the source makes the message name file and configuration,
        // as in: cave.json: config "small": a label limit has no name.
        foreach (var limit in c.LabelLimits ?? [])
            config.LabelLimits.Add(new LabelLimit(Required(where, "label limit", limit.Label), limit.Min, limit.Max));

        config.MainTilePaths = PathList(resources, where, "tilePaths", c.TilePaths, "tilesFolder", c.TilesFolder);
        config.WallPaths = PathList(resources, where, "wallPaths", c.WallPaths, "wallsFolder", c.WallsFolder);
        config.RoofPaths = PathList(resources, where, "roofPaths", c.RoofPaths, "roofsFolder", c.RoofsFolder);
        config.TileAdditionalPaths = PathList(resources, where, "tileAdditionalPaths", c.TileAdditionalPaths,
            "tilesAdditionalFolder", c.TilesAdditionalFolder);
        return config;
    }

    /// <summary>An explicit list, or what an editor would fill in from the folder.</summary>
    private static string[] PathList(LevelResources resources, string where, string listName, string[]? paths, string folderName, string? folder)
    {
        if (paths is not null && folder is not null)
            throw new InvalidDataException($"{where}: give \"{listName}\" or \"{folderName}\", not both.");
        // An explicit list is taken as it stands: it may be empty, and its paths are not looked up
        // here.
        if (paths is not null) return paths;
        // With neither a list nor a folder the configuration simply has no templates of this kind;
        // only a folder that was named and turns out empty is an error.
        if (folder is null) return [];
        var filled = resources.PathsUnder(folder).ToArray();
        if (filled.Length == 0)
            throw new InvalidDataException($"{where}: \"{folderName}\" \"{folder}\" holds no templates.");
        return filled;
    }

    /// <summary>
    /// Rejects null, empty and blank names before they become part of a resource path, and returns
    /// the name unchanged otherwise.
    /// </summary>
    private static string Required(string source, string what, string? name) =>
        string.IsNullOrWhiteSpace(name) ? throw new InvalidDataException($"{source}: a {what} has no name.") : name;

    /// <summary>
    /// A non-null Load result means the path is taken. The check spans the files read so far, so a
    /// clash between two files is caught as well as one within a file, and the message names the
    /// later source.
    /// </summary>
    private static void Add(LevelResources resources, string source, string path, object asset)
    {
        if (resources.Load(path) is not null)
            throw new InvalidDataException($"{source}: \"{path}\" is defined twice.");
        resources.Add(path, asset);
    }

    private static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The embedded tile set \"{name}\" cannot be opened.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
