using Brask.Reference.Json;
using Common;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.App.Common;

/// <summary>The unfinished run in the player preferences: saved, read once, and dropped when it cannot be read.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameplaySaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-gameplay-save-" + Guid.NewGuid().ToString("N"));
    private readonly GameplaySave _save = new(JsonConfigurations.Root(new JsonTypeRegistry()));

    public GameplaySaveTests()
    {
        Directory.CreateDirectory(_folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(_folder);
    }

    public void Dispose()
    {
        PlayerPreferences.Store = PreferencesStore.InFolder(Path.Combine(_folder, "after"));
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // What the next start reads: the file, not this process's memory.
    private static PreferencesStore OnDisk(string folder) => PreferencesStore.InFolder(folder);

    public static TheoryData<string> Cases => new() { "no saved run", "corrupted run", "saved run", "saved then killed" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_unfinished_run(string @case)
    {
        switch (@case)
        {
            case "no saved run":
                Assert.Null(_save.Load());
                Assert.False(PlayerPreferences.Store.HasUnsavedChanges);
                Assert.False(PlayerPreferences.HasKey(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY));
                break;
            case "corrupted run":
                PlayerPreferences.SetString(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY, "{\"roomIndex\":");
                Assert.Null(_save.Load());
                Assert.False(PlayerPreferences.HasKey(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY));
                Assert.False(OnDisk(_folder).HasKey(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY));
                Assert.Null(_save.Load());
                break;
            case "saved run":
                _save.Save(new GameplayState { id = "run-1", roomIndex = 3, levelSeed = 77, part = GameplayState.Part.Common });
                var loaded = _save.Load();
                Assert.NotNull(loaded);
                Assert.Equal(("run-1", 3, 77, GameplayState.Part.Common), (loaded!.id, loaded.roomIndex, loaded.levelSeed, loaded.part));
                _save.Clear();
                Assert.Null(_save.Load());
                Assert.False(OnDisk(_folder).HasKey(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY));
                break;
            case "saved then killed":
                // The save exists for an app that is lost mid-run: it must be on disk without a later flush.
                _save.Save(new GameplayState { id = "run-2", roomIndex = 1 });
                Assert.Contains("\"run-2\"", OnDisk(_folder).GetString(GeneralConsts.UNFINISHED_SAVE_PLAYER_PREFS_KEY));
                break;
        }
    }

    // The writer puts such floats in exponent form without a point (1E+07, 5E-05) or as NaN: the run must still load.
    [Theory]
    [InlineData(1e7f, 5e-5f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(250f, float.PositiveInfinity)]
    public void A_saved_run_keeps_the_floats_the_writer_puts_in_exponent_form(float health, float masteryFraction)
    {
        _save.Save(new GameplayState { id = "run-3", health = health, currentMasteryFractionToNextLevel = masteryFraction });
        var loaded = _save.Load();
        Assert.NotNull(loaded);
        Assert.Equal((health, masteryFraction), (loaded!.health, loaded.currentMasteryFractionToNextLevel));
    }
}
