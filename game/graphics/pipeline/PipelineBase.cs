/*
 * Draws a whole frame from the active lights, the world's renderers and the cameras given to
 * Render. Shadow casters go first, through a callback, then each camera in turn draws its meshes
 * into one shared back buffer and may run the post-process steps on it before the next camera
 * starts. The first SetBackRT of the frame obtains that buffer and Present gives it back, so these
 * two calls bracket the camera loop.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Pipeline;

/// <summary>What a camera asks of the pipeline beyond its own settings.</summary>
public sealed class CameraInfo : Behaviour
{
    public int renderPassId = -1;
    public bool cameraUI;
    /// <summary>
    /// Takes effect only when the config also holds a postProcessAsset; a camera without a
    /// CameraInfo gets no steps.
    /// </summary>
    public bool renderPostProcess;
    public bool copyDepthAfter;
}

/// <summary>
/// The own forward pipeline's frame: shadow tiles of every shadow-casting light into the atlas, then the cameras in
/// depth order into the one back buffer (each lit by the light arrays, each optionally followed by the post-process
/// steps), then the present to the window.
/// </summary>
public sealed class PipelineBase : IDisposable
{
    /// <summary>
    /// The scales and the cookie atlas size are read once, in the PipelineBase constructor, while
    /// postProcessAsset is read again for each camera and can be swapped between frames.
    /// </summary>
    public sealed class Config
    {
        public float backBufferScaleX = 1f;
        public float backBufferScaleY = 1f;
        public int cookieTextureAtlasSize = 1024;
        public ShadowConfig shadowConfig = new();
        public PostProcessConfiguration? postProcessAsset;
    }

    private readonly Config _config;
    private readonly LightsAndShadows _lightsAndShadows;
    private readonly PipelinePostProcess _postProcess;
    private readonly GpuMaterial _caster = new(PipelineShaders.ShadowCaster, nameof(PipelineBase) + " Shadow Caster");
    private readonly Dictionary<Material, GpuMaterial> _materials = new(ReferenceEqualityComparer.Instance);

    public PipelineBase(Config config, int screenWidth, int screenHeight)
    {
        _config = config;
        _lightsAndShadows = new LightsAndShadows(config.shadowConfig, config.cookieTextureAtlasSize);
        _postProcess = new PipelinePostProcess(screenWidth, screenHeight, config.backBufferScaleX, config.backBufferScaleY);
    }

    public LightsAndShadows lightsAndShadows => _lightsAndShadows;
    public PipelinePostProcess postProcess => _postProcess;
    /// <summary>
    /// Counts shadow-caster and geometry meshes since Render last reset it; full-screen passes are
    /// left out.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>The cameras in draw order: by depth, differences under 1 counting as equal (the sort keeps their order).</summary>
    public static List<Camera> SortByDepth(IEnumerable<Camera> cameras) =>
        cameras.OrderBy(c => c, Comparer<Camera>.Create((a, b) => PipelineMath.CompareDepth(a.Depth, b.Depth))).ToList();

    public void Render(IReadOnlyList<Camera> cameras, int windowWidth, int windowHeight)
    {
        // Leaves before the reset and the present, so DrawCalls keeps its old value and the window
        // is not drawn to.
        if (cameras.Count == 0) return;
        Profilers.Opened.Clear();
        DrawCalls = 0;
        var world = World.Current;
        var lights = SceneObject.FindAll<PipelineLight>().Where(l => l.IsActiveAndEnabled).ToList();
        _lightsAndShadows.Clear();
        _lightsAndShadows.CollectLights(lights);
        _lightsAndShadows.RenderShadowMap(DrawCasters);
        var ambient = world.Rendering.AmbientLight;
        ShaderGlobals.SetVector(ShaderConstants.AMBIENT_INTENSITY_SHADER_ID, new Vector4(ambient.R, ambient.G, ambient.B, 1f));
        Profilers.Begin(Profilers.Type.RenderStack);
        foreach (var camera in SortByDepth(cameras))
        {
            ShaderGlobals.SetVector("_zBufferParams", PipelineMath.ZBufferParams(camera.NearClipPlane, camera.FarClipPlane));
            // Repeated for each camera because the previous camera's steps leave a different
            // target bound, without depth.
            _postProcess.SetBackRT();
            // The pair is (depth, colour), as the Depth case shows. Skybox clears to the
            // background colour just as SolidColor does; other flags keep what earlier cameras
            // drew.
            var clear = camera.ClearFlags switch
            {
                CameraClearFlags.SolidColor or CameraClearFlags.Skybox => (true, true),
                CameraClearFlags.Depth => (true, false),
                _ => (false, false),
            };
            if (clear.Item1 || clear.Item2) Gpu.Current.Clear(clear.Item1, clear.Item2, camera.BackgroundColor.ToVector4());
            _lightsAndShadows.SetupLights(lights);
            DrawGeometry(camera);
            if (camera.GetComponent<CameraInfo>() is { renderPostProcess: true } && _config.postProcessAsset is not null)
                _postProcess.Process(_config.postProcessAsset);
        }
        // Must stay after the loop: it releases the buffer that the cameras share.
        _postProcess.Present(windowWidth, windowHeight);
    }

    /// <summary>
    /// Binds no target or viewport, so it draws into whatever is bound when RenderShadowMap calls
    /// it. Camera layers play no part here, only CastShadows.
    /// </summary>
    private void DrawCasters(LightsAndShadows.ShadowData tile)
    {
        foreach (var renderer in World.Current.Rendering.Renderers)
        {
            if (renderer is not MeshRenderer { Mesh: { } mesh } r || !renderer.CastShadows) continue;
            Gpu.Current.DrawMesh(mesh, r.Transform.LocalToWorldMatrix, tile.View, tile.Projection, _caster, 0);
            DrawCalls++;
        }
    }

    private void DrawGeometry(Camera camera)
    {
        Profilers.Begin(Profilers.Type.GeometryOpaque);
        var size = _postProcess.fullBufferSize;
        var view = CameraMatrices.View(camera);
        // The aspect follows the back buffer, not the window; without the cast, 1920 / 1080 would
        // be cut to 1 instead of 1.78.
        var projection = CameraMatrices.Projection(camera, size.W / (float)size.H);
        foreach (var renderer in World.Current.Rendering.Renderers)
        {
            if (renderer is not MeshRenderer { Mesh: { } mesh } r || !camera.Draws(renderer.SceneObject.Layer)) continue;
            Gpu.Current.DrawMesh(mesh, r.Transform.LocalToWorldMatrix, view, projection, MaterialFor(renderer.SharedMaterial), 0);
            DrawCalls++;
        }
    }

    private GpuMaterial MaterialFor(Material? material)
    {
        material ??= DefaultMaterial;
        if (!_materials.TryGetValue(material, out var gpu)) _materials[material] = gpu = new GpuMaterial(PipelineShaders.Lit, material.Name + " (pipeline)");
        // Set on every call, not just on creation, so a changed colour or shader name shows at the
        // next draw.
        gpu.SetVector("_Color", material.Color.ToVector4());
        gpu.SetFloat("_Unlit", material.ShaderName.Contains("Unlit", StringComparison.Ordinal) ? 1f : 0f);
        return gpu;
    }

    private static readonly Material DefaultMaterial = new();

    public void Dispose()
    {
        _lightsAndShadows.Dispose();
        _postProcess.Dispose();
    }
}
