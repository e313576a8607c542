using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using R = Raylib_cs;
using EColor = Platform.Engine.Rendering.Color;
using EMaterial = Platform.Engine.Rendering.Material;

namespace Platform.Raylib;

/// <summary>
/// Draws a world's render model with Raylib: each enabled camera in depth order into its viewport, its meshes
/// with the lit shader (opaque first, then transparent back to front), then the text meshes on top.
/// Meshes and textures are uploaded on first use and again when their version changes.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<Platform.Engine.Rendering.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures = new();
    // The lit shader's variants, by their features and the kinds of the world's lights.
    private readonly Dictionary<(Shaders.Features Features, int Lights, bool Instanced), Variant> _variants = new();
    private R.Material _material;
    private readonly R.Texture2D _white;
    private readonly List<(Renderer Renderer, float Distance)> _transparent = new();
    private readonly List<Renderer> _opaque = new();
    private readonly OpaqueOrder _opaqueOrder = new();
    private readonly int[] _lightTypes = new int[Shaders.MaxLights];
    private int _lightCount;
    // Bumped whenever the lights are set: each variant takes them when it is next used.
    private int _lightsStamp;
    private readonly Vector3[] _lightVectors = new Vector3[Shaders.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[Shaders.MaxLights];
    private readonly float[] _lightRanges = new float[Shaders.MaxLights];
    private readonly UI.RaylibCanvasRenderer _canvases;
    private R.RenderTexture2D? _sceneTarget;
    // While the screen's cameras only clear, the frame is drawn into a target of its own and shown from there, so
    // a frame draws again only the pixels its interface changed (and nothing when it is the last one again).
    private readonly ScreenTarget _frame = new();
    private Rect? _limit;
    // Set while the back buffer holds the frame target's picture over the swap (a software rasteriser's keeps it).
    private bool _backShowsFrame;
    private readonly RenderTargetCache _targets = new();
    private readonly Dictionary<Camera, ulong> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, ulong?> _pictureOf = new(ReferenceEqualityComparer.Instance);

    private readonly record struct GpuMesh(R.Mesh Mesh, int Version, bool Colored, bool Opaque);

    // What one mesh draw sets: its mesh, the lit stage's features, colour, texture and dissolve.
    private readonly record struct MeshDraw(GpuMesh Gpu, Shaders.Features Features, R.Color Color, R.Texture2D Texture, float Dissolve);

    // Opaque meshes that draw alike (one mesh, stage, colour, texture and dissolve) and may go together go as one
    // instanced draw: each opaque mesh's prepared draw and key (-1: drawn alone), the runs, the instances' poses.
    private MeshDraw[] _prepared = new MeshDraw[64];
    private int[] _keys = new int[64];
    private readonly Dictionary<(uint Vao, Shaders.Features Features, uint Color, uint Texture, uint Dissolve), int> _drawKeys = new();
    private readonly List<int> _runs = new();
    private Matrix4x4[] _instances = new Matrix4x4[64];

    /// <summary>Mesh draws the last frame made, and how many of them drew more than one mesh at once.</summary>
    public int LastMeshDraws { get; private set; }

    /// <inheritdoc cref="LastMeshDraws"/>
    public int LastInstancedDraws { get; private set; }

    private sealed class Variant
    {
        public R.Shader Shader;
        public int Ambient, Vector, Color, Range, Dissolve;
        public int LightsStamp = -1;
        // The dissolve last given: most meshes share it, so it is set when it changes.
        public float DissolveValue = float.NaN;
    }

    public RaylibRenderer()
    {
        _material = R.Raylib.LoadMaterialDefault();
        _white = _material.Maps[0].Texture;
        _canvases = new UI.RaylibCanvasRenderer(_textures, _targets)
        {
            Pictures = texture => _pictureOf.GetValueOrDefault(texture),
        };
    }

    /// <summary>
    /// Draws opaque meshes in the order given and with the one lit stage that has every feature: the picture that
    /// the nearest-first order and the trimmed stages must draw too.
    /// </summary>
    internal bool DrawsAsGiven { get; set; }

    /// <summary>Drawn over every frame after the interface, before the screenshot (a preview's own lines).</summary>
    public Action? Overlay { get; set; }

    /// <summary>When set, the next frame is also written to this PNG file (then the request is cleared).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Set after a screenshot was written.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's drawing calls and of its end of drawing (rasterising, swap, frame-rate wait).</summary>
    public long LastDrawTicks { get; private set; }

    /// <inheritdoc cref="LastDrawTicks"/>
    public long LastEndTicks { get; private set; }

    /// <summary>Pictures of cameras with a target texture drawn in the last frame (the unchanged ones are kept).</summary>
    public int LastPicturesDrawn { get; private set; }

    /// <summary>Whether the last frame drew its interface (false: it laid the picture of it kept from before).</summary>
    public bool LastInterfaceDrawn { get; private set; }

    /// <summary>The share of the screen's pixels the last frame drew (1 for all of them).</summary>
    public float LastDrawnShare { get; private set; }

    /// <summary>The share of the screen's pixels the last frame copied to the back buffer (1 for all of them).</summary>
    public float LastCopiedShare { get; private set; }

    public void Render(World world)
    {
        StartupStats.Mark("first frame's logic");
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        LastMeshDraws = LastInstancedDraws = 0;
        var screenW = R.Raylib.GetScreenWidth();
        var screenH = R.Raylib.GetScreenHeight();
        R.Raylib.BeginDrawing();
        DrawTextureCameras(world);
        var cameras = world.Rendering.DrawOrder();
        var scale = ResolutionScale(world.Screen.ResolutionScalingFixedDPIFactor * world.Screen.RenderScale);
        // A selected render pipeline draws the cameras at its own back-buffer scale.
        var piped = world.Rendering.GraphicsSettings.renderPipelineAsset is not null;
        // Below full scale the cameras draw into a smaller target that is then stretched over the window.
        var scaled = !piped && scale < 1f && cameras.Count > 0;
        var surfaceW = R.Raylib.GetRenderWidth();
        var surfaceH = R.Raylib.GetRenderHeight();
        var plain = scaled || piped || Overlay is not null ? null : PlainScene(world, cameras);
        if (plain is { } scene)
        {
            var change = _canvases.Plan(world, scene);
            var frame = _frame.Get(screenW, screenH, out var created);
            if (created) change = null;
            LastDrawnShare = change is { } part ? part.Width * part.Height / (screenW * (float)screenH) : 1f;
            if (change is not { } unchanged || unchanged.Width > 0 && unchanged.Height > 0)
            {
                R.Raylib.BeginTextureMode(frame);
                _limit = change;
                DrawScreen(world, cameras, screenW, screenH, scene);
                _limit = null;
                R.Raylib.EndTextureMode();
            }
            // A back buffer that still shows the last frame takes only what changed: copying the whole picture costs
            // the software rasteriser a screen of pixels each frame, however little changed.
            var copy = _backShowsFrame ? change : null;
            LastCopiedShare = copy is { } copied ? copied.Width * copied.Height / (screenW * (float)screenH) : 1f;
            if (copy is not { } only || only.Width > 0 && only.Height > 0) ScreenTarget.Copy(frame, screenW, screenH, copy);
            _backShowsFrame = GraphicsDevice.KeepsBackBuffer;
        }
        else
        {
            _canvases.Forget();
            _backShowsFrame = false;
            LastDrawnShare = 1f;
            LastCopiedShare = 1f;
            DrawScreen(world, cameras, screenW, screenH, null, scaled, scale, surfaceW, surfaceH);
        }
        Overlay?.Invoke();
        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            // Text and 2D shapes wait in Raylib's batch until flushed; the picture must include them.
            R.Rlgl.DrawRenderBatchActive();
            Capture(path);
        }
        ScreenCapture.Keep();
        var ending = System.Diagnostics.Stopwatch.GetTimestamp();
        R.Raylib.EndDrawing();
        LastDrawTicks = ending - started;
        LastEndTicks = System.Diagnostics.Stopwatch.GetTimestamp() - ending;
    }

    private void DrawScreen(World world, IReadOnlyList<(Camera Camera, bool IsOverlay)> cameras, int screenW, int screenH, ulong? scene,
        bool scaled = false, float scale = 1f, int surfaceW = 0, int surfaceH = 0)
    {
        if (!scaled)
        {
            surfaceW = screenW;
            surfaceH = screenH;
        }
        else
        {
            var target = SceneTarget(Math.Max(1, (int)MathF.Round(screenW * scale)), Math.Max(1, (int)MathF.Round(screenH * scale)));
            surfaceW = target.Texture.Width;
            surfaceH = target.Texture.Height;
            R.Raylib.BeginTextureMode(target);
        }
        if (!scaled && RenderPipelineManager.Render(world, Screen(cameras)))
        {
            // The pipeline presented through the device: the window and its viewport again for the interface.
            Gpu.Current.SetTarget(null);
            R.Rlgl.Viewport(0, 0, R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight());
            foreach (var (camera, _) in cameras) DrawTexts(world, camera, screenH);
            DrawInterface(world, scene);
            return;
        }
        if (ClearsFirst(cameras))
        {
            LimitScissor();
            R.Raylib.ClearBackground(R.Color.Black);
            if (_limit is not null) R.Raylib.EndScissorMode();
        }
        // The lights are the world's, the same for every camera: upload them once a frame.
        SetLights(world);
        var cameraScale = scaled ? surfaceH / (float)screenH : 1f;
        foreach (var (camera, overlay) in cameras)
        {
            if (camera.PostProcess is { } post && post.TargetFor(camera) is { } into && RaylibGpu.AsRenderTexture(into) is { } stack)
            {
                DrawThroughPostProcess(world, camera, overlay, stack, screenH, post, scaled);
                continue;
            }
            DrawCamera(world, camera, overlay, scaled ? surfaceH : screenH, cameraScale, surfaceW, surfaceH);
        }
        if (scaled)
        {
            R.Raylib.EndTextureMode();
            var texture = _sceneTarget!.Value.Texture;
            // Render textures are stored upside down: the source rectangle's negative height flips them back.
            R.Raylib.DrawTexturePro(texture, new R.Rectangle(0, 0, texture.Width, -texture.Height), new R.Rectangle(0, 0, screenW, screenH),
                Vector2.Zero, 0f, R.Color.White);
        }
        ComposePostProcesses();
        foreach (var (camera, _) in cameras) DrawTexts(world, camera, screenH);
        DrawInterface(world, scene);
    }

    // Over a 3D scene the interface is laid from the picture it keeps while it is unchanged; over a screen the
    // cameras only cleared, the frame's own target keeps it.
    private void DrawInterface(World world, ulong? scene)
    {
        if (scene is null && _limit is null)
        {
            _canvases.DrawOverScene(world);
            LastInterfaceDrawn = _canvases.LastOverlayDrawn;
        }
        else
        {
            _canvases.Draw(world, scene, _limit);
            LastInterfaceDrawn = true;
        }
    }

    private readonly List<Camera> _screenCameras = new();

    private List<Camera> Screen(IReadOnlyList<(Camera Camera, bool IsOverlay)> cameras)
    {
        _screenCameras.Clear();
        foreach (var (camera, _) in cameras) _screenCameras.Add(camera);
        return _screenCameras;
    }

    private readonly List<ICameraPostProcess> _composes = new();

    // The camera draws into its stack's target at the stack's size; the stack composes once every camera drew.
    private void DrawThroughPostProcess(World world, Camera camera, bool overlay, R.RenderTexture2D stack, int screenH, ICameraPostProcess post, bool scaled)
    {
        R.Rlgl.DrawRenderBatchActive();
        R.Raylib.BeginTextureMode(stack);
        var h = stack.Texture.Height;
        DrawCamera(world, camera, overlay, h, h / (float)Math.Max(1, screenH), stack.Texture.Width, h);
        R.Raylib.EndTextureMode();
        if (scaled) R.Raylib.BeginTextureMode(_sceneTarget!.Value);
        if (!_composes.Contains(post)) _composes.Add(post);
    }

    private void ComposePostProcesses()
    {
        if (_composes.Count == 0) return;
        R.Rlgl.DrawRenderBatchActive();
        foreach (var post in _composes) post.Compose();
        _composes.Clear();
        // The stack drew through the device: the window and its viewport again for the interface.
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.DisableFramebuffer();
        R.Rlgl.Viewport(0, 0, R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight());
    }

    private static bool ClearsFirst(IReadOnlyList<(Camera Camera, bool IsOverlay)> cameras) =>
        cameras.Count == 0 || cameras[0].Camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing;

    private void LimitScissor()
    {
        if (_limit is { } l) R.Raylib.BeginScissorMode((int)l.X, (int)l.Y, (int)l.Width, (int)l.Height);
    }

    /// <summary>
    /// A digest of what the screen's cameras draw when they only clear (no mesh, effect, particle, text or pass of
    /// theirs), or null when they draw a scene.
    /// </summary>
    private static ulong? PlainScene(World world, IReadOnlyList<(Camera Camera, bool IsOverlay)> cameras)
    {
        var d = UI.RaylibCanvasRenderer.Offset;
        if (ClearsFirst(cameras)) d = UI.RaylibCanvasRenderer.Mixed(d, 1);
        var rendering = world.Rendering;
        foreach (var (camera, overlay) in cameras)
        {
            if (camera.PostProcess is not null || camera.RendererData?.CollectPasses(camera) is { Count: > 0 }) return null;
            foreach (var renderer in rendering.Renderers)
                if (camera.Draws(renderer.SceneObject.Layer)) return null;
            foreach (var system in rendering.ParticleSystems)
                if (camera.Draws(system.SceneObject.Layer) && system.particleCount > 0) return null;
            foreach (var text in rendering.Texts)
                if (!string.IsNullOrEmpty(text.Text) && camera.Draws(text.SceneObject.Layer)) return null;
            var rect = camera.PixelRect;
            int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
            if (w <= 0 || h <= 0) continue;
            var clear = overlay ? CameraClearFlags.Depth : camera.ClearFlags;
            var background = ToRaylib(camera.BackgroundColor);
            d = UI.RaylibCanvasRenderer.Mixed(UI.RaylibCanvasRenderer.Mixed(d, (ulong)(uint)x << 32 | (uint)y), (ulong)(uint)w << 32 | (uint)h);
            d = UI.RaylibCanvasRenderer.Mixed(d, (ulong)clear << 32 | (uint)(clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
                ? background.R | background.G << 8 | background.B << 16 | background.A << 24 : 0));
        }
        return d;
    }

    // Cameras with a target texture draw first, so the interface shows this frame's pictures.
    private void DrawTextureCameras(World world)
    {
        _targets.Prune();
        LastPicturesDrawn = 0;
        if (_pictures.Count > 0)
            foreach (var camera in _pictures.Keys)
                if (!EngineObject.IsAlive(camera) || !RenderTexture.IsUsable(camera.TargetTexture)) _pictures.Remove(camera);
        _pictureOf.Clear();
        var cameras = world.Rendering.TextureCameras();
        if (cameras.Count == 0) return;
        SetLights(world);
        var lights = PictureDigest.OfLights(world);
        foreach (var camera in cameras)
        {
            var target = _targets.Get(camera.TargetTexture!, out var created);
            if (created) _pictures.Remove(camera);
            // A picture the camera would draw again unchanged is kept: each one costs a pass of the software rasteriser.
            var digest = PictureDigest.Of(world, camera, target.Id, lights);
            // Cameras drawing into one texture in turn make its picture together.
            _pictureOf[camera.TargetTexture!] = digest is { } own && _pictureOf.GetValueOrDefault(camera.TargetTexture!, UI.RaylibCanvasRenderer.Offset) is { } before
                ? UI.RaylibCanvasRenderer.Mixed(before, own) : null;
            if (digest is { } same && _pictures.TryGetValue(camera, out var kept) && kept == same) continue;
            if (digest is { } drawn) _pictures[camera] = drawn;
            else _pictures.Remove(camera);
            LastPicturesDrawn++;
            R.Raylib.BeginTextureMode(target);
            if (camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) R.Raylib.ClearBackground(new R.Color(0, 0, 0, 0));
            DrawCamera(world, camera, false, target.Texture.Height, 1f, target.Texture.Width, target.Texture.Height);
            R.Raylib.EndTextureMode();
        }
    }

    private void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = R.Raylib.LoadImageFromScreen();
        try
        {
            if (R.Raylib.ExportImage(image, full)) ScreenshotTaken = true;
            else EngineLog.Error($"Could not write the screenshot '{full}'.");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A scale from the screen's setting: 0.1 to 1, a value that is no number counting as 1.</summary>
    internal static float ResolutionScale(float factor) => float.IsNaN(factor) ? 1f : Math.Clamp(factor, 0.1f, 1f);

    private R.RenderTexture2D SceneTarget(int width, int height)
    {
        if (_sceneTarget is { } current && current.Texture.Width == width && current.Texture.Height == height) return current;
        if (_sceneTarget is { } old) R.Raylib.UnloadRenderTexture(old);
        var target = R.Raylib.LoadRenderTexture(width, height);
        R.Raylib.SetTextureFilter(target.Texture, R.TextureFilter.Bilinear);
        _sceneTarget = target;
        return target;
    }

    private void DrawCamera(World world, Camera camera, bool overlay, int screenH, float scale, int surfaceW, int surfaceH)
    {
        var rect = camera.PixelRect;
        int x = (int)(rect.X * scale), y = (int)(rect.Y * scale), w = (int)(rect.Width * scale), h = (int)(rect.Height * scale);
        if (w <= 0 || h <= 0) return;

        // Scissor keeps clears inside the camera's rectangle (Raylib counts its y from the top), and inside the part
        // of the frame drawn again.
        int sx = x, sy = screenH - (y + h), sx1 = x + w, sy1 = screenH - y;
        if (_limit is { } l)
        {
            sx = Math.Max(sx, (int)l.X);
            sy = Math.Max(sy, (int)l.Y);
            sx1 = Math.Min(sx1, (int)l.XMax);
            sy1 = Math.Min(sy1, (int)l.YMax);
        }
        R.Raylib.BeginScissorMode(sx, sy, Math.Max(0, sx1 - sx), Math.Max(0, sy1 - sy));
        // Overlay cameras draw over their base: only depth is cleared.
        switch (overlay ? CameraClearFlags.Depth : camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                R.Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                R.Rlgl.ColorMask(false, false, false, false);
                R.Rlgl.ClearScreenBuffers();
                R.Rlgl.ColorMask(true, true, true, true);
                break;
        }

        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.Viewport(x, y, w, h);
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PushMatrix();
        R.Rlgl.LoadIdentity();
        var aspect = w / (float)h;
        R.Rlgl.MultMatrixf(Frames.Projection(camera, aspect));
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
        R.Rlgl.MultMatrixf(Frames.View(camera.Transform.Position, camera.Transform.Rotation));
        R.Rlgl.EnableDepthTest();

        var eye = camera.Transform.Position;
        (_drawing, _aspect) = (camera, aspect);
        var passes = camera.RendererData?.CollectPasses(camera) ?? Array.Empty<ScriptableRenderPass>();
        _transparent.Clear();
        _opaque.Clear();
        _opaqueOrder.Clear();
        var volume = new ViewVolume(camera, aspect);
        foreach (var renderer in world.Rendering.Renderers)
        {
            if (!camera.Draws(renderer.SceneObject.Layer)) continue;
            if (volume.Excludes(renderer)) continue;
            var queue = renderer.SharedMaterial?.RenderQueue ?? 2000;
            if (queue >= 2500)
            {
                _transparent.Add((renderer, Vector3.DistanceSquared(eye, renderer.Transform.Position)));
                continue;
            }
            AddOpaque(renderer, eye);
        }
        if (DrawsAsGiven)
            foreach (var renderer in _opaque) Draw(renderer);
        else DrawOpaque();
        // Passes up to "before transparents" run on the opaque world; the later ones after the transparents.
        RunPasses(world, camera, passes, aspect, early: true);
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (renderer, _) in _transparent) Draw(renderer);
        // Effects go to Raylib's batch, which the flush below draws with this camera's matrices.
        foreach (var renderer in world.Rendering.Renderers)
            if (EffectDrawing.Draws(renderer) && camera.Draws(renderer.SceneObject.Layer)) EffectDrawing.Draw(renderer, camera);
        EffectDrawing.DrawParticles(world, camera);
        RunPasses(world, camera, passes, aspect, early: false);

        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.DisableDepthTest();
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PopMatrix();
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
        R.Rlgl.Viewport(0, 0, surfaceW, surfaceH);
        R.Raylib.EndScissorMode();
    }

    private void RunPasses(World world, Camera camera, IReadOnlyList<ScriptableRenderPass> passes, float aspect, bool early)
    {
        foreach (var pass in passes)
        {
            if (pass.renderPassEvent <= RenderPassEvent.BeforeRenderingTransparents != early) continue;
            var context = new PassContext(this, world, camera);
            pass.Configure(context);
            R.Rlgl.DrawRenderBatchActive();
            if ((pass.clearFlag & ClearFlag.Color) != 0) R.Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            if ((pass.clearFlag & ClearFlag.Depth) != 0)
            {
                R.Rlgl.ColorMask(false, false, false, false);
                R.Rlgl.ClearScreenBuffers();
                R.Rlgl.ColorMask(true, true, true, true);
            }
            pass.Execute(context);
            R.Rlgl.DrawRenderBatchActive();
            if (context.ProjectionChanged) LoadProjection(camera, aspect);
        }
    }

    // The camera's own projection back for what the backend draws after a pass.
    private static void LoadProjection(Camera camera, float aspect)
    {
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.LoadIdentity();
        R.Rlgl.MultMatrixf(Frames.Projection(camera, aspect));
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
    }

    /// <summary>A pass's view of the frame: projection changes and filtered draws with this renderer's shader.</summary>
    private sealed class PassContext : IRenderPassContext
    {
        private readonly RaylibRenderer _owner;
        private readonly World _world;

        public PassContext(RaylibRenderer owner, World world, Camera camera)
        {
            _owner = owner;
            _world = world;
            this.camera = camera;
        }

        public Camera camera { get; }
        public bool ProjectionChanged { get; private set; }

        public void SetProjection(float fieldOfView, float aspect, float nearPlane, float farPlane)
        {
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.MatrixMode(R.MatrixMode.Projection);
            R.Rlgl.LoadIdentity();
            R.Rlgl.MultMatrixf(Frames.Perspective(fieldOfView, aspect, nearPlane, farPlane));
            R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
            ProjectionChanged = true;
        }

        public void DrawRenderers(in DrawingSettings drawingSettings, in FilteringSettings filteringSettings)
        {
            var eye = camera.Transform.Position;
            var list = new List<(Renderer Renderer, int Queue, float Distance)>();
            foreach (var renderer in _world.Rendering.Renderers)
            {
                if (!filteringSettings.Takes(renderer) || !drawingSettings.Selects(renderer.SharedMaterial)) continue;
                list.Add((renderer, renderer.SharedMaterial?.RenderQueue ?? 2000, Vector3.DistanceSquared(eye, renderer.Transform.Position)));
            }
            switch (drawingSettings.sortingCriteria)
            {
                case SortingCriteria.CommonOpaque:
                    list.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance.CompareTo(b.Distance));
                    break;
                case SortingCriteria.BackToFront:
                    list.Sort((a, b) => b.Distance.CompareTo(a.Distance));
                    break;
            }
            foreach (var (renderer, _, _) in list)
            {
                if (EffectDrawing.Draws(renderer))
                {
                    EffectDrawing.Draw(renderer, camera);
                    continue;
                }
                _owner.Draw(renderer, drawingSettings.overrideMaterial);
            }
        }
    }

    private void AddOpaque(Renderer renderer, Vector3 eye)
    {
        _opaque.Add(renderer);
        // Only a plain mesh's box is where it draws (a skinned one's is its rest pose).
        if (renderer is not MeshRenderer { Mesh: { } mesh } || mesh.Triangles.Length == 0)
        {
            _opaqueOrder.Add(default, default, Vector3.DistanceSquared(eye, renderer.Transform.Position), barrier: true);
            return;
        }
        var bounds = renderer.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        var nearest = Vector3.Clamp(eye, min, max);
        _opaqueOrder.Add(min, max, Vector3.DistanceSquared(eye, nearest), barrier: !Covers(renderer.SharedMaterial, MeshFor(mesh)));
    }

    // Whether a mesh drawn with this material replaces what lies behind it (blending leaves a colour of alpha one as it is).
    private bool Covers(Material? material, GpuMesh mesh)
    {
        if (!mesh.Opaque) return false;
        if (material is null) return true;
        if (EColor.ToByte(material.Color.A) != 255) return false;
        return material.MainTexture is not { } texture || _textures.IsOpaque(texture);
    }

    private void SetLights(World world)
    {
        var lights = world.Rendering.Lights;
        var n = Math.Min(lights.Count, Shaders.MaxLights);
        _lightCount = n;
        _lightsStamp++;
        Array.Clear(_lightTypes);
        Array.Clear(_lightVectors);
        Array.Clear(_lightColors);
        Array.Clear(_lightRanges);
        for (var i = 0; i < n; i++)
        {
            var l = lights[i];
            _lightTypes[i] = l.Type == LightType.Directional ? 0 : 1;
            _lightVectors[i] = l.Type == LightType.Directional ? Frames.Point(l.Transform.Forward) : Frames.Point(l.Transform.Position);
            _lightColors[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _lightRanges[i] = MathF.Max(l.Range, 0.001f);
        }
        var ambient = world.Rendering.AmbientLight;
        _ambient = new Vector3(ambient.R, ambient.G, ambient.B);
    }

    private Vector3 _ambient;
    private Camera? _drawing;
    private float _aspect = 1f;

    private Variant VariantFor(Shaders.Features features, bool instanced = false)
    {
        var lights = _lightCount;
        for (var i = 0; i < _lightCount; i++) lights |= _lightTypes[i] << (4 + i);
        // Unlit draws take no light: one variant serves every set of lights.
        if ((features & Shaders.Features.Unlit) != 0) lights = 0;
        if (!_variants.TryGetValue((features, lights, instanced), out var variant))
        {
            var shader = R.Raylib.LoadShaderFromMemory(instanced ? Shaders.InstancedVertex : Shaders.Vertex,
                Shaders.Fragment(features, _lightTypes.AsSpan(0, (features & Shaders.Features.Unlit) != 0 ? 0 : _lightCount)));
            // Raylib hands an instanced draw's poses to the attribute at the model matrix's place.
            if (instanced) shader.Locs[(int)R.ShaderLocationIndex.MatrixModel] = R.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            variant = new Variant
            {
                Shader = shader,
                Ambient = R.Raylib.GetShaderLocation(shader, "ambient"),
                Vector = R.Raylib.GetShaderLocation(shader, "lightVector"),
                Color = R.Raylib.GetShaderLocation(shader, "lightColor"),
                Range = R.Raylib.GetShaderLocation(shader, "lightRange"),
                Dissolve = R.Raylib.GetShaderLocation(shader, "dissolve"),
            };
            _variants[(features, lights, instanced)] = variant;
        }
        if (variant.LightsStamp != _lightsStamp && (features & Shaders.Features.Unlit) == 0)
        {
            variant.LightsStamp = _lightsStamp;
            R.Raylib.SetShaderValue(variant.Shader, variant.Ambient, _ambient, R.ShaderUniformDataType.Vec3);
            R.Raylib.SetShaderValueV(variant.Shader, variant.Vector, _lightVectors, R.ShaderUniformDataType.Vec3, Shaders.MaxLights);
            R.Raylib.SetShaderValueV(variant.Shader, variant.Color, _lightColors, R.ShaderUniformDataType.Vec3, Shaders.MaxLights);
            R.Raylib.SetShaderValueV(variant.Shader, variant.Range, _lightRanges, R.ShaderUniformDataType.Float, Shaders.MaxLights);
        }
        return variant;
    }

    private void DrawOpaque()
    {
        var order = _opaqueOrder.Order();
        var n = _opaque.Count;
        if (_keys.Length < n)
        {
            _keys = new int[Math.Max(n, _keys.Length * 2)];
            _prepared = new MeshDraw[_keys.Length];
        }
        _drawKeys.Clear();
        for (var i = 0; i < n; i++)
        {
            _keys[i] = -1;
            var renderer = _opaque[i];
            // Skinned meshes are each their own; a program of the game's own draws its meshes itself.
            if (renderer is not MeshRenderer { Mesh: { } mesh } || mesh.Triangles.Length == 0) continue;
            var material = renderer.SharedMaterial;
            if (_drawing is not null && RendererPrograms.TryGet(material?.ShaderName, out _)) continue;
            var draw = _prepared[i] = Prepare(renderer, mesh, material);
            var c = draw.Color;
            var key = (draw.Gpu.Mesh.VaoId, draw.Features, (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24), draw.Texture.Id, BitConverter.SingleToUInt32Bits(draw.Dissolve));
            if (!_drawKeys.TryGetValue(key, out var k)) _drawKeys[key] = k = _drawKeys.Count;
            _keys[i] = k;
        }
        var gathered = _opaqueOrder.Gather(order, _keys.AsSpan(0, n), _runs);
        var at = 0;
        foreach (var length in _runs)
        {
            if (length == 1) Draw(_opaque[gathered[at]]);
            else DrawInstanced(gathered.Slice(at, length));
            at += length;
        }
    }

    private void DrawInstanced(ReadOnlySpan<int> members)
    {
        var draw = _prepared[members[0]];
        var variant = VariantFor(draw.Features, instanced: true);
        Use(variant, draw);
        if (_instances.Length < members.Length) _instances = new Matrix4x4[Math.Max(members.Length, _instances.Length * 2)];
        for (var k = 0; k < members.Length; k++) _instances[k] = Frames.Model(_opaque[members[k]].Transform.LocalToWorldMatrix);
        fixed (Matrix4x4* poses = _instances) R.Raylib.DrawMeshInstanced(draw.Gpu.Mesh, _material, poses, members.Length);
        // The poses' attributes stay on the mesh's vertex array over a buffer Raylib freed after the draw: off again,
        // so a draw of the mesh through another program never reads them.
        var at = variant.Shader.Locs[(int)R.ShaderLocationIndex.MatrixModel];
        if (at >= 0)
        {
            R.Rlgl.EnableVertexArray(draw.Gpu.Mesh.VaoId);
            for (var j = 0; j < 4; j++)
            {
                R.Rlgl.DisableVertexAttribute((uint)(at + j));
                R.Rlgl.SetVertexAttributeDivisor((uint)(at + j), 0);
            }
            R.Rlgl.DisableVertexArray();
        }
        LastMeshDraws++;
        LastInstancedDraws++;
    }

    private void Draw(Renderer renderer, Material? overrideMaterial = null)
    {
        var drawn = renderer switch
        {
            MeshRenderer meshRenderer => meshRenderer.Mesh,
            SkinnedMeshRenderer skinned => skinned.SharedMesh,
            _ => null,
        };
        if (drawn is not { } mesh || mesh.Triangles.Length == 0) return;
        var material = overrideMaterial ?? renderer.SharedMaterial;
        // A material of a program of the game's own draws through it, with this camera's view.
        if (_drawing is not null && RendererPrograms.TryGet(material?.ShaderName, out var program))
        {
            R.Rlgl.DrawRenderBatchActive();
            program(renderer, _drawing, _aspect);
            R.Rlgl.EnableBackfaceCulling();
            return;
        }
        var draw = Prepare(renderer, mesh, material);
        Use(VariantFor(draw.Features), draw);
        R.Raylib.DrawMesh(draw.Gpu.Mesh, _material, Frames.Model(renderer.Transform.LocalToWorldMatrix));
        LastMeshDraws++;
    }

    private MeshDraw Prepare(Renderer renderer, Platform.Engine.Rendering.Mesh mesh, Material? material)
    {
        var gpu = MeshFor(mesh);
        var features = gpu.Colored ? Shaders.Features.VertexColors : Shaders.Features.None;
        if (material is not null && material.ShaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase)) features |= Shaders.Features.Unlit;
        var dissolve = material is not null && material.ShaderName.Contains("Dissolve", StringComparison.OrdinalIgnoreCase) ? material.GetFloat("_Dissolve") : 0f;
        if (dissolve > 0f) features |= Shaders.Features.Dissolve;
        // The renderer's own texture goes over its material's.
        var texture = (renderer.PropertyBlock?.GetTexture(EMaterial.MainTextureProperty) ?? material?.MainTexture) is { } tex ? TextureFor(tex) : _white;
        if (texture.Id != _white.Id) features |= Shaders.Features.Textured;
        // A dissolve of zero or less cuts nothing away, and white texture and vertex colours change nothing.
        if (DrawsAsGiven) features |= Shaders.Features.Textured | Shaders.Features.VertexColors | Shaders.Features.Dissolve;
        return new MeshDraw(gpu, features, ToRaylib(material?.Color ?? EColor.White), texture, dissolve);
    }

    private void Use(Variant variant, in MeshDraw draw)
    {
        if ((draw.Features & Shaders.Features.Dissolve) != 0 && BitConverter.SingleToUInt32Bits(draw.Dissolve) != BitConverter.SingleToUInt32Bits(variant.DissolveValue))
            R.Raylib.SetShaderValue(variant.Shader, variant.Dissolve, variant.DissolveValue = draw.Dissolve, R.ShaderUniformDataType.Float);
        _material.Shader = variant.Shader;
        _material.Maps[0].Color = draw.Color;
        _material.Maps[0].Texture = draw.Texture;
    }

    private void DrawTexts(World world, Camera camera, int screenH)
    {
        var font = R.Raylib.GetFontDefault();
        var rect = camera.PixelRect;
        foreach (var text in world.Rendering.Texts)
        {
            if (string.IsNullOrEmpty(text.Text) || !camera.Draws(text.SceneObject.Layer)) continue;
            var p = camera.WorldToScreenPoint(text.Transform.Position);
            if (p.Z < camera.NearClipPlane || p.Z > camera.FarClipPlane) continue;
            var worldPerPixel = camera.Orthographic
                ? 2f * camera.OrthographicSize / rect.Height
                : 2f * p.Z * MathF.Tan(camera.FieldOfView * EngineMath.Deg2Rad / 2f) / rect.Height;
            var size = MathF.Max(6f, text.LineHeight / worldPerPixel);
            var spacing = size / 10f;
            var measured = R.Raylib.MeasureTextEx(font, text.Text, size, spacing);
            var col = (int)text.Anchor % 3;
            var row = (int)text.Anchor / 3;
            var topLeft = new Vector2(p.X - measured.X * col / 2f, screenH - p.Y - measured.Y * row / 2f);
            R.Raylib.DrawTextEx(font, text.Text, topLeft, size, spacing, ToRaylib(text.Color));
        }
    }

    private GpuMesh MeshFor(Platform.Engine.Rendering.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var cached))
        {
            if (cached.Version == mesh.Version) return cached;
            R.Raylib.UnloadMesh(cached.Mesh);
        }
        var colored = mesh.Colors.Length == mesh.Vertices.Length;
        var opaque = true;
        if (colored)
            foreach (var c in mesh.Colors)
                if (EColor.ToByte(c.A) != 255) { opaque = false; break; }
        var gpu = new GpuMesh(Upload(mesh), mesh.Version, colored, opaque);
        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Copies a mesh into Raylib-owned memory and uploads it; triangle order is reversed because the mirror flips winding.</summary>
    private static R.Mesh Upload(Platform.Engine.Rendering.Mesh mesh)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var uvs = mesh.Uvs.Length == v.Length ? mesh.Uvs : null;
        var colors = mesh.Colors.Length == v.Length ? mesh.Colors : null;
        var indexed = v.Length <= ushort.MaxValue;
        var count = indexed ? v.Length : tris.Length;
        var m = new R.Mesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)R.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)R.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)R.Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        if (colors is not null) m.Colors = (byte*)R.Raylib.MemAlloc((uint)(count * 4));
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : tris[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
            var p = v[src];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = normals?[src] ?? Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = uvs?[src] ?? Vector2.Zero;
            // Raylib's texture rows start at the top; the engine's v grows upwards.
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = 1f - uv.Y;
            if (colors is not null)
            {
                var c = ToRaylib(colors[src]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)R.Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (var t = 0; t < tris.Length; t += 3)
            {
                m.Indices[t] = (ushort)tris[t];
                m.Indices[t + 1] = (ushort)tris[t + 2];
                m.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        R.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private R.Texture2D TextureFor(Texture2D texture) => _textures.Get(texture);

    private static R.Color ToRaylib(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    public void Dispose()
    {
        _canvases.Dispose();
        if (_sceneTarget is { } target) R.Raylib.UnloadRenderTexture(target);
        _frame.Dispose();
        _sceneTarget = null;
        _targets.Dispose();
        foreach (var mesh in _meshes.Values) R.Raylib.UnloadMesh(mesh.Mesh);
        _meshes.Clear();
        _textures.Dispose();
        foreach (var variant in _variants.Values) R.Raylib.UnloadShader(variant.Shader);
        _variants.Clear();
    }
}
