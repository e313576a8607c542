using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>What a camera asks of the pipeline beyond its own settings.</summary>
public sealed class CameraInfo : Behaviour
{
    /// <summary>0 or more: configured passes address the camera by this id.</summary>
    public int renderPassId = -1;
    public CascadeSettings? cascadeSettings;
    public Camera? cameraWithShadows;
    /// <summary>The camera collects no shadows of its own and is lit with those of <see cref="cameraWithShadows"/>.</summary>
    public bool useShadowFromOtherCamera;
    public bool cameraUI;
    public bool renderPostProcess;
    public bool copyDepthAfter;
    public bool useStencil;
    public StencilSettings? stencilSettings = new();
}

/// <summary>
/// The own forward pipeline's frame: the configured passes (each a camera addressed by id with its own layers, clear,
/// queues and override material, optionally followed by a depth save and the post-process steps), then every other
/// active camera in depth order, all into the one back buffer, then the present to the target of the last camera set
/// up: its target texture's picture on the device, else the window. Shadow tiles of every shadow-casting light render
/// first, into the atlas.
/// </summary>
public sealed class PipelineBase : RenderPipeline
{
    public sealed class Config
    {
        public float backBufferScaleX = 1f;
        public float backBufferScaleY = 1f;
        public int cookieTextureAtlasSize = 1024;
        /// <summary>The program of the back buffer's full-screen passes; required.</summary>
        public GpuShader? postProcessShader;
        public GpuTexture? blueNoiseTexture;
        public CascadeSettings defaultCascadeSettings = new();
        public ShadowConfig? shadowConfig = new();
        public PostProcessConfigurationAsset? postProcessAsset;
        public RenderPassesAsset? renderPassesAsset;

        /// <summary>The edit-time clamps: scales to at least 0.1, the cookie atlas to at least 1, the shadow settings to theirs.</summary>
        public void Validate()
        {
            backBufferScaleX = MathF.Max(0.1f, backBufferScaleX);
            backBufferScaleY = MathF.Max(0.1f, backBufferScaleY);
            cookieTextureAtlasSize = Math.Max(1, cookieTextureAtlasSize);
            shadowConfig?.Validate();
        }
    }

    /// <summary>One camera as the pipeline knows it, made on first sight and kept.</summary>
    public sealed class CameraData
    {
        public required Camera camera;
        public CameraInfo? info;
        public required string sampler;
        public bool isActive;
        public bool hasVisibleGeometry;
        public bool isRenderPass;
        /// <summary>The camera's culling parameters of this frame: what it sees through and how far its shadows reach.</summary>
        public CullingParameters scp;
        /// <summary>This frame's culling: the lights whose reach meets the camera's view, in scene order.</summary>
        public readonly List<PipelineLight> cullingResults = new();
    }

    /// <summary>A camera's culling parameters: its world-to-clip matrix and its shadow distance.</summary>
    public readonly record struct CullingParameters(Matrix4x4 viewProjection, float shadowDistance);

    public readonly record struct RenderPassData(CameraData cameraData, RenderPassesConfiguration.Pass pass, string sampler);

    public const int MAX_CAMERA_COUNT = 8;
    private const int OpaqueQueueEnd = 2500;

    private readonly Config _config;
    private readonly LightsAndShadows _lightsAndShadows;
    private readonly Noise _noise;
    private readonly IPostProcess _postProcess;
    private readonly Dictionary<Camera, CameraData> _cameraDataByCameraDict = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, CameraData> _cameraDataByIdDict = new();
    private readonly List<CameraData> _cameraData = new();
    private readonly List<CameraData> _activeCameras = new();
    private readonly List<CameraData> _stackingCameras = new();
    private readonly List<RenderPassData> _renderPasses = new(3 * MAX_CAMERA_COUNT);
    private readonly List<PipelineLight> _sceneLights = new();
    private readonly List<Renderer> _shadowCasters = new();
    private readonly List<(Renderer Renderer, float Distance)> _queue = new();
    private readonly GpuMaterial _depthPrepass = new(PipelineShaders.DepthPrepass, nameof(PipelineBase) + " Depth Prepass") { DepthOnly = true };
    private readonly GpuMaterial _caster = new(PipelineShaders.ShadowCaster, nameof(PipelineBase) + " Shadow Caster");
    private readonly GpuMaterial _sky = new(PipelineSky.Shader, nameof(PipelineBase) + " Sky");
    private readonly Dictionary<Material, GpuMaterial> _materials = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4 _view, _projection;
    private readonly Dictionary<RenderTexture, GpuTexture> _cameraTargets = new(ReferenceEqualityComparer.Instance);

