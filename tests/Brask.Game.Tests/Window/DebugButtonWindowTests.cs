/*
 * Runs the game twice on planted preferences, once with the debug setting stored as "true" and
 * once without it, and compares the hub's screenshots and logged screen texts.
 */
namespace Brask.Game.Tests.Window;

/// <summary>The debug display button of the root window over the hub, switched by its stored setting.</summary>
public sealed class DebugButtonWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-debug-button-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, which would hide the failure of a test that stopped
        // before planting its data.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The button's box at the bottom left of a 1280 x 720 window, inside the caption's two lines of "0".
    private static readonly (int Left, int Top, int Right, int Bottom) Button = (8, 668, 86, 712);

    [WindowFact]
    public void With_the_setting_stored_on_the_debug_button_shows_over_the_hubs_landing_screen()
    {
        (int Lit, string Output) Hub(string name, string? stored)
        {
            // Null leaves the key out instead of storing "false", so that run shows the default.
            var entries = stored is null ? "" : $",\"DebugDisplayEnabled_{Brask.Game.Tests.Meta.ReturningPlayer.Id}\":{{\"type\":\"string\",\"value\":\"{stored}\"}}";
            var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, name), entries);
            var shot = Path.Combine(_dir, name + ".png");
            var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(60, "Texts@menu+50"), "--screenshot", shot, "--data", data]);
            Assert.True(exit == 0, $"exit code {exit}\n{output}");
            Assert.Contains("Main menu shown", output);
            return (GameProcess.WhitePixels(shot, Button), output);
        }

        var (on, shown) = Hub("on", "true");
        var (off, hidden) = Hub("off", null);
        // Last throws when no such line was logged, so a silent run fails here.
        var texts = shown.Split('\n').Last(l => l.Contains("Screen texts: ", StringComparison.Ordinal));
        Assert.Contains("| 0 0", texts);
        // The ratio allows for white pixels of the hub itself: with 21 lit, at most 5 may show
        // without the setting.
        Assert.True(on > 20 && off * 4 < on, $"white caption pixels where the button goes: {on} with the setting on, {off} without\n{shown}");
        Assert.DoesNotContain("| 0 0", hidden.Split('\n').Last(l => l.Contains("Screen texts: ", StringComparison.Ordinal)));
    }
}
