using System.Text.RegularExpressions;
using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>Settings changed in the settings window with real clicks survive a kill: the next start shows them.</summary>
public sealed class SettingsKillWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's Settings button, and in the settings window the music toggle and the
    // sensitivity's plus button.
    private static readonly (int X, int Y) SettingsButton = (1200, 36), Music = (940, 196), SensitivityUp = (907, 443);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-settings-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>An integer preference of the data folder's file, or null while it is absent (or the file is being replaced).</summary>
    private static int? Preference(string data, string key)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(data, "preferences.json"));
            var m = Regex.Match(text, "\"" + key + "\":\\s*\\{\\s*\"type\":\\s*\"int\",\\s*\"value\":\\s*(-?\\d+)");
            return m.Success ? int.Parse(m.Groups[1].Value) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    [WindowFact]
    public void Music_and_sensitivity_changed_in_the_settings_window_are_kept_after_the_game_is_killed()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.HoldIdleRewards(data);
        using (var game = RunningGame.Start("--data", data, "--dev"))
        {
            var (hub, _) = game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)], hidden [");
            game.Click(SettingsButton);
            game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu", hub);
            var sensitivity = Preference(data, "sensitivity") ?? 50;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Each click is repeated until the file shows it: the window's buttons answer once its opening has played.
            while (Preference(data, "music") != 0)
            {
                Assert.True(clock.Elapsed < GameProcess.DefaultLimit, game.Report("the music toggle never reached the preferences file"));
                game.Click(Music);
                Thread.Sleep(500);
            }
            while (Preference(data, "sensitivity") <= sensitivity)
            {
                Assert.True(clock.Elapsed < GameProcess.DefaultLimit, game.Report("the sensitivity never reached the preferences file"));
                game.Click(SensitivityUp);
                Thread.Sleep(500);
            }
            game.Kill();
        }
        var kept = Preference(data, "sensitivity");
        Assert.Equal(0, Preference(data, "music"));

        // The next start reads them: its settings window shows the music off (the toggle's grey, not its green).
        var shot = Path.Combine(_dir, "settings.png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(220, GameProcess.ClickFromMenu(SettingsButton, 100)), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var toggle = GameProcess.At(pixels, width, Music.X - 40, Music.Y);
        Assert.True(toggle.G < toggle.R + 30, $"the music toggle reads {toggle}, not the grey of Off\n{output}");
        Assert.Equal(kept, Preference(data, "sensitivity"));
    }
}
