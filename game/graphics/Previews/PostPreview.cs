/*
 * Builds a small scene and runs it through the post-effect manager, so that effects can be
 * switched one by one. Build must come first, since it fills the camera, manager, configuration
 * and slider fields that the other methods use. Each frame, Update advances the clock and poses
 * the scene, then Draw renders it into the manager's target and hands over to the manager. The
 * Effects table ties a name to a settings type and drives Build, Toggle, Toggles and Status alike.
 * Build also installs the drawer in a static slot that Dispose empties.
 */
using System.Numerics;
using Brask.Game.Graphics.PostEffects;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Previews.PreviewObjects;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// The post-effect stack on a small lit scene: a floor, boxes at several distances, a bright lamp, a box that slides
/// past the orbiting camera, and a distorting ball on a layer of its own. Each effect is toggled by its key.
/// </summary>
public sealed class PostPreview : IGraphicsPreview
{
    /// <summary>
    /// Build uses this layer in three places that must agree: the ball sits on it, the main camera
    /// leaves it out, and the distortion mask holds it alone.
    /// </summary>
    public const int DistortLayer = 8;

    /// <summary>The effects by name and key, in the keys' order.</summary>
    public static readonly IReadOnlyList<(string Name, char Key, Type Settings)> Effects =
    [
        ("bloom", '1', typeof(BloomPostEffectSettings)),
        ("blur", '2', typeof(BlurPostEffectSettings)),
        ("depth-of-field", '3', typeof(DepthOfFieldPostEffectSettings)),
        ("vignette", '4', typeof(VignettingPostEffectSettings)),
        ("distortion", '5', typeof(DistortionPostEffectSettings)),
        ("motion-blur", '6', typeof(MotionBlurPostEffectSettings)),
        ("antialiasing", '7', typeof(AntialiasingPostEffectSettings)),
    ];

    private readonly PreviewSceneDrawer _drawer = new();
    private Camera _camera = null!;
    private PostProcessManager _manager = null!;
    private PostProcessConfiguration _configuration = null!;
    private SceneObject _slider = null!;
    private float _time;
    /// <summary>
    /// Starts as (0, 0), so the first target gets logged, and after that only a target of another
    /// size.
    /// </summary>
    private (int, int) _loggedSize;

    public string Name => "post";

    public IReadOnlyList<string> Toggles => Effects.Select(e => e.Name).ToList();

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        world.Rendering.AmbientLight = new Color(0.35f, 0.35f, 0.4f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.Intensity = 0.9f;

        // The floor's top is at y = 0 (centre -0.05 plus half of 0.1). The next three boxes stand
        // on it because each centre is half its height, as with 0.75 for the 1.5 high one.
        Box("Floor", new Vector3(0, -0.05f, 6), new Vector3(30, 0.1f, 30), new Color(0.45f, 0.5f, 0.45f));
        Box("Near", new Vector3(-1.2f, 0.5f, 2.5f), Vector3.One, new Color(0.8f, 0.3f, 0.2f));
        Box("Middle", new Vector3(1.5f, 0.75f, 6f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.2f, 0.5f, 0.85f));
        Box("Far", new Vector3(-2.5f, 1.5f, 14f), new Vector3(3, 3, 3), new Color(0.7f, 0.7f, 0.2f));
        var lamp = Box("Lamp", new Vector3(0.2f, 2.2f, 8f), new Vector3(0.8f, 0.8f, 0.8f), new Color(1f, 1f, 0.95f));
        // The drawer looks for "Unlit" in the shader name and then outputs the plain colour, so
        // the lamp stays at full brightness whatever the sun does. Box gives each object its own
        // material, so no other box changes.
        lamp.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName = "Unlit/Color";
        _slider = Box("Slider", new Vector3(0, 1f, 4f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.9f, 0.2f, 0.9f));
        // In velocity mode the drawer takes last frame's matrices from an object's capture
        // material, and draws an object without one in pass 2.
        _slider.AddComponent<MotionBlurPostEffectCaptureVelocityHelper>();
        var ball = new SceneObject("DistortionBall") { Layer = DistortLayer };
        ball.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(1.2f);
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", "Distortion") { Color = new Color(0.9f, 0.25f, 0.5f, 1f) };
        ball.Transform.Position = new Vector3(0.3f, 1.2f, 5f);

        var configObject = new SceneObject("PostConfiguration");
        _configuration = configObject.AddComponent<PostProcessConfiguration>();
        foreach (var (name, _, type) in Effects)
        {
            // Each type in Effects must derive from PostEffectSettings or this cast throws. All
            // the components are added, even for effects that start off, because Toggle and Status
            // look them up without a null check.
            var settings = (PostEffectSettings)configObject.AddComponent(type);
            settings.Enabled = enabled.Contains(name);
        }
        var bloom = configObject.GetComponent<BloomPostEffectSettings>()!;
        bloom.blackThreshold = 0.75f;
        bloom.intensity = 2.5f;
        bloom.blurSpread = 1.5f;
        configObject.GetComponent<BlurPostEffectSettings>()!.blurQuality = BlurQuality.Medium;
        var dof = configObject.GetComponent<DepthOfFieldPostEffectSettings>()!;
        (dof.focusDistance, dof.nearPlane, dof.farPlane, dof.blurSpread) = (2.5f, 0.5f, 9f, 2f);
        var distortion = configObject.GetComponent<DistortionPostEffectSettings>()!;
        distortion.distortLayerMask = new LayerMask(0).With(DistortLayer);
        distortion.distortionFactor = 0.15f;
        configObject.GetComponent<MotionBlurPostEffectSettings>()!.blurScale = 6f;

        var cameraObject = new SceneObject("PreviewCamera");
        // Set up while inactive: the manager checks its compose shader and configuration when enabled.
        cameraObject.SetActive(false);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.CullingMask = LayerMask.Everything.Without(DistortLayer);
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = new Color(0.35f, 0.45f, 0.6f);
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 60f;
        _manager = cameraObject.AddComponent<PostProcessManager>();
        _manager.composeShader = PostShaders.Find(PostShaders.Compose);
        _manager.defaultConfiguration = _configuration;
        _manager.captureDepth = true;
        _manager.depthBits = 16;
        cameraObject.SetActive(true);
        // The slot is static, so there is one scene renderer at a time and this replaces the one
        // before.
        PostSceneRenderer.Current = _drawer;
        // Gives the camera its position, which is set nowhere else, so that a Draw before the
        // first Update has a valid view.
        Place(0f);
    }

