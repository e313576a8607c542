using System.Numerics;
using Brask.Game.Graphics.Tools;
using Brask.Game.Tests.Window;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics.Tools;

/// <summary>The device's mip chain of a drawn target, read back through a shader that samples one level.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeviceMipsWindowTests
{
    // Red on the left half, blue on the right: the 1x1 level is their mean.
    private static readonly GpuShader Halves = new("Test/Halves", new GpuShaderPass("halves", DeviceProbe.QuadVertex, """
        in vec2 uv;
        out vec4 finalColor;
        void main() { finalColor = uv.x < 0.5 ? vec4(1.0, 0.0, 0.0, 1.0) : vec4(0.0, 0.0, 1.0, 1.0); }
        """));

    private static readonly GpuShader Level = new("Test/Level", new GpuShaderPass("level", DeviceProbe.QuadVertex, """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform float _Lod;
        void main() { finalColor = textureLod(_MainTex, vec2(0.25, 0.5), _Lod); }
        """));

    [WindowFact]
    public void A_drawn_target_samples_its_smallest_level_as_the_mean_once_its_mips_are_made()
    {
        using var window = DesktopWindow.TryOpen("Device mips window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        var source = new GpuTexture("Halves", 64, 64);
        var probe = new GpuTexture("Probe", 4, 4);
        Assert.True(gpu.Create(source) && gpu.Create(probe));
        gpu.SetTarget(source);
        gpu.SetViewport(0, 0, 64, 64);
        gpu.DrawQuad(new GpuMaterial(Halves, "Halves"), 0);

        var level = new GpuMaterial(Level, "Level");
        level.SetTexture("_MainTex", source);
        Vector4 Sample(float lod)
        {
            level.SetFloat("_Lod", lod);
            return DeviceProbe.Draw(gpu, level, probe);
        }

        // Without a chain every level reads the base: red at a quarter across.
        Assert.True(Sample(6) is { X: > 0.9f, Z: < 0.1f }, $"before the mips: {Sample(6)}");
        Assert.Equal(1, source.MipCount);
        gpu.GenerateMips(source);
        Assert.Equal(7, source.MipCount);
        var mean = Sample(6);
        Assert.True(Math.Abs(mean.X - 0.5f) < 0.05f && Math.Abs(mean.Z - 0.5f) < 0.05f && mean.Y < 0.05f, $"the 1x1 level: {mean}");
        Assert.True(Sample(0) is { X: > 0.9f, Z: < 0.1f }, $"the base level after the mips: {Sample(0)}");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cpu_texture_uploads_every_level_it_has_and_a_shorter_chain_stops_at_its_last_level(bool srgb)
    {
        using var window = DesktopWindow.TryOpen("Device mips window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        // Three of the four levels of 8x8, each its own colour: nothing the device could make from level 0.
        var texture = new Texture2DData("Levels", 8, 8, TextureFormat.RGBA32, mipCount: 3);
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        for (var m = 0; m < 3; m++) texture.SetPixels32(Enumerable.Repeat(Texture2DData.Pack(colours[m]), (8 >> m) * (8 >> m)).ToArray(), m);
        texture.Apply(updateMipmaps: false);
        var probe = new GpuTexture("Probe", 4, 4);
        Assert.True(gpu.Create(probe));

        var level = new GpuMaterial(Level, "Level");
        // Full and empty channels read the same decoded from sRGB.
        texture.Gpu!.Srgb = srgb;
        level.SetTexture("_MainTex", texture.Gpu);
        Vector4 Sample(float lod)
        {
            level.SetFloat("_Lod", lod);
            return DeviceProbe.Draw(gpu, level, probe);
        }

        Assert.True(Sample(0) is { X: > 0.9f, Y: < 0.1f, Z: < 0.1f }, $"level 0: {Sample(0)}");
        Assert.True(Sample(1) is { X: < 0.1f, Y: > 0.9f, Z: < 0.1f }, $"level 1: {Sample(1)}");
        Assert.True(Sample(2) is { X: < 0.1f, Y: < 0.1f, Z: > 0.9f }, $"level 2: {Sample(2)}");
        // The 1x1 level was never given: the chain ends at level 2 instead of leaving the texture incomplete (black).
        Assert.True(Sample(3) is { X: < 0.1f, Y: < 0.1f, Z: > 0.9f }, $"past the last level: {Sample(3)}");
    }
}
