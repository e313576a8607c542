/*
 * Drives the server tool as a real process on a temporary data folder and checks what is left on
 * disk afterwards. Most tests first let a normal run create the save, build its path from the
 * player line of the output, then make a run that must fail and compare the folder before and
 * after. Damage and Undo are a pair that replaces the save with something unreadable and puts it
 * back from its stash. The last tests cover several processes on one folder, with Purse reading
 * the balances through a run of its own.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Brask.Tools.Tests.Support;

namespace Brask.Tools.Tests.Server;

/// <summary>
/// Command lines and data folders a careless or hostile user makes, over the real tools process: a bad command line
/// gives its clear error and a non-zero exit with the save untouched; so does a save the disk cannot read, which is
/// left as it stands for the next run.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileCommandLineTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-hostile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (!Directory.Exists(_folder)) return;
        // Gives files their owner access back, as a test may have taken all of it from the save.
        // Symbolic links are skipped because setting a mode through a link would act on its
        // target.
        foreach (var entry in Directory.EnumerateFileSystemEntries(_folder))
            if (File.Exists(entry) && new FileInfo(entry).LinkTarget is null) File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>What the case does to the folder before the run: given the save's path.</summary>
    public static TheoryData<string, string[], int, string> Cases => new()
    {
        { "none", new[] { "exchange", "id_coins=-1000000000" }, 1, "Can't exchange '-1000000000' item(s) with id 'id_coins'" },
        { "none", new[] { "exchange", "id_coins=-1" }, 1, "Can't exchange '-1' item(s) with id 'id_coins'" },
        { "none", new[] { "exchange", "id_coins=10", "id_coins=-50" }, 2, "\"id_coins\" is named twice" },
        { "none", new[] { "exchange", "id_coins=ten" }, 2, "\"id_coins=ten\" is not ID=COUNT" },
        { "empty-data", new[] { "state" }, 2, "--data needs a folder path, not an empty text" },
        { "none", new[] { "--frobnicate", "state" }, 2, "'--frobnicate'" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Each_gives_its_error_a_non_zero_exit_and_keeps_the_save(string damage, string[] command, int code, string message)
    {
        var first = ToolProcess.Run("server", "--data", _folder, "--now", "2024-03-05T10:00:00Z", "state");
        Assert.True(first.code == 0, first.error);
        // The file name ends in the player id that the first run generated, so it has to be read
        // from that run's output.
        var save = Path.Combine(_folder, "offlineGameState_v10_" + ToolProcess.Line(first.output, "player"));
        // The bytes are taken before the refused run and compared after it, so even a rewrite with
        // slightly different content would fail the test.
        var before = File.ReadAllBytes(save);
        RunRefused(damage, command, code, message, save);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    private void RunRefused(string damage, string[] command, int code, string message, string save)
    {
        var entriesBefore = Directory.GetFileSystemEntries(_folder).Length;

        // Of the damage values only "empty-data" has an effect here, and it changes the --data
        // argument rather than the folder. The clock is one hour later than in the first run.
        var args = new List<string> { "server", "--data", damage == "empty-data" ? "" : _folder, "--now", "2024-03-05T11:00:00Z" };
        args.AddRange(command);
        var watch = Stopwatch.StartNew();
        var run = ToolProcess.Run(args.ToArray());

        // The whole output and error text go into the message, since a wrong exit code alone would
        // not tell what the process did.
        Assert.True(run.code == code, $"exit {run.code}, expected {code}\n{run.output}\n{run.error}");
        Assert.Contains(message, run.error);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(50), "the run must not wait for a writer or read a huge file");
        // Nothing was moved aside or written beside the save.
        Assert.Equal(entriesBefore, Directory.GetFileSystemEntries(_folder).Length);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder), e => e.Contains(".corrupt", StringComparison.Ordinal));
        Assert.False(File.Exists(save + ".tmp"));
    }

    public static TheoryData<string, string> UnreadableSaves => new()
    {
        { "io-error", "Input/output error" },
        { "fifo", "is not a regular file (it is a pipe)" },
        { "folder", "is a folder, not a file" },
        { "oversized", "more than the 67108864 allowed" },
    };

    // Each is a failure of the disk or of what stands in the save's place, not of the save's content: the run
    // fails at once (without waiting on a pipe), names the save and the reason, and leaves everything as it is; once
    // the save reads again, the player's game is there.
    [Theory, MemberData(nameof(UnreadableSaves))]
    public void A_save_that_cannot_be_read_fails_the_run_and_is_left_as_it_is(string damage, string message)
    {
        // The nickname marks this save. If a later run began a new state instead of reading the
        // old one, "Kept" would be missing from its output.
        var first = ToolProcess.Run("server", "--data", _folder, "--now", "2024-03-05T10:00:00Z", "changeNickname", "Kept");
        Assert.True(first.code == 0, first.error);
        var save = Path.Combine(_folder, "offlineGameState_v10_" + ToolProcess.Line(first.output, "player"));
        Damage(damage, save);
        // Listed after Damage, so the stash and the replacement are part of the expected entries.
        // Sorting is needed because the file system promises no order.
        var entries = Directory.GetFileSystemEntries(_folder).Order().ToArray();

        var watch = Stopwatch.StartNew();
        var run = ToolProcess.Run("server", "--data", _folder, "--now", "2024-03-05T11:00:00Z", "state");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(50), "the run must not wait for a writer or read a huge file");
        Assert.True(run.code == 1, $"exit {run.code}\n{run.output}\n{run.error}");
        Assert.Contains($"state failed: OfflineSaveUnreadableException: The save {save} could not be read: ", run.error);
        Assert.Contains(message, run.error);
        Assert.DoesNotContain("starting a new state", run.error);
        // Compares names only, which catches a save that was moved aside or a new file beside it.
        Assert.Equal(entries, Directory.GetFileSystemEntries(_folder).Order().ToArray());

        // The original must be back before the next run, which then has to load it as if nothing
        // had happened.
        Undo(damage, save);
        var next = ToolProcess.Run("server", "--data", _folder, "--now", "2024-03-05T12:00:00Z", "state");
        Assert.True(next.code == 0, next.error);
        Assert.Equal("Kept", ToolProcess.Line(next.output, "nickname"));
        Assert.DoesNotContain("cannot be", next.error);
    }

    // Root reads a file whatever its mode bits, so as root the tool runs as "nobody" here.
    [UnprivilegedFact]
    public void A_save_without_read_permission_fails_the_run_and_is_left_as_it_is()
    {
        var first = ToolProcess.Run("server", "--data", _folder, "--now", "2024-03-05T10:00:00Z", "state");
        Assert.True(first.code == 0, first.error);
        var save = Path.Combine(_folder, "offlineGameState_v10_" + ToolProcess.Line(first.output, "player"));
        var before = File.ReadAllBytes(save);
        // The other user needs a home it can write to. Placed inside the data folder, it is
        // removed by Dispose with everything else.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        // 0x1FF is 511, the nine lowest bits, which are read, write and execute for user, group
        // and others.
        var everyone = (UnixFileMode)0x1FF;
        File.SetUnixFileMode(_folder, everyone);
        File.SetUnixFileMode(home, everyone);
        // All files are opened up first and the save is closed afterwards. In the reverse order
        // this loop would give the save its permissions back. With the rest accessible, only the
        // save can cause the denial.
        foreach (var file in Directory.GetFiles(_folder)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        File.SetUnixFileMode(save, UnixFileMode.None);

        var run = ToolProcess.RunUnprivileged(home, "server", "--data", _folder, "--now", "2024-03-05T11:00:00Z", "state");
        Assert.True(run.code == 1, $"exit {run.code}\n{run.output}\n{run.error}");
        Assert.Contains($"OfflineSaveUnreadableException: The save {save} could not be read: ", run.error);
        Assert.Contains("denied", run.error);
        Assert.DoesNotContain(Directory.GetFiles(_folder), e => e.Contains(".corrupt-", StringComparison.Ordinal));
        // The test needs read access itself to compare the bytes, so the mode is restored first.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    /// <summary>
    /// Removes whatever Damage put in the save's place, then moves the stash back. A folder needs
    /// Directory.Delete; for the link, File.Delete removes the link and not its target.
    /// </summary>
    private static void Undo(string damage, string save)
    {
        if (damage == "folder") Directory.Delete(save);
        else File.Delete(save);
        File.Move(Stash(save), save);
    }

    /// <summary>
    /// The stash lies in the data folder itself, so it is on the same file system and shows up in
    /// the folder listings.
    /// </summary>
    private static string Stash(string save) => save + ".stash";

    private static void Damage(string damage, string save)
    {
        // Each case stashes the save before it puts something at that path. A kind without a case
        // would stash nothing, and Undo would then delete the real save and fail at the move.
        switch (damage)
        {
            case "io-error":
                // A read that fails with an I/O error: memory at address 0 of a process is never mapped.
                File.Move(save, Stash(save));
                File.CreateSymbolicLink(save, "/proc/self/mem");
                break;
            case "fifo":
                File.Move(save, Stash(save));
                // Waits until mkfifo has finished, so that the pipe is in place before the tool
                // starts.
                using (var mkfifo = Process.Start("mkfifo", save)) mkfifo.WaitForExit();
                break;
            case "folder":
                File.Move(save, Stash(save));
                Directory.CreateDirectory(save);
                break;
            case "oversized":
                File.Move(save, Stash(save));
                // The length is 2^30 bytes, 16 times the 67108864 (2^26) that the expected message
                // names as the limit.
                using (var sparse = new FileStream(save, FileMode.CreateNew)) sparse.SetLength(1L << 30);
                break;
        }
    }

    [Fact]
    public void Concurrent_runs_either_apply_their_command_or_change_nothing()
    {
        var first = ToolProcess.Run("server", "--data", _folder, "state");
        Assert.True(first.code == 0, first.error);
        var (coins, gems) = Purse();

        // ToList starts all 16 processes before the first one is waited for. Without it the lazy
        // query would start and finish them one after the other, and they would never compete for
        // the folder.
        var runs = Enumerable.Range(0, 16).Select(_ => ToolProcess.Start("server", "--data", _folder, "exchange", "id_coins=10")).ToList();
        var results = runs.Select(p => ToolProcess.Finish(p, TimeSpan.FromSeconds(120))).ToList();
        foreach (var p in runs) p.Dispose();

        var applied = results.Count(r => r.code == 0);
        // A failed run may have only two reasons: it did not get the folder in time, or the
        // exchange itself was refused.
        foreach (var (code, output, error) in results.Where(r => r.code != 0))
            Assert.True(error.Contains($"the data folder {_folder} is in use", StringComparison.Ordinal)
                        || error.Contains("Can't exchange '10' item(s) with id 'id_coins'", StringComparison.Ordinal), error);
        Assert.InRange(applied, 1, 5);
        // Each applied run adds 10 coins and takes 1 gem, so 3 successes mean 30 more coins and 3
        // fewer gems. A lost or doubled update would break this balance.
        Assert.Equal((coins + 10 * applied, gems - applied), Purse());
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.Contains(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_process_waits_briefly_then_exits_naming_the_folder()
    {
        Directory.CreateDirectory(_folder);
        // This process takes the lock without waiting and holds it to the end of the method, so
        // the tool started below cannot get it.
        using var held = Platform.Engine.Storage.DataFolderLock.Acquire(_folder, TimeSpan.Zero);
        var run = ToolProcess.Run("server", "--data", _folder, "state");
        Assert.Equal(1, run.code);
        Assert.Contains($"the data folder {_folder} is in use", run.error);
        // The refused run must not have created a save, as it never owned the folder.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.Contains("offlineGameState", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts a tool process on the same folder, so it must be called only when no other run is
    /// using it, as before the parallel runs start and after all have finished.
    /// </summary>
    private (long coins, long gems) Purse()
    {
        var run = ToolProcess.Run("server", "--data", _folder, "--json", "state");
        Assert.True(run.code == 0, run.error);
        var state = ToolProcess.Line(run.output, "state");
        // Reads the number after an item's count, so "id_coins":{"count":250 gives 250. An id that
        // is not found leaves an empty group, and long.Parse then throws instead of returning
        // zero.
        long Count(string id) => long.Parse(Regex.Match(state, "\"" + id + "\":\\{\"count\":(-?\\d+)").Groups[1].Value);
        return (Count("id_coins"), Count("id_gems"));
    }
}
