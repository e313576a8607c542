/*
 * Checks that the save storage creates a player id, keeps it in the preferences and uses it in the
 * save's file name. The constructor points the process-wide data folder and preferences at a
 * temporary folder, and Dispose deletes that folder.
 */
using Brask.Rules.Json;
using Brask.Rules.State;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.App.Obsolete;

/// <summary>The earlier on-device save, on a data folder and preferences of its own.</summary>
[Collection(ProcessStatics.Name)]
public sealed class OfflineSaveStorageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-obsolete-save-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the folder before it is
    /// replaced; null means none was set.
    /// </summary>
    private readonly string? _previousFolder = DataFolder.IsSet ? DataFolder.Current : null;

    public OfflineSaveStorageTests()
    {
        DataFolder.Current = _folder;
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
    }

    public void Dispose()
    {
        if (_previousFolder is not null) DataFolder.Current = _previousFolder;
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_player_id_is_kept_in_the_preferences_and_names_the_save()
    {
        var storage = new global::Obsolete.OfflineSaveStorage(RulesJson.CreateRoot());
        var id = storage.GetPlayerId();
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, PlayerPreferences.GetString("offlinePlayerID_v10"));
        // A second store opened on the same folder sees the id, so it has already reached the
        // disk.
        Assert.Equal(id, PreferencesStore.InFolder(_folder).GetString("offlinePlayerID_v10"));
        Assert.Equal(id, storage.GetPlayerId());

        var state = new GameState { uniqueNickname = "p-1" };
        storage.Save(state);
        Assert.True(File.Exists(Path.Combine(_folder, "offlineGameState_v10_" + id)));
        Assert.Equal("p-1", storage.Load()!.uniqueNickname);

        storage.ResetPlayerId();
        var reset = storage.GetPlayerId();
        // A reset id has no hyphens ("N"), unlike the first one ("D").
        Assert.True(Guid.TryParseExact(reset, "N", out _));
        // The new id names a different file, which does not exist yet.
        Assert.Throws<FileNotFoundException>(() => storage.Load());

        // An empty stored id counts as missing, so another one is created.
        PlayerPreferences.SetString("offlinePlayerID_v10", "");
        Assert.NotEqual(reset, storage.GetPlayerId());
    }
}
