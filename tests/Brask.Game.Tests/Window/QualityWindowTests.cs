/*
 * Runs the game to its hub under different quality presets and compares what it logs and draws.
 * RunToHub prepares a data folder, starts the game on it and returns the output with the
 * screenshot's path. The test calls it with no saved preset, then with High and Low, each in its
 * own subfolder so that no run reads another's preferences.
 */
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

public sealed class QualityWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-quality-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A null preset saves no choice, so the game has to pick one itself.
    /// </summary>
    private (string Output, string Shot) RunToHub(string name, string? savedPreset)
    {
        var data = Path.Combine(_dir, name);
        var shot = Path.Combine(_dir, name + ".png");
        Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(data);
        if (savedPreset is not null)
        {
            // What the debug launcher writes when a preset is chosen.
            var preferences = PreferencesStore.InFolder(data);
            preferences.SetString("qualitySettings", savedPreset);
            // The game reads the folder in its own process, so the preset must be on disk before
            // the run starts.
            preferences.Save();
        }
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(30), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        return (output, shot);
    }

    [WindowFact]
    public void The_hub_reports_the_applied_preset_and_a_divided_preset_leaves_the_interface_at_full_size()
    {
        var (deviceOutput, _) = RunToHub("device", null);
        var applied = deviceOutput.IndexOf("Quality: preset ", StringComparison.Ordinal);
        Assert.True(applied >= 0, "no preset reported\n" + deviceOutput);
        // From "Quality: preset LowPreset applied" this cuts "LowPreset": the text after the
        // prefix, up to the next space.
        var name = deviceOutput[(applied + "Quality: preset ".Length)..].Split(' ')[0];
        Assert.Contains(name, new[] { "LowPreset", "MediumPreset", "HighPreset" });
        // A missing menu line gives -1 and fails here too, since applied is at least 0.
        Assert.True(applied < deviceOutput.IndexOf("Meta: Showing Main Menu", StringComparison.Ordinal), "the preset applies before the menu\n" + deviceOutput);

        var (highOutput, highShot) = RunToHub("high", "HighPreset");
        Assert.Contains("Quality: preset HighPreset applied", highOutput);
        var (lowOutput, lowShot) = RunToHub("low", "LowPreset");
        Assert.Contains("Quality: preset LowPreset applied", lowOutput);
        Assert.Contains("divider 2", lowOutput);

        // The hub is interface only: drawn at the window's own size under either preset, so the two pictures agree.
        var (width, height, high) = GameProcess.ReadPng(highShot);
        var (lowWidth, lowHeight, low) = GameProcess.ReadPng(lowShot);
        Assert.Equal((1280, 720), (lowWidth, lowHeight));
        // Equal sizes let one index point at the same pixel in both pictures.
        Assert.Equal((width, height), (lowWidth, lowHeight));
        // Small colour differences are ignored; of 1280 x 720 = 921600 pixels, fewer than 9216 may
        // differ by more than 60.
        var differing = Enumerable.Range(0, high.Length).Count(i => GameProcess.Distance(high[i], low[i]) > 60);
        Assert.True(differing < high.Length / 100, $"{differing} of {high.Length} pixels differ between the High and the Low hub");
    }
}
