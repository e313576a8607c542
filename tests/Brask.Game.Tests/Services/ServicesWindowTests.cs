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

    /// <summary>Runs the built game with extra environment; on a time-out names the command line and the output's tail.</summary>
    private static (int Exit, string Output) RunGame(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunGameIn(AppContext.BaseDirectory, environment, args);

    private static (int Exit, string Output) RunGameIn(string folder, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        GameProcess.RunIn(folder, environment, args);

    private static readonly Dictionary<string, string> ConsentRequired = new() { ["BRASK_KIT_CONSENT"] = "required" };
    private static readonly Dictionary<string, string> NoConsent = new() { ["BRASK_KIT_CONSENT"] = "" };

    // The consent dialog's OK button and its two policy buttons, in window pixels of the 1280 x 720 window.
    private static readonly (int X, int Y) ConsentOk = (640, 493);
    private static readonly (int X, int Y) ConsentTerms = (480, 419);

    [WindowFact]
    public void Required_consent_shows_its_dialog_ok_reaches_the_hub_and_a_clean_quit_closes_the_analytics_session()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        var shot = Path.Combine(_dir, "consent.png");

        // The dialog on screen, before any meta layer exists.
        var (exit, output) = RunGame(ConsentRequired, "--frames", "3000", "--keys", "Quit@consent+20", "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, output);
        Assert.Contains("Consent dialog shown", output);
        Assert.DoesNotContain("Main menu shown", output);
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var ok = GameProcess.At(pixels, width, ConsentOk.X, ConsentOk.Y);
        var terms = GameProcess.At(pixels, width, ConsentTerms.X, ConsentTerms.Y);
        Assert.True(ok.G > 150 && ok.R < 120, $"the OK button is not green at {ConsentOk}: {ok}");
        Assert.True(terms.B > 200 && terms.R < 120, $"the terms button is not blue at {ConsentTerms}: {terms}");

        // OK reaches the hub; quitting asks the window to close, as its close button does.
        (exit, output) = RunGame(ConsentRequired, "--frames", "4000", "--keys", $"Click:{ConsentOk.X}:{ConsentOk.Y}@consent+20,Quit@menu+40", "--data", data);
        Assert.True(exit == 0, output);
        var consent = output.IndexOf("Consent dialog shown", StringComparison.Ordinal);
        var menu = output.IndexOf("Main menu shown", StringComparison.Ordinal);
        Assert.True(consent >= 0 && menu > consent, output);

        // The next start finds the session closed: no crash is reported.
        (exit, output) = RunGame(NoConsent, "--frames", "4000", "--keys", "Quit@menu+20", "--data", data);
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("Consent dialog shown", output);
        var events = File.ReadAllLines(Path.Combine(data, "cache", Brask.Game.Services.Analytics.CSVAnalyticsLogger.FileName))
            .Skip(1).Select(line => line[1..line.IndexOf('"', 1)]).ToList();
        Assert.Equal(["session_start", "session_stop", "session_start", "session_stop"], events.Where(e => e.StartsWith("session_", StringComparison.Ordinal)));
        Assert.DoesNotContain("app_crash", events);
        Assert.Contains("eco_inventory", events);
    }

    // The meta loading screen's download bar: its left end, and the track's colour where nothing has arrived.
    private static readonly (int X, int Y) LoadingBarStart = (385, 420);

    [WindowFact]
    public void The_loading_screens_bar_fills_with_the_content_download_of_a_first_start()
    {
        (byte R, byte G, byte B) BarAt(string mark)
        {
            var data = Path.Combine(_dir, "data-" + mark);
            var shot = Path.Combine(_dir, mark + ".png");
            var (exit, output) = RunGame(NoConsent, "--frames", "3000", "--keys", $"Quit@{mark}+1", "--screenshot", shot, "--data", data);
            Assert.True(exit == 0, output);
            Assert.Contains("Loading screen shown", output);
            Assert.DoesNotContain("Main menu shown", output);
            var (width, _, pixels) = GameProcess.ReadPng(shot);
            return GameProcess.At(pixels, width, LoadingBarStart.X, LoadingBarStart.Y);
        }

        var before = BarAt("loading");
        var after = BarAt("loadingbar");
        var track = (R: (byte)51, G: (byte)56, B: (byte)71);
        var fill = (R: (byte)77, G: (byte)191, B: (byte)242);
        Assert.True(GameProcess.Distance(before, track) < 40, $"the bar is not empty when the loading screen shows: {before}");
        Assert.True(GameProcess.Distance(after, fill) < 40, $"the bar has not moved once the content arrived: {after}");
    }

    [WindowFact]
    public void A_build_moved_to_another_folder_starts_to_the_hub()
    {
        static void Copy(string from, string to)
        {
            foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            Directory.CreateDirectory(to);
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }

        var first = Path.Combine(_dir, "first");
        var moved = Path.Combine(_dir, "moved");
        Copy(AppContext.BaseDirectory, first);
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        var (exit, output) = RunGameIn(first, NoConsent, "--frames", "4000", "--keys", "Quit@menu+10", "--data", data);
        Assert.True(exit == 0 && output.Contains("Main menu shown"), output);

        Copy(first, moved);
        Directory.Delete(first, recursive: true);
        (exit, output) = RunGameIn(moved, NoConsent, "--frames", "4000", "--keys", "Quit@menu+10", "--data", data);
        Assert.True(exit == 0, output);
        Assert.Contains("Meta: Initialize DLC", output);
        Assert.Contains("Main menu shown", output);
        Assert.DoesNotContain(first, output);
        Assert.DoesNotContain("first", File.ReadAllText(Path.Combine(moved, "LocalContent", "ABTesting.xml")));
    }

    // Where the hub's top panel shows the player's nickname, in window pixels: left, top, right, bottom.
    private static readonly (int L, int T, int R, int B) NicknameBox = (980, 24, 1040, 48);

    [WindowFact]
    public void The_hubs_top_panel_shows_the_players_nickname()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        var shot = Path.Combine(_dir, "hub.png");
        var (exit, output) = RunGame(NoConsent, [.. GameProcess.FromMenu(20), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0 && output.Contains("Main menu shown"), output);
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var bright = 0;
        for (var y = NicknameBox.T; y < NicknameBox.B; y++)
            for (var x = NicknameBox.L; x < NicknameBox.R; x++)
                if (GameProcess.At(pixels, width, x, y) is { R: > 200, G: > 200, B: > 200 }) bright++;
        // A new player is "Player": white letters on the dark bar.
        Assert.True(bright > 20, $"no nickname in the top panel ({bright} white pixels)");
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_audio_unavailable_once_and_runs_on()
    {
        var data = Path.Combine(_dir, "data");
        var (exit, output) = GameProcess.Run("--frames", "600", "--data", data);
        Assert.True(exit == 0, output);
        var warnings = Regex.Matches(output, @"\] audio unavailable").Count;
        // Raylib reports a missing device itself; then the game must say so exactly once, else never.
        Assert.Equal(output.Contains("Failed to initialize playback device") ? 1 : 0, warnings);
        Assert.Contains("Boot: done", output);
        // Logging was configured at load: its cache folder exists, and nothing at Warn or above was written.
        Assert.True(Directory.Exists(Path.Combine(data, "cache")));
        Assert.False(File.Exists(Path.Combine(data, "cache", "linux-log.txt")));
        foreach (var entry in Directory.EnumerateFileSystemEntries(data))
            Assert.True(Platform.Engine.Storage.DataFolder.Owner(Path.GetFileName(entry)) is not null, $"{entry} has no declared writer");
    }
}
