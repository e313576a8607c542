using System.Text.Json;

namespace Brask.Game.Tests.Window;

/// <summary>The debug launcher's screen, driven by real clicks: choices, a run and its return, choices kept.</summary>
public sealed class DebugLauncherWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-launcher-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Each list's "next" button and the Play button in a 1280 x 720 window.
    private static (int X, int Y) Next(int row) => (760, 94 + (int)Math.Round(row * 46.67));
    private const int Room = 2, Weapon = 3, BotCount = 7;
    private static readonly (int X, int Y) Play = (166, 663);

    private static readonly string[] Keys =
    [
        "debugInitMapPrefId", "debugInitRegionPrefId", "debugInitRoomPrefId", "debugInitWeaponPrefId", "debugInitScenarioPrefId",
        "debugInitTestBotPrefId", "debugInitTestBotCountPrefId", "debugInitGrenadesPrefId", "debugInitQsPrefId", "debugInitSeedPrefId",
        "debugInitSeedTextPrefId", "debugInitOnlineConfigPrefId", "debugInitDebugGuiPrefId", "debugInitTpPlayerPrefId", "qualitySettings",
    ];

    [WindowFact]
    public void Choices_clicked_on_the_launcher_play_a_run_that_returns_and_are_kept_after_a_restart()
    {
        var data = Path.Combine(_dir, "data");
        string chosen;
        using (var game = GameProcess.Start("--debug-launcher", "--data", data))
        {
            var (at, _) = game.WaitFor("Launcher shown:");
            // The region's last room, so that one pass ends the run.
            for (var room = 2; room <= 5; room++)
                (at, _) = game.Until(() => game.Click(Next(Room)), $"Launcher: room {room}", at, tries: 1);
            (at, _) = game.Until(() => game.Click(Next(Weapon)), "Launcher: weapon", at, tries: 1);
            (at, _) = game.Until(() => game.Click(Next(BotCount)), "Launcher: bot count 1", at, tries: 1);
            (at, _) = game.Until(() => game.Click(Next(BotCount)), "Launcher: bot count 2", at, tries: 1);
            (at, _) = game.Until(() => game.Click(Play), "[LevelInfo] room ", at);
            // G passes each room once it runs: pressed until the run is over and the launcher is back.
            var tries = 0;
            (int Index, string Line) back;
            while (!game.TryWaitFor("Launcher: the run ended", out back, at, TimeSpan.FromSeconds(2)))
            {
                Assert.True(++tries < 150, game.Report("the run never ended"));
                game.Press("g");
            }
            (_, chosen) = game.WaitFor("Launcher shown:", back.Index);
            Assert.Contains("room 5,", chosen);
            Assert.Contains("bot count 2,", chosen);
            Assert.DoesNotContain("weapon weapon_pistol,", chosen);
            game.Kill();
        }
        using var values = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        var stored = values.RootElement.GetProperty("values");
        foreach (var key in Keys) Assert.True(stored.TryGetProperty(key, out _), $"the preference {key} was not kept");
        Assert.Equal("AutoPreset", stored.GetProperty("qualitySettings").GetProperty("value").GetString());

        using var again = GameProcess.Start("--debug-launcher", "--data", data);
        var (_, line) = again.WaitFor("Launcher shown:");
        Assert.Equal(chosen[chosen.IndexOf("Launcher shown:", StringComparison.Ordinal)..], line[line.IndexOf("Launcher shown:", StringComparison.Ordinal)..]);
    }
}
