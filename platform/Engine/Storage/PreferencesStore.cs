using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brask.Core.Files;

namespace Platform.Engine.Storage;

/// <summary>
/// Player preferences: typed values (string, int, long, float) by key, kept in one JSON file written atomically.
/// A read with another type than the one stored gives the default. A file that was read and found damaged is set
/// aside (renamed with ".corrupt-" and the time, <see cref="AsideName"/>) rather than overwritten, and the store
/// starts empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private enum Kind { String, Int, Long, Float }

    private readonly object _gate = new();
    private readonly Dictionary<string, (Kind Kind, object Value)> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferencesStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public static PreferencesStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public string GetString(string key, string defaultValue = "") => Get(key, Kind.String, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Get(key, Kind.Int, defaultValue);
    public long GetLong(string key, long defaultValue = 0) => Get(key, Kind.Long, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, Kind.Float, defaultValue);

    public void SetString(string key, string value) => Set(key, Kind.String, value ?? throw new ArgumentNullException(nameof(value)));
    public void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public void SetLong(string key, long value) => Set(key, Kind.Long, value);
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    private T Get<T>(string key, Kind kind, T defaultValue)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == kind ? (T)v.Value : defaultValue;
    }

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Kind == kind && old.Value.Equals(value)) return;
            _values[key] = (kind, value);
            _dirty = true;
        }
    }

    /// <summary>Writes the file when something changed since the last save.</summary>
    public void Save()
    {
        string json;
        lock (_gate)
        {
            if (!_dirty && File.Exists(FilePath)) return;
            var values = new JsonObject();
            foreach (var (key, (kind, value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                values[key] = new JsonObject
                {
                    ["type"] = kind.ToString().ToLowerInvariant(),
                    ["value"] = kind switch
                    {
                        Kind.String => JsonValue.Create((string)value),
                        Kind.Int => JsonValue.Create((int)value),
                        // Longs travel as text so no reader rounds them through a double.
                        Kind.Long => JsonValue.Create(((long)value).ToString(CultureInfo.InvariantCulture)),
                        // JSON has no NaN or infinity: those travel as their invariant text.
                        _ => float.IsFinite((float)value)
                            ? JsonValue.Create((float)value)
                            : JsonValue.Create(((float)value).ToString(CultureInfo.InvariantCulture)),
                    },
                };
            }
            json = new JsonObject { ["version"] = 1, ["values"] = values }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch
        {
            lock (_gate) _dirty = true;
            throw;
        }
    }

    private static float ReadFloat(JsonNode value) => value.GetValueKind() == JsonValueKind.String
        ? float.Parse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture)
        : value.GetValue<float>();

    private void Load()
    {
        if (!AtomicFile.Exists(FilePath)) return;
        var source = AtomicFile.ReadPath(FilePath);
        // I/O and permission errors, a folder or a pipe in the file's place and an oversized file fail the
        // start: only content that was read and found damaged is set aside.
        var bytes = AtomicFile.ReadAllBytes(FilePath, DataFolder.MaxFileLength);
        try
        {
            var root = JsonNode.Parse(new System.Text.UTF8Encoding(false, true).GetString(bytes))?.AsObject()
                       ?? throw new JsonException("The file holds no JSON object.");
            if (root["values"] is JsonObject values) ReadEntries(values);
            else if (root.All(p => p.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String)) ReadPlainTexts(root);
            else throw new JsonException("The file has no \"values\" object.");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            _values.Clear();
            if (source != FilePath)
            {
                // Only a ".tmp" was left; it is never trusted over nothing at all when it does not read.
                EngineLog.Warning($"Preferences file '{source}' could not be read ({e.Message}); preferences start empty.");
                return;
            }
            // Each aside keeps a name of its own: a second damaged file must not replace the first.
            var aside = AsideName.For(FilePath, DateTime.UtcNow, p => File.Exists(p) || Directory.Exists(p));
            EngineLog.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); it was kept as '{aside}' and preferences start empty.");
            try { File.Move(FilePath, aside, overwrite: false); }
            catch (IOException) { }
        }
        if (source != FilePath) _dirty = true;
    }

    private void ReadEntries(JsonObject values)
    {
        foreach (var (key, node) in values)
        {
            if (node is not JsonObject entry) continue;
            var type = (string?)entry["type"];
            var value = entry["value"];
            if (value is null) continue;
            switch (type)
            {
                case "string": _values[key] = (Kind.String, value.GetValue<string>()); break;
                case "int": _values[key] = (Kind.Int, value.GetValue<int>()); break;
                case "long": _values[key] = (Kind.Long, long.Parse(value.GetValue<string>(), CultureInfo.InvariantCulture)); break;
                case "float": _values[key] = (Kind.Float, ReadFloat(value)); break;
            }
        }
    }

    // Earlier builds of the tools kept preferences as one flat object of texts; those values (the on-device
    // player id among them) are taken over as texts and written back in this format on the next save.
    private void ReadPlainTexts(JsonObject root)
    {
        foreach (var (key, node) in root) _values[key] = (Kind.String, node!.GetValue<string>());
        _dirty = true;
    }
}
