using System.Numerics;
using Brask.Game.Tests.Window;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics;

/// <summary>Draw state on the real device: the program of the keywords a pass names, and depth-only draws.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeviceVariantWindowTests
{
    private const string Red = "BRASK_TEST_VARIANT_RED", Unrelated = "BRASK_TEST_VARIANT_UNRELATED";

    private static readonly GpuShader Variant = new("Test/Variant", new GpuShaderPass("variant", DeviceProbe.QuadVertex, """
        out vec4 finalColor;
        void main()
        {
        #ifdef BRASK_TEST_VARIANT_RED
            finalColor = vec4(1.0, 0.0, 0.0, 1.0);
        #else
            finalColor = vec4(0.0, 1.0, 0.0, 1.0);
        #endif
        }
        """));

    [WindowFact]
    public void A_pass_draws_the_variant_of_the_keywords_it_names_whatever_else_is_enabled()
    {
        using var window = DesktopWindow.TryOpen("Device variant window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        var target = new GpuTexture("Variant", 4, 4);
        Assert.True(gpu.Create(target));
        var material = new GpuMaterial(Variant, "Variant");
        try
        {
            // Each state twice over, so a program kept from an earlier state would show.
            foreach (var (red, unrelated) in new[] { (false, false), (true, false), (true, true), (false, true), (false, false), (true, true), (true, false) })
            {
                SetKeyword(Red, red);
                SetKeyword(Unrelated, unrelated);
                var drawn = DeviceProbe.Draw(gpu, material, target);
                Assert.True(red ? drawn.X > 0.9f && drawn.Y < 0.1f : drawn.Y > 0.9f && drawn.X < 0.1f, $"red {red}, unrelated {unrelated}: drew {drawn}");
            }
            Assert.Empty(gpu.Errors);
        }
        finally
        {
            SetKeyword(Red, false);
            SetKeyword(Unrelated, false);
            gpu.Destroy(target);
        }
    }

    // A flat colour at the mesh's depth.
    private static readonly GpuShader Flat = Brask.Game.Graphics.Scene.SceneShaders.CaptureColor;

    [WindowFact]
    public void A_depth_only_draw_writes_depth_and_leaves_the_colour()
    {
        using var window = DesktopWindow.TryOpen("Device depth-only window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        var target = new GpuTexture("DepthOnly", 4, 4, GpuTextureFormat.ARGB32, 24);
        Assert.True(gpu.Create(target));
        var box = Primitives.Box(Vector3.One);
        var depthOnly = new GpuMaterial(Flat, "Depth only") { DepthOnly = true };
        depthOnly.SetVector("_Color", new Vector4(1, 0, 0, 1));
        var green = new GpuMaterial(Flat, "Green");
        green.SetVector("_Color", new Vector4(0, 1, 0, 1));
        Vector4 Drawn(GpuMaterial material, float z)
        {
            gpu.SetTarget(target);
            gpu.SetViewport(0, 0, 4, 4);
            gpu.DrawMesh(box, Matrix4x4.CreateTranslation(0, 0, z), Matrix4x4.Identity, Matrix4x4.Identity, material, 0);
            gpu.SetTarget(null);
            return gpu.ReadPixel(target, 1, 1);
        }
        try
        {
            gpu.SetTarget(target);
            gpu.Clear(true, true, new Vector4(0, 0, 1, 1));
            // The box's depth goes down, its red does not; a box behind that depth is hidden, one at it is drawn.
            Assert.Equal(new Vector4(0, 0, 1, 1), Drawn(depthOnly, 0f));
            Assert.Equal(new Vector4(0, 0, 1, 1), Drawn(green, 0.6f));
            Assert.Equal(new Vector4(0, 1, 0, 1), Drawn(green, 0f));
        }
        finally
        {
            gpu.Destroy(target);
        }
    }

    // Two columns of linear grey (stored 128 in an sRGB target), then two of white.
    private static readonly GpuShader Columns = new("Test/Columns", new GpuShaderPass("columns", DeviceProbe.QuadVertex, """
        out vec4 finalColor;
        void main() { finalColor = gl_FragCoord.x < 2.0 ? vec4(vec3(0.2140411), 1.0) : vec4(1.0); }
        """));

    private static readonly GpuShader Copy = new("Test/Copy", new GpuShaderPass("copy", DeviceProbe.QuadVertex, """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main() { finalColor = texture(_MainTex, uv); }
        """));

    // Reads the source shifted by half a texel to the right, between two texels: their filtered mix.
    private static readonly GpuShader ShiftedCopy = new("Test/ShiftedCopy", new GpuShaderPass("shifted", DeviceProbe.QuadVertex, """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform vec4 _ScreenParams;
        void main() { finalColor = texture(_MainTex, uv + vec2(0.5 / _ScreenParams.x, 0.0)); }
        """));

    [WindowFact]
    public void A_one_tap_draw_reads_a_target_of_its_size_texel_for_texel_decoded_or_as_stored_and_the_next_draw_filters_again()
    {
        using var window = DesktopWindow.TryOpen("Device one-tap window test", 320, 240, out var error);
        Assert.True(window is not null, error);
        using var gpu = new RaylibGpu();
        var source = new GpuTexture("Columns", 4, 4) { Srgb = true };
        var plain = new GpuTexture("Plain", 4, 4);
        Assert.True(gpu.Create(source) && gpu.Create(plain));
        try
        {
            DeviceProbe.Draw(gpu, new GpuMaterial(Columns, "Columns"), source);
            var copy = new GpuMaterial(Copy, "Copy") { OneTapPerPixel = true };
            copy.SetTexture("_MainTex", source);
            // Texel (1, 1) is grey: decoded to linear 0.214 it is stored as 55 in the plain target; as stored, 128.
            AssertBytes(new Vector4(55, 55, 55, 255), DeviceProbe.Draw(gpu, copy, plain), "the one-tap copy decoded");
            copy.StoredSrgb = true;
            AssertBytes(new Vector4(128, 128, 128, 255), DeviceProbe.Draw(gpu, copy, plain), "the one-tap copy as stored");
            // Half a texel over, a filtered read mixes grey and white in linear (0.607, stored 155); an unfiltered
            // read left behind would give white, or the mix of the stored bytes.
            var shifted = new GpuMaterial(ShiftedCopy, "Shifted");
            shifted.SetTexture("_MainTex", source);
            AssertBytes(new Vector4(155, 155, 155, 255), DeviceProbe.Draw(gpu, shifted, plain), "the filtered read after the one-tap draws");
            Assert.Empty(gpu.Errors);
        }
        finally
        {
            gpu.Destroy(source);
            gpu.Destroy(plain);
        }
    }

    private static void AssertBytes(Vector4 expected, Vector4 actual, string what)
    {
        var bytes = actual * 255f;
        Assert.True(Vector4.Abs(expected - bytes) is { X: <= 2, Y: <= 2, Z: <= 2, W: <= 2 }, $"{what}: {bytes}, not {expected}");
    }

    private static void SetKeyword(string keyword, bool on)
    {
        if (on) ShaderGlobals.EnableKeyword(keyword);
        else ShaderGlobals.DisableKeyword(keyword);
    }
}
