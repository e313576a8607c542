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
    private static readonly (int X, int Y) FirstToggle = (365, 83);

    [WindowFact]
    public void In_a_development_battle_F10_opens_the_cheats_dialog_and_god_mode_keeps_the_bots_hits_off_the_player()
    {
        using var game = GameProcess.Start("--debug-run", "--bots", "Joe", "--seed", "brask", "--data", Path.Combine(_dir, "data"));
        var (at, _) = game.WaitFor("level: room 1");
        (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog opened", at);
        (at, _) = game.Until(() => game.Click(FirstRow), "Cheats menu shows CheatConfig", at);
        (at, _) = game.Until(() => game.Click(FirstToggle), "Cheats: godMode on", at);
        (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog closed", at);

        // The Joe walks up and strikes three times; the health on the HUD stays where it was.
        var before = HudHealth(game);
        at = game.LineCount;
        for (var i = 0; i < 3; i++)
        {
            at = game.WaitFor("Pursuit(Melee) [InAttack]", at).Index + 1;
            at = game.WaitFor("Pursuit(Melee) [PostAttack]", at).Index + 1;
        }
        var after = HudHealth(game);
        Assert.True(before == after, game.Report($"the player's health changed under god mode: {before}, then {after}"));
    }

    private static readonly Regex Counter = new(@"\| (\d+/\d+) \|");

    /// <summary>The player's health as the HUD shows it ("health/max", its first counter), read once the HUD has filled.</summary>
    private static string HudHealth(RunningGame game)
    {
        for (var tries = 0; ; tries++)
        {
            var index = RunEndWindowTests.ReadTexts(game);
            var counter = Counter.Match(game.Lines[index]);
            if (counter.Success) return counter.Groups[1].Value;
            Assert.True(tries < 20, game.Report("the HUD never showed the player's health"));
        }
    }

    // The dialog's menu-state button and the first row's dock toggle.
    private static readonly (int X, int Y) State = (70, 455), FirstDock = (45, 83);

    [WindowFact]
    public void A_dock_toggle_clicked_in_a_room_docks_god_mode_and_the_docked_page_shows_it_after_a_restart()
    {
        var data = Path.Combine(_dir, "data");
        using (var game = GameProcess.Start("--debug-run", "--data", data))
        {
            var (at, _) = game.WaitFor("level: room 1");
            (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog opened", at);
            (at, _) = game.Until(() => game.Click(FirstRow), "Cheats menu shows CheatConfig", at);
            (at, _) = game.Until(() => game.Click(State), "Cheats menu state SetDockStatus", at);
            (at, _) = game.Until(() => game.Click(FirstDock), "Cheats menu: Main/CheatConfig/godMode_isDocked 1", at);
            game.Kill();
        }
        Assert.Contains("\"Main/CheatConfig/godMode_isDocked\"", File.ReadAllText(Path.Combine(data, "preferences.json")));

        using var again = GameProcess.Start("--debug-run", "--data", data);
        var (from, _) = again.WaitFor("level: room 1");
        (from, _) = again.Until(() => again.Press("F10"), "Cheats dialog opened", from);
        (from, _) = again.Until(() => again.Click(State), "Cheats menu state SetDockStatus", from);
        (from, _) = again.Until(() => again.Click(State), "Cheats menu state ShowDocked", from);
        var (_, page) = again.WaitFor("Cheats menu page:", from);
        Assert.EndsWith("Cheats menu page: godMode", page.Trim());
    }

    // The launcher's Play button; in the dialog the page's "next" button and the third row's toggle. CheatConfig's
    // folder shows seven rows a page, so its tenth item, enableDropCountersInfo, is the second page's third row.
    private static readonly (int X, int Y) LauncherPlay = (166, 663), NextPage = (165, 414), ThirdToggle = (365, 177);

    // Window pixels of the debug panel's extra lines, beside the level information: the room's counters and "--drop--".
    private static readonly (int Left, int Top, int Right, int Bottom) ExtraLines = (420, 570, 840, 632);

    [WindowFact]
    public void In_a_launcher_room_the_drop_counters_cheat_lists_the_counters_on_the_debug_panel()
    {
        // The same scripted room twice, the cheat turned on in the first only. A counted run steps fixed frames, and
        // the room is up well within the 450 frames between Play and F10 (the dialog's log lines below say so).
        (int Lit, string Output) Run(bool cheat)
        {
            var shot = Path.Combine(_dir, cheat ? "on.png" : "off.png");
            var keys = new List<string> { $"Click:{LauncherPlay.X}:{LauncherPlay.Y}@50", "F10@500", $"Click:{FirstRow.X}:{FirstRow.Y}@520", $"Click:{NextPage.X}:{NextPage.Y}@540" };
            if (cheat) keys.Add($"Click:{ThirdToggle.X}:{ThirdToggle.Y}@560");
            keys.AddRange(["F10@580", "Texts@630", "Quit@640"]);
            var (exit, output) = GameProcess.Run("--debug-launcher", "--data", Path.Combine(_dir, cheat ? "on" : "off"), "--keys", string.Join(",", keys),
                "--frames", "2000", "--screenshot", shot);
            Assert.True(exit == 0, $"exit code {exit}\n{output}");
            var room = output.IndexOf("[LevelInfo] room 0", StringComparison.Ordinal);
            var opened = output.IndexOf("Cheats dialog opened", StringComparison.Ordinal);
            var closed = output.IndexOf("Cheats dialog closed", StringComparison.Ordinal);
            Assert.True(room >= 0 && opened > room && closed > opened, $"the dialog did not open and close over the room\n{output}");
            return (GameProcess.WhitePixels(shot, ExtraLines), output);
        }

        var (on, shown) = Run(cheat: true);
        Assert.Contains("Cheats: enableDropCountersInfo on", shown);
        var (off, hidden) = Run(cheat: false);
        Assert.DoesNotContain("Cheats: enableDropCountersInfo", hidden);
        // The panel's texts say what is shown; the launcher's room is random, so its counters and their lines vary.
        Assert.Contains("--drop--", GameProcess.LastScreenTexts(shown));
        Assert.DoesNotContain("--drop--", GameProcess.LastScreenTexts(hidden));
        Assert.True(on > 40 && off * 5 < on, $"white text where the drop lines go: {on} pixels with the cheat, {off} without\n{shown}");
    }
}