    public PipelineBase(Config config)
    {
        _config = config;
        var graphics = World.Current.Rendering.GraphicsSettings;
        graphics.lightsUseLinearIntensity = true;
        graphics.useScriptableRenderPipelineBatching = true;
        _noise = new Noise(config.blueNoiseTexture);
        _lightsAndShadows = new LightsAndShadows(config.shadowConfig!, config.cookieTextureAtlasSize);
        _postProcess = new PostProcess(_noise, config);
        if (config.shadowConfig!.useShadowFiltering) ShaderGlobals.EnableKeyword(ShaderConstants.SHADOW_FILTERING_KEYWORD);
        else ShaderGlobals.DisableKeyword(ShaderConstants.SHADOW_FILTERING_KEYWORD);
    }

    public LightsAndShadows lightsAndShadows => _lightsAndShadows;
    public PostProcess postProcess => (PostProcess)_postProcess;
    public int DrawCalls { get; private set; }

    /// <summary>This frame's configured passes, in draw order.</summary>
    public IReadOnlyList<RenderPassData> renderPasses => _renderPasses;

    /// <summary>This frame's cameras that no pass addresses, in draw order.</summary>
    public IEnumerable<Camera> stackingCameras => _stackingCameras.Select(c => c.camera);

    /// <summary>The cameras in draw order: by depth, differences under 1 counting as equal (the sort keeps their order).</summary>
    public static List<Camera> SortByDepth(IEnumerable<Camera> cameras) =>
        cameras.OrderBy(c => c, Comparer<Camera>.Create((a, b) => PipelineMath.CompareDepth(a.Depth, b.Depth))).ToList();

    /// <summary>The engine's frame: every camera presented to the window, then the context submitted.</summary>
    protected override void Render(RenderContext context, IReadOnlyList<Camera> cameras)
    {
        if (cameras.Count == 0) return;
        Render(context, cameras, Gpu.Current.WindowWidth, Gpu.Current.WindowHeight);
        context.Submit();
    }

    /// <summary>One frame on a context of its own, presented to a window of that size.</summary>
    public void Render(IReadOnlyList<Camera>? cameras, int windowWidth, int windowHeight) => Render(new RenderContext(), cameras, windowWidth, windowHeight);

    private RenderContext _context = new();
    private (int W, int H) _window;

    private void Render(RenderContext context, IReadOnlyList<Camera>? cameras, int windowWidth, int windowHeight)
    {
        if (cameras is null || cameras.Count == 0) return;
        FrameTimings.BeginFrame();
        DrawCalls = 0;
        (_context, _window) = (context, (windowWidth, windowHeight));
        ForgetReleasedTargets();
        CollectCamerasAndPasses(cameras);
        DefineVisibility();
        _lightsAndShadows.RenderShadowMap(DrawCasters);
        RefreshSkyAtlases();
        _noise.SetupNoiseTextures(NoiseType.Blue);
        _lightsAndShadows.SetupAmbient(World.Current.Rendering);
        RenderGame();
    }

