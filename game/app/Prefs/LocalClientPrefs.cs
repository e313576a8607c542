/*
 * Stores small per-player settings as text in the platform's preferences. Typed reads in
 * LocalClientPrefs pass through GetString and typed writes through SetString, so the key check,
 * the player suffix and the save happen in one place. Reading a missing key also writes it, which
 * makes the first default stick. CachedLocalClientPrefs puts a memory copy in front of one key,
 * and LocalClientPersistentSettings exposes named settings, one of them as a reactive property
 * that writes itself back.
 */
using System.Globalization;
using Brask.Ivra;
using Platform.Engine.Storage;
using R3;

namespace Brask.Game.App.Prefs;

public interface ILocalClientPrefs
{
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool GetBool(string key, bool defaultValue);
    void SetBool(string key, bool value);
    long GetLong(string key, long defaultValue);
    void SetLong(string key, long value);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    T? GetValue<T>(string key, T? defaultValue);
    void SetValue<T>(string key, T? value);
    void DeleteKey(string key);
    bool HasKey(string key);
    void Save();
}

/// <summary>
/// Device-local values per player over the player preferences: key names are checked, the player id is appended,
/// every write is saved at once, bools are "true"/"false" and other types JSON.
/// </summary>
public class LocalClientPrefs : ILocalClientPrefs
{
    private static readonly string _prefsAllowedChars = "_-qwertyuiopasdfghjklzxcvbnm0123456789";
    private readonly string _playerId;
    private readonly Func<Type, string?, object?> _decode;
    private readonly Func<object?, string> _encode;
    private readonly PreferencesStore _store;

    /// <summary>
    /// Null is encoded as empty text, the same form SetValue stores for null. GetValue returns
    /// before decoding empty text, so the decoder is not handed null from there.
    /// </summary>
    public LocalClientPrefs(string playerId, Brask.Reference.Json.IJSON json, PreferencesStore? store = null)
        : this(playerId, (t, s) => json.Decode(t, s!), v => v == null ? "" : json.Encode(v), store)
    {
    }

    public LocalClientPrefs(string playerId, Func<Type, string?, object?> decode, Func<object?, string> encode, PreferencesStore? store = null)
    {
        _playerId = playerId;
        _decode = decode;
        _encode = encode;
        _store = store ?? PlayerPreferences.Store;
    }

    /// <summary>
    /// Lowercasing serves the check alone, so "IsFirstLaunch" passes and keeps its capitals in the
    /// stored name. A space or a dot fails.
    /// </summary>
    public static bool IsValidKeyName(string key) =>
        !string.IsNullOrEmpty(key) && key.ToLowerInvariant().All(c => _prefsAllowedChars.Contains(c));

    public string TransformKey(string key)
    {
        if (!IsValidKeyName(key))
            throw new ArgumentException(GetType().Name + ".TransformKey() >> key '" + key + "' is invalid or contains invalid chars");
        // Key "volume" for player "7" becomes "volume_7", which keeps players on one device apart.
        return key + "_" + _playerId;
    }

    public string GetString(string key, string defaultValue)
    {
        var name = TransformKey(key);
        // A missing key is filled with the caller's default and saved. After GetString("lang",
        // "en") on a missing key, GetString("lang", "de") still gives "en", and HasKey is true.
        if (!_store.HasKey(name))
        {
            _store.SetString(name, defaultValue);
            _store.Save();
        }
        return _store.GetString(name, defaultValue);
    }

    public void SetString(string key, string value)
    {
        _store.SetString(TransformKey(key), value);
        _store.Save();
    }

    public bool GetBool(string key, bool defaultValue)
    {
        var text = GetString(key, defaultValue ? "true" : "false");
        // Empty text, which SetValue stores for null, counts as unset. Otherwise the comparison is
        // exact, so "True" reads as false.
        return text.Length == 0 ? defaultValue : text == "true";
    }

    public void SetBool(string key, bool value) => SetString(key, value ? "true" : "false");

