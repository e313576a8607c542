/*
 * Runs the combiner and springs previews and judges them by their pixels. Each test takes two runs
 * that differ only in the effects argument, finds named points in the printed output, and compares
 * mean colours of small patches around them. Screenshots and output must be paired from the same
 * run, since a probe's position is printed by the run itself.
 */
using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Graphics.Tools;

public sealed class ToolPreviewWindowTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so Dispose can delete it whole
    /// without touching another run's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-tool-previews-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (string Output, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot) Run(string preview, string effects, int frames) =>
        PreviewShot.Run(_dir, preview, effects, frames);

    private static (int X, int Y) Probe(string output, string name) => PreviewShot.Probe(output, name);

    // The mean colour of a 7 x 7 patch.
    private static (int R, int G, int B) Mean((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, (int X, int Y) at) => PreviewShot.Mean(shot, at, 3);

    [WindowFact]
    public void The_combined_two_part_character_is_drawn_by_one_renderer_as_its_parts_were()
    {
        var (output, combined) = Run("combiner", "combined", 20);
        Assert.Contains("Combiner preview: 1 draws for the combined renderer", output);
        var head = Mean(combined, Probe(output, "head"));
        var body = Mean(combined, Probe(output, "body"));
        // The head's blue checks and the body's orange stripes both come out of the one atlas.
        Assert.True(head.B > head.R + 80, $"head {head}");
        Assert.True(body.R > body.B + 80, $"body {body}");

        var (partsOutput, parts) = Run("combiner", "none", 20);
        Assert.Contains("Combiner preview: 2 draws for 2 parts", partsOutput);
        foreach (var probe in new[] { "head", "body" })
        {
            var a = Mean(combined, Probe(output, probe));
            var b = Mean(parts, Probe(partsOutput, probe));
            // The three channel differences are summed, so 60 allows about 20 per channel for
            // small differences in rendering.
            Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60, $"{probe}: combined {a} against parts {b}");
        }
    }

    [WindowFact]
    public void Spring_chains_hang_at_rest_and_swing_aside_in_the_wind()
    {
        var (still, calm) = Run("springs", "none", 40);
        Assert.Equal(Probe(still, "rest"), Probe(still, "tip"));
        var bead = Mean(calm, Probe(still, "rest"));
        Assert.True(bead.R > 180 && bead.G > 150 && bead.B < 120, $"resting tip {bead}");

        var (windy, blown) = Run("springs", "wind", 40);
        var tip = Probe(windy, "tip");
        var rest = Probe(windy, "rest");
        // More than 40 pixels apart, the 7 x 7 patches at tip and rest cannot overlap, so each is
        // judged alone.
        Assert.True(tip.X > rest.X + 40, $"tip {tip} against rest {rest}");
        var moved = Mean(blown, tip);
        var empty = Mean(blown, rest);
        Assert.True(moved.R > 180 && moved.G > 150 && moved.B < 120, $"blown tip {moved}");
        // A dark patch at the rest place shows that the bead moved away and was not merely drawn a
        // second time.
        Assert.True(empty.R < 80 && empty.G < 80, $"left rest place {empty}");
    }
}
