using System.Numerics;
using Brask.Game.Tests.Window;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics;

/// <summary>sRGB targets and textures on the real device: linear values in the shaders, encoded bytes in storage.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeviceColorSpaceWindowTests
{
    private static readonly GpuShader Copy = new("Test/Copy", new GpuShaderPass("copy", DeviceProbe.QuadVertex, """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main() { finalColor = texture(_MainTex, uv); }
        """));

    private const float LinearMidGrey = 0.2140411f;

    [WindowFact]
    public void An_srgb_target_stores_linear_clears_and_draws_encoded_and_an_srgb_texture_samples_decoded()
    {
        using var window = DesktopWindow.TryOpen("Device colour space window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        var encoded = new GpuTexture("Encoded", 4, 4) { Srgb = true };
        var plain = new GpuTexture("Plain", 4, 4);
        Assert.True(gpu.Create(encoded) && gpu.Create(plain));
        Vector4 Cleared(GpuTexture target)
        {
            gpu.SetTarget(target);
            gpu.SetViewport(0, 0, 4, 4);
            gpu.Clear(true, true, new Vector4(LinearMidGrey, LinearMidGrey, LinearMidGrey, 0.5f));
            gpu.SetTarget(null);
            return gpu.ReadPixel(target, 1, 1);
        }
        // Linear mid-grey is stored as 128 in an sRGB target and as 55 in a plain one; alpha is never encoded.
        AssertNear(new Vector4(128, 128, 128, 128), Cleared(encoded) * 255f, "the sRGB target's clear");
        AssertNear(new Vector4(55, 55, 55, 128), Cleared(plain) * 255f, "the plain target's clear");

        var grey = new GpuTexture("Grey", 2, 2) { Srgb = true };
        grey.SetPixels([.. Enumerable.Repeat(new Color(0.5f, 0.5f, 0.5f), 4)]);
        var copy = new GpuMaterial(Copy, "Copy");
        copy.SetTexture("_MainTex", grey);
        Vector4 Drawn(GpuTexture target) => DeviceProbe.Draw(gpu, copy, target);
        // The texture's mid-grey reaches the shader decoded: an sRGB target keeps it mid-grey, a plain one stores the linear value.
        AssertNear(new Vector4(128, 128, 128, 255), Drawn(encoded) * 255f, "the grey texture in the sRGB target");
        AssertNear(new Vector4(55, 55, 55, 255), Drawn(plain) * 255f, "the grey texture in the plain target");

        // A draw on stored texels reads the encoded bytes and writes them as they are, into either target; the next
        // draw decodes again.
        copy.StoredSrgb = true;
        AssertNear(new Vector4(128, 128, 128, 255), Drawn(plain) * 255f, "the grey texture as stored in the plain target");
        AssertNear(new Vector4(128, 128, 128, 255), Drawn(encoded) * 255f, "the grey texture as stored in the sRGB target");
        copy.StoredSrgb = false;
        AssertNear(new Vector4(55, 55, 55, 255), Drawn(plain) * 255f, "the grey texture decoded again in the plain target");
        gpu.Destroy(encoded);
        gpu.Destroy(plain);
        gpu.Destroy(grey);
    }

    private static void AssertNear(Vector4 expected, Vector4 actual, string what) =>
        Assert.True(Math.Abs(expected.X - actual.X) <= 2 && Math.Abs(expected.Y - actual.Y) <= 2 && Math.Abs(expected.Z - actual.Z) <= 2 && Math.Abs(expected.W - actual.W) <= 2,
            $"{what}: {actual}, not {expected}");
}