    private void CollectCamerasAndPasses(IReadOnlyList<Camera> cameras)
    {
        foreach (var data in _cameraData) data.isActive = false;
        foreach (var camera in cameras)
        {
            if (!EngineObject.IsAlive(camera)) continue;
            if (!_cameraDataByCameraDict.TryGetValue(camera, out var data))
            {
                data = new CameraData { camera = camera, info = camera.GetComponent<CameraInfo>(), sampler = camera.SceneObject.Name };
                _cameraDataByCameraDict[camera] = data;
                if (data.info is { renderPassId: >= 0 } info) _cameraDataByIdDict[info.renderPassId] = data;
                _cameraData.Add(data);
            }
            data.isActive = true;
        }
        foreach (var data in _cameraData) data.isRenderPass = false;
        _renderPasses.Clear();
        if (_config.renderPassesAsset?.configuration?.passes is { } passes)
            foreach (var pass in passes)
            {
                if (pass is not { isEnabled: true } || !_cameraDataByIdDict.TryGetValue(pass.cameraPassId, out var data) || !data.isActive) continue;
                data.isRenderPass = true;
                // A pass without a name has a marker without one; the timings take the name as it is.
                _renderPasses.Add(new RenderPassData(data, pass, pass.name!));
            }
        _activeCameras.Clear();
        _stackingCameras.Clear();
        foreach (var data in _cameraData)
        {
            if (!EngineObject.IsAlive(data.camera) || !data.isActive) continue;
            _activeCameras.Add(data);
            if (!data.isRenderPass) _stackingCameras.Add(data);
        }
        SortCameras(_activeCameras);
        SortCameras(_stackingCameras);
    }

