using System.Diagnostics;
using System.Text.RegularExpressions;
using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Services;

/// <summary>The services as the real executable starts them in the window (the menu comes with the meta start-up).</summary>
public sealed class ServicesWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_audio_unavailable_once_and_runs_on()
    {
        var data = Path.Combine(_dir, "data");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brask.Game.dll"));
        foreach (var a in new[] { "--frames", "600", "--data", data }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within five minutes");
        }
        var output = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, output);
        var warnings = Regex.Matches(output, @"\] audio unavailable").Count;
        // Raylib reports a missing device itself; then the game must say so exactly once, else never.
        Assert.Equal(output.Contains("Failed to initialize playback device") ? 1 : 0, warnings);
        Assert.Contains("Boot: done", output);
        // Logging was configured at load: its cache folder exists, and nothing at Warn or above was written.
        Assert.True(Directory.Exists(Path.Combine(data, "cache")));
        Assert.False(File.Exists(Path.Combine(data, "cache", "linux-log.txt")));
        _ = Brask.Game.Services.Logging.EngineLogging.CacheFiles;
        // The meta start-up's writers: the on-device save and the downloaded bundles.
        _ = Brask.Game.Meta.Transport.EngineDataFolder.Saves;
        _ = Brask.Game.Services.Content.ContentFolders.BundlesFolder;
        foreach (var entry in Directory.EnumerateFileSystemEntries(data))
            Assert.True(Platform.Engine.Storage.DataFolder.Owner(Path.GetFileName(entry)) is not null, $"{entry} has no declared writer");
    }
}
