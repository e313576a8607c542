/*
 * Turns a missing, mistyped or out-of-range JSON field into an InvalidDataException that says
 * where it was found. Array, Text and Long go through Property, which first has Object check the
 * parent; Index checks a value the caller already holds. Callers pass the path walked so far as
 * "at", and Join extends it with a dot.
 */
using System.Text.Json;

namespace Brask.Game.Services.Content;

/// <summary>Reads JSON fields with errors that name the file and the field's path.</summary>
internal readonly struct AssetJson
{
    private readonly string _file;

    public AssetJson(string file) => _file = file;

    /// <summary>
    /// Only builds the exception; the caller throws it.
    /// </summary>
    public InvalidDataException Bad(string field, string what) => new($"{_file}: field \"{(field.Length == 0 ? "(root)" : field)}\" {what}");

    public JsonElement Object(JsonElement element, string at)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Bad(at, $"must be an object, not {Kind(element)}");
        return element;
    }

    public JsonElement Property(JsonElement element, string name, string at)
    {
        // TryGetProperty itself throws on anything but an object, so this check must come first
        // for the error to name the field.
        Object(element, at);
        if (!element.TryGetProperty(name, out var value)) throw Bad(Join(at, name), "is missing");
        return value;
    }

    public JsonElement Array(JsonElement element, string name, string at)
    {
        var value = Property(element, name, at);
        if (value.ValueKind != JsonValueKind.Array) throw Bad(Join(at, name), $"must be an array, not {Kind(value)}");
        return value;
    }

    public string Text(JsonElement element, string name, string at)
    {
        var value = Property(element, name, at);
        if (value.ValueKind != JsonValueKind.String) throw Bad(Join(at, name), $"must be a string, not {Kind(value)}");
        return value.GetString()!;
    }

    public long Long(JsonElement element, string name, string at)
    {
        var value = Property(element, name, at);
        // The kind is tested first because TryGetInt64 throws on a non-number; for 1.5 or a value
        // beyond the range of long it returns false.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number)) throw Bad(Join(at, name), $"must be a whole number, not {value.GetRawText()}");
        return number;
    }

    public int Index(JsonElement value, string at, int count, string of)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var index)) throw Bad(at, $"must be a whole number, not {value.GetRawText()}");
        // With a count of 3, indices 0 to 2 pass and -1 and 3 fail.
        if (index < 0 || index >= count) throw Bad(at, $"is {index}, outside the {count} {of}");
        return index;
    }

    public static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    private static string Kind(JsonElement element) => element.ValueKind.ToString().ToLowerInvariant();
}
