namespace Brask.Game.Tests.Window;

/// <summary>The preview harness scenes, opened by "--graphics-preview" and driven by real keys.</summary>
public sealed class HarnessPreviewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-harness-preview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static int Differing((int Width, int Height, (byte R, byte G, byte B)[] Pixels) a, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) b)
    {
        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
            if (GameProcess.Distance(a.Pixels[i], b.Pixels[i]) > 60) n++;
        return n;
    }

    [WindowFact]
    public void The_mission_result_harness_shows_its_screen_on_a_key_press_and_not_before()
    {
        using var game = RunningGame.Start("--graphics-preview", "mission-result", "--data", Path.Combine(_dir, "result"));
        game.WaitFor("Graphics preview mission-result: harness scene built");
        game.WaitFor("Graphics preview mission-result: first frame shown");
        var before = game.Capture();
        Assert.Null(ResultScreenPicture.Outcome(before));

        // A key held while a loaded machine draws a slow frame can be missed, as a player's tap can: pressed until seen.
        for (var i = 0; i < 10 && !game.TryWaitForScreen(ResultScreenPicture.Shown("win"), TimeSpan.FromSeconds(10)); i++) game.Press("space");
        game.WaitForScreen(ResultScreenPicture.Shown("win"), "the harness's result screen of a win", TimeSpan.FromMinutes(2));
        // The screen's caption, panels and rewards over the scene, once it is drawn.
        const int Drawn = 8000;
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        int changed;
        while ((changed = Differing(before, game.Capture())) < Drawn && DateTime.UtcNow < deadline) Thread.Sleep(200);
        Assert.True(changed >= Drawn, game.Report($"only {changed} pixels changed after the screen was shown"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Exception]", StringComparison.Ordinal));
    }

    // A scripted key is a key press for the harness as a real one is: its screen is on the last frame's screenshot.
    [WindowTheory]
    [InlineData("mission-result", "Space@30", 90, 200_000)]
    [InlineData("stage-cleared", "Space@30", 60, 30_000)]
    [InlineData("stage-cleared", "Click:640:360@30", 60, 30_000)]
    public void A_scripted_key_shows_the_harness_screen(string scene, string keys, int frames, int drawn)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        var (exit, output) = GameProcess.Run("--graphics-preview", scene, "--keys", keys, "--frames", frames.ToString(), "--screenshot", shot,
            "--data", Path.Combine(_dir, scene));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        // The harness camera clears to (0.16, 0.18, 0.22); the screen's panels and texts are drawn over it.
        var clear = ((byte)41, (byte)46, (byte)56);
        var changed = pixels.Count(p => GameProcess.Distance(p, clear) > 30);
        Assert.True(changed >= drawn, $"{changed} of {width * height} pixels show something besides the camera's clear colour\n{output}");
    }

    [WindowFact]
    public void The_debug_root_harness_loads_the_debug_launchers_scene()
    {
        var shot = Path.Combine(_dir, "debug-root.png");
        var (exit, output) = GameProcess.Run("--graphics-preview", "debug-root", "--frames", "30", "--screenshot", shot, "--data", Path.Combine(_dir, "root"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains("Graphics preview debug-root: scene \"DebugInit\" loaded", output);
        Assert.Contains("Graphics preview debug-root: 30 frames", output);
        // The launcher's title, white at its top left.
        Assert.True(GameProcess.WhitePixels(shot, (20, 8, 500, 50)) > 150, $"no launcher title in the screenshot\n{output}");
    }

    [WindowFact]
    public void The_collisions_harness_logs_the_crates_contact_with_the_floor()
    {
        var (exit, output) = GameProcess.Run("--graphics-preview", "collisions", "--frames", "120", "--data", Path.Combine(_dir, "collisions"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("OnCollisionEnter Floor", output);
        Assert.Contains("OnCollisionStay Floor", output);
    }
}
