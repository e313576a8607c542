/*
 * Runs the game's graphics previews as separate processes and judges the drawing by screenshots
 * and log lines. The first class compares whole pictures of the post and packer previews by
 * counting pixels; the second reads the pipeline preview at named points that the run itself logs.
 * In both, Run saves a quality preset if one is given, starts the game, demands a clean exit
 * without "[Error]", and returns the log with the picture. Most tests run the same preview with
 * different effects and compare the results, so the names that separate the runs' folders matter.
 */
namespace Brask.Game.Tests.Window;

public sealed class GraphicsPreviewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-graphics-preview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot(string preview, string effects, int frames = 30) => Run(preview, effects, frames).Shot;

    /// <summary>
    /// The arguments make up the name of the screenshot and the data folder: "post",
    /// "bloom,vignette" and "LowPreset" give "post-bloom+vignette-LowPreset". The frame count is
    /// not part of it, so two runs in one test that differ only in frames would share both.
    /// </summary>
    private (string Output, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot) Run(string preview, string effects, int frames = 30, string? preset = null)
    {
        var name = preview + "-" + effects.Replace(',', '+') + (preset is null ? "" : "-" + preset);
        var shot = Path.Combine(_dir, name + ".png");
        var data = Path.Combine(_dir, name);
        // The preset has to be on disk before the game starts, because the game takes it from the
        // preferences in its data folder. Without a preset nothing is written and the game chooses
        // its own quality.
        if (preset is not null)
        {
            var preferences = Platform.Engine.Storage.PreferencesStore.InFolder(data);
            preferences.SetString("qualitySettings", preset);
            preferences.Save();
        }
        var (exit, output) = GameProcess.Run("--graphics-preview", preview, "--graphics-effects", effects, "--frames", frames.ToString(), "--screenshot", shot,
            "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains($"Graphics preview {preview}: {frames} frames", output);
        return (output, GameProcess.ReadPng(shot));
    }

    [WindowFact]
    public void A_divided_preset_sizes_the_post_stacks_targets_and_changes_its_picture()
    {
        var (highOutput, high) = Run("post", "bloom,vignette", preset: "HighPreset");
        var (lowOutput, low) = Run("post", "bloom,vignette", preset: "LowPreset");
        Assert.Contains("quality HighPreset", highOutput);
        Assert.Contains("Post preview: target 1280x720 of 1280x720", highOutput);
        Assert.Contains("quality LowPreset", lowOutput);
        Assert.Contains("Post preview: target 640x360 of 1280x720", lowOutput);
        // The half-size picture is stretched over the window: its edges soften, the picture stays the same scene.
        var changed = Changed(high, low);
        Assert.True(changed > 300, $"{changed} pixels differ between High and Low");
        // At 1280x720 the compared area has 1280 * 520 = 665,600 pixels, so the limit is 166,400.
        // More than that would mean another scene, not softened edges.
        Assert.True(changed < high.Width * (high.Height - 200) / 4, $"{changed} pixels differ: not the same scene");
    }

    // Below the status text, so only the picture is compared.
    private static int Changed((int Width, int Height, (byte R, byte G, byte B)[] Pixels) a, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) b)
    {
        // Both pictures are read at the same x and y, which only makes sense when their sizes
        // agree.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // A pixel counts when its channel differences add up to more than 60: 21 on each channel
        // (63) counts, 20 on each (60) does not. Small shifts in shade are left out this way.
        var changed = 0;
        for (var y = 200; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (GameProcess.Distance(GameProcess.At(a.Pixels, a.Width, x, y), GameProcess.At(b.Pixels, b.Width, x, y)) > 60) changed++;
        return changed;
    }

    [WindowTheory]
    [InlineData("bloom")]
    [InlineData("blur")]
    [InlineData("depth-of-field")]
    [InlineData("vignette")]
    [InlineData("distortion")]
    [InlineData("motion-blur")]
    public void Each_post_effect_changes_the_picture_of_the_post_preview(string effect)
    {
        // The picture without effects is the baseline, so the counted pixels are the work of the
        // one effect under test.
        var none = Shot("post", "none");
        var with = Shot("post", effect);
        var changed = Changed(none, with);
        Assert.True(changed > 800, $"{effect} changed {changed} pixels against no effect");
    }

    // The keys option presses the preview's number keys through the engine's input, as the window's keys are read:
    // vignette's key 4, given by its digit or its key name, takes the vignette off again.
    [WindowTheory]
    [InlineData("4")]
    [InlineData("Alpha4")]
    public void A_scripted_number_key_toggles_the_previews_effect(string key)
    {
        var shot = Path.Combine(_dir, "post-keys-" + key + ".png");
        // The vignette starts switched on and the key comes at frame 5 of 30, so the screenshot is
        // taken after the toggle. The log line asserted below lists the vignette as off.
        var (exit, output) = GameProcess.Run("--graphics-preview", "post", "--graphics-effects", "vignette", "--keys", key + "@5", "--frames", "30",
            "--screenshot", shot, "--data", Path.Combine(_dir, "post-keys-" + key));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Graphics preview post: vignette toggled; 1 bloom: off, 2 blur: off, 3 depth-of-field: off, 4 vignette: off", output);
        var toggled = GameProcess.ReadPng(shot);
        var none = Shot("post", "none");
        var vignette = Shot("post", "vignette");
        var fromNone = Changed(none, toggled);
        var fromVignette = Changed(vignette, toggled);
        // The toggled picture must be at least ten times closer to the one without effects. With
        // 900 pixels differing from the vignette, 89 may differ from no effect (890 < 900), but 90
        // may not.
        Assert.True(fromVignette > 800 && fromNone * 10 < fromVignette, $"{fromNone} pixels differ from no effect, {fromVignette} from the vignette");
    }

    [WindowFact]
    public void Antialiasing_softens_the_edges_of_the_post_preview_and_leaves_flat_areas_alone()
    {
        var none = Shot("post", "none");
        var smooth = Shot("post", "antialiasing");
        // Pixels the compose pass's antialiasing variant changed, and of those the ones inside flat areas (all eight
        // neighbours within a few levels of the pixel in the picture without it).
        int changed = 0, flat = 0;
        // The loops start one pixel further in than Changed does and stop one short of the edges,
        // so the eight neighbours read below stay inside the picture and under the status text.
        for (var y = 201; y < none.Height - 1; y++)
            for (var x = 1; x < none.Width - 1; x++)
            {
                var before = GameProcess.At(none.Pixels, none.Width, x, y);
                // The limit is 12 here, not the 60 of Changed, because smoothing an edge can shift
                // a pixel only slightly.
                if (GameProcess.Distance(before, GameProcess.At(smooth.Pixels, smooth.Width, x, y)) <= 12) continue;
                changed++;
                // Stays true while each neighbour is within 6 of the pixel in the unsmoothed
                // picture; the first one further off ends both loops. The pixel is also compared
                // with itself, which gives 0 and changes nothing.
                var even = true;
                for (var dy = -1; dy <= 1 && even; dy++)
                    for (var dx = -1; dx <= 1 && even; dx++)
                        even = GameProcess.Distance(before, GameProcess.At(none.Pixels, none.Width, x + dx, y + dy)) <= 6;
                if (even) flat++;
            }
        Assert.True(changed > 300, $"antialiasing changed {changed} pixels");
        // The upper limit is 1280 * 520 / 20 = 33,280 pixels. Together with the flat count it
        // catches a filter that blurs the whole picture: of 1,000 changed pixels, at most 49 may
        // lie in flat areas.
        Assert.True(changed < none.Width * (none.Height - 200) / 20, $"antialiasing changed {changed} pixels: more than the edges");
        Assert.True(flat < changed / 20, $"{flat} of the {changed} changed pixels lie in flat areas");
    }

    [WindowFact]
    public void Bloom_glows_around_the_lamp_and_the_vignette_darkens_the_corners()
    {
        var none = Shot("post", "none");
        var bloom = Shot("post", "bloom");
        // Around the bright lamp (not on it): brighter with bloom.
        int Glow((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s)
        {
            // Adds up the blue channel over 100 by 90 pixels. The margin of 2,000 over these 9,000
            // pixels is an average rise of less than a quarter of a level, so a faint glow is
            // enough.
            var sum = 0;
            for (var y = 200; y < 290; y++)
                for (var x = 570; x < 670; x++)
                    sum += GameProcess.At(s.Pixels, s.Width, x, y).B;
            return sum;
        }
        Assert.True(Glow(bloom) > Glow(none) + 2000, $"glow {Glow(bloom)} against {Glow(none)}");

        var vignette = Shot("post", "vignette");
        var centre = GameProcess.At(vignette.Pixels, vignette.Width, vignette.Width / 2, vignette.Height / 2);
        foreach (var (x, y) in new[] { (5, vignette.Height - 5), (vignette.Width - 5, vignette.Height - 5), (vignette.Width - 5, 5) })
        {
            var corner = GameProcess.At(vignette.Pixels, vignette.Width, x, y);
            // The 60 is spread over three channels, so a corner must be more than 20 levels darker
            // than the centre on average.
            Assert.True(corner.R + corner.G + corner.B + 60 < centre.R + centre.G + centre.B, $"corner {corner} against centre {centre}");
        }
    }

    [WindowFact]
    public void The_packer_preview_draws_the_cells_of_both_uber_textures()
    {
        var shot = Shot("packer", "bloom", frames: 5);
        // Bloom at 1280 x 720: the half texture and quarter 2 side by side in the parity-0 texture (the smaller area of
        // the two layouts), quarter 1 in the parity-1 one,
        // each cell drawn as a filled, outlined rectangle.
        var outlined = 0;
        for (var y = 170; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if (GameProcess.At(shot.Pixels, shot.Width, x, y) is { R: > 200, G: > 120, B: < 40 }) outlined++;
        Assert.True(outlined > 500, $"{outlined} orange outline pixels");
        // Shot returns only the picture, so a second short run with a data folder of its own
        // supplies the log.
        var log = GameProcess.Run("--graphics-preview", "packer", "--graphics-effects", "bloom", "--frames", "2", "--data", Path.Combine(_dir, "packer-log")).Output;
        // The half texture is 640x360 and quarter 2 is 320x180. Side by side they need 640 + 320 =
        // 960 columns, one less than the logged 961, and the height of the taller one. Quarter 1
        // has the other texture to itself, hence 320x180.
        Assert.Contains("Packer preview: uber 961x360, 2 cells", log);
        Assert.Contains("Packer preview: uber 320x180, 1 cells", log);
    }

    [WindowFact]
    public void An_unknown_preview_or_effect_exits_2_naming_the_known_ones()
    {
        // Both kinds of bad name must end the game with exit code 2 and a message that lists the
        // valid names, so a new preview or effect may change the texts expected here.
        var (exit, output) = GameProcess.Run("--graphics-preview", "nothing", "--data", Path.Combine(_dir, "unknown"));
        Assert.Equal(2, exit);
        Assert.Contains("Unknown graphics preview 'nothing'. Previews: pipeline, post, packer", output);
        (exit, output) = GameProcess.Run("--graphics-preview", "post", "--graphics-effects", "sparkles", "--data", Path.Combine(_dir, "effect"));
        Assert.Equal(2, exit);
        Assert.Contains("known: bloom, blur, depth-of-field, vignette, distortion, motion-blur", output);
    }
}

/// <summary>
/// Checks lighting, shadows, sky and stencil in the pipeline preview. Single points are compared
/// instead of whole pictures, so each check can tie a difference to one feature.
/// </summary>
public sealed class PipelinePreviewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-pipeline-preview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The name alone decides the screenshot and the data folder, so each run within a test needs a
    /// different one.
    /// </summary>
    private (string Output, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot) Run(string name, string? preset = null, string? effects = null, int frames = 10)
    {
        var data = Path.Combine(_dir, name);
        if (preset is not null)
        {
            var preferences = Platform.Engine.Storage.PreferencesStore.InFolder(data);
            preferences.SetString("qualitySettings", preset);
            preferences.Save();
        }
        var shot = Path.Combine(_dir, name + ".png");
        string[] args = ["--graphics-preview", "pipeline", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", data];
        // Without an effects list the option is left out and the preview starts with its own set.
        // That is how the tests get the full picture they compare the reduced ones with.
        if (effects is not null) args = [.. args, "--graphics-effects", effects];
        var (exit, output) = GameProcess.Run(args);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        return (output, GameProcess.ReadPng(shot));
    }

    /// <summary>
    /// The points come from the log of a run, so each picture is read at the points its own run
    /// logged.
    /// </summary>
    private static (int X, int Y) Probe(string output, string name) => Graphics.PreviewShot.Probe(output, name);

    /// <summary>
    /// The values go beyond 255, as the check for a lit floor above 300 shows; margins such as 150
    /// belong to that scale, not to one colour channel.
    /// </summary>
    private static int Brightness((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, (int X, int Y) at) => Graphics.PreviewShot.Brightness(shot, at, 3);

    [WindowFact]
    public void The_pipeline_preview_shows_the_box_shadow_from_the_atlas_and_the_vignette()
    {
        var (output, shot) = Run("all");
        Assert.Contains("back buffer 1280x720 of 1280x720", output);
        var shadow = Brightness(shot, Probe(output, "shadow"));
        var lit = Brightness(shot, Probe(output, "lit"));
        Assert.True(shadow + 150 < lit, $"the floor under the box's shadow ({shadow}) is not darker than the lit floor beside it ({lit})");
        // The reference point lies at two thirds of the height, (640, 480) at 1280x720, and is
        // compared with the two bottom corners, six pixels in from the edges.
        var centre = Brightness(shot, (shot.Width / 2, shot.Height * 2 / 3));
        foreach (var corner in new[] { (6, shot.Height - 6), (shot.Width - 6, shot.Height - 6) })
            Assert.True(Brightness(shot, corner) + 100 < centre, $"corner {corner} ({Brightness(shot, corner)}) against the centre ({centre})");

        // Without shadows the same floor point is lit.
        var (unshadowedOutput, unshadowed) = Run("no-shadows", effects: "cookie,point-light,bloom,vignette");
        var open = Brightness(unshadowed, Probe(unshadowedOutput, "shadow"));
        Assert.True(open > shadow + 150, $"the shadow comes from the atlas: {open} without shadows, {shadow} with");

        // The walls are static casters, left out of the atlas: their sun shadow comes from the static map.
        var wall = Brightness(shot, Probe(output, "wall-shadow"));
        var openWall = Brightness(unshadowed, Probe(unshadowedOutput, "wall-shadow"));
        // The margin is 35 here against 150 for the box, so the wall's shadow may be much fainter
        // and still pass.
        Assert.True(openWall > wall + 35, $"the floor by the west wall: {wall} in the wall's shadow, {openWall} without shadows");
    }

    [WindowFact]
    public void The_first_frame_already_shows_the_lit_room()
    {
        // Every target and texture is made during this frame: none may take the draws away from the back buffer.
        var (output, shot) = Run("first", frames: 1);
        var shadow = Brightness(shot, Probe(output, "shadow"));
        var lit = Brightness(shot, Probe(output, "lit"));
        Assert.True(lit > 300 && shadow + 150 < lit, $"first frame: lit floor {lit}, shadow {shadow}");
    }

    [WindowFact]
    public void The_point_light_shadows_its_crate_through_its_cube_faces()
    {
        // Three runs show the same floor point: with everything on, with "shadows" left out, and
        // with "point-light" left out. The shadowed point must be darker than in the second run
        // and nearly equal to the third, which shows that the crate blocks the point light.
        var (output, shot) = Run("point");
        var shadow = Brightness(shot, Probe(output, "point-shadow"));
        var lit = Brightness(shot, Probe(output, "point-lit"));
        var (openOutput, open) = Run("point-open", effects: "cookie,point-light,ambient-occlusion,bloom,depth-of-field,color-correction,vignette");
        var unshadowed = Brightness(open, Probe(openOutput, "point-shadow"));
        var (darkOutput, dark) = Run("point-off", effects: "shadows,cookie,ambient-occlusion,bloom,depth-of-field,color-correction,vignette");
        var unlit = Brightness(dark, Probe(darkOutput, "point-shadow"));
        var values = $"in the shadow {shadow}, beside it {lit}, without shadows {unshadowed}, without the point light {unlit}";
        // The crate hides the floor from the light as if it were off, while the floor beside it stays lit.
        Assert.True(shadow + 80 < unshadowed, values);
        Assert.True(Math.Abs(shadow - unlit) < 30, values);
        // Both points come from one picture, so this also rules out that the whole floor went
        // dark.
        Assert.True(shadow + 40 < lit, values);
    }

    [WindowFact]
    public void A_divided_preset_draws_the_scene_at_the_divided_size_and_the_text_at_the_window_size()
    {
        var (highOutput, high) = Run("high", "HighPreset");
        var (lowOutput, low) = Run("low", "LowPreset");
        Assert.Contains("back buffer 1280x720 of 1280x720", highOutput);
        Assert.Contains("back buffer 640x360 of 1280x720", lowOutput);
        // The status text is drawn at the window's size in both: its white pixels agree.
        int White((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s)
        {
            var n = 0;
            for (var y = 0; y < 130; y++)
                for (var x = 0; x < 220; x++)
                    if (GameProcess.At(s.Pixels, s.Width, x, y) is { R: > 235, G: > 235, B: > 235 }) n++;
            return n;
        }
        Assert.True(White(high) > 300, $"no status text ({White(high)} white pixels)");
        // Integer division sets the tolerance: with 400 white pixels at High, the two counts may
        // differ by 20. Text drawn at half size and stretched would soften and lose near-white
        // pixels.
        Assert.True(Math.Abs(White(high) - White(low)) <= White(high) / 20, $"text pixels {White(high)} at High, {White(low)} at Low");
    }

    // Every toggle but the sky and the stencil passes.
    private const string WithoutSkyAndStencil = "shadows,cookie,point-light,ambient-occlusion,bloom,depth-of-field,color-correction,vignette";

    /// <summary>
    /// Green has to lead both other channels by more than 80, so a grey or white pixel fails
    /// however bright it is. (60, 200, 90) passes, (120, 190, 60) does not, as 190 is below 200.
    /// </summary>
    private static bool Green((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 80 && c.G > c.B + 80;

    [WindowFact]
    public void A_pass_that_writes_the_stencil_masks_the_green_sheet_a_later_pass_draws()
    {
        var (output, shot) = Run("stencil");
        var inside = Graphics.PreviewShot.Mean(shot, Probe(output, "stencil-in"), 2);
        var outside = Graphics.PreviewShot.Mean(shot, Probe(output, "stencil-out"), 2);
        // The sheet covers both points; only the plate's pixels passed the stencil test.
        Assert.True(Green(inside), $"inside the stencil plate {inside}");
        Assert.False(Green(outside), $"on the sheet beyond the plate {outside}");

        // The sky is added back to the list, so this run leaves out the stencil passes but keeps
        // the sky. The point that was green must then lose its green.
        var (plainOutput, plain) = Run("no-stencil", effects: WithoutSkyAndStencil + ",sky");
        var without = Graphics.PreviewShot.Mean(plain, Probe(plainOutput, "stencil-in"), 2);
        Assert.False(Green(without), $"without the stencil passes {without}");
    }

    [WindowFact]
    public void A_camera_clearing_to_the_sky_draws_it_and_the_glossy_box_mirrors_it()
    {
        // The two effect lists differ only in "sky", so any change in the background or on the box
        // top comes from it.
        var (output, shot) = Run("sky", effects: WithoutSkyAndStencil + ",sky");
        var (plainOutput, plain) = Run("no-sky", effects: WithoutSkyAndStencil);
        // Above the far wall: the sky's blue instead of the dark background.
        var sky = Graphics.PreviewShot.Mean(shot, (shot.Width / 2, 8), 3);
        var background = Graphics.PreviewShot.Mean(plain, (plain.Width / 2, 8), 3);
        Assert.True(sky.B > sky.R + 30 && sky.B > background.B + 60, $"sky {sky}, background {background}");
        // The box top mirrors the sky's reflection: bluer than with no reflection.
        var mirrored = Graphics.PreviewShot.Mean(shot, Probe(output, "reflection"), 3);
        var dull = Graphics.PreviewShot.Mean(plain, Probe(plainOutput, "reflection"), 3);
        Assert.True(mirrored.B > dull.B + 40, $"box top {mirrored} mirroring the sky, {dull} without");
    }

    // The game lights in linear space: the clear converts the background to linear and the present encodes it back.
    [WindowFact]
    public void A_linear_pipeline_shows_the_solid_clear_and_a_grey_sky_picture_as_authored()
    {
        var (_, plain) = Run("clear", effects: "shadows");
        // Read eight pixels below the top edge, where nothing covers the background. 0.1 * 255 =
        // 25.5 and 0.12 * 255 = 30.6 give the expected 26, 26 and 31, with two levels allowed for
        // rounding.
        var clear = Graphics.PreviewShot.Mean(plain, (plain.Width / 2, 8), 3);
        // The background is (0.1, 0.1, 0.12) as authored.
        Assert.True(Math.Abs(clear.R - 26) <= 2 && Math.Abs(clear.G - 26) <= 2 && Math.Abs(clear.B - 31) <= 2, $"the cleared background reads {clear}");

        var (_, pictured) = Run("sky-picture", effects: "shadows,sky,sky-picture");
        // Encoding the mid-grey without decoding it first would lift 128 to roughly 187, far
        // outside the two levels allowed.
        var grey = Graphics.PreviewShot.Mean(pictured, (pictured.Width / 2, 8), 3);
        // The picture's mid-grey is decoded when sampled and encoded once at present.
        Assert.True(new[] { grey.R, grey.G, grey.B }.All(c => Math.Abs(c - 128) <= 2), $"the grey sky picture reads {grey}");
    }

    [WindowFact]
    public void The_sky_shows_the_starfields_cube_texture_and_the_gradient_without_one()
    {
        // The band of sky above the far wall, right of the status text.
        static (int Stars, (int R, int G, int B) Mean) Sky((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot)
        {
            // n grows with each x, so it ends at 30 rows * 700 columns = 21,000 and turns the sums
            // into whole-number means.
            int stars = 0, r = 0, g = 0, b = 0, n = 0;
            for (var y = 0; y < 30; y++)
                for (var x = 300; x < 1000; x++, n++)
                {
                    var p = GameProcess.At(shot.Pixels, shot.Width, x, y);
                    // A star is a bright, warm white dot; the gradient is blue everywhere.
                    if (p.R + p.G + p.B > 150 && p.R >= p.B) stars++;
                    (r, g, b) = (r + p.R, g + p.G, b + p.B);
                }
            return (stars, (r / n, g / n, b / n));
        }
        var (starsOutput, starry) = Run("starfield", effects: "shadows,sky,starfield");
        Assert.Contains("11 starfield: on", starsOutput);
        var (_, gradient) = Run("gradient", effects: "shadows,sky");
        var night = Sky(starry);
        var day = Sky(gradient);
        // Three star pixels are enough because the dots are few and small; the mean blue below 40
        // shows that the gradient is gone behind them. The gradient run must give the opposite: no
        // star pixel and a clearly blue mean.
        Assert.True(night.Stars >= 3 && night.Mean.B < 40, $"starfield sky: {night.Stars} star pixels, mean {night.Mean}");
        Assert.True(day.Stars == 0 && day.Mean.B > day.Mean.R + 30, $"gradient sky: {day.Stars} star pixels, mean {day.Mean}");
    }
}
