namespace Brask.Game.Tests.Window;

/// <summary>The bot debugging aids switched on and off from the cheats dialog of a launcher room, with real clicks.</summary>
public sealed class BotDebugAidsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-bot-aids-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The launcher's Play button; in the dialog the root page's seventh row (the bot aids' folder) and its first two
    // toggles, showNavmesh and fieldOfView.
    private static readonly (int X, int Y) LauncherPlay = (166, 663), AidsFolder = (213, 365), NavmeshToggle = (365, 83), FieldOfViewToggle = (365, 130);

    // The floor in front of the player, left of the weapon and above the FPS line: the drawn navigation mesh is white.
    private static readonly (int Left, int Top, int Right, int Bottom) Floor = (0, 440, 760, 600);

    private static IEnumerable<string> Switch(int at) =>
    [
        $"F10@{at}", $"Click:{AidsFolder.X}:{AidsFolder.Y}@{at + 20}", $"Click:{NavmeshToggle.X}:{NavmeshToggle.Y}@{at + 40}",
        $"Click:{FieldOfViewToggle.X}:{FieldOfViewToggle.Y}@{at + 60}", $"F10@{at + 80}", $"Texts@{at + 130}",
    ];

    [WindowFact]
    public void The_cheats_dialog_shows_the_navigation_mesh_and_the_bots_fields_of_view_and_takes_them_away_again()
    {
        // The room is up well within the 450 frames between Play and F10; the second run switches both off again.
        // The launcher's own pick is a random room whose bots walk up and fight: their bodies, blood and the hit tint
        // cover or colour the floor by the time of the screenshot. The test map's static target stands still far off.
        (int Lit, string Output) Run(bool off)
        {
            var shot = Path.Combine(_dir, off ? "off.png" : "on.png");
            var keys = new List<string> { $"Click:{LauncherPlay.X}:{LauncherPlay.Y}@50" };
            keys.AddRange(Switch(500));
            if (off) keys.AddRange(Switch(700));
            keys.Add($"Quit@{(off ? 850 : 650)}");
            var (exit, output) = GameProcess.Run("--debug-launcher", "--map", "map_test", "--test-bot-count", "0", "--data", Path.Combine(_dir, off ? "off" : "on"),
                "--keys", string.Join(",", keys), "--frames", "2000", "--screenshot", shot);
            Assert.True(exit == 0, $"exit code {exit}\n{output}");
            return (GameProcess.WhitePixels(shot, Floor), output);
        }

        var (on, shown) = Run(off: false);
        Assert.Contains("Cheats: showNavmesh on", shown);
        Assert.Contains("Bot aids: navigation mesh shown", shown);
        Assert.Contains("Bot aids: fields of view listed", shown);
        // Each bot's line on the debug panel: what its head sees, or nothing.
        Assert.Matches(@"fov bot \d+: (sees \d+ at [0-9.]+|sees nothing)", GameProcess.LastScreenTexts(shown));

        var (after, removed) = Run(off: true);
        Assert.Contains("Bot aids: navigation mesh removed", removed);
        Assert.Contains("Bot aids: fields of view removed", removed);
        Assert.DoesNotContain("fov bot", GameProcess.LastScreenTexts(removed));
        Assert.True(on > 20000 && after * 4 < on, $"white floor pixels: {on} with the mesh shown, {after} after it was removed\n{shown}");
    }
}
