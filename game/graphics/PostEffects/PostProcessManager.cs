/*
 * Manages the offscreen targets that attached cameras draw into and runs the effect program that
 * composes them onto the window. Update does the lifecycle work: once Start has run it builds the
 * targets and program through Init, rebuilds them when the size or depth settings change, and
 * advances a running blend. Cameras are routed by a static table, which the engine-facing
 * interface methods read, and the renderer's Compose call leads to AfterCameraRendered, which
 * executes the program. TearDown undoes Init, and the next Update builds again as long as the
 * manager is enabled. A small companion component attaches its own camera to the first manager
 * found.
 */
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// The camera post-effect stack: its cameras render into an offscreen colour target (and, when asked, a depth
/// target); after its own camera has rendered, the program composes every visible effect into the destination (the
/// window unless set). It can blend from its configuration to another over time.
/// </summary>
public class PostProcessManager : Behaviour, ICameraPostProcess
{
    public const string TEXTURE_NAME = " color buffer";
    public const string DEPTH_TEXTURE_NAME = " depth buffer";

    public PostProcessConfiguration? defaultConfiguration;
    public GpuShader? composeShader;
    public bool captureDepth;
    public int depthBits = 16;
    public int androidDepthBits = 24;
    public int frameMSAALevel;
    public bool enableAndroidDepthFallback = true;
    public PostProcessProgram.DebugOutput debugOutput = PostProcessProgram.DebugOutput.Nothing;

    /// <summary>
    /// Both events start with an empty handler, so they can be raised without a null check.
    /// </summary>
    public event Action<PostProcessManager> onBeforePostProcessProgramExecuted = _ => { };
    public event Action<PostProcessManager> onAfterPostProcessProgramExecuted = _ => { };

    private readonly List<Camera> _attachedCameras = new();
    private PostProcessProgram? _postProcessProgram;
    /// <summary>
    /// Null means no targets are allocated, which is what SetTargetBuffers and Update test. The
    /// wrapper below must be replaced or cleared together with its texture.
    /// </summary>
    private GpuTexture? _screenTexture;
    private RenderTextureWrapper? _screenTextureWrapper;
    private GpuTexture? _screenDepthTexture;
    private RenderTextureWrapper? _screenDepthTextureWrapper;
    private RenderTextureWrapper? _windowWrapper;
    private GpuTexture? _windowTexture;
    private bool _canCaptureDepth;
    /// <summary>
    /// The depth settings the current targets were built with. Update compares them with the public
    /// settings to notice a change.
    /// </summary>
    private bool _captureDepth;
    private int _depthBits;
    /// <summary>
    /// The from and target configurations matter only while _haveTarget is true; during that time
    /// the current one is a temporary clone that receives the blended values.
    /// </summary>
    private PostProcessConfiguration? _fromConfiguration;
    private PostProcessConfiguration? _currentConfiguration;
    private PostProcessConfiguration? _targetConfiguration;
    private float _postProcessBlendTime;
    private float _postProcessMaxBlendTime;
    private bool _hasStarted;
    private bool _haveTarget;
    private bool _issueOneLastFrame;

    /// <summary>
    /// The size override is static, so it applies to every manager at once.
    /// </summary>
    private static bool _customScreenSize;
    private static int _actualScreenWidth = -1;
    private static int _actualScreenHeight = -1;

    /// <summary>Where each attached camera draws: the offscreen colour and, with depth capture, the depth texture.</summary>
    private static readonly Dictionary<Camera, (GpuTexture Color, GpuTexture? Depth)> Targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Assigning switches at once, without a blend. If the configuration held here is destroyed,
    /// its OnDestroy disables this manager.
    /// </summary>
    public PostProcessConfiguration? CurrentConfiguration
    {
        get => _currentConfiguration;
        set => _currentConfiguration = value;
    }