    private static void SortCameras(List<CameraData> list)
    {
        var sorted = list.OrderBy(c => c.camera, Comparer<Camera>.Create((a, b) => PipelineMath.CompareDepth(a.Depth, b.Depth))).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    private void DefineVisibility()
    {
        _lightsAndShadows.Clear();
        _sceneLights.Clear();
        foreach (var light in SceneObject.FindAll<PipelineLight>())
            if (light.IsActiveAndEnabled) _sceneLights.Add(light);
        _shadowCasters.Clear();
        foreach (var renderer in World.Current.Rendering.Renderers)
            if (renderer is MeshRenderer { Mesh: not null } && renderer.CastShadows) _shadowCasters.Add(renderer);
        foreach (var data in _activeCameras)
        {
            data.cullingResults.Clear();
            // A camera without a world to see (disabled object, zero-sized view) gets no culling and is only cleared.
            data.hasVisibleGeometry = data.camera.SceneObject.ActiveInHierarchy && data.camera.PixelRect.Width > 0 && data.camera.PixelRect.Height > 0;
            if (!data.hasVisibleGeometry) continue;
            data.scp = new CullingParameters(CameraMatrices.View(data.camera) * CameraMatrices.Projection(data.camera), _lightsAndShadows.ShadowDistance(data.camera));
            CullLights(data.scp, data.cullingResults);
            if (data.info is { useShadowFromOtherCamera: true }) continue;
            _lightsAndShadows.CollectLights(data.camera, data.info?.cascadeSettings ?? _config.defaultCascadeSettings, data.cullingResults, _shadowCasters);
        }
    }

    /// <summary>The scene's lights whose reach meets the camera's view: every directional light, spot and point lights by their range.</summary>
    private void CullLights(CullingParameters scp, List<PipelineLight> visible)
    {
        var viewProjection = scp.viewProjection;
        foreach (var light in _sceneLights)
            if (light.type == PipelineLightType.Directional || PipelineMath.SphereInFrustum(light.Transform.Position, light.range, viewProjection))
                visible.Add(light);
    }

    private void RenderGame()
    {
        if (_renderPasses.Count > 0)
        {
            using var passes = Profilers.Sample(Profilers.Type.RenderPasses);
            foreach (var pass in _renderPasses)
            {
                if (!EngineObject.IsAlive(pass.cameraData.camera)) continue;
                RenderPass(pass);
                if (pass.pass.copyDepthAfter) _postProcess.SaveDepth(_context, pass.cameraData.camera);
                if (pass.pass.renderPostProcess && _config.postProcessAsset is not null) _postProcess.Process(_context, _config.postProcessAsset.configuration);
            }
        }
        if (_stackingCameras.Count > 0)
        {
            using var stack = Profilers.Sample(Profilers.Type.RenderStack);
            foreach (var data in _stackingCameras)
            {
                if (!EngineObject.IsAlive(data.camera)) continue;
                RenderCamera(data, RenderQueueType.All);
                if (data.info is { copyDepthAfter: true }) _postProcess.SaveDepth(_context, data.camera);
                if (data.info is { renderPostProcess: true } && _config.postProcessAsset is not null) _postProcess.Process(_context, _config.postProcessAsset.configuration);
            }
        }
        _postProcess.Present(_context);
    }

    /// <summary>
    /// The device picture of a camera's target texture: what the pipeline presents into when that camera was the
    /// last one set up, made at the texture's size on first use and kept while the texture lives.
    /// </summary>
    public GpuTexture TargetOf(RenderTexture texture)
    {
        if (_cameraTargets.TryGetValue(texture, out var target) && target.IsCreated) return target;
        target = new GpuTexture(texture.Name, texture.Width, texture.Height, depthBits: texture.Depth);
        Gpu.Current.Create(target);
        return _cameraTargets[texture] = target;
    }

    private readonly List<RenderTexture> _released = new();

    private void ForgetReleasedTargets()
    {
        if (_cameraTargets.Count == 0) return;
        _released.Clear();
        foreach (var texture in _cameraTargets.Keys)
            if (!RenderTexture.IsUsable(texture)) _released.Add(texture);
        foreach (var texture in _released)
        {
            Gpu.Current.Destroy(_cameraTargets[texture]);
            _cameraTargets.Remove(texture);
        }
    }

    // The camera's own target: its texture's picture, else the window.
    private (GpuTexture? Target, int W, int H) OwnTarget(Camera camera) => RenderTexture.IsUsable(camera.TargetTexture)
        ? (TargetOf(camera.TargetTexture!), camera.TargetTexture!.Width, camera.TargetTexture.Height)
        : (null, Gpu.Current.WindowWidth, Gpu.Current.WindowHeight);

    /// <summary>Draws one configured pass of its camera.</summary>
    public void RenderPass(RenderPassData pass)
    {
        using var marker = Profilers.Sample(pass.sampler);
        Draw(pass.cameraData, pass.pass.clearFlags, pass.pass.queueType, pass.pass.overrideMaterial, pass.pass.layerMask,
            pass.pass.useStencil ? pass.pass.stencilSettings : null);
    }

    /// <summary>Draws one stacked camera: an interface camera over the scene at screen size, any other as a pass of all layers.</summary>
    public void RenderCamera(CameraData data, RenderQueueType queueType)
    {
        using var marker = Profilers.Sample(data.sampler);
        var camera = data.camera;
        if (data.info is { cameraUI: true })
        {
            if (_postProcess.wasRenderTargetSet) _postProcess.SetBackRT(_context, isScreenResolution: true);
            var own = OwnTarget(camera);
            // Without a back buffer the camera draws straight into its own target.
            if (!_postProcess.wasRenderTargetSet && !ReferenceEquals(Gpu.Current.ActiveTarget, own.Target))
            {
                Gpu.Current.SetTarget(own.Target);
                Gpu.Current.SetViewport(0, 0, own.W, own.H);
            }
            SetupCamera(camera, _postProcess.wasRenderTargetSet ? postProcess.currentSize : (own.W, own.H));
            ClearingPhase(camera, camera.ClearFlags);
            if (data.hasVisibleGeometry) RenderUI(camera);
            return;
        }
        Draw(data, camera.ClearFlags, queueType, null, LayerMask.Everything, data.info is { useStencil: true } ? data.info.stencilSettings : null);
    }

    private void Draw(CameraData data, CameraClearFlags clearFlags, RenderQueueType queueType, Material? overrideMaterial, LayerMask layerMask, StencilSettings? stencil)
    {
        var camera = data.camera;
        _postProcess.SetZBufferParams(CalcZBufferParams(camera));
        _postProcess.SetBackRT(_context, isScreenResolution: false);
        SetupCamera(camera, postProcess.currentSize);
        // Tiled over the camera's own pixels, whatever the back buffer's scale.
        _noise.SetupNoiseParams(camera);
        // The sky may wait for the opaque depth pre-pass and then colour only the pixels it left far; it still comes
        // before any colour the geometry draws. Not under a stencil override, which must not reach the sky.
        ClearingPhase(camera, clearFlags, deferSky: data.hasVisibleGeometry && overrideMaterial is null && stencil is null);
        if (data.hasVisibleGeometry)
        {
            var withShadows = data.info is { useShadowFromOtherCamera: true, cameraWithShadows: { } other } ? other : camera;
            _lightsAndShadows.SetupLights(withShadows, data.cullingResults);
            RenderGeometry(camera, queueType, overrideMaterial, layerMask, stencil is null ? null : CalcRenderStateBlock(stencil));
        }
        FlushSky(behindDepth: false);
    }

    private bool _skyPending;

    // The sky over the whole target, or behind the depth laid so far.
    private void DrawSky(bool behindDepth)
    {
        _skyPending = false;
        _sky.BehindDepth = behindDepth;
        Gpu.Current.DrawQuad(_sky, 0);
        DrawCalls++;
    }

    // The sky the clear left waiting, if it still waits.
    private void FlushSky(bool behindDepth)
    {
        if (_skyPending) DrawSky(behindDepth);
    }

    /// <summary>The stencil state of the settings, both faces alike; a disabled compare tests and writes nothing.</summary>
    public static GpuStencil? CalcRenderStateBlock(StencilSettings settings) => settings.compFunc == CompareFunction.Disabled ? null
        : new GpuStencil(settings.referenceValue, settings.readMask, settings.writeMask, (GpuCompare)(settings.compFunc - 1),
            (GpuStencilOp)settings.passOperation, (GpuStencilOp)settings.failOperation, (GpuStencilOp)settings.zFailOperation);

    private void SetupCamera(Camera camera, (int W, int H) size)
    {
        var texture = RenderTexture.IsUsable(camera.TargetTexture) ? camera.TargetTexture : null;
        // The picture is stretched over the camera's target at the present: it takes that target's shape.
        var aspect = texture is not null ? texture.Width / (float)texture.Height : size.W / (float)size.H;
        (_drawing, _aspect) = (camera, aspect);
        _view = CameraMatrices.View(camera);
        _projection = CameraMatrices.Projection(camera, aspect);
        if (texture is not null) _context.SetupCameraProperties(camera, _view, _projection, TargetOf(texture), texture.Width, texture.Height);
        else _context.SetupCameraProperties(camera, _view, _projection, null, _window.W, _window.H);
        ShaderGlobals.SetVector(ShaderConstants.CAMERA_POSITION_SHADER_ID, new Vector4(camera.Transform.Position, 1f));
    }

    /// <summary>
    /// Clears by the camera's mode: the sky clears the depth only and draws the camera's sky (its sky material, else
    /// the default sky) behind everything, so no colour is cleared.
    /// </summary>
    private void ClearingPhase(Camera camera, CameraClearFlags clearFlags, bool deferSky = false)
    {
        switch (clearFlags)
        {
            case CameraClearFlags.Skybox:
                Gpu.Current.Clear(true, false, Vector4.Zero);
                PipelineSky.Apply(_sky, SkyMaterial(camera), _view, _projection, SkyPicture, atlas: cube => _skyAtlases.TryGetValue(cube, out var kept) ? kept.Atlas : null);
                if (deferSky) _skyPending = true;
                else DrawSky(behindDepth: false);
                break;
            case CameraClearFlags.SolidColor:
                Gpu.Current.Clear(true, true, ColorSpaces.ToLinear(camera.BackgroundColor).ToVector4());
                break;
            case CameraClearFlags.Depth:
                Gpu.Current.Clear(true, false, Vector4.Zero);
                break;
        }
    }

    // The stencil override, when given, holds for the queues only: the built-in tagged objects draw without it.
    private void RenderGeometry(Camera camera, RenderQueueType queueType, Material? overrideMaterial, LayerMask layerMask, GpuStencil? stencil = null)
    {
        var overridden = stencil is not null;
        if (overridden) Gpu.Current.SetStencil(stencil);
        try
        {
            RenderQueue(camera, queueType, overrideMaterial, layerMask, depthPrepass: !overridden);
        }
        finally
        {
            if (overridden) Gpu.Current.SetStencil(null);
        }
        RenderBuiltinShaders(camera);
    }

    /// <summary>The depth-buffer parameters of the camera's near and far planes.</summary>
    private static Vector4 CalcZBufferParams(Camera camera) => PipelineMath.ZBufferParams(camera.NearClipPlane, camera.FarClipPlane);

    private void RenderQueue(Camera camera, RenderQueueType queueType, Material? overrideMaterial, LayerMask layerMask, bool depthPrepass)
    {
        switch (queueType)
        {
            case RenderQueueType.All:
                RenderOpaqueQueue(camera, overrideMaterial, layerMask, depthPrepass);
                RenderTransparentQueue(camera, overrideMaterial, layerMask);
                break;
            case RenderQueueType.Opaque:
                RenderOpaqueQueue(camera, overrideMaterial, layerMask, depthPrepass);
                break;
            case RenderQueueType.Transparent:
                RenderTransparentQueue(camera, overrideMaterial, layerMask);
                break;
            default:
                EngineLog.Error("Unknown type of RenderQueueType");
                break;
        }
    }

    /// <summary>Unlit materials stand for the built-in tagged shaders: drawn after the queues, every layer, every queue.</summary>
    public static bool IsBuiltin(Material? material) => material?.ShaderName.StartsWith("Unlit", StringComparison.Ordinal) == true;

    // With a depth pre-pass the opaque objects first lay down their depth alone, so each pixel is lit once, by the
    // object in front (on the software renderer lighting is most of the frame); the picture is the same, since the
    // lit draws still test less-or-equal against the very same depths. Not under a stencil override, whose operations
    // need not bear running twice.
    private void RenderOpaqueQueue(Camera camera, Material? overrideMaterial, LayerMask layerMask, bool depthPrepass) =>
        DrawQueue(camera, false, overrideMaterial, layerMask, depthPrepass);

    private void RenderTransparentQueue(Camera camera, Material? overrideMaterial, LayerMask layerMask) =>
        DrawQueue(camera, true, overrideMaterial, layerMask);

    private void DrawQueue(Camera camera, bool transparent, Material? overrideMaterial, LayerMask layerMask, bool depthPrepass = false)
    {
        using var marker = Profilers.Sample(transparent ? Profilers.Type.GeometryTransparent : Profilers.Type.GeometryOpaque);
        _queue.Clear();
        var eye = camera.Transform.Position;
        var viewProjection = _view * _projection;
        foreach (var renderer in World.Current.Rendering.Renderers)
        {
            if (renderer is not MeshRenderer { Mesh: not null } || IsBuiltin(renderer.SharedMaterial) || !IsVisible(camera, renderer, viewProjection)) continue;
            if (layerMask.Value >= 0 && !layerMask.Contains(renderer.SceneObject.Layer)) continue;
            var queue = renderer.SharedMaterial?.RenderQueue ?? 2000;
            if (queue > OpaqueQueueEnd != transparent) continue;
            _queue.Add((renderer, Vector3.DistanceSquared(renderer.Bounds.Center, eye)));
        }
        // Opaque front to back, transparent back to front.
        _queue.Sort((a, b) => transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance));
        var prepassed = depthPrepass && _queue.Count > 1;
        if (prepassed)
            foreach (var (renderer, _) in _queue)
            {
                Gpu.Current.DrawMesh(((MeshRenderer)renderer).Mesh!, renderer.Transform.LocalToWorldMatrix, _view, _projection, _depthPrepass, 0);
                DrawCalls++;
            }
        // Every pixel the pre-pass laid is coloured by its lit draw next, so the sky is needed only where it left far;
        // a program of the game's own may blend over what lies below, and then the sky goes under everything.
        FlushSky(behindDepth: prepassed && AllThroughLit(overrideMaterial));
        foreach (var (renderer, _) in _queue) DrawRenderer((MeshRenderer)renderer, overrideMaterial ?? renderer.SharedMaterial);
    }

