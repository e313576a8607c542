using System.Text.Json;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>The lockstep sandbox in the window, driven by scripted input through the real factory, play and dispose.</summary>
public sealed partial class LockstepSandboxWindowTests : IDisposable
{
    // The window is 1280 × 720; the HUD's bar takes the top 160 of 1080 reference units, so the world's origin lies
    // under the centre of the rest, at 64 pixels per unit of the reference height.
    private const int Width = 1280, Height = 720;
    private const float Bar = 160f * Height / 1080f;
    private const float PixelsPerUnit = 64f * Height / 1080f;
    private static readonly (int X, int Y) Origin = (Width / 2, (int)MathF.Round((Bar + Height) / 2));

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-lockstep-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [GeneratedRegex(@"Lockstep sandbox: sim (\d+) ms, coins (\d+), phase (\w+), settings (open|closed)")]
    private static partial Regex Status();

    [GeneratedRegex(@"Lockstep sandbox: loaded, coins (\d+)")]
    private static partial Regex Loaded();

    [WindowFact]
    public void The_sandbox_shows_its_markers_and_the_pulse_ring_in_the_field_the_hud_leaves_free()
    {
        var shot = Path.Combine(_dir, "sandbox.png");
        var (exit, output) = GameProcess.Run("--lockstep-sandbox", "--frames", "150", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        Assert.Equal((Width, Height), (width, height));
        (byte R, byte G, byte B) At(float x, float y) => GameProcess.At(pixels, width, (int)MathF.Round(x), (int)MathF.Round(y));
        // The player's unit (green) at the origin, the target (red) 3 units to its right.
        var player = At(Origin.X, Origin.Y);
        Assert.True(player.G > 150 && player.R < 120, $"no player marker at {Origin}: {player}\n{output}");
        var target = At(Origin.X + 3 * PixelsPerUnit, Origin.Y);
        Assert.True(target.R > 150 && target.G < 120, $"no target marker 3 units right of {Origin}: {target}\n{output}");
        // The pulse: a yellow ring around the player, between its smallest and largest radius.
        var ring = Enumerable.Range((int)(Origin.X - 2.5f * PixelsPerUnit), (int)(1.9f * PixelsPerUnit))
            .Any(x => At(x, Origin.Y) is var p && p.R > 180 && p.G > 150 && p.B < 100);
        Assert.True(ring, $"no pulse ring left of the player on row {Origin.Y}\n{output}");
        // The field is below the HUD's bar, whose coins label is lit yellow.
        Assert.Contains(Enumerable.Range(20, 200).SelectMany(x => Enumerable.Range(5, (int)Bar - 10).Select(y => At(x, y))), p => p.R > 180 && p.G > 150 && p.B < 100);
    }

    [WindowFact]
    public void Scripted_input_pauses_the_sandbox_with_P_and_its_exit_ends_the_match_with_the_result_printed()
    {
        // P opens the settings at frame 400, at least 6.4 s of simulated time in (frames are 1/60 s or longer, each
        // counted in whole milliseconds), after the sandbox's first coin bonus at 3 s; their Exit button sits at the
        // centre of the window.
        var (exit, output) = GameProcess.Run("--lockstep-sandbox", "--keys", $"P@400,Click:{Width / 2}:{Height / 2}@620,Quit@6000", "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var status = Status().Matches(output).Select(m => (sim: int.Parse(m.Groups[1].Value), coins: int.Parse(m.Groups[2].Value), open: m.Groups[4].Value == "open")).ToList();
        Assert.True(status.Count > 8, $"too few status lines\n{output}");
        // Coins rise while the match runs: the sandbox's periodic bonus comes at 1.5 s of simulated time.
        var loaded = int.Parse(Loaded().Match(output).Groups[1].Value);
        var before = status.TakeWhile(s => !s.open).ToList();
        Assert.True(before[^1].coins > loaded, $"the coins did not rise from {loaded} before the pause\n{output}");
        // While the settings are open the simulated time stands still (the first line may come before the pause lands).
        var open = status.SkipWhile(s => !s.open).TakeWhile(s => s.open).ToList();
        Assert.True(open.Count >= 3, $"too few lines with the settings open\n{output}");
        Assert.All(open.Skip(1), s => Assert.Equal(open[1].sim, s.sim));
        Assert.Contains("Lockstep sandbox: settings opened", output);
        var line = output.Split('\n').Single(l => l.StartsWith("{\"lockstepResult\"", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(line);
        var result = json.RootElement.GetProperty("lockstepResult");
        var record = Assert.Single(result.GetProperty("records").EnumerateArray().ToList());
        Assert.True(record.GetProperty("abandoned").GetBoolean());
        Assert.False(record.GetProperty("isWin").GetBoolean());
        Assert.Equal("sandbox_mission", record.GetProperty("playedMission").GetString());
        Assert.False(result.GetProperty("resultsKnownAtStart").GetBoolean());
        // The picture the match was left on is the window's.
        Assert.Equal($"{Width}x{Height}", result.GetProperty("lastFrame").GetString());
    }
    [WindowFact]
    public void Minimising_the_window_opens_the_settings_while_it_stays_minimised_and_the_world_stands_still_until_it_is_restored()
    {
        using var game = RunningGame.StartManaged("--lockstep-sandbox", "--data", Path.Combine(_dir, "data"));
        // The pointer in the window keeps the focus there (the manager gives the focus to the window under it).
        game.MoveTo((Width / 2, Height / 2));
        var loaded = game.WaitFor("Lockstep sandbox: loaded");
        // The match is running, its settings closed.
        var before = game.WaitForMatch(Status().ToString(), game.WaitForMatch(Status().ToString(), loaded.Index + 1).Index + 1);
        Assert.True(before.Match.Groups[4].Value == "closed", game.Report("the settings opened before the window was minimised"));
        var window = game.XDo("search", "--sync", "--onlyvisible", "--name", "Brask").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // Asked again until the manager has iconified the window: it is then no longer viewable.
        bool Shown() => game.AskXDo("search", "--onlyvisible", "--name", "Brask").Exit == 0;
        for (var tries = 0; Shown(); tries++)
        {
            Assert.True(tries < 60, game.Report("the window manager did not minimise the window"));
            game.XDo("windowminimize", window);
            Thread.Sleep(TimeSpan.FromSeconds(1));
        }
        // While it stays minimised the game goes on running frames: the settings open, and the simulated time stands still.
        var opened = game.WaitFor("Lockstep sandbox: settings opened", before.Index + 1, TimeSpan.FromMinutes(3));
        var first = game.WaitForMatch(Status().ToString(), opened.Index + 1);
        var later = game.WaitForMatch(Status().ToString(), first.Index + 3);
        Assert.False(Shown(), game.Report("the window was restored by itself"));
        Assert.Equal(("open", first.Match.Groups[1].Value), (later.Match.Groups[4].Value, later.Match.Groups[1].Value));
        game.XDo("windowmap", window);
        var restored = game.WaitForMatch(Status().ToString(), later.Index + 3);
        Assert.True(Shown(), game.Report("the window was not restored"));
        Assert.Equal(("open", first.Match.Groups[1].Value), (restored.Match.Groups[4].Value, restored.Match.Groups[1].Value));
    }

    [WindowFact]
    public void A_stay_minimised_longer_than_the_matchs_limit_ends_it_with_a_soft_restart_once_the_window_is_restored()
    {
        using var game = RunningGame.StartManaged("--lockstep-sandbox", "--data", Path.Combine(_dir, "data"));
        game.MoveTo((Width / 2, Height / 2));
        var loaded = game.WaitFor("Lockstep sandbox: loaded");
        var running = game.WaitForMatch(Status().ToString(), loaded.Index + 1);
        var window = game.XDo("search", "--sync", "--onlyvisible", "--name", "Brask").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        bool Shown() => game.AskXDo("search", "--onlyvisible", "--name", "Brask").Exit == 0;
        for (var tries = 0; Shown(); tries++)
        {
            Assert.True(tries < 60, game.Report("the window manager did not minimise the window"));
            game.XDo("windowminimize", window);
            Thread.Sleep(TimeSpan.FromSeconds(1));
        }
        // The sandbox's match allows 60 s away; the stay is timed from here, while the game keeps logging its frames.
        var away = System.Diagnostics.Stopwatch.StartNew();
        var at = game.WaitFor("Lockstep sandbox: settings opened", running.Index + 1, TimeSpan.FromMinutes(3)).Index;
        while (away.Elapsed < TimeSpan.FromSeconds(63)) at = game.WaitForMatch(Status().ToString(), at + 1).Index;
        Assert.False(game.Output.Contains("Long delay", StringComparison.Ordinal), game.Report("the match ended while the window was still minimised"));
        game.XDo("windowmap", window);
        game.WaitFor("Long delay, we should go to soft restart", at, TimeSpan.FromMinutes(3));
        Assert.Equal(1, game.WaitForExit(TimeSpan.FromMinutes(3)));
    }
}
