/*
 * Computes bloom over a run of numbered passes and hands the result to the compose material. Init
 * demands the textures, makes the materials and fixes the pass plan; DoPass then needs the indices
 * from 0 to GetPassCount() - 1 in order, since later passes read what earlier ones wrote. Blur
 * passes come in pairs, across then down, so the result ends in quarter texture 1, where
 * PatchCompose takes it. Tick asks for a reset when a setting fixed by Init has changed. The
 * lens-glare subclass replaces the last pass with one that uses its own material.
 */
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// Bloom: the picture down to half and a quarter size (max filter when small areas are kept), its bright part, blurred
/// in ping-pong passes between the two quarter textures; the compose pass adds quarter 1 scaled by the intensity.
/// </summary>
public class BloomPostEffect : PostEffect
{
    public const string SEPARABLE_BLUR_SHADER = BlurSteps.SEPARABLE_BLUR_SHADER;
    public const string BRIGHTNESS_SHADER = "Nimbra/Post Effect/Brightness";

    /// <summary>
    /// Both indices stay at -1 until Init has laid out the passes.
    /// </summary>
    protected int _passCount = -1;
    protected int _firstIterationPassIdx = -1;
    protected BlurQuality _blurQuality;
    protected float _blurSizeFactor = 1f;
    protected GpuMaterial? _blurMaterial;
    protected GpuMaterial? _brightnessMaterial;
    protected RenderTextureWrapper? _halfSizeTexture;
    protected RenderTextureWrapper? _quarterSizeTexture1;
    protected RenderTextureWrapper? _quarterSizeTexture2;
    protected bool _masked;
    protected bool _preserveSmallAreas;

    protected BloomPostEffect()
    {
    }

    public RenderTextureWrapper? halfSizeTexture => _halfSizeTexture;
    public RenderTextureWrapper? quarterSizeTexture1 => _quarterSizeTexture1;
    public RenderTextureWrapper? quarterSizeTexture2 => _quarterSizeTexture2;
    public float blurSizeFactor => _blurSizeFactor;
    public int firstIterationPassIdx => _firstIterationPassIdx;

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        var s = (BloomPostEffectSettings)settings;
        var (w, h) = ScreenSize();
        _blurQuality = s.blurQuality;
        _preserveSmallAreas = s.preserveSmallAreas;
        var q = (int)_blurQuality;
        // Preparation takes 2 passes, or 3 when small areas are kept, and each quality step adds
        // an across and a down pass. A quality value of 2 gives 6 passes with blur from index 2,
        // or 7 with blur from index 3.
        _passCount = _preserveSmallAreas ? 2 * q + 3 : 2 * q + 2;
        _firstIterationPassIdx = _preserveSmallAreas ? 3 : 2;
        _blurSizeFactor = Math.Max(w, h) / NOMINAL_SCREEN_SIZE * 0.5f;
        _halfSizeTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2, h / 2, 0, false));
        // Halved a second time because the blur runs at quarter size, not half.
        _blurSizeFactor *= 0.5f;
        var (qw, qh) = (w / 2 / 2, h / 2 / 2);
        // The third argument equals the index of the pass that first writes the texture. It swaps
        // between the two textures with the mode, as the max filter fills quarter 2 before the
        // brightness pass fills quarter 1. Keep it in step with DoPass.
        _quarterSizeTexture1 = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(qw, qh, _preserveSmallAreas ? 2 : 1, false));
        _quarterSizeTexture2 = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(qw, qh, _preserveSmallAreas ? 1 : 2, true));
        _blurMaterial = MakeMaterial(SEPARABLE_BLUR_SHADER, GetType().Name, " Blur Material");
        _brightnessMaterial = MakeMaterial(BRIGHTNESS_SHADER, GetType().Name, " Brightness Material");
        _masked = s.masked;
        SetKeyword("BLOOM_ALPHA_MASK_ON", _masked);
    }

    public override void Destroy()
    {
        // Frees the materials this effect made; the textures were demanded from the manager and
        // are left to it.
        _blurMaterial?.Destroy();
        _brightnessMaterial?.Destroy();
        _blurMaterial = _brightnessMaterial = null;
    }

    public override int GetPassCount() => _passCount;

    public override PipelineResetStatus Tick(PostEffectSettings settings)
    {
        var s = (BloomPostEffectSettings)settings;
        // Spread, saturation, black threshold and intensity are not compared, because DoPass and
        // PatchCompose read them from the settings as they run and a change needs no rebuild.
        return s.blurQuality == _blurQuality && s.preserveSmallAreas == _preserveSmallAreas && s.masked == _masked
            ? PipelineResetStatus.DontReset : PipelineResetStatus.Reset;
    }

    public override void Show()
    {
        base.Show();
        ShaderGlobals.EnableKeyword("BLOOM_ENABLED");
    }

    public override void Hide()
    {
        base.Hide();
        ShaderGlobals.DisableKeyword("BLOOM_ENABLED");
        // Masked settings then ask for a rebuild at the next tick.
        _masked = false;
        ShaderGlobals.DisableKeyword("BLOOM_ALPHA_MASK_ON");
    }

    public override void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
        var s = (BloomPostEffectSettings)settings;
        if (!_preserveSmallAreas)
        {
            // In this mode the brightness pass also does the step from half to quarter size, which
            // saves a pass.
            if (passIndex == 0) RenderTextureManager.Blit(source, _halfSizeTexture!, _blurMaterial!, BlurSteps.BOX_FILTER_DOWNSAMPLE_PASS_INDEX);
            else if (passIndex == 1) Brightness(s, _halfSizeTexture!, _quarterSizeTexture1!);
        }
        else
        {
            // A max filter keeps the brightest sample, where averaging would dim a small bright
            // spot. The second step goes to quarter 2 so that the brightness pass can read it
            // while writing quarter 1.
            if (passIndex == 0) RenderTextureManager.Blit(source, _halfSizeTexture!, _blurMaterial!, BlurSteps.MAX_FILTER_DOWNSAMPLE_PASS_INDEX);
            else if (passIndex == 1) RenderTextureManager.Blit(_halfSizeTexture!, _quarterSizeTexture2!, _blurMaterial!, BlurSteps.MAX_FILTER_DOWNSAMPLE_PASS_INDEX);
            else if (passIndex == 2) Brightness(s, _quarterSizeTexture2!, _quarterSizeTexture1!);
        }
        // Preparation passes end here. With small areas kept, pass 6 goes on as d = 3, which is
        // the down step of iteration 1.
        if (passIndex < _firstIterationPassIdx) return;
        BlurPass(s, passIndex - _firstIterationPassIdx);
    }

    /// <summary>The blur iteration of the step d passes after the first blur pass: two steps, across and down, per iteration.</summary>
    protected static int BlurIteration(int d) => d / 2;

    /// <summary>Even steps blur quarter 1 across into quarter 2, odd ones down back into quarter 1.</summary>
    protected virtual void BlurPass(BloomPostEffectSettings s, int d)
    {
        var iteration = BlurIteration(d);
        if (d % 2 == 0) BlurSteps.Horizontal(_blurMaterial!, _quarterSizeTexture1!, _quarterSizeTexture2!, iteration, s.blurSpread, _blurSizeFactor);
        else BlurSteps.Vertical(_blurMaterial!, _quarterSizeTexture2!, _quarterSizeTexture1!, iteration, s.blurSpread, _blurSizeFactor);
    }

    private void Brightness(BloomPostEffectSettings s, RenderTextureWrapper from, RenderTextureWrapper to)
    {
        _brightnessMaterial!.SetVector("_BloomSaturation", s.saturation);
        _brightnessMaterial.SetFloat("_BloomBlackThreshold", s.blackThreshold);
        RenderTextureManager.Blit(from, to, _brightnessMaterial, 0);
    }

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial)
    {
        composeMaterial.SetFloat("_BloomScale", ((BloomPostEffectSettings)settings).intensity);
        _quarterSizeTexture1!.ApplyToMaterial(composeMaterial, "_BloomTexture", "_BloomTexture_ST");
    }
}