    public GpuTexture? TargetTexture => _screenTexture;
    public GpuTexture? TargetDepthTexture => _screenDepthTexture;
    public RenderTextureWrapper? TargetTextureWrapper => _screenTextureWrapper;
    public RenderTextureWrapper? TargetDepthTextureWrapper => _screenDepthTextureWrapper;
    public PostProcessProgram? postProcessProgram => _postProcessProgram;
    public int platformDepthBits => androidDepthBits;
    public Camera[] AttachedCameras => _attachedCameras.ToArray();
    public bool IsBlending => _haveTarget;

    /// <summary>The offscreen targets a camera draws into, when a manager has pointed it there.</summary>
    public static bool TryGetTarget(Camera camera, out GpuTexture color, out GpuTexture? depth)
    {
        // On false the colour is null despite its non-nullable type, so callers must check the
        // result first.
        if (Targets.TryGetValue(camera, out var target))
        {
            (color, depth) = target;
            return true;
        }
        (color, depth) = (null!, null);
        return false;
    }

    protected override void Awake()
    {
        if (GetComponent<Camera>() is { } own) _attachedCameras.Add(own);
        _canCaptureDepth = Gpu.Current.SupportsDepthTextures;
        _hasStarted = false;
    }

    protected override void OnEnable()
    {
        if (composeShader is null)
        {
            EngineLog.Warning(GetType().Name + ": no compose shader - disabling", this);
            Enabled = false;
            return;
        }
        // The scene is searched only when no default was assigned. Without a shader or a
        // configuration the manager turns itself off, because Init could not build a program.
        defaultConfiguration ??= SceneObject.FindFirst<PostProcessConfiguration>();
        if (defaultConfiguration is null)
        {
            EngineLog.Warning(GetType().Name + ": no default configuration - disabling", this);
            Enabled = false;
            return;
        }
        // A successful enable goes back to the default configuration, whatever was current before.
        ResetConfiguration();
    }

    protected override void Start() => _hasStarted = true;

    protected override void OnDisable() => TearDown();

    protected override void OnApplicationPause(bool paused)
    {
        // Teardown waits until AfterCameraRendered has composed one more frame, since releasing
        // the targets here would leave that frame nothing to compose from.
        if (paused && Enabled) _issueOneLastFrame = true;
    }

    public void ResetConfiguration()
    {
        EngineLog.Info("PPM reset config");
        _currentConfiguration = defaultConfiguration;
    }

    /// <summary>
    /// Starts a timed blend, and is ignored while another is running. The blend writes into a
    /// clone, so the configuration it starts from keeps its own values. A time of zero skips the
    /// blending, and the next active Update switches straight to the target.
    /// </summary>
    public void Interpolate(PostProcessConfiguration target, float time)
    {
        if (_haveTarget || _currentConfiguration is null) return;
        _fromConfiguration = _currentConfiguration;
        _currentConfiguration = _currentConfiguration.Clone();
        _targetConfiguration = target;
        _postProcessMaxBlendTime = time;
        _postProcessBlendTime = 0f;
        _haveTarget = true;
    }

    /// <summary>
    /// Does nothing until Update has built the program; the request is not remembered for later.
    /// </summary>
    public void PlayEffectIfExists(Type effectType)
    {
        if (_postProcessProgram is not null && _currentConfiguration is not null) _postProcessProgram.PlayEffect(_currentConfiguration, effectType);
    }

    public void StopEffectIfExists(Type effectType)
    {
        if (_postProcessProgram is not null && _currentConfiguration is not null) _postProcessProgram.StopEffect(_currentConfiguration, effectType);
    }

    public void AttachCameraToPostProcess(Camera camera)
    {
        _attachedCameras.Add(camera);
        // Before the targets exist, adding to the list is enough, because Init points each listed
        // camera at them.
        if (Enabled && _screenTexture is not null) PointAtTargets(camera);
    }

    public void ReleaseCameraFromPostProcess(Camera camera)
    {
        _attachedCameras.Remove(camera);
        if (Enabled) PointAtDisplay(camera);
    }

