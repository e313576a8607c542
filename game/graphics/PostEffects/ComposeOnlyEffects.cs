/*
 * Covers the effects that need no pass of their own: they switch a global shader keyword and write
 * parameters into the compose material. The abstract base ties the keyword to Show and Hide, and
 * the sealed classes name the keyword and, where they have parameters, override PatchCompose,
 * casting the settings to the type they expect. Chromatic aberration and radial blur also derive a
 * screen factor in Init, so Init has to run before PatchCompose for the scaling to apply.
 * Antialiasing has no parameters and works through its keyword alone.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>An effect of the compose pass alone: its keyword while shown, its parameters every frame.</summary>
public abstract class ComposeOnlyPostEffect : PostEffect
{
    /// <summary>
    /// Read again by Hide, so it must return the same string as in Show, or the keyword that Show
    /// enabled would stay on.
    /// </summary>
    protected abstract string Keyword { get; }

    public override void Show()
    {
        base.Show();
        ShaderGlobals.EnableKeyword(Keyword);
    }

    public override void Hide()
    {
        base.Hide();
        ShaderGlobals.DisableKeyword(Keyword);
    }
}

public sealed class AntialiasingPostEffect : ComposeOnlyPostEffect
{
    private AntialiasingPostEffect()
    {
    }

    protected override string Keyword => "ANTIALIASING_ENABLED";
}

public sealed class ChromaticAberrationPostEffect : ComposeOnlyPostEffect
{
    private float _aberrationSizeFactor = 1f;

    private ChromaticAberrationPostEffect()
    {
    }

    protected override string Keyword => "CHROMATIC_ABERRATION_ENABLED";

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        var (w, h) = ScreenSize();
        // The divisor is a float, so nothing is truncated: 1920 x 1080 gives 1920 / 512 = 3.75.
        // The factor is taken here once and holds until the next Init.
        _aberrationSizeFactor = Math.Max(w, h) / NOMINAL_SCREEN_SIZE;
    }

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial) =>
        composeMaterial.SetFloat("_ChromaticAberration", ((ChromaticAberrationPostEffectSettings)settings).aberration * _aberrationSizeFactor);
}

/// <summary>Serves every colour-correction settings class through its ramp.</summary>
public sealed class ColorCorrectionPostEffect : ComposeOnlyPostEffect
{
    private ColorCorrectionPostEffect()
    {
    }

    protected override string Keyword => "COLOR_CORRECTION_ENABLED";

    /// <summary>
    /// The cast is to the interface, so gradient, curve and plain texture settings all fit. Reading
    /// the ramp may bake it first if it is dirty.
    /// </summary>
    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial) =>
        composeMaterial.SetTexture("_ColorCorrectionTex", ((IColorCorrectionRamp)settings).colorCorrectionRamp);
}

public sealed class DesaturationPostEffect : ComposeOnlyPostEffect
{
    private DesaturationPostEffect()
    {
    }

    protected override string Keyword => "DESATURATION_ENABLED";

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial) =>
        composeMaterial.SetVector("_Desaturation", ((DesaturationPostEffectSettings)settings).saturation);
}

public sealed class RadialBlurPostEffect : ComposeOnlyPostEffect
{
    private float _blurSizeFactor = 1f;

    private RadialBlurPostEffect()
    {
    }

    protected override string Keyword => "RADIAL_BLUR_ENABLED";

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        var (w, h) = ScreenSize();
        _blurSizeFactor = Math.Max(w, h) / NOMINAL_SCREEN_SIZE;
    }

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial)
    {
        var s = (RadialBlurPostEffectSettings)settings;
        // The spread is scaled to the screen and negated: 16 at a factor of 3.75 is sent as -60.
        composeMaterial.SetVector("_RadialBlurCenterAndSpread", new Vector4(s.viewportX, s.viewportY, -(s.blurSpread * _blurSizeFactor), 0f));
    }
}

public sealed class SinewaveDistortionPostEffect : ComposeOnlyPostEffect
{
    /// <summary>Two pi in single precision.</summary>
    public const float TwoPi = 2f * MathF.PI;

    private SinewaveDistortionPostEffect()
    {
    }

    protected override string Keyword => "SINEWAVE_DISTORTION_ENABLED";

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial)
    {
        var s = (SinewaveDistortionPostEffectSettings)settings;
        composeMaterial.SetFloat("_SineDistortionSpeed", s.speed);
        // Cycles become radians here, so 2 cycles are sent as about 12.566, while the shear
        // distances pass unchanged.
        composeMaterial.SetVector("_SineDistortionParams", new Vector4(s.xShearDist, s.yShearDist, s.xCycles * TwoPi, s.yCycles * TwoPi));
    }
}

public sealed class VignettingPostEffect : ComposeOnlyPostEffect
{
    private VignettingPostEffect()
    {
    }

    protected override string Keyword => "VIGNETTING_ENABLED";

    /// <summary>The compose pass takes the complement of the colour.</summary>
    public static Vector4 ComposeColor(Color c) => new(1f - c.R, 1f - c.G, 1f - c.B, 1f - c.A);

    /// <summary>
    /// Opaque black (0, 0, 0, 1) reaches the shader as (1, 1, 1, 0).
    /// </summary>
    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial) =>
        composeMaterial.SetVector("_VignetteColor", ComposeColor(((VignettingPostEffectSettings)settings).vignetteColor));
}
