/*
 * Draws the frame into an off-screen back buffer, runs the configured full-screen effects on it
 * and copies the result to the camera's target. A frame goes through SetZBufferParams, SetBackRT,
 * the scene's own draws, SaveDepth, Process and Present, in that order, because each call uses
 * what the ones before it left. The current image is known by one cache id: a step usually draws
 * it into a second target, releases the first and moves the id on. Steps also share a few
 * parameter vectors, which reach the shader only when they are published to the material.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>The asset that holds the pipeline's own post-process steps.</summary>
public sealed class PostProcessConfigurationAsset
{
    public PostProcessConfiguration? configuration;
}

/// <summary>The pipeline's own post-process steps, run in array order on the back buffer.</summary>
public sealed class PostProcessConfiguration
{
    /// <summary>
    /// Entries may be null or disabled, and Process skips those. Order matters, because each step
    /// reads the image the step before it left.
    /// </summary>
    public Step?[] steps = [];

    /// <summary>
    /// One flat record serves all the step types, so the meaning of the numbered fields depends on
    /// the type, and a step ignores the fields its case in Process does not read.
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
        /// <summary>
        /// Blur spread in full-size texels for GaussianBlur, Bloom and DepthOfField. SSAO divides
        /// it by the half size instead, so there it counts half-size texels.
        /// </summary>
        public float flt0;
        /// <summary>
        /// The number of X and Y blur pairs for GaussianBlur, where 0 leaves the image unchanged,
        /// and for DepthOfField, which runs at least one pair. SSAO hands it to the shader as the
        /// sample count.
        /// </summary>
        public int int0;
        public Color col0;
        public Color col1;
        public Vector4 vec0;
        /// <summary>
        /// A null curve leaves its channel unchanged. The curves are read only while
        /// colorCorrectionTexture is null, so a later edit to them shows only after that field is
        /// cleared.
        /// </summary>
        public AnimationCurve? curR;
        public AnimationCurve? curG;
        public AnimationCurve? curB;
        /// <summary>The table built from the curves on first use, kept until the pipeline is disposed.</summary>
        public GpuTexture? colorCorrectionTexture;
        public bool isEnabled;
        public bool isFold;
        /// <summary>Ambient occlusion writes its mask into the image instead of applying it.</summary>
        public bool showIntermediateResult;
    }
}

/// <summary>The pipeline's back buffer, its depth save, its steps and its present.</summary>
public interface IPostProcess : IDisposable
{
    /// <summary>
    /// True from a successful SetBackRT until Present or Cleanup. Process and Present do nothing
    /// while it is false.
    /// </summary>
    bool wasRenderTargetSet { get; }

    /// <summary>
    /// Call it while the back buffer still has the scene's depth, so before Process: the steps move
    /// the image to other targets and carry over colour only.
    /// </summary>
    void SaveDepth(RenderContext context, Camera depthCamera);

    /// <summary>
    /// Only stores the value. SetBackRT publishes it to the shaders, so a change made after that
    /// call waits for the next one.
    /// </summary>
    void SetZBufferParams(Vector4 zBufferParams);

    void SetBackRT(RenderContext context, bool isScreenResolution);

    void Process(RenderContext context, PostProcessConfiguration? configuration);

    void Present(RenderContext context);

    void Cleanup();
}

/// <summary>
/// The pipeline's off-screen back buffer: passes draw into it at the back-buffer scale, the steps ping-pong it through
/// full-screen passes, a depth save copies its depth for later steps, and the present copies it to the camera target.
/// </summary>
public sealed class PostProcess : IPostProcess
{
    /// <summary>
    /// The value is the pass index given to the draw call, so the numbers must match the order of
    /// the passes in the shader. OneTap also tests the range from BlurColorX to GeometryBlurY, so a
    /// pass numbered inside that range counts as one that reads around the pixel.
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

    /// <summary>1 when the targets hold linear colour: the present encodes it, colour correction maps it as shown.</summary>
    public const string LINEAR_PROPERTY = "_ppLinear";

    /// <summary>
    /// ColorCorrectionTable divides the column by a literal 255 to make the last column land on 1,
    /// so a new width needs that divisor changed too.
    /// </summary>
    public const int COLOR_TEXTURE_SIZE_X = 256;
    public const int COLOR_TEXTURE_SIZE_Y = 64;
    public const int SPHERE_SAMPLES_COUNT = 8;

    private readonly INoise _noise;
    private readonly RTCache _rtCache = new();
    private readonly PipelineBase.Config _config;
    private Mesh? _screenMesh;
    private readonly GpuMaterial _materialPostProcess;
    /// <summary>
    /// The window's size as read once in the constructor. The other three sizes derive from it, and
    /// none of them follows a later change of the window.
    /// </summary>
    private readonly (int W, int H) _mainBufferSize;
    private readonly (int W, int H) _fullBufferSize, _halfBufferSize, _quarBufferSize;
    private readonly int _rtNormalDepthId;
    private readonly RTData _normalDepthRT;
    private RTData? _depthRT;
    /// <summary>
    /// Cache id of the target that holds the newest image, or INVALID_ID when there is none. Code
    /// that replaces the id must release the old one, and only after the last draw that reads it.
    /// </summary>
    private int _lastRenderedRT = RTCache.INVALID_ID;
    private readonly Vector4[] _sphereSamples;
    /// <summary>
    /// Shared by the steps and kept between them. Several steps set only some components and pass
    /// the old values through, so a step must write each component its pass relies on.
    /// </summary>
    private Vector4 _postProcessTexelAspect, _postProcessAux0Params, _postProcessAux1Params, _postProcessColor, _zBufferParams;
    private Matrix4x4 _clipToWorldMat = Matrix4x4.Identity, _worldToClipMat = Matrix4x4.Identity;
    /// <summary>
    /// Present does not clear this, so the saved depth stays available to the steps until Cleanup.
    /// </summary>
    private bool _depthSaved;

    /// <summary>
    /// Needs a current Gpu that already knows its window size, and throws when either shader is
    /// missing.
    /// </summary>
    public PostProcess(INoise noise, PipelineBase.Config config)
    {
        _noise = noise;
        _config = config;
        _screenMesh = ScreenTriangle();
        _materialPostProcess = new GpuMaterial(config.postProcessShader ?? throw new InvalidOperationException("Can't find PostProcess shader"), nameof(PostProcess) + " Material");
        if (BuiltinShaders.Find(BuiltinShaders.BlitCopyDepth) is null) throw new InvalidOperationException("Can't find BlitCopyDepth shader");
        _mainBufferSize = (Gpu.Current.WindowWidth, Gpu.Current.WindowHeight);
        (_fullBufferSize, _halfBufferSize, _quarBufferSize) = PipelineMath.BufferSizes(_mainBufferSize.W, _mainBufferSize.H, config.backBufferScaleX, config.backBufferScaleY);
        _rtNormalDepthId = _rtCache.Obtain(_fullBufferSize.W, _fullBufferSize.H, true, true);
        _normalDepthRT = _rtCache.GetRTData(_rtNormalDepthId);
        // Drawn once per instance, so the occlusion pattern keeps the same sample directions from
        // frame to frame.
        _sphereSamples = PipelineMath.SphereSamples(new Random(EngineRandom.Range(0, int.MaxValue)));
    }

    public const string SCREEN_TRIANGLE_NAME = "PostProcessTriangle";

    /// <summary>One oversized triangle over the clip square, texture coordinates 0 to 1 across it.</summary>
    public static Mesh ScreenTriangle() => new(SCREEN_TRIANGLE_NAME)
    {
        Vertices = [new(-1, 3, 0), new(-1, -1, 0), new(3, -1, 0)],
        Uvs = [new(0, 2), new(0, 0), new(2, 0)],
        Triangles = [0, 2, 1],
    };

    public Mesh? screenMesh => _screenMesh;

    public (int W, int H) fullBufferSize => _fullBufferSize;
    public (int W, int H) halfBufferSize => _halfBufferSize;
    public (int W, int H) quarBufferSize => _quarBufferSize;
    public bool wasRenderTargetSet => _lastRenderedRT != RTCache.INVALID_ID;
    public RTData? backBuffer => wasRenderTargetSet ? _rtCache.GetRTData(_lastRenderedRT) : null;
    public RTCache cache => _rtCache;
    public RTData? savedDepth => _depthSaved ? _depthRT : null;
    public Vector4 aux0 => _postProcessAux0Params;
    public Vector4 aux1 => _postProcessAux1Params;

    /// <summary>The size of the bound back buffer, or the full size when none is bound.</summary>
    public (int W, int H) currentSize => backBuffer?.color is { } c ? (c.Width, c.Height) : _fullBufferSize;

    public void SetZBufferParams(Vector4 zBufferParams) => _zBufferParams = zBufferParams;

    /// <summary>Binds the back buffer at the full size, or at the window's size (the scene carried over) for an interface camera.</summary>
    public void SetBackRT(RenderContext context, bool isScreenResolution)
    {
        var wanted = isScreenResolution ? _mainBufferSize : _fullBufferSize;
        // The first call after a Present takes a target from the cache. No clear is issued here.
        if (_lastRenderedRT == RTCache.INVALID_ID) _lastRenderedRT = _rtCache.Obtain(wanted.W, wanted.H, true, true);
        var data = _rtCache.GetRTData(_lastRenderedRT);
        // Without a colour texture there is nothing to bind. Cleanup resets the id, so Process and
        // Present then skip their work until a later SetBackRT succeeds.
        if (data.color is null)
        {
            Cleanup();
            return;
        }
        // For example, a 960 x 540 scene is stretched into a 1920 x 1080 target before the
        // interface is drawn. Only the colour is copied, not the depth.
        if (data.color.Width != wanted.W || data.color.Height != wanted.H)
        {
            var next = _rtCache.Obtain(wanted.W, wanted.H, true, true);
            using (Profilers.Sample(Profilers.Type.PostProcessCopyColor))
                Draw(data.color, _rtCache.GetRTData(next).color!, Pass.CopyColorToTexture);
            _rtCache.Release(_lastRenderedRT);
            _lastRenderedRT = next;
            data = _rtCache.GetRTData(next);
        }
        // The binding comes last because the copy above leaves its own target and viewport set.
        using var marker = Profilers.Sample(Profilers.Type.PostProcessSetBackRenderTarget);
        Gpu.Current.SetTarget(data.color, data.depth);
        Gpu.Current.SetViewport(0, 0, data.color!.Width, data.color.Height);
        ShaderGlobals.SetVector("_zBufferParams", _zBufferParams);
    }

    /// <summary>
    /// Copies the back buffer's depth into a float target and publishes it with the camera's clip-to-world matrix:
    /// the matrices the context drew the camera with, or the camera's own when it was not the one set up last.
    /// </summary>
    public void SaveDepth(RenderContext context, Camera depthCamera)
    {
        var drawn = ReferenceEquals(context.camera, depthCamera);
        var view = drawn ? context.view : CameraMatrices.View(depthCamera);
        var projection = drawn ? context.projection : CameraMatrices.Projection(depthCamera);
        // System.Numerics multiplies row vectors from the left, so view must come before
        // projection. Process hands both this matrix and its inverse to the material.
        _worldToClipMat = view * projection;
        Matrix4x4.Invert(_worldToClipMat, out _clipToWorldMat);
        using var marker = Profilers.Sample(Profilers.Type.PostProcessCopyDepth);
        if (backBuffer is not { depth: { } depth })
        {
            EngineLog.Error("TODO: Implement it");
            return;
        }
        // The copy is created on first use and reused while its texture exists, keeping the size
        // it was created with. Draw sets the viewport to that size, so the depth fills it.
        if (_depthRT?.color is not { IsCreated: true }) _depthRT = RenderTarget.CreateDepth("SavedDepth", depth.Width, depth.Height);
        Draw(depth, _depthRT.color!, Pass.CopyColorToTexture);
        ShaderGlobals.SetTexture(ShaderConstants.SAVED_DEPTH_MAP_SHADER_ID, _depthRT.color);
        ShaderGlobals.SetMatrix(ShaderConstants.SAVED_DEPTH_INV_PROJ_MATRIX_SHADER_ID, _clipToWorldMat);
        _depthSaved = true;
        // The copy left the saved depth bound: the next draws go back to the back buffer.
        var back = backBuffer!;
        Gpu.Current.SetTarget(back.color, back.depth);
        Gpu.Current.SetViewport(0, 0, back.color!.Width, back.color.Height);
    }

    /// <summary>
    /// Leaves the destination bound with its viewport, so a caller that goes on to draw the scene
    /// must bind the back buffer again. A null source keeps whatever _ppMainTexture already holds.
    /// The source and destination must be different textures.
    /// </summary>
    private void Draw(GpuTexture? from, GpuTexture to, Pass pass)
    {
        if (from is not null) _materialPostProcess.SetTexture("_ppMainTexture", from);
        _materialPostProcess.SetFloat(LINEAR_PROPERTY, ColorSpaces.Active == ColorSpace.Linear ? 1f : 0f);
        Gpu.Current.SetTarget(to);
        Gpu.Current.SetViewport(0, 0, to.Width, to.Height);
        _materialPostProcess.OneTapPerPixel = OneTap(pass);
        DrawTriangle(pass);
    }

    /// <summary>
    /// Draws into whatever target and viewport are bound. Present calls it directly because its
    /// target may be null, meaning the window, while Draw needs a texture to take the size from.
    /// </summary>
    private void DrawTriangle(Pass pass)
    {
        // Cleanup destroys the mesh, so the next draw builds it again.
        _screenMesh ??= ScreenTriangle();
        Gpu.Current.DrawScreenMesh(_screenMesh, Matrix4x4.Identity, _materialPostProcess, (int)pass);
    }

    // The blurs and the occlusion read around the pixel; every other pass reads its images at the pixel itself.
    private static bool OneTap(Pass pass) => pass is not (>= Pass.BlurColorX and <= Pass.GeometryBlurY or Pass.RadialBlur or Pass.SSAOCalcCoef);

    private GpuTexture Temp(int id) => _rtCache.GetRTData(id).color!;

    /// <summary>The variant of the copy to the window and of colour correction on the sRGB texels as stored.</summary>
    public const string STORED_SRGB_KEYWORD = "BRASK_PP_STORED_SRGB";

    // In linear space the back buffers store sRGB-encoded texels, which is what the window and the curves take: the
    // draw reads and writes them as they are, rather than decoding every texel and encoding it again in the shader.
    private StoredScope Stored() => new(_materialPostProcess, ColorSpaces.Active == ColorSpace.Linear);

    /// <summary>
    /// Keeps the material flag and the shader keyword switched together and turns both off at the
    /// end, so later draws decode texels as usual. Dispose sets false rather than the earlier
    /// value, so these scopes must not be nested.
    /// </summary>
    private readonly struct StoredScope : IDisposable
    {
        private readonly GpuMaterial _material;

        public StoredScope(GpuMaterial material, bool on)
        {
            _material = material;
            material.StoredSrgb = on;
            PipelineShaders.SetKeyword(STORED_SRGB_KEYWORD, on);
        }

        public void Dispose()
        {
            _material.StoredSrgb = false;
            PipelineShaders.SetKeyword(STORED_SRGB_KEYWORD, false);
        }
    }

    /// <summary>
    /// Runs one pass over the whole image. A pass cannot read the texture it writes, so the result
    /// goes into a second target of the same size, which then becomes the back buffer. It needs a
    /// valid current id, and extra inputs must be bound beforehand.
    /// </summary>
    private void NextBackBuffer(Pass pass)
    {
        var current = _rtCache.GetRTData(_lastRenderedRT);
        var next = _rtCache.Obtain(current.color!.Width, current.color.Height, true, true);
        Draw(current.color, Temp(next), pass);
        _rtCache.Release(_lastRenderedRT);
        _lastRenderedRT = next;
    }

    /// <summary>
    /// For 1920 x 1080 this gives about (0.00052, 0.00093, 1.78) and keeps W. It changes only the
    /// field; Publish sends it to the shader.
    /// </summary>
    private void Texel(int w, int h) => _postProcessTexelAspect = new Vector4(1f / w, 1f / h, w / (float)h, _postProcessTexelAspect.W);

    /// <summary>
    /// The passes see the values of the last call, so it must run after a step sets its vectors and
    /// before its draws.
    /// </summary>
    private void Publish()
    {
        _materialPostProcess.SetVector("_postProcessAux0Params", _postProcessAux0Params);
        _materialPostProcess.SetVector("_postProcessAux1Params", _postProcessAux1Params);
        _materialPostProcess.SetVector("_postProcessColor", _postProcessColor);
        _materialPostProcess.SetVector("_ppTexelSizeAspect", _postProcessTexelAspect);
    }

    public void Process(RenderContext context, PostProcessConfiguration? configuration)
    {
        if (configuration?.steps is null || !wasRenderTargetSet) return;
        using var marker = Profilers.Sample(Profilers.Type.PostProcessSteps);
        _materialPostProcess.SetTexture("_ppNormTexture", _normalDepthRT.color);
        _noise.SetupNoiseTextures(NoiseType.Blue);
        // The texel size comes from the full size even when the bound image has the window's size,
        // so blur spreads are measured in full-size texels.
        Texel(_fullBufferSize.W, _fullBufferSize.H);
        _materialPostProcess.SetMatrix("_clipToWorldMatrix", _clipToWorldMat);
        _materialPostProcess.SetMatrix("_worldToClipMatrix", _worldToClipMat);
        ShaderGlobals.SetVectorArray("_sphereSamples", _sphereSamples);
        foreach (var step in configuration.steps)
        {
            if (step is null || !step.isEnabled) continue;
            switch (step.type)
            {
                case PostProcessConfiguration.Step.Type.SSAO: Ssao(step); break;
                case PostProcessConfiguration.Step.Type.Bloom: Bloom(step); break;
                case PostProcessConfiguration.Step.Type.Sepia:
                    _postProcessColor = step.col0.ToVector4();
                    _postProcessAux0Params = new Vector4(step.col1.R, step.col1.G, step.col1.B, _postProcessAux0Params.W);
                    Publish();
                    NextBackBuffer(Pass.Sepia);
                    break;
                case PostProcessConfiguration.Step.Type.Desaturation:
                    _postProcessColor = step.col0.ToVector4();
                    Publish();
                    NextBackBuffer(Pass.Desaturation);
                    break;
                case PostProcessConfiguration.Step.Type.GaussianBlur:
                    // With a full size of 960 x 540 and flt0 of 2, x is 2 / 960, about 0.0021, and
                    // y is 2 / 540, about 0.0037.
                    _postProcessAux0Params = new Vector4(_postProcessTexelAspect.X * step.flt0, _postProcessTexelAspect.Y * step.flt0, _postProcessAux0Params.Z, _postProcessAux0Params.W);
                    Publish();
                    for (var i = 0; i < step.int0; i++)
                    {
                        NextBackBuffer(Pass.BlurColorX);
                        NextBackBuffer(Pass.BlurColorY);
                    }
                    break;
                case PostProcessConfiguration.Step.Type.RadialBlur:
                    _postProcessAux0Params = new Vector4(step.vec0.X, step.vec0.Y, step.vec0.Z, _postProcessAux0Params.W);
                    Publish();
                    NextBackBuffer(Pass.RadialBlur);
                    break;
                case PostProcessConfiguration.Step.Type.DepthOfField: DepthOfField(step); break;
                case PostProcessConfiguration.Step.Type.Vignette:
                    _postProcessColor = step.col0.ToVector4();
                    // Uses the window's aspect, 1.78 for 1920 x 1080, not that of the scaled
                    // buffer. This also sets W, which later steps that keep W will inherit.
                    _postProcessAux0Params = new Vector4(_mainBufferSize.W / (float)_mainBufferSize.H, step.vec0.X, step.vec0.Y, step.vec0.Z);
                    Publish();
                    NextBackBuffer(Pass.Vignette);
                    break;
                case PostProcessConfiguration.Step.Type.ColorCorrection:
                    step.colorCorrectionTexture ??= ColorCorrectionTable(step.curR, step.curG, step.curB);
                    _materialPostProcess.SetTexture("_ppCoefTexture", step.colorCorrectionTexture);
                    Publish();
                    using (Stored())
                        NextBackBuffer(Pass.ColorCorrection);
                    break;
                case PostProcessConfiguration.Step.Type.Dithering:
                    // Writes straight to the material and leaves the shared fields alone, so the
                    // next Publish replaces these values.
                    _materialPostProcess.SetVector("_postProcessColor", step.col0.ToVector4());
                    _materialPostProcess.SetVector("_postProcessAux0Params", step.col1.ToVector4());
                    NextBackBuffer(Pass.Dithering);
                    break;
                default:
                    EngineLog.Error("Unknown type of PostProcess step");
                    break;
            }
        }
    }

    /// <summary>The bloom aux0 x and y for a target of w x h: the texel size times the spread.</summary>
    public static (float X, float Y) BloomStep(int w, int h, float spread) => (1f / w * spread, 1f / h * spread);

    /// <summary>
    /// The image is blurred along X into the half-size target and along Y into a quarter-size one,
    /// passed through Brightness into a second quarter-size one, and combined with the untouched
    /// image by Additive. Two quarter-size targets are needed because Brightness reads one while
    /// writing the other.
    /// </summary>
    private void Bloom(PostProcessConfiguration.Step step)
    {
        _postProcessColor = step.col0.ToVector4();
        var (x, y) = BloomStep(_fullBufferSize.W, _fullBufferSize.H, step.flt0);
        _postProcessAux0Params = new Vector4(x, y, step.vec0.X, _postProcessAux0Params.W);
        Publish();
        var a = _rtCache.Obtain(_halfBufferSize.W, _halfBufferSize.H, true, false);
        var b = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        var c = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        Draw(_rtCache.GetRTData(_lastRenderedRT).color, Temp(a), Pass.BlurColorX);
        Draw(Temp(a), Temp(b), Pass.BlurColorY);
        Draw(Temp(b), Temp(c), Pass.Brightness);
        _materialPostProcess.SetTexture("_ppCoefTexture", Temp(c));
        NextBackBuffer(Pass.Additive);
        _rtCache.Release(a);
        _rtCache.Release(b);
        _rtCache.Release(c);
    }

    private void Ssao(PostProcessConfiguration.Step step)
    {
        // Without a saved depth the step is skipped and the image stays as it was.
        if (savedDepth?.color is not { } depth) return;
        var a = _rtCache.Obtain(_halfBufferSize.W, _halfBufferSize.H, true, false);
        var b = _rtCache.Obtain(_halfBufferSize.W, _halfBufferSize.H, true, false);
        Texel(_fullBufferSize.W, _fullBufferSize.H);
        _postProcessAux0Params = new Vector4(step.flt0 / _halfBufferSize.W, step.flt0 / _halfBufferSize.H, step.vec0.Z, _postProcessAux0Params.W);
        // Z and W are a pair that sums to 1: a vec0.Y of 0.25 gives 0.25 and 0.75.
        _postProcessAux1Params = new Vector4(step.vec0.X, step.vec0.X * _zBufferParams.W, step.vec0.Y, 1f - step.vec0.Y);
        _materialPostProcess.SetFloat("_sphereSamplesCount", step.int0);
        _noise.SetupNoiseParams(_halfBufferSize.W, _halfBufferSize.H);
        _materialPostProcess.SetTexture("_ppCoefTexture", depth);
        Publish();
        Draw(null, Temp(a), Pass.SSAOCalcCoef);
        // Each round goes from a to b and back, so the result is in a whatever the number of
        // rounds.
        for (var i = 0; i < 2; i++)
        {
            Draw(Temp(a), Temp(b), Pass.GeometryBlurX);
            Draw(Temp(b), Temp(a), Pass.GeometryBlurY);
        }
        // The alpha blur takes its own spread from vec0.W, so aux0 is rewritten and published
        // again before those draws.
        _postProcessAux0Params = new Vector4(step.vec0.W / _halfBufferSize.W, step.vec0.W / _halfBufferSize.H, _postProcessAux0Params.Z, _postProcessAux0Params.W);
        Publish();
        for (var i = 0; i < 2; i++)
        {
            Draw(Temp(a), Temp(b), Pass.BlurAlphaX);
            Draw(Temp(b), Temp(a), Pass.BlurAlphaY);
        }
        // The mask overwrites the current back buffer in place, which needs no swap because the
        // source is a separate target. Steps after this one then work on the mask.
        if (step.showIntermediateResult)
        {
            var back = _rtCache.GetRTData(_lastRenderedRT).color!;
            Draw(Temp(a), back, Pass.CopyAlphaToTexture);
        }
        else
        {
            // This slot held the depth for the earlier passes; the apply pass needs the blurred
            // mask there.
            _materialPostProcess.SetTexture("_ppCoefTexture", Temp(a));
            _materialPostProcess.SetTexture("_ppMainTexture", _rtCache.GetRTData(_lastRenderedRT).color);
            NextBackBuffer(Pass.SSAOApply);
        }
        _rtCache.Release(a);
        _rtCache.Release(b);
    }

    private void DepthOfField(PostProcessConfiguration.Step step)
    {
        if (savedDepth?.color is not { } depth) return;
        var a = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        var b = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        var c = _rtCache.Obtain(_quarBufferSize.W, _quarBufferSize.H, true, false);
        _postProcessAux0Params = new Vector4(_postProcessTexelAspect.X * step.flt0, _postProcessTexelAspect.Y * step.flt0, _postProcessAux0Params.Z, _postProcessAux0Params.W);
        // Turns the second and third distances into offsets from the first: vec0 of (5, 20, 50)
        // gives (5, 15, 45).
        _postProcessAux1Params = new Vector4(step.vec0.X, step.vec0.Y - step.vec0.X, step.vec0.Z - step.vec0.X, _postProcessAux1Params.W);
        Publish();
        var image = _rtCache.GetRTData(_lastRenderedRT).color!;
        Draw(image, Temp(a), Pass.BlurColorX);
        Draw(Temp(a), Temp(b), Pass.BlurColorY);
        // Starts at 1 because one pair has already run. An int0 of 3 adds two pairs, while 0 or 1
        // adds none.
        for (var pairs = 1; pairs < step.int0; pairs++)
        {
            Draw(Temp(b), Temp(a), Pass.BlurColorX);
            Draw(Temp(a), Temp(b), Pass.BlurColorY);
        }
        Draw(depth, Temp(c), Pass.DepthOfFieldDepthCoef);
        _materialPostProcess.SetTexture("_ppMainTexture", image);
        _materialPostProcess.SetTexture("_ppBlurTexture", Temp(b));
        _materialPostProcess.SetTexture("_ppCoefTexture", Temp(c));
        NextBackBuffer(Pass.DepthOfFieldCombine);
        // The temporary targets go back only after the combine pass has read them.
        _rtCache.Release(a);
        _rtCache.Release(b);
        _rtCache.Release(c);
    }

    /// <summary>The colour-correction table: 256 x 64, column i holding the three curves at i / 255 in every row.</summary>
    public static GpuTexture ColorCorrectionTable(AnimationCurve? red, AnimationCurve? green, AnimationCurve? blue)
    {
        var texels = new Color[COLOR_TEXTURE_SIZE_X * COLOR_TEXTURE_SIZE_Y];
        for (var i = 0; i < COLOR_TEXTURE_SIZE_X; i++)
        {
            // Column 0 gives 0, column 128 about 0.502 and column 255 exactly 1, so both ends of
            // the curves are sampled.
            var t = i / 255f;
            var c = new Color(red?.Evaluate(t) ?? t, green?.Evaluate(t) ?? t, blue?.Evaluate(t) ?? t, 1f);
            // Texels are stored row by row: column 3 of row 2 is at 2 * 256 + 3 = 515.
            for (var row = 0; row < COLOR_TEXTURE_SIZE_Y; row++) texels[row * COLOR_TEXTURE_SIZE_X + i] = c;
        }
        var table = new GpuTexture("ColorCorrection", COLOR_TEXTURE_SIZE_X, COLOR_TEXTURE_SIZE_Y);
        table.SetPixels(texels);
        return table;
    }

    /// <summary>Copies the back buffer to the target of the camera set up last (none: the window) and gives it back to the cache.</summary>
    public void Present(RenderContext context)
    {
        var target = context.cameraTarget;
        if (!wasRenderTargetSet) return;
        using var marker = Profilers.Sample(Profilers.Type.PostProcessPresent);
        _materialPostProcess.SetTexture("_ppMainTexture", _rtCache.GetRTData(_lastRenderedRT).color);
        // The target takes the picture as it is shown: a linear picture is encoded here, once.
        _materialPostProcess.SetFloat(LINEAR_PROPERTY, ColorSpaces.Active == ColorSpace.Linear ? 1f : 0f);
        Gpu.Current.SetTarget(target);
        // A null target has no size of its own, so the context supplies it.
        Gpu.Current.SetViewport(0, 0, target?.Width ?? context.cameraTargetWidth, target?.Height ?? context.cameraTargetHeight);
        _materialPostProcess.OneTapPerPixel = true;
        using (Stored())
            DrawTriangle(Pass.CopyColorToScreen);
        // The id is reset along with the release, so a second Present does nothing and the next
        // SetBackRT obtains a target again.
        _rtCache.Release(_lastRenderedRT);
        _lastRenderedRT = RTCache.INVALID_ID;
    }

    /// <summary>Frees the cache's targets and the saved depth.</summary>
    public void Cleanup()
    {
        // Freeing the cache makes the current id meaningless, so the id is reset with it. Clearing
        // _depthSaved likewise makes SSAO and DepthOfField skip themselves until SaveDepth runs
        // again.
        _rtCache.Cleanup();
        _lastRenderedRT = RTCache.INVALID_ID;
        RenderTarget.Destroy(_depthRT);
        _depthRT = null;
        _depthSaved = false;
        if (_screenMesh is not null) EngineObject.DestroyImmediate(_screenMesh);
        _screenMesh = null;
    }

    public void Dispose() => Cleanup();
}
