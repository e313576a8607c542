using System.Globalization;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>The developer's cheat tools in the window, driven by real keys and clicks.</summary>
public sealed class CheatsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-cheats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The dialog's first row (the folder, then its first toggle) in a 1280 x 720 window.
    private static readonly (int X, int Y) FirstRow = (213, 83);
    private static readonly (int X, int Y) FirstToggle = (272, 83);

    [WindowFact]
    public void In_a_development_battle_F10_opens_the_cheats_dialog_and_god_mode_keeps_the_bots_hits_off_the_player()
    {
        using var game = GameProcess.Start("--debug-run", "--bots", "Joe", "--seed", "brask", "--data", Path.Combine(_dir, "data"));
        var (at, _) = game.WaitFor("level: room 1");
        (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog opened", at);
        (at, _) = game.Until(() => game.Click(FirstRow), "Cheats menu shows CheatConfig", at);
        (at, _) = game.Until(() => game.Click(FirstToggle), "Cheats: godMode on", at);
        (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog closed", at);

        // The Joe walks up and strikes; every strike is kept off and the health stays where it was.
        var healths = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            var (index, line) = game.WaitFor("Cheats: god mode kept a hit of", at);
            at = index + 1;
            healths.Add(float.Parse(Regex.Match(line, @"\(health ([0-9.]+)\)").Groups[1].Value, CultureInfo.InvariantCulture));
        }
        Assert.True(healths.Distinct().Count() == 1, game.Report($"the player's health changed under god mode: {string.Join(", ", healths)}"));
    }
}