    // Whether every queued renderer draws through the lit program (a loop: no closure to allocate each frame).
    private bool AllThroughLit(Material? overrideMaterial)
    {
        foreach (var (renderer, _) in _queue)
            if (RendererPrograms.TryGet((overrideMaterial ?? renderer.SharedMaterial)?.ShaderName, out _)) return false;
        return true;
    }

    private void RenderBuiltinShaders(Camera camera)
    {
        FlushSky(behindDepth: false);
        var viewProjection = _view * _projection;
        foreach (var renderer in World.Current.Rendering.Renderers)
            if (renderer is MeshRenderer { Mesh: not null } r && IsBuiltin(renderer.SharedMaterial) && IsVisible(camera, r, viewProjection)) DrawRenderer(r, r.SharedMaterial);
    }

    // The camera's culling: renderers on its layers whose bounds reach into its view.
    private static bool IsVisible(Camera camera, Renderer renderer, Matrix4x4 viewProjection) =>
        camera.Draws(renderer.SceneObject.Layer) && PipelineMath.BoxInFrustum(renderer.Bounds, viewProjection);

    private void RenderUI(Camera camera)
    {
        // Only the unlit-tagged transparent objects: a lit one belongs to a scene camera, not to the interface.
        foreach (var renderer in World.Current.Rendering.Renderers.Where(r => IsBuiltin(r.SharedMaterial) && (r.SharedMaterial?.RenderQueue ?? 2000) > OpaqueQueueEnd).OrderBy(r => r.SortingOrder))
            if (renderer is MeshRenderer { Mesh: not null } r && camera.Draws(r.SceneObject.Layer)) DrawRenderer(r, r.SharedMaterial);
    }

