/*
 * Covers the data folder: how its path is resolved, which files belong in it, the lock that admits
 * one holder, and the preferences file. Each test works in its own temporary directory, created in
 * the constructor and deleted in Dispose. The preferences tests write files by hand and reopen the
 * store, so they check what is read from disk and not what an earlier instance holds.
 */
using System.Diagnostics;
using Platform.Engine.Storage;

namespace Platform.Engine.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so locks and files cannot clash between
    /// runs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_explicit_folder_is_refused_rather_than_falling_back_to_the_default(string option)
    {
        // The lookup would supply a folder, so an exception shows that a blank option is not
        // treated as a missing one.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(option, _ => "/from-env"));
        Assert.Contains("not an empty text", e.Message);
    }

    // This process loads none of the game's writers, so the list must not depend on which of them ran.
    [Fact]
    public void The_owner_lists_every_file_with_its_one_writer_whatever_the_process_has_loaded()
    {
        Assert.Equal(
            ["data.lock", "preferences.json", "offlineGameState_v10_", "unsent_commands.json", "unsent_commands_unreadable.json", "cache", "AssetsBundles", "loggingSettings.xml", "exception.txt"],
            DataFolder.Files.Select(f => f.Name));
        Assert.All(DataFolder.Files, f =>
        {
            Assert.False(string.IsNullOrWhiteSpace(f.Writer));
            Assert.Equal(Path.Combine(_dir, f.Name), DataFolder.PathOf(f, _dir));
        });
        Assert.Same(DataFolder.Preferences, DataFolder.Owner("preferences.json"));
        // Ownership also goes by prefix: this name begins with "offlineGameState_v10_", so a
        // set-aside copy still belongs to the saves entry.
        Assert.Same(DataFolder.Saves, DataFolder.Owner("offlineGameState_v10_abc.corrupt-1"));
        Assert.Null(DataFolder.Owner("stray.txt"));
        // A name that climbs out of the folder is refused, not combined into a path.
        Assert.Throws<ArgumentException>(() => DataFolder.PathOf("../escape", _dir));
    }

    [Fact]
    public void A_second_holder_waits_briefly_then_fails_naming_the_folder()
    {
        using (var first = DataFolderLock.Acquire(_dir, TimeSpan.Zero))
        {
            var watch = Stopwatch.StartNew();
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir, TimeSpan.FromMilliseconds(300)));
            // The limit is below the 300 ms wait to leave room for timer inaccuracy, yet proves
            // that the second attempt did not fail at once.
            Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(250));
            Assert.Equal($"the data folder {_dir} is in use", e.Message);
        }
        // Released with its holder.
        using var again = DataFolderLock.Acquire(_dir, TimeSpan.Zero);
    }

    [Fact]
    public void Preferences_of_the_earlier_flat_format_are_taken_over()
    {
        // The old format keeps its keys at the top level; the current one puts them under
        // "values".
        File.WriteAllText(Path.Combine(_dir, PreferencesStore.FileName), "{\"offlinePlayerID_v10\":\"abc\",\"nickname\":\"x\"}");
        var prefs = PreferencesStore.InFolder(_dir);
        Assert.Equal("abc", prefs.GetString("offlinePlayerID_v10"));
        // Loading converts in memory only, so the store reports unsaved changes until Save
        // rewrites the file.
        Assert.True(prefs.HasUnsavedChanges);
        prefs.Save();
        Assert.Contains("\"values\"", File.ReadAllText(Path.Combine(_dir, PreferencesStore.FileName)));
        Assert.Equal("abc", PreferencesStore.InFolder(_dir).GetString("offlinePlayerID_v10"));
    }

    [Fact]
    public void A_leftover_incomplete_temporary_file_never_replaces_good_preferences()
    {
        var prefs = PreferencesStore.InFolder(_dir);
        prefs.SetString("id", "kept");
        prefs.Save();
        // Imitates a write that was cut off before the temporary file had any content.
        File.WriteAllText(prefs.FilePath + ".tmp", string.Empty);
        Assert.Equal("kept", PreferencesStore.InFolder(_dir).GetString("id"));

        // With the file gone, an empty temporary file is no preferences at all, and is not set aside as one.
        File.Delete(prefs.FilePath);
        Assert.Empty(PreferencesStore.InFolder(_dir).Keys);
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.Contains(".corrupt", StringComparison.Ordinal));
    }
}
