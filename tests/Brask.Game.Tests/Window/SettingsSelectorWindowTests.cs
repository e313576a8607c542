namespace Brask.Game.Tests.Window;

/// <summary>The settings-asset selector in the window, under the game's scripted clicks.</summary>
public sealed class SettingsSelectorWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-selector-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // In a 1280 x 720 window: the "Environments" button, then the list's two halves.
    private static readonly (int X, int Y) Environments = (640, 194), Second = (640, 515);

    [WindowFact]
    public void Untouched_the_selector_chooses_the_embedded_settings_and_a_click_on_the_list_chooses_another()
    {
        var (exit, output) = GameProcess.Run("--ui-scene", "settings-selector", "--data", Path.Combine(_dir, "a"), "--keys", "Quit@400");
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Single(output.Split('\n'), l => l.Contains("Settings selector: DeviceEmbedded chosen", StringComparison.Ordinal));

        // Frames are at most a third of a second apart, so a click by frame 3 lands well within the two seconds.
        (exit, output) = GameProcess.Run("--ui-scene", "settings-selector", "--data", Path.Combine(_dir, "b"), "--keys",
            $"Click:{Environments.X}:{Environments.Y}@2,Click:{Second.X}:{Second.Y}@14,Quit@400");
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Settings selector: Local chosen", output);
        Assert.DoesNotContain("Settings selector: DeviceEmbedded chosen", output);
    }
}