    public void SetWindowTargetTexture(GpuTexture? texture)
    {
        _windowTexture = texture;
        _windowWrapper = texture is null ? RenderTextureWrapper.WrapSingleRenderTexture(Gpu.Current.WindowWidth, Gpu.Current.WindowHeight)
            : RenderTextureWrapper.WrapSingleRenderTexture(texture);
    }

    /// <summary>
    /// Composes again from what the cameras last drew into the targets, without rendering the scene
    /// or raising the two events. It does nothing until the targets and program exist.
    /// </summary>
    public void RenderScreenshot(GpuTexture texture)
    {
        if (_postProcessProgram is null || _currentConfiguration is null || _screenTextureWrapper is null) return;
        _postProcessProgram.Execute(_currentConfiguration, _screenTextureWrapper, DepthWrapper, RenderTextureWrapper.WrapSingleRenderTexture(texture));
    }

    /// <summary>
    /// Returns true when the size comes from SetScreenSize and false when it is worked out from the
    /// screen.
    /// </summary>
    public static bool GetScreenSize(out int width, out int height)
    {
        if (_customScreenSize)
        {
            (width, height) = (_actualScreenWidth, _actualScreenHeight);
            return true;
        }
        GetRenderingSize(out width, out height);
        return false;
    }

    public static void SetScreenSize(int width, int height)
    {
        _customScreenSize = true;
        // Each side is limited to 16 to 4096, so a request for 5000 by 10 gives 4096 by 16.
        // Nothing is resized here; Update sees the mismatch with the texture and rebuilds.
        _actualScreenWidth = Math.Clamp(width, 16, 4096);
        _actualScreenHeight = Math.Clamp(height, 16, 4096);
    }

    public static void ResetScreenSize() => _customScreenSize = false;

    /// <summary>The size the world is drawn at: the window's, divided as a resolution request (a quality preset) asked.</summary>
    public static void GetRenderingSize(out int width, out int height)
    {
        // RenderScale multiplies the screen size: 1920 by 1080 at 0.5 gives 960 by 540. The
        // minimum of 1 keeps a tiny or minimised window from asking for an empty texture.
        var screen = World.Current.Screen;
        (width, height) = (Math.Max(1, (int)MathF.Round(screen.Width * screen.RenderScale)), Math.Max(1, (int)MathF.Round(screen.Height * screen.RenderScale)));
    }

    GpuTexture? ICameraPostProcess.TargetFor(Camera camera) => Targets.TryGetValue(camera, out var target) ? target.Color : null;

    private IPostSceneRenderer? _sceneDrawer;

    /// <summary>
    /// The engine's renderer drew the attached cameras into the targets: compose them onto the screen. The effects that
    /// draw the scene again with a camera of their own (distortion, motion blur) do it through the frame's scene
    /// drawer; a frame the engine drives has no preview to set one, so the manager lends its own for the compose.
    /// </summary>
    void ICameraPostProcess.Compose()
    {
        // A drawer that is already set stays in place. Only a lent one is cleared, and the finally
        // block does so even if an effect throws, so it does not leak into later rendering.
        var lent = PostSceneRenderer.Current is null;
        if (lent) PostSceneRenderer.Current = _sceneDrawer ??= new Previews.PreviewSceneDrawer();
        try
        {
            AfterCameraRendered();
        }
        finally
        {
            if (lent) PostSceneRenderer.Current = null;
        }
    }

    /// <summary>
    /// Depth capture needs both the request the targets were built with and device support.
    /// </summary>
    private bool DepthCaptureOn => _captureDepth && _canCaptureDepth;

    private RenderTextureWrapper? DepthWrapper => DepthCaptureOn ? _screenDepthTextureWrapper : null;

