namespace Brask.Game.Tests.Window;

public sealed class GraphicsPreviewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-graphics-preview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot(string preview, string effects, int frames = 30)
    {
        var name = preview + "-" + effects.Replace(',', '+');
        var shot = Path.Combine(_dir, name + ".png");
        var (exit, output) = GameProcess.Run("--graphics-preview", preview, "--graphics-effects", effects, "--frames", frames.ToString(), "--screenshot", shot,
            "--data", Path.Combine(_dir, name));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains($"Graphics preview {preview}: {frames} frames", output);
        return GameProcess.ReadPng(shot);
    }

    // Below the status text, so only the picture is compared.
    private static int Changed((int Width, int Height, (byte R, byte G, byte B)[] Pixels) a, (int Width, int Height, (byte R, byte G, byte B)[] Pixels) b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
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
        var none = Shot("post", "none");
        var with = Shot("post", effect);
        var changed = Changed(none, with);
        Assert.True(changed > 800, $"{effect} changed {changed} pixels against no effect");
    }

    [WindowFact]
    public void Bloom_glows_around_the_lamp_and_the_vignette_darkens_the_corners()
    {
        var none = Shot("post", "none");
        var bloom = Shot("post", "bloom");
        // Around the bright lamp (not on it): brighter with bloom.
        int Glow((int Width, int Height, (byte R, byte G, byte B)[] Pixels) s)
        {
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
            Assert.True(corner.R + corner.G + corner.B + 60 < centre.R + centre.G + centre.B, $"corner {corner} against centre {centre}");
        }
    }

    [WindowFact]
    public void An_unknown_preview_or_effect_exits_2_naming_the_known_ones()
    {
        var (exit, output) = GameProcess.Run("--graphics-preview", "nothing", "--data", Path.Combine(_dir, "unknown"));
        Assert.Equal(2, exit);
        Assert.Contains("Unknown graphics preview 'nothing'. Previews: pipeline, post, packer.", output);
        (exit, output) = GameProcess.Run("--graphics-preview", "post", "--graphics-effects", "sparkles", "--data", Path.Combine(_dir, "effect"));
        Assert.Equal(2, exit);
        Assert.Contains("known: bloom, blur, depth-of-field, vignette, distortion, motion-blur", output);
    }
}
