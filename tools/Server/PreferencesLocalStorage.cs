/*
 * Adapts the engine's PreferencesStore to ILocalStorage by forwarding each call to the store it is
 * given, adding no cache of its own.
 */
using Brask.Demk.Meta.Protocol;
using Platform.Engine.Storage;

namespace Brask.Tools.Server;

/// <summary>The portable rules' preferences, kept in the one preferences file of the data folder.</summary>
public sealed class PreferencesLocalStorage : ILocalStorage
{
    private readonly PreferencesStore _store;

    public PreferencesLocalStorage(PreferencesStore store) => _store = store;

    public bool HasKey(string key) => _store.HasKey(key);

    /// <summary>
    /// Asks HasKey first so that a missing key gives null, distinct from a stored empty text.
    /// </summary>
    public string? GetString(string key) => _store.HasKey(key) ? _store.GetString(key, string.Empty) : null;

    public void SetString(string key, string value) => _store.SetString(key, value);

    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    public void Save() => _store.Save();
}