    /// <summary>
    /// Called once per camera, but the textures are allocated only on the first call and then
    /// shared by the rest. A false result means an allocation failed, and Init then disables the
    /// manager.
    /// </summary>
    private bool SetTargetBuffers(int width, int height, Camera camera)
    {
        _captureDepth = captureDepth;
        _depthBits = platformDepthBits;
        if (_screenTexture is null)
        {
            // With a separate depth texture the colour target gets 0 depth bits; otherwise it
            // carries the depth buffer itself.
            RenderTextureManager.CreateRenderTexture(out _screenTexture, GetType().Name + TEXTURE_NAME, width, height, GpuTextureFormat.ARGB32,
                DepthCaptureOn ? 0 : _depthBits, enableAndroidDepthFallback, frameMSAALevel);
            if (_screenTexture is null)
            {
                EngineLog.Error(GetType().Name + ": failed to allocate screen size texture", this);
                return false;
            }
            _screenTextureWrapper = RenderTextureWrapper.WrapSingleRenderTexture(_screenTexture);
        }
        if (DepthCaptureOn && _screenDepthTexture is null)
        {
            RenderTextureManager.CreateRenderTexture(out _screenDepthTexture, GetType().Name + DEPTH_TEXTURE_NAME, width, height, GpuTextureFormat.Depth,
                _depthBits, enableAndroidDepthFallback, frameMSAALevel);
            if (_screenDepthTexture is null)
            {
                EngineLog.Error(GetType().Name + ": failed to allocate screen size depth texture", this);
                return false;
            }
            _screenDepthTextureWrapper = RenderTextureWrapper.WrapSingleRenderTexture(_screenDepthTexture);
        }
        PointAtTargets(camera);
        return true;
    }

    private void PointAtTargets(Camera camera)
    {
        if (_screenTexture is null) return;
        // Replaces an existing entry, so this must run again whenever the textures are replaced.
        Targets[camera] = (_screenTexture, DepthCaptureOn ? _screenDepthTexture : null);
        camera.Rect = Rect.Unit;
        camera.PostProcess = this;
    }

    private void PointAtDisplay(Camera camera)
    {
        Targets.Remove(camera);
        camera.Rect = Rect.Unit;
        // The link is cleared only if it is still ours, so a camera that another manager has taken
        // over keeps that manager.
        if (ReferenceEquals(camera.PostProcess, this)) camera.PostProcess = null;
    }

    /// <summary>
    /// Builds the window wrapper, targets and program. On failure it disables the manager, so
    /// Update does not retry until it is enabled again.
    /// </summary>
    private bool Init()
    {
        if (_windowWrapper is null) SetWindowTargetTexture(null);
        GetScreenSize(out var width, out var height);
        var ok = true;
        foreach (var camera in _attachedCameras)
            if (!(ok = SetTargetBuffers(width, height, camera))) break;
        if (ok && composeShader is not null && defaultConfiguration is not null)
        {
            // The first attached camera is given to the program, so the order of attachment
            // matters.
            _postProcessProgram = new PostProcessProgram(composeShader, defaultConfiguration, _attachedCameras.FirstOrDefault());
            return true;
        }
        EngineLog.Warning(GetType().Name + ": disabling", this);
        Enabled = false;
        return false;
    }

