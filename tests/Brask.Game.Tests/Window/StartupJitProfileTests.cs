using Brask.Core.Files;
using Brask.Game.Host;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The start's list of compiled methods beside the executable. The runtime's recording is process-wide, so these run
/// one after another in one class.
/// </summary>
public sealed class StartupJitProfileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Kept => Path.Combine(_folder, StartupJitProfile.FileName);

    private static string[] Recordings() =>
        Directory.GetFiles(Path.GetTempPath(), $"brask-{Environment.ProcessId}-*.jitprofile");

    [Fact]
    public void A_kept_start_replaces_the_list_whole_and_a_discarded_one_leaves_it_and_nothing_else()
    {
        using (var first = StartupJitProfile.Start(_folder))
        {
            Assert.NotNull(first);
            // The recording is in memory until it stops: a start killed now leaves no file.
            Assert.Empty(Recordings());
            first.Keep();
        }
        var kept = File.ReadAllBytes(Kept);
        Assert.NotEmpty(kept);

        // A second start plays the kept list and records its own.
        using (var second = StartupJitProfile.Start(_folder))
        {
            Assert.NotNull(second);
            second.Keep();
            second.Keep();
        }
        Assert.NotEmpty(File.ReadAllBytes(Kept));

        // A start that is not the game's keeps nothing: the kept list stays as it was.
        var before = File.ReadAllBytes(Kept);
        using (StartupJitProfile.Start(_folder))
        {
        }
        Assert.Equal(before, File.ReadAllBytes(Kept));

        Assert.Equal([StartupJitProfile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Empty(Recordings());
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_list_starts_the_game_all_the_same()
    {
        // A file where the folder should be: nothing can be written under it, even by root.
        var notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");
        using var profile = StartupJitProfile.Start(notAFolder);
        Assert.NotNull(profile);
        profile.Keep();
        Assert.Equal([notAFolder], Directory.GetFiles(_folder));
        Assert.Empty(Recordings());
    }

    [Fact]
    public async Task A_pipe_in_the_lists_place_is_refused_at_once_and_the_game_starts_without_a_list()
    {
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Kept)) mkfifo.WaitForExit();
        var start = Task.Run(() => StartupJitProfile.Start(_folder));
        try
        {
            // Opening the pipe would wait for a writer for ever; the read side refuses it before it opens it.
            Assert.Same(start, await Task.WhenAny(start, Task.Delay(TimeSpan.FromMinutes(2))));
            Assert.Null(await start);
        }
        finally
        {
            if (!start.IsCompleted) using (new FileStream(Kept, FileMode.Open, FileAccess.Write)) { }
        }
        Assert.Empty(Recordings());
    }
}