    // The camera orbits slowly and the slider crosses the view, so motion blur has motion to show.
    private void Place(float time)
    {
        // The camera stays at one point and only yaws, by at most 0.15 radians (about 8.6 degrees)
        // over roughly 7.9 seconds. The slider swings 2.5 to either side in about 2.1 seconds; at
        // time 0.52 it is near x = 2.5.
        var angle = 0.15f * MathF.Sin(time * 0.8f);
        _camera.Transform.Position = new Vector3(0, 1.6f, -1.5f);
        _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(angle, 0.12f, 0f);
        _slider.Transform.Position = new Vector3(2.5f * MathF.Sin(time * 3f), 1f, 4f);
    }

    public void Toggle(string name)
    {
        var entry = Effects.FirstOrDefault(e => e.Name == name);
        // An unknown name yields the default tuple, whose Settings is null, and is ignored.
        if (entry.Settings is null) return;
        // Goes from the name to the component, from that to its effect type, and flips the
        // settings the configuration returns for that type; if it returns none, nothing changes.
        if (_configuration.GetSettings(((PostEffectSettings)_configuration.SceneObject.GetComponent(entry.Settings)!).GetPostEffectType()) is { } settings)
            settings.Enabled = !settings.Enabled;
    }

    /// <summary>
    /// The query is lazy: the states are read when the caller enumerates it, giving lines such as
    /// "1 bloom: on".
    /// </summary>
    public IEnumerable<string> Status() => Effects.Select(e =>
        $"{e.Key} {e.Name}: {(((Behaviour)_configuration.SceneObject.GetComponent(e.Settings)!).Enabled ? "on" : "off")}");

    public void Update(float deltaTime)
    {
        _time += deltaTime;
        Place(_time);
    }

    public void Draw(int width, int height)
    {
        // Without a target the frame is skipped entirely. The width and height passed in serve
        // only the log line, as the drawer takes viewport and aspect ratio from the target.
        if (PostProcessManager.TryGetTarget(_camera, out var color, out var depth))
        {
            if ((color.Width, color.Height) != _loggedSize)
            {
                _loggedSize = (color.Width, color.Height);
                EngineLog.Info($"Post preview: target {color.Width}x{color.Height} of {width}x{height}");
            }
            _drawer.Render(_camera, _camera.CullingMask, color, depth, true, _camera.BackgroundColor.ToVector4(), true, SceneRenderMode.Normal);
            // Must follow Render, so that colour and depth already hold this frame's scene.
            _manager.AfterCameraRendered();
        }
    }

    /// <summary>
    /// Empties the slot whoever filled it, so dispose of this preview before building another that
    /// installs its own renderer.
    /// </summary>
    public void Dispose() => PostSceneRenderer.Current = null;
}
