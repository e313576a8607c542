/*
 * Loads the localization texts into memory for the content folder writer: first the locale map,
 * then every distinct text file the map names. Read drives the pass, and the small helpers below
 * it check one JSON element each. They carry the file name and the path inside it along, so that a
 * refusal can point at the exact field. The first fault ends the read with a FileNotFoundException
 * or an InvalidDataException, both of which the command line turns into exit code 1, and no
 * partial result is returned.
 */
using System.Text.Json;

namespace Brask.Tools.ContentFolder;

/// <summary>One text file of content/texts: its name in the locale map and its entries in stored order.</summary>
public sealed record TextFile(string Name, IReadOnlyList<(string Id, string Context, string Value)> Entries);

/// <summary>A locale map entry: language, script, region and the text file that serves it.</summary>
public sealed record LocaleEntry(string Language, string Script, string Region, string File);

/// <summary>
/// Reads content/texts ("LocaleMap.json" and each text file it names) in the localization format; a bad file
/// fails naming the file and the field.
/// </summary>
public static class TextsReader
{
    public const string LocaleMapFile = "LocaleMap.json";

    /// <summary>
    /// Without these options a comment or a trailing comma in a text file would fail as invalid
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Map keeps the stored order and its repeats, while Files holds one item per distinct name: a
    /// map naming en, de, en gives three entries and the files de, en.
    /// </summary>
    public static (IReadOnlyList<LocaleEntry> Map, IReadOnlyList<TextFile> Files) Read(string folder)
    {
        var mapPath = Path.Combine(folder, LocaleMapFile);
        if (!File.Exists(mapPath)) throw new FileNotFoundException($"The texts have no {LocaleMapFile}.", mapPath);
        var map = new List<LocaleEntry>();
        using (var document = Parse(mapPath, LocaleMapFile))
        {
            var i = 0;
            foreach (var item in ArrayOf(Object(document.RootElement, LocaleMapFile, ""), "localeMap", LocaleMapFile, "").EnumerateArray())
            {
                var at = $"localeMap[{i++}]";
                // The item is checked to be an object before a property is asked of it, because
                // TryGetProperty throws InvalidOperationException on other kinds, which would
                // reach the user without the field path.
                var locale = Object(Property(Object(item, LocaleMapFile, at), "locale", LocaleMapFile, at), LocaleMapFile, at + ".locale");
                var file = Text(item, "file", LocaleMapFile, at, optional: false);
                if (file.Length == 0) throw Bad(LocaleMapFile, at + ".file", "is empty");
                // The name becomes part of a path here and of a bundle file name in the writer, so
                // a separator could lead out of either folder.
                if (file.IndexOfAny(['/', '\\']) >= 0 || file == "..") throw Bad(LocaleMapFile, at + ".file", $"\"{file}\" must be a plain file name");
                map.Add(new LocaleEntry(
                    Text(locale, "_language", LocaleMapFile, at + ".locale", optional: true),
                    Text(locale, "_script", LocaleMapFile, at + ".locale", optional: true),
                    Text(locale, "_region", LocaleMapFile, at + ".locale", optional: true),
                    file));
            }
        }
        var files = new List<TextFile>();
        // Ordinal order does not depend on the machine's culture, which keeps the bundle order and
        // the catalogue hash the same everywhere. Names differing only in case count as two files.
        foreach (var name in map.Select(m => m.File).Distinct().Order(StringComparer.Ordinal))
        {
            var fileName = name + ".json";
            var path = Path.Combine(folder, fileName);
            if (!File.Exists(path)) throw new FileNotFoundException($"{LocaleMapFile} names the text file \"{name}\", but {fileName} is missing.", path);
            using var document = Parse(path, fileName);
            var data = Object(Property(Object(document.RootElement, fileName, ""), "localizationData", fileName, ""), fileName, "localizationData");
            var entries = new List<(string, string, string)>();
            var i = 0;
            foreach (var item in ArrayOf(data, "entries", fileName, "localizationData").EnumerateArray())
            {
                var at = $"localizationData.entries[{i++}]";
                // Called for its check alone; the Text calls below need an object.
                Object(item, fileName, at);
                var id = Text(item, "_id", fileName, at, optional: false);
                if (id.Length == 0) throw Bad(fileName, at + "._id", "is empty");
                // The value must be present but may be empty. Repeated ids are kept as they stand.
                entries.Add((id, Text(item, "_context", fileName, at, optional: true), Text(item, "_value", fileName, at, optional: false)));
            }
            files.Add(new TextFile(name, entries));
        }
        return (map, files);
    }

    private static JsonDocument Parse(string path, string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), s_options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    private static JsonElement Object(JsonElement element, string file, string at) =>
        element.ValueKind == JsonValueKind.Object ? element : throw Bad(file, at.Length == 0 ? "(root)" : at, $"must be an object, not {Kind(element)}");

    private static JsonElement Property(JsonElement element, string name, string file, string at) =>
        element.TryGetProperty(name, out var value) ? value : throw Bad(file, Join(at, name), "is missing");

    private static JsonElement ArrayOf(JsonElement element, string name, string file, string at)
    {
        var value = Property(element, name, file, at);
        return value.ValueKind == JsonValueKind.Array ? value : throw Bad(file, Join(at, name), $"must be an array, not {Kind(value)}");
    }

    /// <summary>
    /// An optional field that is missing or null gives an empty string. A required one that is null
    /// passes the first test and is refused below as "must be a string, not null".
    /// </summary>
    private static string Text(JsonElement element, string name, string file, string at, bool optional)
    {
        if (!element.TryGetProperty(name, out var value) || (optional && value.ValueKind == JsonValueKind.Null))
            return optional ? string.Empty : throw Bad(file, Join(at, name), "is missing");
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Bad(file, Join(at, name), $"must be a string, not {Kind(value)}");
    }

    private static string Kind(JsonElement element) => element.ValueKind.ToString().ToLowerInvariant();

    /// <summary>
    /// Join("localeMap[0]", "file") gives "localeMap[0].file"; at the root the name stands alone.
    /// </summary>
    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    private static InvalidDataException Bad(string file, string field, string what) => new($"{file}: field \"{field}\" {what}");
}
