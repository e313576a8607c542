/*
 * Draws the colour-correction pass over a 4 by 4 texture on a real window's device and reads one
 * pixel back, for plain and for sRGB-stored textures. The curves are baked into a table texture,
 * the material receives source, table and linear flag, and the result may differ from the expected
 * bytes by at most 1. The sRGB keyword is global, so the finally block turns it off and destroys
 * the textures whatever the outcome.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Tests.Window;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics;

/// <summary>The pipeline's colour correction on the real device: a channel of k / 255 takes the curve at k / 255.</summary>
[Collection(EngineCollection.Name)]
public sealed class PipelineColorCorrectionWindowTests
{
    [WindowTheory]
    // Red steps from 0 to 1 between 99 / 255 and 100 / 255, green is inverted, blue has no curve (the identity).
    [InlineData(false, 100, 255)]
    [InlineData(false, 99, 0)]
    [InlineData(true, 100, 255)]
    [InlineData(true, 99, 0)]
    public void A_channel_takes_the_curve_at_its_own_value_not_a_mix_with_the_next_column(bool stored, int red, int correctedRed)
    {
        using var window = DesktopWindow.TryOpen("Pipeline colour correction window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        var source = new GpuTexture("Source", 4, 4) { Srgb = stored };
        source.SetPixels(Enumerable.Repeat(new Color(red / 255f, 160 / 255f, 37 / 255f, 1f), 16).ToArray());
        var target = new GpuTexture("Corrected", 4, 4) { Srgb = stored };
        Assert.True(gpu.Create(target));
        // Column 99 of the table holds red 0 and column 100 holds red 1, so a lookup that blended
        // neighbouring columns would give a red in between and miss both expected values.
        var table = PostProcess.ColorCorrectionTable(AnimationCurve.Linear(99 / 255f, 0f, 100 / 255f, 1f), AnimationCurve.Linear(0f, 1f, 1f, 0f), null);
        var material = new GpuMaterial(PipelineShaders.PostProcess, "Correction") { OneTapPerPixel = true, StoredSrgb = stored };
        material.SetTexture("_ppMainTexture", source);
        material.SetTexture("_ppCoefTexture", table);
        material.SetFloat(PostProcess.LINEAR_PROPERTY, stored ? 1f : 0f);
        if (stored) ShaderGlobals.EnableKeyword(PostProcess.STORED_SRGB_KEYWORD);
        try
        {
            gpu.SetTarget(target);
            gpu.SetViewport(0, 0, target.Width, target.Height);
            gpu.DrawScreenMesh(PostProcess.ScreenTriangle(), Matrix4x4.Identity, material, (int)PostProcess.Pass.ColorCorrection);
            gpu.SetTarget(null);
            var bytes = gpu.ReadPixel(target, 1, 1) * 255f;
            // Green is inverted, 255 - 160 = 95; blue has no curve and stays 37.
            var expected = new Vector4(correctedRed, 95, 37, 255);
            Assert.True(Vector4.Abs(expected - bytes) is { X: <= 1, Y: <= 1, Z: <= 1, W: <= 1 }, $"corrected {bytes}, not {expected}");
            Assert.Empty(gpu.Errors);
        }
        finally
        {
            ShaderGlobals.DisableKeyword(PostProcess.STORED_SRGB_KEYWORD);
            gpu.Destroy(target);
            gpu.Destroy(source);
            gpu.Destroy(table);
        }
    }
}
