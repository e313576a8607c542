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

    // The zyborg's yellow body, near the middle of the view: the largest yellow patch there (the HUD has yellow of its
    // own at the bottom left, and the weapon's ejected shell cases are small yellow squares that fly anywhere).
    private static (int Width, int Height, int Count) Zyborg(string png)
    {
        var (w, _, pixels) = GameProcess.ReadPng(png);
        const int x0 = 480, x1 = 800, y0 = 220, y1 = 530;
        bool Yellow(int x, int y)
        {
            var p = pixels[y * w + x];
            return p.R > 110 && p.G > 90 && p.R - p.B > 80 && p.G - p.B > 60;
        }
        var seen = new bool[(x1 - x0) * (y1 - y0)];
        (int Width, int Height, int Count) best = (0, 0, 0);
        var stack = new Stack<(int X, int Y)>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                if (seen[(y - y0) * (x1 - x0) + x - x0] || !Yellow(x, y)) continue;
                int left = x, right = x, top = y, bottom = y, count = 0;
                seen[(y - y0) * (x1 - x0) + x - x0] = true;
                stack.Push((x, y));
                while (stack.TryPop(out var q))
                {
                    count++;
                    left = Math.Min(left, q.X);
                    right = Math.Max(right, q.X);
                    top = Math.Min(top, q.Y);
                    bottom = Math.Max(bottom, q.Y);
                    foreach (var (nx, ny) in new[] { (q.X + 1, q.Y), (q.X - 1, q.Y), (q.X, q.Y + 1), (q.X, q.Y - 1) })
                    {
                        if (nx < x0 || nx >= x1 || ny < y0 || ny >= y1) continue;
                        var i = (ny - y0) * (x1 - x0) + nx - x0;
                        if (seen[i] || !Yellow(nx, ny)) continue;
                        seen[i] = true;
                        stack.Push((nx, ny));
                    }
                }
                if (count > best.Count) best = (right - left + 1, bottom - top + 1, count);
            }
        return best;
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
