/*
 * Runs the game's previews and judges each effect by the pixels of their screenshots. Each test
 * starts a preview through Run, reads facts and named probe points from the text output, and then
 * samples or counts pixels in the shot. Most claims rest on a pair of runs, one with the effect
 * and one without, so that a colour the scene has anyway cannot pass for the effect. The runs of
 * one test share a temporary directory, which Dispose removes.
 */
using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Graphics;

/// <summary>The scene-effect previews drawn by the game in a window, checked by pixel probes on their screenshots.</summary>
public sealed class SceneEffectsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own directory,
    /// even when several test processes share the temp folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-scene-effects-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, so a test that ended before anything created
        // the directory needs this check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (string Output, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot) Run(string preview, string effects, int frames = 12) =>
        PreviewShot.Run(_dir, preview, effects, frames);

    private static (int X, int Y) Probe(string output, string name) => PreviewShot.Probe(output, name);

    private static int Brightness((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, (int X, int Y) at) => PreviewShot.Brightness(shot, at, 2);

    [WindowFact]
    public void The_shadows_preview_shows_a_soft_shadow_under_its_caster_and_blobs_under_the_characters()
    {
        var (output, shot) = Run("shadows", "shadow-map,soft,blobs");
        Assert.Contains("map 1024, blur 512, casters drawn 2, blobs 2", output);
        var lit = Brightness(shot, Probe(output, "lit"));
        var shadow = Brightness(shot, Probe(output, "shadow"));
        var blob = Brightness(shot, Probe(output, "blob"));
        Assert.True(shadow + 150 < lit, $"the floor under the pillar's shadow ({shadow}) is not darker than the lit floor ({lit})");
        Assert.True(blob + 150 < lit, $"the floor under a character's blob ({blob}) is not darker than the lit floor ({lit})");

        // Without the effects the same floor points are lit.
        var (plainOutput, plain) = Run("shadows", "none");
        // The probe points come from the plain run's own output, while the level to beat is the
        // one measured with the effects on.
        Assert.True(Brightness(plain, Probe(plainOutput, "shadow")) > shadow + 150, "the shadow comes from the shadow map");
        Assert.True(Brightness(plain, Probe(plainOutput, "blob")) > blob + 150, "the dark patch comes from the blob");

        // The soft shadow has a penumbra: between its hard edges some floor pixels lie between shadow and light.
        var (_, hard) = Run("shadows", "shadow-map");
        // Captures shadow and lit from the soft run, so both shots are measured against the same
        // two levels. The assertion above put them more than 150 apart, which leaves a band more
        // than 30 wide between the two margins of 60.
        int Between((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s)
        {
            var n = 0;
            for (var y = 200; y < s.Height; y++)
                for (var x = 0; x < s.Width; x++)
                {
                    var p = GameProcess.At(s.Pixels, s.Width, x, y);
                    var b = p.R + p.G + p.B;
                    // The limit on the red-blue difference keeps near-grey floor pixels and drops
                    // coloured surfaces that happen to be of middling brightness.
                    if (b > shadow + 60 && b < lit - 60 && Math.Abs(p.R - p.B) < 60) n++;
                }
            return n;
        }
        // With 500 such pixels in the hard shot, the soft one needs more than 3000. The constant
        // keeps a handful of pixels from passing when the hard count is close to zero.
        Assert.True(Between(shot) > 2 * Between(hard) + 2000, $"penumbra pixels: {Between(shot)} soft, {Between(hard)} hard");
    }

    [WindowFact]
    public void The_picking_preview_shows_the_picked_triangle_at_the_pick()
    {
        var (output, shot) = Run("picking", "pick");
        Assert.Contains("Picking preview: Ball triangle", output);
        var at = Probe(output, "triangle");
        var p = GameProcess.At(shot.Pixels, shot.Width, at.X, at.Y);
        Assert.True(p is { R: > 200, G: > 180, B: < 80 }, $"the picked triangle at {at} is {p}, not yellow");
        // The second run is read at the first run's probe point, which ties the yellow there to
        // the pick.
        var (_, off) = Run("picking", "none");
        var q = GameProcess.At(off.Pixels, off.Width, at.X, at.Y);
        Assert.False(q is { R: > 200, G: > 180, B: < 80 }, $"without picking {at} is {q}");
    }

    [WindowFact]
    public void The_slave_cameras_picture_follows_its_masters_projection_and_its_clip_plane()
    {
        // The rectangle comes from the preview itself, so the counts follow its layout. Its edges
        // are truncated to whole pixels and the maximum is exclusive.
        var area = Brask.Game.Graphics.Previews.SlaveCameraPreview.PictureArea;
        int Count((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s, Func<(byte R, byte G, byte B), bool> match)
        {
            var n = 0;
            for (var y = (int)area.Y; y < (int)area.YMax; y++)
                for (var x = (int)area.X; x < (int)area.XMax; x++)
                    if (match(GameProcess.At(s.Pixels, s.Width, x, y))) n++;
            return n;
        }
        static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.G < 80;
        static bool Green((byte R, byte G, byte B) p) => p.G > 150 && p.R < 120;
        var (wideOutput, wide) = Run("slave-camera", "none", frames: 3);
        var (narrowOutput, narrow) = Run("slave-camera", "narrow", frames: 3);
        var (_, clipped) = Run("slave-camera", "clip", frames: 3);
        Assert.Contains("master field of view 70", wideOutput);
        Assert.Contains("master field of view 30", narrowOutput);
        // A field of view of 30 instead of 70 degrees magnifies the box by tan 35 / tan 15, its area about sevenfold.
        var (boxWide, boxNarrow) = (Count(wide, Red), Count(narrow, Red));
        // The lower bound of 500 matters: with no box at all in the wide picture, any red pixel in
        // the narrow one would satisfy the second condition.
        Assert.True(boxWide > 500 && boxNarrow > 4 * boxWide, $"the box covers {boxWide} pixels of the slave's picture at 70 degrees, {boxNarrow} at 30");
        // Clipped at the plane half a unit above it, the floor leaves the slave's picture.
        var (floor, floorClipped) = (Count(wide, Green), Count(clipped, Green));
        Assert.True(floor > 20000 && floorClipped < 100, $"the floor covers {floor} pixels unclipped, {floorClipped} clipped");
        // The box beyond the plane stays as it was, its near faces in front: drawn inside out, its far faces would show.
        var boxClipped = Count(clipped, Red);
        // Integer form of "less than a tenth": a box of 1000 pixels may gain or lose at most 99.
        Assert.True(Math.Abs(boxClipped - boxWide) * 10 < boxWide, $"the box covers {boxWide} pixels unclipped, {boxClipped} clipped");
        var differing = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                // Equal counts prove only an equal outline, so the two shots are also compared
                // pixel by pixel for shade.
                var (a, b) = (GameProcess.At(wide.Pixels, wide.Width, x, y), GameProcess.At(clipped.Pixels, clipped.Width, x, y));
                if (Red(a) && Math.Abs(a.R + a.G + a.B - b.R - b.G - b.B) > 30) differing++;
            }
        // Under a twentieth may differ: at most 49 of 1000 box pixels.
        Assert.True(differing * 20 < boxWide, $"{differing} of the box's {boxWide} pixels change shade when clipped");
    }

    [WindowFact]
    public void The_starfield_preview_shows_stars_on_the_sky()
    {
        // Counts pixels bright in all three channels within rows 80 to 499. The moon's colour,
        // with blue below 80, cannot count as a star.
        int Stars((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s)
        {
            var n = 0;
            for (var y = 80; y < 500; y++)
                for (var x = 0; x < s.Width; x++)
                    if (GameProcess.At(s.Pixels, s.Width, x, y) is { R: > 120, G: > 120, B: > 110 }) n++;
            return n;
        }
        var (output, stars) = Run("starfield", "stars");
        Assert.Contains("cube 512, faces 1 1 1 0 1 1", output);
        var (_, empty) = Run("starfield", "none");
        Assert.True(Stars(stars) > 200, $"{Stars(stars)} star pixels on the sky");
        Assert.True(Stars(empty) < 10, $"{Stars(empty)} star pixels without the starfield");

        // The moon on the stars' layer is baked into the same cube: the view camera does not draw that layer.
        int Moon((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s)
        {
            var n = 0;
            for (var y = 80; y < 500; y++)
                for (var x = 0; x < s.Width; x++)
                    if (GameProcess.At(s.Pixels, s.Width, x, y) is { R: > 200, G: > 90 and < 170, B: < 80 }) n++;
            return n;
        }
        var (_, moon) = Run("starfield", "stars,moon");
        Assert.True(Moon(moon) > 3000, $"{Moon(moon)} moon pixels on the baked sky");
        Assert.True(Moon(stars) < 10, $"{Moon(stars)} moon pixels without the moon");
    }
}
