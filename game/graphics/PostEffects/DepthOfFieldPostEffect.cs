/*
 * Runs depth of field as a chain of passes whose count follows the blur quality. Init reserves one
 * half-size and two quarter-size textures and makes the materials; pass 0 fills the half-size
 * texture, and the later passes blur back and forth between the quarter-size ones, ending in the
 * second, which PatchCompose hands to the compose material. Tick clamps the settings, keeps the
 * keyword in step with the debug flag and asks for a pipeline reset when the quality changes. On a
 * device without depth textures the effect reports no passes and Show enables no keyword.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// Depth of field: the picture with its blur coefficient from the depth at half size, blurred at a quarter size;
/// the compose pass mixes the sharp and the blurred picture by the coefficient.
/// </summary>
public sealed class DepthOfFieldPostEffect : PostEffect
{
    public const string DOF_COPY_SHADER = "Nimbra/Post Effect/Depth Of Field Copy";

    private int _passCount = -1;
    private BlurQuality _blurQuality;
    private float _blurSizeFactorH = 1f;
    private float _blurSizeFactorV = 1f;
    private GpuMaterial? _dofMaterial;
    private GpuMaterial? _blurMaterial;
    private RenderTextureWrapper? _halfSizeTexture;
    private RenderTextureWrapper? _quarterSizeTexture1;
    private RenderTextureWrapper? _quarterSizeTexture2;
    /// <summary>
    /// The flag the current keyword was chosen from. Hide disables the keyword by this value, so it
    /// may change only together with the swap in Tick.
    /// </summary>
    private bool _visualize;
    private readonly bool _forceDisable;

    private DepthOfFieldPostEffect() => _forceDisable = !Gpu.Current.SupportsDepthTextures;

    public RenderTextureWrapper? quarterSizeTexture1 => _quarterSizeTexture1;
    public RenderTextureWrapper? quarterSizeTexture2 => _quarterSizeTexture2;

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        if (_forceDisable)
        {
            _passCount = 0;
            return;
        }
        var s = (DepthOfFieldPostEffectSettings)settings;
        var (w, h) = ScreenSize();
        _blurQuality = s.blurQuality;
        // One copy pass plus a horizontal and a vertical pass per quality step: Medium (2) gives 5
        // passes and VeryHigh (4) gives 9. The last index is therefore even, a vertical pass into
        // the second quarter-size texture.
        _passCount = 2 * (int)_blurQuality + 1;
        _blurSizeFactorV = h / NOMINAL_SCREEN_SIZE * 0.5f;
        // The height cancels out, leaving w / 512 * 0.5. At 1920 x 1080 this is 1.875 against
        // 1.055 vertically, and both are halved again below for the quarter size.
        _blurSizeFactorH = h / NOMINAL_SCREEN_SIZE * w / h * 0.5f;
        _halfSizeTexture = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2, h / 2, 0, false));
        _blurSizeFactorH *= 0.5f;
        _blurSizeFactorV *= 0.5f;
        _quarterSizeTexture1 = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2 / 2, h / 2 / 2, 1, false));
        _quarterSizeTexture2 = textureManager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(w / 2 / 2, h / 2 / 2, 2, true));
        _dofMaterial = MakeMaterial(DOF_COPY_SHADER, GetType().Name, " DoF Copy Material");
        _blurMaterial = MakeMaterial(BlurSteps.SEPARABLE_BLUR_SHADER, GetType().Name, " Blur Material");
        _visualize = s.visualize;
    }

    /// <summary>
    /// Destroys the materials made in Init; the textures were obtained from the texture manager and
    /// are not released here.
    /// </summary>
    public override void Destroy()
    {
        _dofMaterial?.Destroy();
        _blurMaterial?.Destroy();
        _dofMaterial = _blurMaterial = null;
    }

    public override int GetPassCount() => _forceDisable ? 0 : _passCount;

    public override PipelineResetStatus Tick(PostEffectSettings settings)
    {
        if (_forceDisable) return PipelineResetStatus.DontReset;
        var s = (DepthOfFieldPostEffectSettings)settings;
        if (s.focusDistance < 0f) s.focusDistance = 0f;
        // The clamped values are written back into the settings, so that near <= focus <= far
        // holds. With focus 70, near 90 and far 50, both planes become 70.
        s.nearPlane = s.nearPlane < 0f ? 0f : Math.Min(s.nearPlane, s.focusDistance);
        s.farPlane = Math.Max(s.farPlane, s.focusDistance);
        if (s.visualize != _visualize)
        {
            // While hidden, neither keyword is switched; recording the flag is enough, since Show
            // enables the matching one.
            if (IsVisible)
            {
                ShaderGlobals.DisableKeyword(Keyword(_visualize));
                ShaderGlobals.EnableKeyword(Keyword(s.visualize));
            }
            _visualize = s.visualize;
        }
        // The quality fixes the pass count in Init, so a change cannot be taken up in place.
        return s.blurQuality == _blurQuality ? PipelineResetStatus.DontReset : PipelineResetStatus.Reset;
    }

    private static string Keyword(bool visualize) => visualize ? "DEPTH_OF_FIELD_DEBUG_ENABLED" : "DEPTH_OF_FIELD_ENABLED";

    public override void Show()
    {
        base.Show();
        if (!_forceDisable) ShaderGlobals.EnableKeyword(Keyword(_visualize));
    }

    public override void Hide()
    {
        base.Hide();
        ShaderGlobals.DisableKeyword(Keyword(_visualize));
    }

    public override void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
        if (_forceDisable) return;
        var s = (DepthOfFieldPostEffectSettings)settings;
        var p = passIndex;
        if (sourceDepth is null)
        {
            if (p == 0) RenderTextureManager.Blit(source, _quarterSizeTexture1!, _dofMaterial!, 1);
            return;
        }
        if (p == 0)
        {
            sourceDepth.ApplyToMaterial(_dofMaterial!, "_CameraDepthTexture", "_CameraDepthTexture_ST");
            // The planes are sent as offsets from the focus: 70, 10 and 150 give (70, 0, -60, 80).
            _dofMaterial!.SetVector("_DoFParams", new Vector4(s.focusDistance, 0f, s.nearPlane - s.focusDistance, s.farPlane - s.focusDistance));
            RenderTextureManager.Blit(source, _halfSizeTexture!, _dofMaterial, 0);
            return;
        }
        if (p > 8) return;
        // Integer division gives both passes of a pair the same number: passes 1 and 2 are
        // iteration 0, 3 and 4 are 1, and 7 and 8 are 3.
        var iteration = (p - 1) / 2;
        // The first blur pass reads the half-size texture, so it also scales the picture down to a
        // quarter.
        if (p == 1) BlurSteps.Horizontal(_blurMaterial!, _halfSizeTexture!, _quarterSizeTexture1!, 0, s.blurSpread, _blurSizeFactorH);
        else if (p % 2 == 0) BlurSteps.Vertical(_blurMaterial!, _quarterSizeTexture1!, _quarterSizeTexture2!, iteration, s.blurSpread, _blurSizeFactorV);
        else BlurSteps.Horizontal(_blurMaterial!, _quarterSizeTexture2!, _quarterSizeTexture1!, iteration, s.blurSpread, _blurSizeFactorH);
    }

    /// <summary>
    /// The texture is null before Init and on a device without depth textures; nothing is written
    /// then.
    /// </summary>
    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial) =>
        _quarterSizeTexture2?.ApplyToMaterial(composeMaterial, "_DoFBlurTexture", "_DoFBlurTexture_ST");
}