    protected override void Update()
    {
        if (!_hasStarted) return;
        if (_postProcessProgram is null && !Init()) return;
        GetScreenSize(out var width, out var height);
        if (_screenTexture is null || _screenTexture.Width != width || _screenTexture.Height != height)
        {
            // A size change drops everything, including the window wrapper, so Init makes each of
            // them again at the new size.
            TearDown();
            if (!Init()) return;
        }
        if (_captureDepth != captureDepth || _depthBits != platformDepthBits)
        {
            // A depth change replaces only the targets and keeps the program. Releasing comes
            // first because SetTargetBuffers skips textures that already exist.
            ReleaseTargets();
            foreach (var camera in _attachedCameras) SetTargetBuffers(width, height, camera);
        }
        // A texture object can outlive its GPU storage. It is created again in place, so the
        // wrappers around it stay valid; a null texture does not count as lost.
        var lost = _screenTexture is { IsCreated: false } || _screenDepthTexture is { IsCreated: false };
        if (lost)
        {
            if (_screenTexture is { IsCreated: false } color) Gpu.Current.Create(color);
            if (_screenDepthTexture is { IsCreated: false } depth) Gpu.Current.Create(depth);
            foreach (var camera in _attachedCameras) PointAtTargets(camera);
        }
        if (_currentConfiguration is not null) _postProcessProgram!.Update(_currentConfiguration);
        // The test avoids dividing by zero. With a blend time of 2 seconds, 0.5 seconds elapsed
        // gives a factor of 0.25, and an overshoot past 1 is clamped by the blend itself.
        if (_haveTarget && _postProcessMaxBlendTime > 0f)
        {
            _postProcessBlendTime += Time.DeltaTime;
            _currentConfiguration!.Blend2PostProcessConfigurations(_fromConfiguration!, _targetConfiguration!, _postProcessBlendTime / _postProcessMaxBlendTime);
        }
        if (_haveTarget && _postProcessMaxBlendTime <= _postProcessBlendTime)
        {
            var blended = _currentConfiguration;
            // The switch must come before the clone is destroyed, because a configuration's
            // OnDestroy disables any manager that still has it as current. The reference check
            // below keeps the target from being destroyed if it had already been made current.
            _currentConfiguration = _targetConfiguration;
            _targetConfiguration = null;
            _haveTarget = false;
            if (blended is not null && !ReferenceEquals(blended, _currentConfiguration)) Destroy(blended.SceneObject);
        }
    }

    /// <summary>Runs the program once the manager's camera has rendered (the scene drawer calls this).</summary>
    public void AfterCameraRendered()
    {
        // Composing is skipped quietly between a teardown and the next Init.
        if (_postProcessProgram is null || _currentConfiguration is null || _screenTextureWrapper is null) return;
        onBeforePostProcessProgramExecuted(this);
        if (debugOutput == PostProcessProgram.DebugOutput.Nothing)
            _postProcessProgram.Execute(_currentConfiguration, _screenTextureWrapper, DepthWrapper, _windowWrapper);
        else
            _postProcessProgram.ExecuteDebug(_currentConfiguration, _screenTextureWrapper, DepthWrapper, _windowWrapper!, debugOutput);
        onAfterPostProcessProgramExecuted(this);
        // This is the frame held back by the pause. Once it is composed the resources go, and a
        // later Update rebuilds them because the program is null.
        if (_issueOneLastFrame)
        {
            _issueOneLastFrame = false;
            TearDown();
        }
    }

    private void ReleaseTargets()
    {
        // Cameras are detached before the textures are destroyed, so the static table does not
        // hand out dead targets.
        foreach (var camera in _attachedCameras) PointAtDisplay(camera);
        RenderTextureManager.DestroyRenderTexture(ref _screenTexture);
        RenderTextureManager.DestroyRenderTexture(ref _screenDepthTexture);
        _screenTextureWrapper = null;
        _screenDepthTextureWrapper = null;
    }

    /// <summary>
    /// Can be called when nothing has been built. It leaves Enabled and the camera list alone,
    /// which is what lets Update rebuild.
    /// </summary>
    private void TearDown()
    {
        _postProcessProgram?.DestroyResources();
        _postProcessProgram = null;
        ReleaseTargets();
        _windowWrapper = null;
    }
}

/// <summary>A manager for the editor's scene view; it adds nothing.</summary>
public sealed class SceneViewPostProcessManager : PostProcessManager
{
}

/// <summary>Attaches its camera to the scene's manager while enabled.</summary>
public sealed class AttachCameraToPostProcess : Behaviour
{
    private Camera? _camera;
    /// <summary>
    /// Remembered from enable to disable, so the camera is released from the manager it was
    /// attached to, even if a search would now find another.
    /// </summary>
    private PostProcessManager? _manager;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        // If no manager exists yet, the camera stays unattached until this component is enabled
        // again.
        _manager = SceneObject.FindFirst<PostProcessManager>();
        if (_manager is not null && _camera is not null) _manager.AttachCameraToPostProcess(_camera);
    }

    protected override void OnDisable()
    {
        if (_manager is not null && _camera is not null) _manager.ReleaseCameraFromPostProcess(_camera);
        _manager = null;
    }
}
