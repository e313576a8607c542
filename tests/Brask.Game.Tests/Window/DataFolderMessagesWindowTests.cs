using System.Diagnostics;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>A data folder the game cannot use: each reason gets its own message, and the game stops with it.</summary>
public sealed class DataFolderMessagesWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-folder-messages-" + Guid.NewGuid().ToString("N"));
    private bool _mounted;

    public void Dispose()
    {
        if (_mounted) Run("umount", _dir);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static void Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
    }

    [WindowTheory]
    [InlineData("read-only", "is read-only: the game cannot keep anything there")]
    [InlineData("held", "is in use")]
    public void A_folder_the_game_cannot_use_names_its_reason(string kind, string message)
    {
        Directory.CreateDirectory(_dir);
        DataFolderLock? held = null;
        if (kind == "read-only")
        {
            // A small read-only file system of its own: permissions alone do not stop the root user CI runs as.
            Run("mount", "-t", "tmpfs", "-o", "size=64k,ro", "tmpfs", _dir);
            _mounted = true;
        }
        else held = DataFolderLock.Acquire(_dir, TimeSpan.Zero);
        using (held)
        {
            using var game = RunningGame.Start("--data", _dir);
            var exit = game.WaitForExit();
            Assert.True(exit == 1, game.Report($"exit code {exit}"));
            Assert.Contains($"the data folder {Path.GetFullPath(_dir)} {message}", game.Output);
            if (kind == "read-only") Assert.DoesNotContain("is in use", game.Output);
        }
    }
}
