using System.Text;
using Brask.Core.Files;
using Brask.Demk.Meta.Protocol.Migration;
using Brask.Reference.Json;
using Brask.Rules.State;

namespace Brask.Demk.Meta.Protocol;

public interface IOfflineSaveStorage
{
    /// <summary>
    /// Fails with <see cref="FileNotFoundException"/> when there is no save, with the platform's own error when it
    /// cannot be read at all (I/O or permission error, not a regular file, too large), and with
    /// <see cref="OfflineSaveException"/> when what was read is damaged.
    /// </summary>
    GameState Load();

    void Save(GameState state);

    string GetPlayerId();

    /// <summary>Whether a save exists for the current player id.</summary>
    bool Exists();

    /// <summary>Renames the current save out of the way and answers its new name; the save itself is kept.</summary>
    string MoveAside(DateTime utcNow);

    /// <summary>Where a file of the save's folder lies, for messages to the player (its name where the folder has no path).</summary>
    string PathOf(string name);

    /// <summary>The current save's name in its folder.</summary>
    string SaveName { get; }
}

/// <summary>
/// The player's whole state as UTF-8 JSON in one file per on-device player id, upgraded by the migrator before
/// it is decoded. The prefix marks the generation of the save: files and ids of another prefix are never read.
/// </summary>
public sealed class OfflineSaveStorage : IOfflineSaveStorage
{
    public static readonly string versionPrefix = "v10";
    public static readonly string PlayerIDKey = "offlinePlayerID_" + versionPrefix;
    public static readonly string GameStateIDKey = "offlineGameState_" + versionPrefix;
    public const string CorruptSuffix = AsideName.Suffix;

    /// <summary>A save larger than this is refused before it is read: a real one is a few hundred kilobytes.</summary>
    public const long MaxSaveLength = 64L * 1024 * 1024;

    // Bytes that are no UTF-8 read as the replacement character, so one bad byte in a text costs that text alone.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IJSON _json;
    private readonly IOfflineSaveMigrator _migrator;
    private readonly IDataFolder _folder;
    private readonly ILocalStorage _preferences;
    private readonly IServerLog _log;

    public OfflineSaveStorage(IJSON json, IOfflineSaveMigrator migrator, IDataFolder folder, ILocalStorage preferences, IServerLog? log = null)
    {
        _json = json;
        _migrator = migrator;
        _folder = folder;
        _preferences = preferences;
        _log = log ?? NullServerLog.Instance;
    }

    /// <summary>
    /// Where the save of the current player id lies: its name in the data folder, which joins it to the folder's own
    /// path. Computed anew each time, so it follows a reset id.
    /// </summary>
    public string GetFullSavePath() => GameStateIDKey + "_" + GetPlayerId();

    public string SaveName => GetFullSavePath();

    public string PathOf(string name) => _folder.PathOf(name);

    public bool Exists() => _folder.Exists(GetFullSavePath());

    // The id names the save file, so only a GUID is accepted: a stored text with path characters in it
    // must not steer the save out of the data folder. Anything else gets a new id (or the one save's, below).
    public string GetPlayerId()
    {
        string? stored;
        try
        {
            stored = _preferences.GetString(PlayerIDKey);
        }
        catch (Exception e)
        {
            _log.Warn("Reading the on-device player id failed, making a new one: " + e.Message);
            stored = null;
        }
        if (!string.IsNullOrEmpty(stored))
        {
            if (IsGuid(stored)) return stored;
            _log.Warn($"The stored on-device player id \"{stored}\" is not a GUID; making a new one");
        }
        // The id lives in the preferences, the save beside them: when the preferences lost it (set aside as
        // damaged, or deleted) and the folder holds exactly one save, that save is the player's own.
        var id = SoleSaveId();
        if (id is not null) _log.Warn("No usable on-device player id is stored; the one save of the folder, " + GameStateIDKey + "_" + id + ", is taken as the player's");
        id ??= Guid.NewGuid().ToString("D");
        _preferences.SetString(PlayerIDKey, id);
        _preferences.Save();
        return id;
    }

    /// <summary>Stores a new id in the 32-digit form; the previous save stays on disk and is not read again.</summary>
    public static void ResetPlayerId(ILocalStorage preferences)
    {
        preferences.SetString(PlayerIDKey, Guid.NewGuid().ToString("N"));
        preferences.Save();
    }

    public static bool IsGuid(string text) =>
        (text.Length == 36 && Guid.TryParseExact(text, "D", out _)) || (text.Length == 32 && Guid.TryParseExact(text, "N", out _));

    public GameState Load()
    {
        var text = ReadJsonAndMigrate(GetFullSavePath());
        try
        {
            return _json.Decode<GameState>(text) ?? throw new OfflineSaveException("The save holds null");
        }
        catch (Exception e)
        {
            throw new OfflineSaveException("Offline save deserialization failed", e);
        }
    }

    public void Save(GameState state)
    {
        var bytes = Utf8.GetBytes(_json.Encode(state));
        _folder.WriteAllBytes(GetFullSavePath(), bytes);
    }

    public string MoveAside(DateTime utcNow)
    {
        var name = GetFullSavePath();
        var aside = AsideName.For(name, utcNow, _folder.Exists);
        _folder.Move(name, aside);
        return aside;
    }

    // The id of the folder's one save of this generation, or none when it holds no save or several. A save left
    // only as its complete ".tmp" (a replacement cut short) counts, as its reads take it.
    private string? SoleSaveId()
    {
        string[] ids;
        try
        {
            var prefix = GameStateIDKey + "_";
            ids = _folder.List()
                .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
                .Select(n => n[prefix.Length..])
                .Select(id => id.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) ? id[..^AtomicFile.TemporarySuffix.Length] : id)
                .Where(IsGuid)
                .Distinct(StringComparer.Ordinal)
                .Take(2)
                .ToArray();
        }
        catch (Exception e) when (OfflineSaveFileException.IsFileFailure(e))
        {
            _log.Warn("Listing the saves of the data folder failed: " + e.Message);
            return null;
        }
        return ids.Length == 1 ? ids[0] : null;
    }

    // A missing file fails in the read with the folder's own file error.
    private string ReadJsonAndMigrate(string name) => _migrator.Migrate(Utf8.GetString(_folder.ReadAllBytes(name, MaxSaveLength)));
}