    /// <summary>
    /// Text that is not a number throws here and in GetInt, whereas GetValue falls back to its
    /// default.
    /// </summary>
    public long GetLong(string key, long defaultValue) =>
        long.Parse(GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

    public void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key, int defaultValue) =>
        int.Parse(GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public T? GetValue<T>(string key, T? defaultValue)
    {
        // Bools skip the decoder, matching SetValue. The test is on T itself, so a bool? goes
        // through JSON on both sides; read and write a key with the same T.
        if (typeof(T) == typeof(bool))
            return (T)(object)GetBool(key, defaultValue is true);
        // Empty text stands for "no value": a missing key gets it stored here, and the default is
        // returned without being written. A later call may therefore pass another default and get
        // that one.
        var text = GetString(key, "");
        if (text.Length == 0)
            return defaultValue;
        try
        {
            // A decoded null or a value of another type also gives the default.
            return _decode(typeof(T), text) is T value ? value : defaultValue;
        }
        catch (Exception)
        {
            // A damaged stored value must not take the caller down: the default stands in.
            return defaultValue;
        }
    }

    public void SetValue<T>(string key, T? value)
    {
        // A null is stored as empty text, so GetValue later returns its caller's default rather
        // than null.
        if (value is bool b && typeof(T) == typeof(bool))
            SetBool(key, b);
        else
            SetString(key, value == null ? "" : _encode(value));
    }

    /// <summary>
    /// Makes no save call itself, unlike the setters; Save does that. The next GetString of this
    /// key stores its default again.
    /// </summary>
    public void DeleteKey(string key) => _store.DeleteKey(TransformKey(key));

    public bool HasKey(string key) => _store.HasKey(TransformKey(key));

    public void Save() => _store.Save();
}

public interface ICachedLocalClientPrefs<T>
{
    T? Value { get; set; }
    T? GetValue();
    void SetForceValue(T? value);
}

/// <summary>One key's value kept in memory: read once, every write goes through at once.</summary>
public sealed class CachedLocalClientPrefs<T> : ICachedLocalClientPrefs<T>
{
    private readonly ILocalClientPrefs _prefs;
    private readonly string _keyName;
    private T? _cache;

    public CachedLocalClientPrefs(ILocalClientPrefs prefs, string keyName, T? defaultValue)
    {
        _prefs = prefs;
        _keyName = keyName;
        // The single read. Later changes to the key made through the prefs directly do not reach
        // this cache.
        _cache = prefs.GetValue(keyName, defaultValue);
    }

    public T? Value
    {
        get => _cache;
        // No comparison with the cached value, so setting an equal value still writes and saves.
        set => SetForceValue(value);
    }

    public T? GetValue() => _cache;

    public void SetForceValue(T? value)
    {
        _cache = value;
        _prefs.SetValue(_keyName, value);
    }
}

/// <summary>Four device-local settings of the meta layer, per player.</summary>
public sealed class LocalClientPersistentSettings : WithCompositeDisposable
{
    private readonly ILocalClientPrefs _prefs;

    public LocalClientPersistentSettings(ILocalClientPrefs prefs)
    {
        _prefs = prefs;
        // Property names serve as keys in this class, so renaming a property loses its stored
        // values. bool.Parse is needed here because GetBool would read the stored "True" as false.
        DebugDisplayEnabled = new ReactiveProperty<bool>(
            bool.Parse(prefs.GetString(nameof(DebugDisplayEnabled), "false")));
        // The property and its write-back subscription both belong to the base, so Dispose ends
        // the writing. Subscribing emits the current value at once, so construction already
        // rewrites "false" as "False".
        Add(DebugDisplayEnabled);
        // Stored with the platform's bool text ("True" or "False"); reading takes either case.
        Add(DebugDisplayEnabled.Subscribe(v => _prefs.SetString(nameof(DebugDisplayEnabled), v.ToString())));
    }

    public ReactiveProperty<bool> DebugDisplayEnabled { get; }

    public int RealOnlineMissionsPlayedCount
    {
        // Parsed from the store at each read, with no copy in memory; a first read stores "0".
        get => int.Parse(_prefs.GetString(nameof(RealOnlineMissionsPlayedCount), "0"), CultureInfo.InvariantCulture);
        set => _prefs.SetString(nameof(RealOnlineMissionsPlayedCount), value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Stays true until a caller sets it to false; reading does not clear it.
    /// </summary>
    public bool IsFirstLaunch
    {
        get => _prefs.GetString(nameof(IsFirstLaunch), "true") == "true";
        set => _prefs.SetString(nameof(IsFirstLaunch), value ? "true" : "false");
    }

    public bool IsFirstGamePlay
    {
        get => _prefs.GetString(nameof(IsFirstGamePlay), "true") == "true";
        set => _prefs.SetString(nameof(IsFirstGamePlay), value ? "true" : "false");
    }
}
