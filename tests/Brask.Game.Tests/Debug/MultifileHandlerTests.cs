/*
 * Exercises the log handler that gives each run its own file, using real files in a temporary
 * folder. The start time is passed in, so file names can be predicted and several handlers can be
 * made to compete for one second. Covered are naming, clean-up of old files, numbering, concurrent
 * writing and a folder that cannot be used. Tests compare the folder's contents with what was
 * written or planted.
 */
using Brask.Game.Debug.Tools;
using Brask.Game.Services.Logging;

namespace Brask.Game.Tests.Debug;

public sealed class MultifileHandlerTests : IDisposable
{
    /// <summary>
    /// Unique for each test, so file counts and clean-up are not disturbed by other tests or
    /// earlier runs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-multifile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Appears in file names as month, day and two-digit year, then the time: [12.28.26_16-05-07].
    /// A day above 12 makes swapped day and month visible.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 28, 16, 5, 7);

    public MultifileHandlerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Read-only files cannot be deleted on Windows, so attributes are reset before the folder
        // is removed.
        foreach (var f in Directory.GetFiles(_folder)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(_folder, recursive: true);
    }

    private string[] LogFiles() => Directory.GetFiles(_folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    // Planted in order, so each is younger than the one before (creation times have sub-second resolution).
    private void Plant(string name) => File.WriteAllText(Path.Combine(_folder, name), "old " + name);

    /// <summary>
    /// Passes the same text for both message arguments and nothing for the optional ones; the file
    /// is then expected to hold the bare line.
    /// </summary>
    private static void Write(MultifileHandler h, string line) =>
        h.Handle("Test", LogLevel.Info, line, line, null, null, null, 0, null);

    [Fact]
    public void A_run_writes_its_lines_into_a_file_named_after_the_platform_prefix_and_start_time()
    {
        using var h = new MultifileHandler("game", 5, _folder, Start);
        Write(h, "first");
        Write(h, "second");
        Assert.Equal("linux-game_[12.28.26_16-05-07].txt", Path.GetFileName(h.FilePath));
        // Read while the handler is still open, so a line must have reached the file by the time
        // Handle returns. Line endings are normalised to make the check independent of the
        // platform.
        Assert.Equal("first\nsecond\n", File.ReadAllText(h.FilePath!).Replace("\r\n", "\n"));
        // The platform prefix and the trailing number are optional, but both date and time are
        // required and the prefix must be the handler's own.
        Assert.True(MultifileHandler.Matches("linux-game_[12.28.26_16-05-07].txt", "game"));
        Assert.True(MultifileHandler.Matches("game_[12.28.26_16-05-07]_2.txt", "game"));
        Assert.False(MultifileHandler.Matches("game_[12.28.26].txt", "game"));
        Assert.False(MultifileHandler.Matches("other_[12.28.26_16-05-07].txt", "game"));
    }

    [Theory]
    // Old files of the prefix, the maximum, how many old ones go: those beyond the maximum, so with exactly the
    // maximum none goes and the new file makes one more.
    [InlineData(7, 5, 2)]
    [InlineData(6, 5, 1)]
    [InlineData(5, 5, 0)]
    [InlineData(4, 5, 0)]
    public void Clean_up_deletes_the_oldest_files_beyond_the_maximum(int old, int max, int deleted)
    {
        // The older half has no platform prefix and the younger half has one, so clean-up must
        // treat both forms as one series. The index fills a single digit, which keeps the names
        // valid up to 9.
        for (var i = 0; i < old; i++) Plant($"{(i >= old / 2 ? "linux-" : "")}game_[01.0{i}.26_10-00-00].txt");
        Plant("other_[01.01.26_10-00-00].txt");
        using var h = new MultifileHandler("game", max, _folder, Start);
        var files = LogFiles();
        Assert.Contains("other_[01.01.26_10-00-00].txt", files);
        for (var i = 0; i < old; i++)
        {
            var name = $"{(i >= old / 2 ? "linux-" : "")}game_[01.0{i}.26_10-00-00].txt";
            // Files are planted oldest first, so the lowest indexes must go: with 7 files and a
            // maximum of 5, numbers 0 and 1.
            Assert.Equal(i >= deleted, files.Contains(name));
        }
        // The handler's own new file is added after the clean-up: 7 - 2 + 1 = 6, one above the
        // maximum.
        Assert.Equal(old - deleted + 1, files.Count(f => MultifileHandler.Matches(f, "game")));
    }

    [Fact]
    public void Files_of_the_same_second_take_numbered_names_up_to_the_ninth_which_is_then_written_afresh()
    {
        var handlers = new List<MultifileHandler>();
        // The maximum of 100 keeps clean-up from removing any of these files, so only the
        // numbering is at work.
        for (var i = 0; i < 9; i++) handlers.Add(new MultifileHandler("game", 100, _folder, Start));
        Assert.Equal("linux-game_[12.28.26_16-05-07].txt", Path.GetFileName(handlers[0].FilePath));
        Assert.Equal("linux-game_[12.28.26_16-05-07]_2.txt", Path.GetFileName(handlers[1].FilePath));
        Assert.Equal("linux-game_[12.28.26_16-05-07]_9.txt", Path.GetFileName(handlers[8].FilePath));
        // Leaves content in the ninth file, so the check at the end can tell emptying from
        // appending.
        Write(handlers[8], "ninth");
        foreach (var h in handlers) h.Dispose();

        // A tenth in that second finds every name taken: it takes "_9" even so, and empties it.
        using (var tenth = new MultifileHandler("game", 100, _folder, Start))
        {
            Assert.Equal("linux-game_[12.28.26_16-05-07]_9.txt", Path.GetFileName(tenth.FilePath));
            Write(tenth, "tenth");
        }
        Assert.Equal("tenth\n", File.ReadAllText(Path.Combine(_folder, "linux-game_[12.28.26_16-05-07]_9.txt")).Replace("\r\n", "\n"));
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        using var h = new MultifileHandler("game", 5, _folder, Start);
        // Identical long lines make mixing visible: two writes running into each other would
        // change a line's length or the total of 8 × 200 = 1600.
        var line = new string('x', 200);
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 200; i++) Write(h, line);
        });
        // Closes the file before reading. The using declaration disposes the handler a second time
        // at the end of the test, so Dispose must tolerate being repeated.
        h.Dispose();
        var lines = File.ReadAllLines(h.FilePath!);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Equal(line, l));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_handler_silent_and_tells_no_one()
    {
        var blocked = Path.Combine(_folder, "not-a-folder");
        // An ordinary file occupies the path, so no folder can be made or opened there, whatever
        // rights the test runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        var warnings = new List<string>();
        void Collect(Platform.Engine.LogEntry e)
        {
            // Other log messages are ignored, and the lock guards the list in case an entry is
            // logged from another thread.
            if (e.Message.StartsWith("Log files", StringComparison.Ordinal)) lock (warnings) warnings.Add(e.Message);
        }
        Platform.Engine.EngineLog.Logged += Collect;
        try
        {
            using var h = new MultifileHandler("game", 5, blocked, Start);
            Write(h, "lost");
            Assert.False(h.IsOpen);
            Assert.Null(h.FilePath);
        }
        finally
        {
            // The event is static and outlives the test, so the listener is removed even when a
            // check above fails.
            Platform.Engine.EngineLog.Logged -= Collect;
        }
        Assert.Empty(warnings);
    }
}
