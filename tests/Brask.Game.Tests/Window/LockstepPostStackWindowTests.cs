namespace Brask.Game.Tests.Window;

/// <summary>The lockstep presentation's camera drawn through the scene's post-effect stack by the engine's renderer.</summary>
public sealed class LockstepPostStackWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-lockstep-post-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (string Output, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot) Run(string? effects)
    {
        var name = effects?.Replace(',', '+') ?? "sandbox";
        var shot = Path.Combine(_dir, name + ".png");
        string[] args = ["--lockstep-sandbox", "--frames", "60", "--screenshot", shot, "--data", Path.Combine(_dir, name)];
        var (exit, output) = GameProcess.Run(effects is null ? args : [.. args, "--graphics-effects", effects]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("PostProcessManager:", output);
        return (output, GameProcess.ReadPng(shot));
    }

    private static int Brightness((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, int x, int y)
    {
        var p = GameProcess.At(shot.Pixels, shot.Width, x, y);
        return p.R + p.G + p.B;
    }

    // The ground (about 20, 23, 33) left of the markers, where the vignette has not begun, and the bottom
    // corners, which it darkens towards black.
    private static void AssertVignetteOverTheField((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot, string output)
    {
        var field = Brightness(shot, shot.Width / 2 - 200, shot.Height / 2 + 60);
        Assert.True(field > 60, $"the field reads {field}\n{output}");
        foreach (var (x, y) in new[] { (4, shot.Height - 4), (shot.Width - 4, shot.Height - 4), (shot.Width - 4, 120) })
            Assert.True(Brightness(shot, x, y) * 3 < field, $"corner ({x}, {y}) reads {Brightness(shot, x, y)} against the field's {field}");
    }

    // Below the top bar, so only the field is compared.
    private static int Changed((int Width, int Height, (byte R, byte G, byte B)[] Pixels) a, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = 120; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (GameProcess.Distance(GameProcess.At(a.Pixels, a.Width, x, y), GameProcess.At(b.Pixels, b.Width, x, y)) > 30) changed++;
        return changed;
    }

    [WindowFact]
    public void A_sandbox_frame_shows_the_scene_stacks_vignette_over_the_field()
    {
        var (output, shot) = Run(null);
        AssertVignetteOverTheField(shot, output);
    }

    /// <summary>
    /// Each effect with the vignette, against the vignette alone: (effect, fewest and most changed field pixels, the
    /// effect that must have drawn passes in the frame shown, if any).
    /// </summary>
    public static TheoryData<string, int, int, string?> Effects => new()
    {
        // The same stack twice: the counted frames give the same picture.
        { "vignette", 0, 0, null },
        // The whole picture shifts, so every marker's edges move.
        { "distortion", 4000, int.MaxValue, null },
        // Depth capture is off and nothing captures velocity: at most the markers' edges soften, no ghost copies
        // (those change about half the field).
        { "motion-blur", 0, 2000, null },
        { "blur", 4000, int.MaxValue, null },
        // Only edges.
        { "antialiasing", 1, 5000, null },
        // The glow brightens most of the field.
        { "bloom", 100000, int.MaxValue, "BloomPostEffect" },
        // The presentation captures no depth, so the effect copies the picture and blurs nothing: the frame is the
        // vignette's alone, to the pixel, and its passes show that it ran in that frame.
        { "depth-of-field", 0, 0, "DepthOfFieldPostEffect" },
    };

    // The passes the effect drew in the last frame: the sandbox logs them at the end of a frame whenever they change.
    private static int PassesShown(string output, string effect)
    {
        var line = output.Split('\n').Last(l => l.Contains("Lockstep sandbox: post passes ", StringComparison.Ordinal));
        var match = System.Text.RegularExpressions.Regex.Match(line, "\\b" + effect + " (\\d+)");
        Assert.True(match.Success, $"{effect} is not in the last passes line: {line}");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [WindowTheory]
    [MemberData(nameof(Effects))]
    public void Each_effect_of_the_scene_stack_renders_in_a_frame_the_engine_drives(string effect, int fewest, int most, string? ran)
    {
        var (_, alone) = Run("vignette");
        var (output, shot) = Run("vignette," + effect);
        AssertVignetteOverTheField(shot, output);
        var changed = Changed(alone, shot);
        Assert.True(changed >= fewest && changed <= most, $"{effect}: {changed} field pixels changed, expected {fewest} to {most}\n{output}");
        if (ran is not null) Assert.True(PassesShown(output, ran) > 0, $"{ran} drew no pass in the frame shown\n{output}");
    }
}