    private Camera? _drawing;
    private float _aspect = 1f;

    private void DrawRenderer(MeshRenderer renderer, Material? material)
    {
        // A material of a program of the game's own draws through it (a glow, a sprite mesh).
        if (_drawing is not null && RendererPrograms.TryGet(material?.ShaderName, out var program))
        {
            program(renderer, _drawing, _aspect);
            DrawCalls++;
            return;
        }
        var gpu = MaterialFor(material);
        PipelineShaders.SelectSurface(gpu.GetFloat("_Unlit") > 0.5f, gpu.GetFloat(GlossinessProperty) > 0f);
        Gpu.Current.DrawMesh(renderer.Mesh!, renderer.Transform.LocalToWorldMatrix, _view, _projection, gpu, 0);
        DrawCalls++;
    }

    private void DrawCasters(LightsAndShadows.ShadowData tile)
    {
        var staticOn = _lightsAndShadows.staticShadowMap is not null;
        foreach (var renderer in _shadowCasters)
        {
            if (renderer is not MeshRenderer { Mesh: { } mesh } r || !EngineObject.IsAlive(renderer)) continue;
            // With static shadows on, static casters draw into the static map only and the rest into the atlas only.
            if (staticOn && (renderer.SceneObject.GetComponent<StaticShadowCaster>() is { IsActiveAndEnabled: true }) != tile.isStatic) continue;
            // A caster outside the tile's frustum would only be clipped away.
            if (!tile.Sees(renderer.Bounds)) continue;
            Gpu.Current.DrawMesh(mesh, r.Transform.LocalToWorldMatrix, tile.viewMat, tile.projMat, _caster, 0);
            DrawCalls++;
        }
    }