/// <summary>Bloom whose last vertical blur also lays a dirty-lens texture over the bright parts.</summary>
public sealed class BloomWithLensGlarePostEffect : BloomPostEffect
{
    public const string SEPARABLE_BLUR_DIRTY_GLARE_SHADER = "Nimbra/Post Effect/Separable Gaussian Blur (Dirty Lens Glare)";

    private bool _haveDirtyLensGlare;
    private int _lastPass = -1;
    private GpuMaterial? _bloomBlurDirtyGlareMaterial;

    private BloomWithLensGlarePostEffect()
    {
    }

    public bool haveDirtyLensGlare => _haveDirtyLensGlare;

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        base.Init(settings, camera, textureManager);
        // Needs the pass count that base.Init has just set.
        _lastPass = GetPassCount() - 1;
        _bloomBlurDirtyGlareMaterial = MakeMaterial(SEPARABLE_BLUR_DIRTY_GLARE_SHADER, GetType().Name, " Bloom Blur (Dirty Lens Glare) Material");
    }

    public override void Destroy()
    {
        base.Destroy();
        _bloomBlurDirtyGlareMaterial?.Destroy();
        _bloomBlurDirtyGlareMaterial = null;
    }

    public override PipelineResetStatus Tick(PostEffectSettings settings)
    {
        var s = (BloomWithLensGlarePostEffectSettings)settings;
        // Refreshed on a tick without asking for a reset: the glare material exists from Init on,
        // so the dirt texture can come and go while the effect runs. Until the first Tick the flag
        // is false and the last pass is a plain blur.
        _haveDirtyLensGlare = s.dirtyTexture is not null && s.dirtyIntensity > 0f;
        return base.Tick(settings);
    }

    public override void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
        if (passIndex == _lastPass && _haveDirtyLensGlare)
        {
            var s = (BloomWithLensGlarePostEffectSettings)settings;
            _bloomBlurDirtyGlareMaterial!.SetFloat("_DirtyLensGlareIntensity", s.dirtyIntensity);
            _bloomBlurDirtyGlareMaterial.SetTexture("_DirtyLensGlareTexture", s.dirtyTexture);
            // Takes the place of the base's final down step with the same textures, iteration and
            // spread, so compose still finds the bloom in quarter 1. With 6 passes and blur from
            // index 2, the last index 5 gives d = 3 and iteration 1.
            BlurSteps.Vertical(_bloomBlurDirtyGlareMaterial, _quarterSizeTexture2!, _quarterSizeTexture1!, BlurIteration(passIndex - _firstIterationPassIdx), s.blurSpread, _blurSizeFactor);
            return;
        }
        base.DoPass(settings, source, sourceDepth, passIndex);
    }
}
