/*
 * Runs the game executable in its graphics preview mode and measures the picture it saves. Run
 * returns the process log together with the decoded screenshot, Probe finds in that log a point
 * the game named, and Mean or Brightness averages the pixels around such a point. Nothing is kept
 * between calls.
 */
using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Graphics;

/// <summary>A graphics preview's screenshot as the executable draws it, and the probe points its log names.</summary>
internal static class PreviewShot
{
    public static (string Output, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot) Run(string dir, string preview, string effects, int frames)
    {
        // Commas become plus signs, so effects "a,b" give "preview-a+b". The name serves both the
        // picture and the data path, which keeps runs with different effects apart in one
        // directory.
        var name = preview + "-" + effects.Replace(',', '+');
        var shot = Path.Combine(dir, name + ".png");
        var (exit, output) = GameProcess.Run("--graphics-preview", preview, "--graphics-effects", effects, "--frames", frames.ToString(), "--screenshot", shot,
            "--data", Path.Combine(dir, name));
        // Checked before the log and the picture, so a crashed run fails with its whole output.
        Assert.True(exit == 0, $"--graphics-preview {preview} --graphics-effects {effects}: exit code {exit}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains($"Graphics preview {preview}: {frames} frames", output);
        return (output, GameProcess.ReadPng(shot));
    }

    /// <summary>The point of a "NAME probe (X, Y)" line.</summary>
    public static (int X, int Y) Probe(string output, string name)
    {
        var at = output.IndexOf(name + " probe (", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no \"{name} probe (X, Y)\" in\n{output}");
        // Cut just past the opening bracket, so the next ")" closes this pair: "X probe (12, 34)"
        // leaves "12, 34".
        var text = output[(at + name.Length + " probe (".Length)..];
        var parts = text[..text.IndexOf(')')].Split(',');
        return (int.Parse(parts[0].Trim()), int.Parse(parts[1].Trim()));
    }

    /// <summary>The mean colour of the square of 2 × half + 1 pixels a side around a point.</summary>
    public static (int R, int G, int B) Mean((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, (int X, int Y) at, int half)
    {
        int r = 0, g = 0, b = 0, n = 0;
        // The inner loop's header counts n: half 1 gives 9 pixels. A negative half leaves n at 0
        // and the division throws.
        for (var dy = -half; dy <= half; dy++)
            for (var dx = -half; dx <= half; dx++, n++)
            {
                var p = GameProcess.At(shot.Pixels, shot.Width, at.X + dx, at.Y + dy);
                r += p.R;
                g += p.G;
                b += p.B;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>The mean of red + green + blue over that square.</summary>
    public static int Brightness((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, (int X, int Y) at, int half)
    {
        var sum = 0;
        var n = 0;
        for (var dy = -half; dy <= half; dy++)
            for (var dx = -half; dx <= half; dx++, n++)
            {
                var p = GameProcess.At(shot.Pixels, shot.Width, at.X + dx, at.Y + dy);
                // A pixel adds 0 to 765, and the division drops the fraction.
                sum += p.R + p.G + p.B;
            }
        return sum / n;
    }
}