    private static Material? SkyMaterial(Camera camera) =>
        camera.GetComponent<Brask.Game.Graphics.Scene.Skybox>() is { IsActiveAndEnabled: true } skybox ? skybox.material : null;

    private readonly Dictionary<Brask.Game.Graphics.Scene.CubeRenderTexture, (GpuTexture Atlas, int Stamp)> _skyAtlases = new(ReferenceEqualityComparer.Instance);
    private readonly GpuMaterial _skyAtlasCopy = new(PipelineSky.AtlasShader, nameof(PipelineBase) + " Sky Atlas");

    // The sky reads a cube as one atlas of its faces; it is filled again after each bake of the cube, before any
    // pass draws (so no pass's target is left).
    private void RefreshSkyAtlases()
    {
        foreach (var data in _activeCameras)
        {
            if (PipelineSky.CubeOf(SkyMaterial(data.camera)) is not { } cube) continue;
            var stamp = PipelineSky.BakeStamp(cube);
            if (_skyAtlases.TryGetValue(cube, out var kept) && kept.Stamp == stamp && kept.Atlas.IsCreated) continue;
            var atlas = kept.Atlas is { IsCreated: true } ? kept.Atlas : PipelineSky.NewAtlas(cube);
            if (!atlas.IsCreated && !Gpu.Current.Create(atlas)) continue;
            PipelineSky.FillAtlas(cube, atlas, _skyAtlasCopy);
            _skyAtlases[cube] = (atlas, stamp);
        }
    }

