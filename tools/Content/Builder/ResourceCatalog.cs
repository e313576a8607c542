using System.Text.Json;

namespace Brask.Tools.Content;

/// <summary>
/// The resource paths the game registers, as far as content may name them: the lines of content/resources.txt
/// (kept in step with the game's own registrations by a game test) and what the tile sets in content/tiles
/// register (tiles, walls, roofs and generator configurations). A "@folder Class.field Folder" line says that
/// the game joins that field's text to the folder before it loads it.
/// </summary>
public sealed class ResourceCatalog
{
    public const string ListFile = "resources.txt";

    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly List<string> _listed = new();
    private readonly Dictionary<string, string> _folders = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Paths => _paths;

    /// <summary>The paths of the list file alone, in its order (what the game's own template table must match).</summary>
    public IReadOnlyList<string> ListedPaths => _listed;

    /// <summary>The paths the tile sets register, in file order.</summary>
    public IReadOnlyList<string> TileSetPaths => _tileSetPaths;

    private readonly List<string> _tileSetPaths = new();

    /// <summary>Field ("Class.field") to the folder its text is joined to.</summary>
    public IReadOnlyDictionary<string, string> Folders => _folders;

    public static ResourceCatalog Load(string contentDirectory, List<ContentError> errors)
    {
        var catalog = new ResourceCatalog();
        var list = Path.Combine(contentDirectory, ListFile);
        if (File.Exists(list))
        {
            var number = 0;
            foreach (var raw in File.ReadAllLines(list))
            {
                number++;
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                if (line.StartsWith("@folder", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 3 || !parts[1].Contains('.'))
                        errors.Add(new ContentError($"{ListFile}:{number}", null, null, "a folder line reads \"@folder Class.field Folder\""));
                    else
                        catalog._folders[parts[1]] = parts[2].TrimEnd('/');
                    continue;
                }
                catalog._listed.Add(line.Trim('/'));
                catalog._paths.Add(line.Trim('/'));
            }
        }
        var tiles = Path.Combine(contentDirectory, "tiles");
        if (Directory.Exists(tiles))
            foreach (var file in Directory.GetFiles(tiles, "*.json").Order(StringComparer.Ordinal))
                catalog.AddTileSet("tiles/" + Path.GetFileName(file), File.ReadAllText(file), errors);
        return catalog;
    }

    public void Add(string path) => _paths.Add(path.Trim('/'));

    /// <summary>The path the game loads for this field's text, after any folder the field is joined to.</summary>
    public string ResolvedPath(string recordClass, string field, string text) =>
        _folders.TryGetValue(recordClass + "." + field, out var folder) ? folder + "/" + text : text;

    public bool Contains(string recordClass, string field, string text) =>
        _paths.Contains(ResolvedPath(recordClass, field, text).Trim('/'));

    // Follows the tile set loader's paths: templates under Tiles, Walls and Roofs by set, configurations under Conf.
    private void AddTileSet(string name, string text, List<ContentError> errors)
    {
        using var document = ContentJson.Parse(name, text, errors);
        if (document == null) return;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return;
        var set = root.TryGetProperty("set", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        void Names(string list, string folder)
        {
            if (!root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array) return;
            foreach (var item in items.EnumerateArray())
                if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                {
                    Add(folder + "/" + n.GetString());
                    _tileSetPaths.Add(folder + "/" + n.GetString());
                }
        }
        if (set != null)
        {
            Names("tiles", "LevelGenerator/Tiles/" + set);
            Names("walls", "LevelGenerator/Walls/" + set);
            Names("roofs", "LevelGenerator/Roofs/" + set);
        }
        Names("configs", "LevelGenerator/Conf");
    }
}
