/*
 * Holds preferences as text by key, with integers stored as their decimal text, so GetString also
 * sees what SetInt wrote. FileLocalStorage keeps its values in one of these and writes entries to
 * its file; Save here only counts its calls.
 */
using System.Globalization;

namespace Brask.Demk.Meta.Protocol;

/// <summary>Player preferences in memory only.</summary>
public sealed class MemoryLocalStorage : ILocalStorage
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public int saveCount { get; private set; }

    /// <summary>Every value by key, in ordinal order of the keys.</summary>
    public IEnumerable<KeyValuePair<string, string>> entries => _values.OrderBy(e => e.Key, StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string? GetString(string key) => _values.TryGetValue(key, out var value) ? value : null;

    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>
    /// A missing key and a text that is no int both give defaultValue: "12" reads as 12, while
    /// "abc" or "3000000000", which is beyond int, gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : defaultValue;

    /// <summary>
    /// The invariant culture on both sides lets a number written under one system language be read
    /// under another.
    /// </summary>
    public void SetInt(string key, int value) => _values[key] = value.ToString(CultureInfo.InvariantCulture);

    public void Save() => saveCount++;
}
