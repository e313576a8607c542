using System.Numerics;
using Brask.Game.Tests.Window;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Graphics;

/// <summary>Keyword variants on the real device: each draw runs the program of the keywords its pass names.</summary>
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

    private static void SetKeyword(string keyword, bool on)
    {
        if (on) ShaderGlobals.EnableKeyword(keyword);
        else ShaderGlobals.DisableKeyword(keyword);
    }
}
