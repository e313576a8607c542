/*
 * Reads the locale map and then each text file it names, giving a table from file name to the text
 * ids found there. The faults it checks for are added to the caller's error list while loading
 * goes on with what is left. A returned table can therefore be empty or partial, and the error
 * list tells whether it is complete.
 */
using System.Text.Json;

namespace Brask.Tools.Content;

/// <summary>
/// The texts in content/texts: "LocaleMap.json" lists which text file serves which locale, and each text file
/// holds its entries (id, context, text) in the localization asset's stored form.
/// </summary>
public sealed class TextTable
{
    public const string Folder = "texts";
    public const string LocaleMapFile = "LocaleMap.json";

    /// <summary>Text file name (as the locale map names it) to the ids it holds with an empty context.</summary>
    public IReadOnlyDictionary<string, HashSet<string>> Files => _files;

    /// <summary>
    /// Ordinal sorting makes enumeration independent of the map's order and of the machine's
    /// culture.
    /// </summary>
    private readonly SortedDictionary<string, HashSet<string>> _files = new(StringComparer.Ordinal);

    public static TextTable Load(string contentDirectory, List<ContentError> errors)
    {
        var table = new TextTable();
        var folder = Path.Combine(contentDirectory, Folder);
        var mapPath = Path.Combine(folder, LocaleMapFile);
        var mapName = Folder + "/" + LocaleMapFile;
        if (!File.Exists(mapPath))
        {
            errors.Add(new ContentError(mapName, null, null, "is missing: the texts need a locale map"));
            return table;
        }
        using var map = ContentJson.Parse(mapName, File.ReadAllText(mapPath), errors);
        if (map == null) return table;
        // A map without the list ends the load with an empty table, whereas a bad entry inside the
        // list is only skipped.
        if (!map.RootElement.TryGetProperty("localeMap", out var pairs) || pairs.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new ContentError(mapName, null, null, "has no \"localeMap\" list"));
            return table;
        }
        foreach (var pair in pairs.EnumerateArray())
        {
            if (!pair.TryGetProperty("file", out var f) || f.ValueKind != JsonValueKind.String)
            {
                errors.Add(new ContentError(mapName, null, null, "an entry of \"localeMap\" has no \"file\""));
                continue;
            }
            var file = f.GetString()!;
            // Locales may share a text file: if two entries name "en", it is read once and its
            // faults are reported once. A file that fails to load still gets its key, with an
            // empty set.
            if (!table._files.ContainsKey(file)) table._files[file] = table.LoadFile(folder, file, errors);
        }
        return table;
    }

    /// <summary>
    /// Gives the ids usable without a context; the set is empty when the file is missing, does not
    /// parse or has no entries list.
    /// </summary>
    private HashSet<string> LoadFile(string folder, string file, List<ContentError> errors)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var name = $"{Folder}/{file}.json";
        var path = Path.Combine(folder, file + ".json");
        if (!File.Exists(path))
        {
            errors.Add(new ContentError(name, null, null, $"is missing, but {LocaleMapFile} names the text file \"{file}\""));
            return ids;
        }
        using var document = ContentJson.Parse(name, File.ReadAllText(path), errors);
        if (document == null) return ids;
        if (!document.RootElement.TryGetProperty("localizationData", out var data)
            || !data.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new ContentError(name, null, null, "has no \"localizationData\" with an \"entries\" list"));
            return ids;
        }
        // For example, "a" with context "x" followed by "a" without one records "a" once and
        // reports no duplicate; a second "a" without a context is an error.
        foreach (var entry in entries.EnumerateArray())
        {
            var id = entry.TryGetProperty("_id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
            // A missing or non-text context counts as empty, so such an entry joins the ids.
            var context = entry.TryGetProperty("_context", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : "";
            // An empty "_value" text passes; only a missing or non-text one is refused, and the
            // entry's id then stays out of the set.
            if (string.IsNullOrEmpty(id) || !entry.TryGetProperty("_value", out var v) || v.ValueKind != JsonValueKind.String)
            {
                // The id may be null here, in which case the error names the file alone.
                errors.Add(new ContentError(name, id, null, "a text entry needs \"_id\" and \"_value\" texts"));
                continue;
            }
            // Records name their texts by id alone, which finds only the entry with an empty context.
            if (string.IsNullOrEmpty(context) && !ids.Add(id))
                errors.Add(new ContentError(name, id, null, "the text id appears twice"));
        }
        return ids;
    }
}
