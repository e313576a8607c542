namespace Brask.Game.Tests.Window;

public sealed class HudWindowTests : IDisposable
{
    // The player stands with the test bot 26.6° to the right: L turns onto it, W closes in, the weapon fires by itself.
    private const string Script = "RightArrow@40-66,W@70-110";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-hud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int W, int H, (byte R, byte G, byte B)[] Pixels) Shot(string name, int frames)
    {
        var path = Path.Combine(_dir, name + ".png");
        var (exit, output) = GameProcess.Run("--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--keys", Script, "--frames",
            frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--data", Path.Combine(_dir, "data-" + name));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        return GameProcess.ReadPng(path);
    }

    private static int Count((int W, int H, (byte R, byte G, byte B)[] Pixels) shot, int x0, int x1, int y0, int y1, Func<int, int, (byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(x, y, shot.Pixels[y * shot.W + x])) n++;
        return n;
    }

    [WindowFact]
    public void The_crosshair_arms_stand_around_the_centre_and_the_health_bar_is_red_at_the_bottom()
    {
        var shot = Shot("start", 30);
        int cx = shot.W / 2, cy = shot.H / 2;
        static bool White((byte R, byte G, byte B) p) => p.R > 230 && p.G > 230 && p.B > 230;
        // Four white arms about 20 pixels out from the centre; the centre itself is clear.
        Assert.True(Count(shot, cx - 30, cx - 10, cy - 2, cy + 3, (_, _, p) => White(p)) > 10, "left arm");
        Assert.True(Count(shot, cx + 10, cx + 30, cy - 2, cy + 3, (_, _, p) => White(p)) > 10, "right arm");
        Assert.True(Count(shot, cx - 2, cx + 3, cy - 30, cy - 10, (_, _, p) => White(p)) > 10, "top arm");
        Assert.True(Count(shot, cx - 2, cx + 3, cy + 10, cy + 30, (_, _, p) => White(p)) > 10, "bottom arm");
        Assert.True(Count(shot, cx - 4, cx + 5, cy - 4, cy + 5, (_, _, p) => White(p)) == 0, "clear centre");
        // The bar: 300 pixels of the health colour 30 pixels over the bottom edge, full at the start.
        var red = Count(shot, cx - 160, cx + 160, shot.H - 38, shot.H - 26, (_, _, p) => p.R > 180 && p.G < 90 && p.B < 90);
        Assert.True(red > 300 * 8, $"health bar ({red} pixels)");
    }
}
