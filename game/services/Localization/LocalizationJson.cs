/*
 * Converts locale maps and text files from JSON to objects and back. The string overloads parse
 * the text and pass the root to the JsonElement overloads, which walk it through small checking
 * helpers. Those helpers receive the file name and the path reached so far, so that an
 * InvalidDataException can name the exact field. The Write methods each put one object on a
 * writer, and ToJson supplies such a writer to callers that want a string.
 */
using System.Text;
using System.Text.Json;

namespace Brask.Game.Services.Localization;

/// <summary>
/// The stored form of locale maps and text files, under the serialized field names of the assets:
/// a locale map is <c>{"localeMap": [{"locale": {"_language": "en", "_script": "", "_region": "*"}, "file": "en"}]}</c>,
/// a text file <c>{"localizationData": {"entries": [{"_id": "LID_OK", "_context": "", "_value": "OK"}]}}</c>.
/// Comments and trailing commas are allowed. A bad file fails naming the file and the field.
/// </summary>
public static class LocalizationJson
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static LocaleMap ReadLocaleMap(string json, string file, string? name = null)
    {
        // The elements are valid only until the document is disposed, so the map has to be
        // completely built from copied strings before this method returns.
        using var document = Parse(json, file);
        return ReadLocaleMap(document.RootElement, file, name);
    }

    public static LocaleMap ReadLocaleMap(JsonElement root, string file, string? name = null)
    {
        var map = new LocaleMap(name ?? nameof(LocaleMap), System.Array.Empty<LocaleFilePair>());
        var list = ArrayAt(Property(root, "localeMap", file, ""), file, "localeMap");
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Indexes count from 0, so a number as the third item's file is reported as field
            // "localeMap[2].file" must be a string, not number.
            var at = $"localeMap[{i++}]";
            Expect(item, JsonValueKind.Object, file, at);
            var locale = Property(item, "locale", file, at);
            Expect(locale, JsonValueKind.Object, file, at + ".locale");
            // Locale parts may be missing and then read as empty, which matches only an empty part
            // or "*"; the file name must be present.
            var pair = new LocaleFilePair(
                new Locale(
                    OptionalText(locale, "_language", file, at + ".locale"),
                    OptionalText(locale, "_script", file, at + ".locale"),
                    OptionalText(locale, "_region", file, at + ".locale")),
                Text(item, "file", file, at));
            if (pair.file.Length == 0) throw Bad(file, at + ".file", "is empty");
            // File order is kept because the earliest of equally good matches is chosen.
            map.localeMap.Add(pair);
        }
        return map;
    }

    public static LocalizationDataContainer ReadContainer(string json, string file, string? name = null)
    {
        using var document = Parse(json, file);
        return ReadContainer(document.RootElement, file, name);
    }

    public static LocalizationDataContainer ReadContainer(JsonElement root, string file, string? name = null)
    {
        Expect(root, JsonValueKind.Object, file, "");
        var dataElement = Property(root, "localizationData", file, "");
        Expect(dataElement, JsonValueKind.Object, file, "localizationData");
        var list = ArrayAt(Property(dataElement, "entries", file, "localizationData"), file, "localizationData.entries");
        var data = new LocalizationData { entries = new List<LocalizationEntry>(list.GetArrayLength()) };
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = $"localizationData.entries[{i++}]";
            Expect(item, JsonValueKind.Object, file, at);
            var id = Text(item, "_id", file, at);
            // An empty id is refused, since GetStringSafe treats such an id as no id at all. An
            // empty "_value" passes, but the field must be there.
            if (id.Length == 0) throw Bad(file, at + "._id", "is empty");
            // Duplicates of id and context are kept here; Localization later lets the last one
            // win.
            data.entries.Add(new LocalizationEntry(id, OptionalText(item, "_context", file, at), Text(item, "_value", file, at)));
        }
        return new LocalizationDataContainer(name ?? nameof(LocalizationDataContainer), data);
    }

    public static void Write(Utf8JsonWriter writer, ILocaleMap map)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("localeMap");
        foreach (var pair in map.localeMap)
        {
            writer.WriteStartObject();
            writer.WriteStartObject("locale");
            // Empty parts are written too, and read back as an equal locale.
            writer.WriteString("_language", pair.locale.language);
            writer.WriteString("_script", pair.locale.script);
            writer.WriteString("_region", pair.locale.region);
            writer.WriteEndObject();
            writer.WriteString("file", pair.file);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter writer, ILocalizationDataContainer container)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("localizationData");
        writer.WriteStartArray("entries");
        // Absent data or an absent list is written as an empty array, so reading it back gives an
        // empty list rather than null.
        foreach (var entry in container.localizationData?.entries ?? new List<LocalizationEntry>())
        {
            writer.WriteStartObject();
            writer.WriteString("_id", entry.id);
            writer.WriteString("_context", entry.context);
            writer.WriteString("_value", entry.value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    internal static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, hence the + 1; when the parser gives none, the sum is null
            // and prints as nothing.
            throw new InvalidDataException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    private static JsonElement Property(JsonElement element, string name, string file, string at)
    {
        // TryGetProperty raises an InvalidOperationException on anything but an object; checking
        // first gives an error with file and field instead.
        Expect(element, JsonValueKind.Object, file, at);
        // Only an absent property fails here. One holding null is returned, and the caller's check
        // of its kind rejects it.
        if (!element.TryGetProperty(name, out var value)) throw Bad(file, Join(at, name), "is missing");
        return value;
    }

    private static JsonElement ArrayAt(JsonElement element, string file, string at)
    {
        Expect(element, JsonValueKind.Array, file, at);
        return element;
    }

    private static string Text(JsonElement element, string name, string file, string at)
    {
        var value = Property(element, name, file, at);
        if (value.ValueKind != JsonValueKind.String) throw Bad(file, Join(at, name), $"must be a string, not {Kind(value)}");
        return value.GetString()!;
    }

    private static string OptionalText(JsonElement element, string name, string file, string at)
    {
        // Absent and null both read as empty, while other kinds than string still fail. The caller
        // must already have checked that the element is an object.
        if (!element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return string.Empty;
        if (value.ValueKind != JsonValueKind.String) throw Bad(file, Join(at, name), $"must be a string, not {Kind(value)}");
        return value.GetString()!;
    }

    private static void Expect(JsonElement element, JsonValueKind kind, string file, string at)
    {
        // The message knows two expected kinds, Array and Object; a further kind would be reported
        // as "an object". An empty path stands for the document's root.
        if (element.ValueKind != kind)
            throw Bad(file, at.Length == 0 ? "(root)" : at, $"must be {(kind == JsonValueKind.Array ? "an array" : "an object")}, not {Kind(element)}");
    }

    private static string Kind(JsonElement element) => element.ValueKind.ToString().ToLowerInvariant();

    /// <summary>
    /// At the root, "localeMap" stays as it is; under "localeMap[0]", "file" becomes
    /// "localeMap[0].file".
    /// </summary>
    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    private static InvalidDataException Bad(string file, string field, string what) => new($"{file}: field \"{field}\" {what}");

    public static string ToJson(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because disposing flushes its buffer;
        // read earlier, the text could lack its end.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
