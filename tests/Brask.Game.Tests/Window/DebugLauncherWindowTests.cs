using System.Text.Json;

namespace Brask.Game.Tests.Window;

/// <summary>The debug launcher's screen, driven by the game's scripted clicks: choices, a run and its return, choices kept.</summary>
public sealed class DebugLauncherWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-launcher-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Each list's "next" button and the Play button in a 1280 x 720 window.
    private static (int X, int Y) Next(int row) => (760, 94 + (int)Math.Round(row * 46.67));
    private static (int X, int Y) Previous(int row) => (253, Next(row).Y);
    private const int Room = 2, Weapon = 3, BotCount = 7, Quality = 8;
    private static readonly (int X, int Y) Play = (166, 663);

    private static readonly string[] Keys =
    [
        "debugInitMapPrefId", "debugInitRegionPrefId", "debugInitRoomPrefId", "debugInitWeaponPrefId", "debugInitScenarioPrefId",
        "debugInitTestBotPrefId", "debugInitTestBotCountPrefId", "debugInitGrenadesPrefId", "debugInitQsPrefId", "debugInitSeedPrefId",
        "debugInitSeedTextPrefId", "debugInitOnlineConfigPrefId", "debugInitDebugGuiPrefId", "debugInitTpPlayerPrefId", "qualitySettings",
    ];

    // The launcher's screen shows from the first frame: the clicks count frames from there. Four steps of the room
    // list reach the region's last room, so that one pass (the developer key G) ends the run. The quality list's
    // "previous" wraps from "AutoPreset" to the configuration's last preset.
    private static string Script() =>
        string.Join(",", Enumerable.Range(0, 4).Select(i => $"Click:{Next(Room).X}:{Next(Room).Y}@{10 + 4 * i}")
            .Append($"Click:{Next(Weapon).X}:{Next(Weapon).Y}@30")
            .Append($"Click:{Next(BotCount).X}:{Next(BotCount).Y}@34").Append($"Click:{Next(BotCount).X}:{Next(BotCount).Y}@38")
            .Append($"Click:{Previous(Quality).X}:{Previous(Quality).Y}@42")
            .Append($"Click:{Play.X}:{Play.Y}@50").Append("G@260")
            .Concat(ResultScreenClicks()).Append("Quit@1500"));

    // The run ends on the result screen: taps on it, then its Take rewards, until the launcher is back. Both points
    // fall on nothing of the launcher's screen.
    private static IEnumerable<string> ResultScreenClicks() =>
        Enumerable.Range(0, 60).Select(i => i % 2 == 0 ? RunEndWindowTests.ResultTap : RunEndWindowTests.TakeRewards)
            .Select((at, i) => $"Click:{at.X}:{at.Y}@{300 + 15 * i}");

    [WindowFact]
    public void Choices_clicked_on_the_launcher_play_a_run_that_returns_and_are_kept_after_a_restart()
    {
        var data = Path.Combine(_dir, "data");
        var (exit, output) = GameProcess.Run("--debug-launcher", "--data", data, "--keys", Script(), "--frames", "2000");
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        foreach (var step in new[] { "Launcher: room 5", "Launcher: bot count 2", "Launcher: quality HighPreset", "Quality: preset HighPreset applied", "[LevelInfo] room 4", "Launcher: the run ended" })
            Assert.True(output.Contains(step, StringComparison.Ordinal), $"no \"{step}\" in\n{output}");
        var lines = output.Split('\n').Where(l => l.Contains("Launcher shown:", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 2, output);
        var chosen = lines[1].Trim();
        Assert.Contains("room 5,", chosen);
        Assert.Contains("bot count 2,", chosen);
        Assert.EndsWith("quality HighPreset", chosen);
        Assert.DoesNotContain("weapon weapon_pistol,", chosen);

        using (var values = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))))
        {
            var stored = values.RootElement.GetProperty("values");
            foreach (var key in Keys) Assert.True(stored.TryGetProperty(key, out _), $"the preference {key} was not kept");
            Assert.Equal("HighPreset", stored.GetProperty("qualitySettings").GetProperty("value").GetString());
        }

        var (again, restarted) = GameProcess.Run("--debug-launcher", "--data", data, "--frames", "20");
        Assert.True(again == 0, restarted);
        var line = restarted.Split('\n').First(l => l.Contains("Launcher shown:", StringComparison.Ordinal)).Trim();
        Assert.Equal(chosen[chosen.IndexOf("Launcher shown:", StringComparison.Ordinal)..], line[line.IndexOf("Launcher shown:", StringComparison.Ordinal)..]);
    }

    // The manual seed's switch and, under it while the switch is on, its text field; the scene reload's button.
    private static readonly (int X, int Y) ManualSeed = (167, 528), SeedField = (167, 575), Reload = (460, 663);

    [WindowFact]
    public void A_seed_typed_into_the_launchers_field_is_the_seed_of_the_runs_level_and_is_kept()
    {
        var data = Path.Combine(_dir, "data");
        using (var game = GameProcess.Start("--debug-launcher", "--data", data))
        {
            var (at, _) = game.WaitFor("Launcher shown:");
            (at, _) = game.Until(() => game.Click(ManualSeed), "Launcher: manual seed on", at);
            game.Click(SeedField);
            foreach (var key in new[] { "b", "r", "a", "s", "k" }) game.Press(key);
            (at, _) = game.Until(() => game.Click(Play), "Launcher: manual seed \"brask\"", at);
            game.WaitFor("[LevelInfo] seed brask", at);
            game.Kill();
        }
        using var again = GameProcess.Start("--debug-launcher", "--data", data);
        var (from, _) = again.WaitFor("Launcher shown:");
        // The field shows again with the stored text: Play takes it without a key typed.
        (from, _) = again.Until(() => again.Click(Play), "Launcher: manual seed \"brask\"", from);
        again.WaitFor("[LevelInfo] seed brask", from);
    }

    [WindowFact]
    public void Reload_scenes_leaves_the_launcher_for_the_games_normal_start()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using var game = GameProcess.Start("--debug-launcher", "--data", data);
        var (at, _) = game.WaitFor("Launcher shown:");
        (at, _) = game.Until(() => game.Click(Reload), "Launcher: loading the game's start", at);
        (at, _) = game.WaitFor("Main menu shown", at);
        // The hub takes the clicks now: the launcher's Play is gone with its scene.
        Assert.DoesNotContain(game.Lines.Skip(at), l => l.Contains("Launcher: the run", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_launcher_run_shows_the_loading_dialog_between_its_rooms_and_comes_back()
    {
        using var game = GameProcess.Start("--debug-launcher", "--data", Path.Combine(_dir, "data"));
        var (at, _) = game.WaitFor("Launcher shown:");
        // The room list's fourth entry leaves two rooms of the region to play.
        foreach (var room in new[] { 2, 3, 4 }) (at, _) = game.Until(() => game.Click(Next(Room)), $"Launcher: room {room}", at);
        (at, _) = game.Until(() => game.Click(Play), "[LevelInfo] room 3", at);
        (at, _) = game.Until(() => game.Press("g"), "Root dialogs: shown [LoadingWithProgressBar (Clone)]", at);
        (at, _) = game.WaitFor("[LevelInfo] room 4", at);
        // The last pass ends the run on its result screen; the launcher comes back once the player has left it.
        for (var i = 0; i < 6 && !game.TryWaitForScreen(ResultScreenPicture.Shown(), TimeSpan.FromSeconds(10)); i++) game.Press("g");
        game.LeaveTheScreen(RunEndWindowTests.ResultTap, RunEndWindowTests.TakeRewards);
        game.WaitFor("Launcher: the run ended", at);
    }
}
