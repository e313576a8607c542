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
    private readonly MemoryLocalStorage _values = new();

    /// <summary>Unreadable preferences fail here, so a bad file is never silently replaced by an empty one.</summary>
    public FileLocalStorage(IDataFolder folder, string fileName = DefaultFileName)
    {
        _folder = folder;
        _fileName = fileName;
        if (!folder.Exists(fileName)) return;
        var text = Encoding.UTF8.GetString(folder.ReadAllBytes(fileName));
        var stored = _json.Decode<Dictionary<string, string>>(text)
                     ?? throw new InvalidDataException($"The preferences file {fileName} holds no object");
        foreach (var (key, value) in stored) _values.SetString(key, value);
    }

    public bool HasKey(string key) => _values.HasKey(key);

    public string? GetString(string key) => _values.GetString(key);

    public void SetString(string key, string value) => _values.SetString(key, value);

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _values.SetInt(key, value);

    // Keys in ordinal order, so the same preferences always give the same file.
    public void Save() => _folder.WriteAllBytes(_fileName, Encoding.UTF8.GetBytes(_json.Encode(new Dictionary<string, string>(_values.entries))));
}
