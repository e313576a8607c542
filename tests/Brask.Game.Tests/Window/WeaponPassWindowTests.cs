namespace Brask.Game.Tests.Window;

public sealed class WeaponPassWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-weapon-pass-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The box gun's shaded side: nearly black with a blue tint; the unlit wall and the HUD are grey.
    private static int WeaponPixels(string png)
    {
        var (w, h, pixels) = GameProcess.ReadPng(png);
        var count = 0;
        for (var y = h / 2; y < h; y++)
        for (var x = w / 2; x < w; x++)
        {
            var p = GameProcess.At(pixels, w, x, y);
            if (p.R < 24 && p.G < 24 && p.B >= p.R + 3) count++;
        }
        return count;
    }

    [WindowFact]
    public void Pressed_against_a_wall_the_weapon_still_shows_because_its_pass_draws_over_a_cleared_depth()
    {
        // The test room's player turns round (one degree a frame) and walks into the south wall: the camera then sits
        // at the capsule's radius (0.42) from it, nearer than the whole gun (0.45 to 0.95 ahead).
        var shot = Path.Combine(_dir, "wall.png");
        var result = GameProcess.Run("--debug-run", "--map", "map_test", "--keys", "RightArrow@10-189,W@195-330", "--frames", "340",
            "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(result.Exit == 0, $"exit code {result.Exit}\n{result.Output}");
        var (w, h, pixels) = GameProcess.ReadPng(shot);
        // The wall fills the view: the top corners show it, not the room's far end.
        Assert.True(GameProcess.Distance(GameProcess.At(pixels, w, w / 4, h / 8), GameProcess.At(pixels, w, 3 * w / 4, h / 8)) < 6,
            "the view is not filled by the wall");
        var weapon = WeaponPixels(shot);
        Assert.True(weapon > 2000, $"the weapon shows {weapon} pixels against the wall");
    }
}
