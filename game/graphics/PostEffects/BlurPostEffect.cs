/*
 * Blurs the whole picture by alternating across and down passes between two textures of half or
 * quarter size. Init fixes the size, pass count and textures, and DoPass must then run its indices
 * in order from 0, because a pass reads the previous one's output. Quarter size puts one
 * downsampling pass in front. The pairs end on a down pass, which leaves the result in the
 * vertical texture for PatchCompose.
 */
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>A full-picture blur at half or a quarter size; the compose pass shows the vertical texture.</summary>
public sealed class BlurPostEffect : PostEffect
{
    private int _passCount = -1;
    private BlurSize _blurSize;
    private BlurQuality _blurQuality;
    private float _blurSizeFactorH = 1f;
    private float _blurSizeFactorV = 1f;
    private GpuMaterial? _blurMaterial;
    private RenderTextureWrapper? _intermediateTexture;
    private RenderTextureWrapper? _verticalBlurTexture;
    private RenderTextureWrapper? _horizontalBlurTexture;

    private BlurPostEffect()
    {
    }

    public RenderTextureWrapper? verticalBlurTexture => _verticalBlurTexture;
    public RenderTextureWrapper? horizontalBlurTexture => _horizontalBlurTexture;
    public (float H, float V) sizeFactors => (_blurSizeFactorH, _blurSizeFactorV);

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        var s = (BlurPostEffectSettings)settings;
        var (w, h) = ScreenSize();
        _blurSize = s.blurSize;
        _blurQuality = s.blurQuality;
        // Two passes, across and down, for each quality step; quarter size adds its downsampling
        // pass below, so a quality value of 2 gives 4 or 5 passes.
        _passCount = 2 * (int)_blurQuality;
        _blurSizeFactorV = h / NOMINAL_SCREEN_SIZE * 0.5f;
        // Algebraically the height cancels out, so this factor follows the width as the vertical
        // one follows the height.
        _blurSizeFactorH = h / NOMINAL_SCREEN_SIZE * w / h * 0.5f;
        if (_blurSize == BlurSize.Quarter)
        {
            _passCount++;
            _intermediateTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2, h / 2, 0, false));
            _blurSizeFactorH *= 0.5f;
            _blurSizeFactorV *= 0.5f;
            // As in bloom, the third argument is the index of the pass that first writes the
            // texture, one later here than at half size because of the downsampling pass.
            _horizontalBlurTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2 / 2, h / 2 / 2, 1, false));
            _verticalBlurTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2 / 2, h / 2 / 2, 2, true));
        }
        else
        {
            _intermediateTexture = null;
            _horizontalBlurTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2, h / 2, 0, false));
            _verticalBlurTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2, h / 2, 1, true));
        }
        _blurMaterial = MakeMaterial(BlurSteps.SEPARABLE_BLUR_SHADER, GetType().Name, " Blur Material");
    }

    public override void Destroy()
    {
        _blurMaterial?.Destroy();
        _blurMaterial = null;
    }

    public override int GetPassCount() => _passCount;

    public override PipelineResetStatus Tick(PostEffectSettings settings)
    {
        var s = (BlurPostEffectSettings)settings;
        // The spread is left out because DoPass reads it from the settings each time.
        return s.blurSize == _blurSize && s.blurQuality == _blurQuality ? PipelineResetStatus.DontReset : PipelineResetStatus.Reset;
    }

    public override void Show()
    {
        base.Show();
        ShaderGlobals.EnableKeyword("BLUR_ENABLED");
    }

    public override void Hide()
    {
        base.Hide();
        ShaderGlobals.DisableKeyword("BLUR_ENABLED");
    }

    public override void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
        var s = (BlurPostEffectSettings)settings;
        var p = passIndex;
        if (_blurSize == BlurSize.Quarter)
        {
            if (p == 0)
            {
                RenderTextureManager.Blit(source, _intermediateTexture!, _blurMaterial!, BlurSteps.BOX_FILTER_DOWNSAMPLE_PASS_INDEX);
                return;
            }
            // From here both sizes share one numbering: the blur starts from the downsampled
            // picture, and the index drops by one so that p = 0 is the first across pass.
            source = _intermediateTexture!;
            p--;
        }
        // Caps the blur at eight passes, or four iterations; a higher index draws nothing.
        if (p > 7) return;
        // Only the first across pass reads the picture; later ones continue from the last down
        // pass. At quarter size, index 3 becomes p = 2: across, iteration 1, from the vertical
        // texture.
        if (p % 2 == 1) BlurSteps.Vertical(_blurMaterial!, _horizontalBlurTexture!, _verticalBlurTexture!, p / 2, s.blurSpread, _blurSizeFactorV);
        else BlurSteps.Horizontal(_blurMaterial!, p == 0 ? source : _verticalBlurTexture!, _horizontalBlurTexture!, p / 2, s.blurSpread, _blurSizeFactorH);
    }

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial) =>
        _verticalBlurTexture!.ApplyToMaterial(composeMaterial, "_BlurTexture", "_BlurTexture_ST");
}
