using Brask.Reference.Json;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Common;

public interface IGameplaySave
{
    void Save(GameplayState state);
    GameplayState? Load();
    void Clear();
}

/// <summary>The unfinished run, kept in the player preferences so that a lost app can resume it at the next start.</summary>
public sealed class GameplaySave : IGameplaySave
{
    private readonly IJSON json;

    public GameplaySave(IJSON json)
    {
        this.json = json ?? throw new ArgumentNullException(nameof(json));
    }

    /// <summary>
    /// Stores the run and writes the preferences at once: the save exists for a run the app may lose, and one kept
    /// only in memory is lost with it.
    /// </summary>
    public void Save(GameplayState state)
    {
        PlayerPreferences.SetString(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY, json.Encode(state, typeof(GameplayState)));
        PlayerPreferences.Save();
    }

    /// <summary>The saved run, or none; a run that cannot be read is deleted.</summary>
    public GameplayState? Load()
    {
        try
        {
            var text = PlayerPreferences.GetString(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY, "");
            if (string.IsNullOrEmpty(text)) return null;
            return json.Decode<GameplayState>(text);
        }
        catch (Exception e)
        {
            EngineLog.Warning($"The saved unfinished run cannot be read and is deleted: {e.Message}");
            Clear();
            return null;
        }
    }

    public void Clear()
    {
        PlayerPreferences.DeleteKey(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY);
        PlayerPreferences.Save();
    }
}

/// <summary>One random id per process, attached to performance reports.</summary>
public static class FTSessionId
{
    private static string? sessionId;

    public static string Get()
    {
        if (string.IsNullOrEmpty(sessionId)) sessionId = Guid.NewGuid().ToString("D");
        return sessionId;
    }
}
