namespace Brask.Game.Tests.Window;

/// <summary>A boss that plays its own death keeps its view standing while the death begins, in the window.</summary>
public sealed class KindDeathWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-kind-death-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The player turns 60° right towards the zyborg's spawn, then the cheats dialog (F10) turns on god mode and one-shot
    // kills (first and third rows of CheatConfig). The zyborg walks into the crosshair and falls to the automatic fire
    // about frame 327; its own death tips the model over in 1.2 s, and the body is removed some 16 frames after death.
    private const string Script = "RightArrow@5-60,F10@70,Click:213:83@90,Click:365:83@110,Click:365:177@130,F10@150";

    // The zyborg's yellow body, near the middle of the view (the HUD has yellow of its own at the bottom left).
    private static (int Width, int Height, int Count) Zyborg(string png)
    {
        var (w, _, pixels) = GameProcess.ReadPng(png);
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1, count = 0;
        for (var y = 220; y < 530; y++)
            for (var x = 480; x < 800; x++)
            {
                var p = pixels[y * w + x];
                if (!(p.R > 110 && p.G > 90 && p.R - p.B > 80 && p.G - p.B > 60)) continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return count == 0 ? (0, 0, 0) : (right - left + 1, bottom - top + 1, count);
    }

    [WindowFact]
    public void A_dead_zyborg_plays_its_own_death_standing_and_is_not_laid_down_at_once()
    {
        var shot = Path.Combine(_dir, "dead.png");
        var (exit, output) = GameProcess.Run("--debug-run", "--bots", "Zyborg", "--seed", "brask", "--keys", Script, "--frames", "340",
            "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Cheats: oneShotKill on", output);
        Assert.Contains("died (bot_proto_zyborg)", output);
        Assert.DoesNotContain("Character 2 removed", output);

        // Standing, the capsule body is some two and a half times as tall as it is wide; laid down it would face the
        // camera end-on, about as tall as wide.
        var (width, height, count) = Zyborg(shot);
        Assert.True(count > 800, $"the dead zyborg is in view ({count} pixels)\n{output}");
        Assert.True(height > 1.8f * width, $"the dead zyborg stands, {width} wide and {height} tall\n{output}");
    }
}
