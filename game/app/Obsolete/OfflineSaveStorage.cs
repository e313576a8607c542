using System.Text;
using Brask.Reference.Files;
using Brask.Reference.Json;
using Brask.Rules.State;
using Platform.Engine.Storage;

namespace Obsolete;

/// <summary>
/// The earlier on-device save: one JSON file per player id in the data folder, the id in the player preferences.
/// Nothing registers it; the on-device server keeps its own storage.
/// </summary>
public sealed class OfflineSaveStorage
{
    public static readonly string versionPrefix = "v10";
    public static readonly string PlayerIDKey = "offlinePlayerID_" + versionPrefix;
    public static readonly string GameStateIDKey = "offlineGameState_" + versionPrefix;

    private readonly IJSON _json;

    public OfflineSaveStorage(IJSON json) => _json = json;

    public string GetFullSavePath() => Path.Combine(DataFolder.Current, GameStateIDKey + "_" + GetPlayerId());

    public string GetPlayerId()
    {
        var id = PlayerPreferences.GetString(PlayerIDKey);
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString();
        PlayerPreferences.SetString(PlayerIDKey, id);
        PlayerPreferences.Save();
        return id;
    }

    public void ResetPlayerId() => PlayerPreferences.SetString(PlayerIDKey, Guid.NewGuid().ToString("N"));

    public void Save(GameState state) => SaveFile.WriteAllBytes(GetFullSavePath(), Encoding.UTF8.GetBytes(_json.Encode(state)));

    public GameState? Load() => _json.Decode<GameState>(Encoding.UTF8.GetString(SaveFile.ReadAllBytes(GetFullSavePath())));
}
