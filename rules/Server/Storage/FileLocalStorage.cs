using System.Globalization;
using System.Text;
using Brask.Reference.Json;
using Brask.Rules.Json;

namespace Brask.Demk.Meta.Protocol;

/// <summary>Player preferences kept as one JSON object in a file of the data folder; read once, written on <see cref="Save"/>.</summary>
public sealed class FileLocalStorage : ILocalStorage
{
    public const string DefaultFileName = "preferences.json";

    private readonly IDataFolder _folder;
    private readonly string _fileName;
    private readonly IJSON _json = RulesJson.CreateRoot();
    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Unreadable preferences fail here, so a bad file is never silently replaced by an empty one.</summary>
    public FileLocalStorage(IDataFolder folder, string fileName = DefaultFileName)
    {
        _folder = folder;
        _fileName = fileName;
        if (!folder.Exists(fileName)) return;
        var text = Encoding.UTF8.GetString(folder.ReadAllBytes(fileName));
        var stored = _json.Decode<Dictionary<string, string>>(text)
                     ?? throw new InvalidDataException($"The preferences file {fileName} holds no object");
        foreach (var (key, value) in stored) _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string? GetString(string key) => _values.TryGetValue(key, out var value) ? value : null;

    public void SetString(string key, string value) => _values[key] = value;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value.ToString(CultureInfo.InvariantCulture);

    public void Save() => _folder.WriteAllBytes(_fileName, Encoding.UTF8.GetBytes(_json.Encode(new Dictionary<string, string>(_values))));
}
