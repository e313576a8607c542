/*
 * Holds the off-screen image of a frame and runs full-screen effects on it. SetBackRT obtains and
 * binds the target, Process replaces it with a newly drawn one for each pass that changes the
 * image, and Present copies the last one to the window and releases it. _lastRenderedRT ties these
 * together: it names the current target, and while it is invalid Process and Present do nothing.
 * The effects share one material, so their parameters must be published before the pass that reads
 * them is drawn.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>The pipeline's own post-process steps, run in array order on the back buffer.</summary>
public sealed class PostProcessConfiguration
{
    public Step?[] steps = [];

    /// <summary>
    /// The general fields change meaning with the type. flt0 is the sample spread of Bloom and
    /// GaussianBlur, and int0 the number of blur rounds. col0 tints Bloom and Vignette, while its
    /// alpha is the strength of Desaturation and Sepia; col1 is the sepia tone. vec0 holds
    /// strength, radius and softness for Vignette, and the brightness threshold in X for Bloom.
    /// </summary>
    public sealed class Step
    {
        public enum Type
        {
            SSAO = 0,
            Bloom = 1,
            Sepia = 2,
            Desaturation = 3,
            GaussianBlur = 4,
            RadialBlur = 5,
            DepthOfField = 6,
            Vignette = 7,
            ColorCorrection = 8,
            Dithering = 9,
        }

        public Type type;
        public float flt0;
        public int int0;
        public Color col0;
        public Color col1;
        public Vector4 vec0;
        public bool isEnabled;
    }
}

/// <summary>
/// The pipeline's off-screen back buffer: passes draw into it at the back-buffer scale, the steps ping-pong it through
/// full-screen passes, and the present copies it to the window.
/// </summary>
public sealed class PipelinePostProcess : IDisposable
{
    /// <summary>
    /// Each value is both the pass index given to DrawQuad and the PASS number compiled into the
    /// shader, so reordering entries here would make steps run the wrong shader code.
    /// </summary>
    public enum Pass
    {
        CopyColorToScreen = 0,
        CopyColorToTexture = 1,
        CopyAlphaToTexture = 2,
        CopyDepth = 3,
        BlurColorX = 4,
        BlurColorY = 5,
        BlurAlphaX = 6,
        BlurAlphaY = 7,
        GeometryBlurX = 8,
        GeometryBlurY = 9,
        Desaturation = 10,
        Sepia = 11,
        RadialBlur = 12,
        DepthOfFieldDepthCoef = 13,
        DepthOfFieldCombine = 14,
        Brightness = 15,
        Additive = 16,
        Vignette = 17,
        ColorCorrection = 18,
        SSAOCalcCoef = 19,
        SSAOApply = 20,
        Dithering = 21,
    }

    private readonly RTCache _rtCache = new();
    private readonly GpuMaterial _material = new(PipelineShaders.PostProcess, nameof(PipelinePostProcess) + " Material");
    private readonly (int W, int H) _mainBufferSize;
    /// <summary>
    /// Computed only in the constructor. A new window size reaches Present alone, which then
    /// stretches the image to fit.
    /// </summary>
    private (int W, int H) _fullBufferSize, _halfBufferSize, _quarBufferSize;
    private int _lastRenderedRT = RTCache.INVALID_ID;
    private Vector4 _aux0, _color, _texel;

    public PipelinePostProcess(int screenWidth, int screenHeight, float scaleX, float scaleY)
    {
        _mainBufferSize = (screenWidth, screenHeight);
        (_fullBufferSize, _halfBufferSize, _quarBufferSize) = PipelineMath.BufferSizes(screenWidth, screenHeight, scaleX, scaleY);
    }

    public (int W, int H) fullBufferSize => _fullBufferSize;
    public bool wasRenderTargetSet => _lastRenderedRT != RTCache.INVALID_ID;
    /// <summary>
    /// Each pass that swaps buffers changes the result, so fetch it again after Process instead of
    /// keeping it.
    /// </summary>
    public RTData? backBuffer => wasRenderTargetSet ? _rtCache.GetRTData(_lastRenderedRT) : null;
    public RTCache cache => _rtCache;

    /// <summary>
    /// Only the first call after a Present obtains a target; later calls bind the same one again,
    /// which lets several cameras build up one image.
    /// </summary>
    public void SetBackRT()
    {
        if (_lastRenderedRT == RTCache.INVALID_ID) _lastRenderedRT = _rtCache.Obtain(_fullBufferSize.W, _fullBufferSize.H, true, true);
        Profilers.Begin(Profilers.Type.PostProcessSetBackRenderTarget);
        var data = _rtCache.GetRTData(_lastRenderedRT);
        Gpu.Current.SetTarget(data.color, data.depth);
        Gpu.Current.SetViewport(0, 0, _fullBufferSize.W, _fullBufferSize.H);
    }

    /// <summary>
    /// The viewport follows the destination, so drawing into a smaller target also scales the image
    /// down. A null source leaves the previously set main texture in place.
    /// </summary>
    private void Draw(GpuTexture? from, GpuTexture to, Pass pass)
    {
        if (from is not null) _material.SetTexture("_ppMainTexture", from);
        Gpu.Current.SetTarget(to);
        Gpu.Current.SetViewport(0, 0, to.Width, to.Height);
        Gpu.Current.DrawQuad(_material, (int)pass);
    }

    /// <summary>
    /// Needs a valid current target. The new one is obtained while the current one is still held,
    /// so a pass does not read the texture it writes. Only colour is carried over, not depth.
    /// </summary>
    private void NextBackBuffer(Pass pass)
    {
        var current = _rtCache.GetRTData(_lastRenderedRT);
        var next = _rtCache.Obtain(_fullBufferSize.W, _fullBufferSize.H, true, true);
        Draw(current.color, _rtCache.GetRTData(next).color!, pass);
        _rtCache.Release(_lastRenderedRT);
        _lastRenderedRT = next;
    }

    private void Texel(int w, int h) => _texel = new Vector4(1f / w, 1f / h, w / (float)h, _texel.W);

    private void Publish()
    {
        _material.SetVector("_postProcessAux0Params", _aux0);
        _material.SetVector("_postProcessColor", _color);
        _material.SetVector("_ppTexelSizeAspect", _texel);
    }

    public void Process(PostProcessConfiguration? configuration)
    {
        if (configuration?.steps is null || !wasRenderTargetSet) return;
        Profilers.Begin(Profilers.Type.PostProcessSteps);
        Texel(_fullBufferSize.W, _fullBufferSize.H);
        foreach (var step in configuration.steps)
        {
            if (step is null || !step.isEnabled) continue;
            switch (step.type)
            {
                case PostProcessConfiguration.Step.Type.Bloom:
                    Bloom(step);
                    break;
                case PostProcessConfiguration.Step.Type.Vignette:
                    _color = step.col0.ToVector4();
                    // The aspect makes the vignette round instead of stretched. On a 1920 x 1080
                    // screen it is 1.78, so a corner, 0.5 from the centre on both axes, lies at
                    // (0.89, 0.5), a distance of about 1.02 to compare with the radius.
                    _aux0 = new Vector4(_mainBufferSize.W / (float)_mainBufferSize.H, step.vec0.X, step.vec0.Y, step.vec0.Z);
                    Publish();
                    NextBackBuffer(Pass.Vignette);
                    break;
                case PostProcessConfiguration.Step.Type.Desaturation:
                    _color = step.col0.ToVector4();
                    Publish();
                    NextBackBuffer(Pass.Desaturation);
                    break;
                case PostProcessConfiguration.Step.Type.Sepia:
                    _color = step.col0.ToVector4();
                    _aux0 = new Vector4(step.col1.R, step.col1.G, step.col1.B, _aux0.W);
                    Publish();
                    NextBackBuffer(Pass.Sepia);
                    break;
                case PostProcessConfiguration.Step.Type.GaussianBlur:
                    // The shader samples up to four steps to each side, so flt0 = 2 reaches 8
                    // texels. Z and W keep older values, which the blur passes do not read.
                    _aux0 = new Vector4(_texel.X * step.flt0, _texel.Y * step.flt0, _aux0.Z, _aux0.W);
                    Publish();
                    // One round is a horizontal and then a vertical pass; an int0 of zero or less
                    // leaves the image as it is.
                    for (var i = 0; i < step.int0; i++)
                    {
                        NextBackBuffer(Pass.BlurColorX);
                        NextBackBuffer(Pass.BlurColorY);
                    }
                    break;
                case PostProcessConfiguration.Step.Type.SSAO:
                case PostProcessConfiguration.Step.Type.DepthOfField:
                    // Both read the saved depth, which only a pass that copies its depth makes.
                    break;
                default:
                    NextBackBuffer(Pass.CopyColorToTexture);
                    break;
            }
        }
    }

    /// <summary>The bloom aux0 x and y for a target of w x h: the texel size times the spread.</summary>
    public static (float X, float Y) BloomStep(int w, int h, float spread) => (1f / w * spread, 1f / h * spread);

    private void Bloom(PostProcessConfiguration.Step step)
    {
        _color = step.col0.ToVector4();
        // The offsets are fractions of the image, so this one step suits both blur passes although
        // the second reads the half-size target.
        var (x, y) = BloomStep(_fullBufferSize.W, _fullBufferSize.H, step.flt0);
        _aux0 = new Vector4(x, y, step.vec0.X, _aux0.W);
        Publish();
        var a = _rtCache.Obtain(_halfBufferSize.W, _halfBufferSize.H, true, false);
        var b = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        var c = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        var current = _rtCache.GetRTData(_lastRenderedRT).color;
        Draw(current, _rtCache.GetRTData(a).color!, Pass.BlurColorX);
        Draw(_rtCache.GetRTData(a).color, _rtCache.GetRTData(b).color!, Pass.BlurColorY);
        // Scales each pixel by its luminance above the threshold: at luminance 0.8 and threshold
        // 0.6 the factor is 0.2 / 0.8 = 0.25, and below the threshold it is 0. It reads b, hence
        // the second quarter-size target.
        Draw(_rtCache.GetRTData(b).color, _rtCache.GetRTData(c).color!, Pass.Brightness);
        _material.SetTexture("_ppCoefTexture", _rtCache.GetRTData(c).color);
        // Adds c, tinted by col0, to the unblurred image. c is sampled here, so it may be released
        // only afterwards.
        NextBackBuffer(Pass.Additive);
        _rtCache.Release(a);
        _rtCache.Release(b);
        _rtCache.Release(c);
    }

    /// <summary>Copies the back buffer to the window and gives it back to the cache.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!wasRenderTargetSet) return;
        Profilers.Begin(Profilers.Type.PostProcessPresent);
        _material.SetTexture("_ppMainTexture", _rtCache.GetRTData(_lastRenderedRT).color);
        Gpu.Current.SetTarget(null);
        Gpu.Current.SetViewport(0, 0, windowWidth, windowHeight);
        Gpu.Current.DrawQuad(_material, (int)Pass.CopyColorToScreen);
        _rtCache.Release(_lastRenderedRT);
        // Makes the next frame's SetBackRT obtain a target again instead of using the released
        // one.
        _lastRenderedRT = RTCache.INVALID_ID;
    }

    public void Dispose()
    {
        _rtCache.Cleanup();
        // With the id invalid, backBuffer returns null instead of asking the emptied cache.
        _lastRenderedRT = RTCache.INVALID_ID;
    }
}