    private readonly Dictionary<Texture2D, (GpuTexture Texture, int Version)> _skyPictures = new(ReferenceEqualityComparer.Instance);

    // A sky picture on the device, again after each change of its texels; sRGB-decoded in linear space.
    private GpuTexture SkyPicture(Texture2D picture)
    {
        var srgb = ColorSpaces.Active == ColorSpace.Linear;
        if (_skyPictures.TryGetValue(picture, out var known) && known.Version == picture.Version && known.Texture.Srgb == srgb) return known.Texture;
        if (known.Texture is not null) Gpu.Current.Destroy(known.Texture);
        var texels = new Color[picture.Width * picture.Height];
        for (var i = 0; i < texels.Length; i++)
            texels[i] = Color.FromBytes(picture.Pixels[i * 4], picture.Pixels[i * 4 + 1], picture.Pixels[i * 4 + 2], picture.Pixels[i * 4 + 3]);
        var texture = new GpuTexture(picture.Name + " (sky)", picture.Width, picture.Height) { Srgb = srgb };
        texture.SetPixels(texels);
        _skyPictures[picture] = (texture, picture.Version);
        return texture;
    }

    private GpuMaterial MaterialFor(Material? material)
    {
        material ??= DefaultMaterial;
        if (!_materials.TryGetValue(material, out var gpu)) _materials[material] = gpu = new GpuMaterial(PipelineShaders.Lit, material.Name + " (pipeline)");
        gpu.SetVector("_Color", ColorSpaces.GammaToActive(material.Color).ToVector4());
        gpu.SetFloat("_Unlit", material.ShaderName.Contains("Unlit", StringComparison.Ordinal) ? 1f : 0f);
        gpu.SetFloat(GlossinessProperty, material.GetFloat(GlossinessProperty));
        return gpu;
    }

    private static readonly Material DefaultMaterial = new();

    /// <summary>How much of the scene's reflection a surface mirrors, 0 to 1 (none when the material does not set it).</summary>
    public const string GlossinessProperty = "_Glossiness";

    protected override void Dispose(bool disposing)
    {
        if (!disposing) return;
        _lightsAndShadows.Dispose();
        _noise.Dispose();
        foreach (var (texture, _) in _skyPictures.Values) Gpu.Current.Destroy(texture);
        _skyPictures.Clear();
        foreach (var (atlas, _) in _skyAtlases.Values) Gpu.Current.Destroy(atlas);
        _skyAtlases.Clear();
        foreach (var target in _cameraTargets.Values) Gpu.Current.Destroy(target);
        _cameraTargets.Clear();
        if (_config.postProcessAsset?.configuration?.steps is { } steps)
            foreach (var step in steps)
                if (step?.colorCorrectionTexture is { } table)
                {
                    Gpu.Current.Destroy(table);
                    step.colorCorrectionTexture = null;
                }
        _postProcess.Dispose();
        _cameraDataByCameraDict.Clear();
        _cameraDataByIdDict.Clear();
        _cameraData.Clear();
        _activeCameras.Clear();
        _stackingCameras.Clear();
        _renderPasses.Clear();
    }
}
