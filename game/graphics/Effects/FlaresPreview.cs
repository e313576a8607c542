using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using PostProcessConfiguration = Brask.Game.Graphics.PostEffects.PostProcessConfiguration;
using Brask.Game.Graphics.PostEffects;
using Brask.Game.Graphics.Previews;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Previews.PreviewObjects;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Lens flares on a small night scene: two lamps carry flare setups on one 2×2 atlas, two more a solid square of a
/// second atlas (one behind a crate, one before a red sign); the camera carries the post-process manager and the
/// flare renderer, which draws the flares into the manager's target before it composes.
/// </summary>
public sealed class FlaresPreview : IGraphicsPreview
{
    private readonly PreviewSceneDrawer _drawer = new();
    private Camera _camera = null!;
    private PostProcessManager _manager = null!;
    private FlareRenderer _renderer = null!;
    private readonly List<SceneObject> _lamps = new();
    private int _width = 1280, _height = 720;

    public string Name => "flares";

    public IReadOnlyList<string> Toggles => ["flares"];

    /// <summary>Where the main lamp stands.</summary>
    public static readonly Vector3 LampPosition = new(0.8f, 2.2f, 9f);

    /// <summary>A light hidden behind a crate, and one standing before a sign that covers the right half of its square.</summary>
    public static readonly Vector3 OccludedPosition = new(3.5f, 0.5f, 14f);
    public static readonly Vector3 SignLightPosition = new(-3f, 0.9f, 8f);
    public static readonly Color SignColor = new(0.4f, 0f, 0f);

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        world.Rendering.AmbientLight = new Color(0.08f, 0.08f, 0.12f);
        Box("Floor", new Vector3(0, -0.05f, 8), new Vector3(30, 0.1f, 30), new Color(0.2f, 0.22f, 0.25f));
        Box("Pillar", new Vector3(-2.5f, 1.5f, 10f), new Vector3(0.8f, 3f, 0.8f), new Color(0.3f, 0.3f, 0.35f));
        var atlas = new FlareAtlasTexture { _atlasTexture = AtlasTexture(), _splitType = FlareAtlasTexture.SplitType.TwoByTwo };
        _lamps.Add(Lamp("Lamp", LampPosition, new Color(1f, 0.85f, 0.6f, 1f), atlas,
        [
            new FlareSetup.SingleFlareData { chunkIndex = 0, quadWidth = 90, quadHeight = 90 },
            new FlareSetup.SingleFlareData { chunkIndex = 1, quadWidth = 260, quadHeight = 14, rotation = 0 },
            new FlareSetup.SingleFlareData { chunkIndex = 1, quadWidth = 120, quadHeight = 8, rotation = 60 },
            new FlareSetup.SingleFlareData { chunkIndex = 2, quadWidth = 40, quadHeight = 40 },
        ]));
        _lamps.Add(Lamp("FarLamp", new Vector3(-4f, 1.2f, 18f), new Color(0.5f, 0.7f, 1f, 1f), atlas,
            [new FlareSetup.SingleFlareData { chunkIndex = 0, quadWidth = 50, quadHeight = 50 }]));
        var solid = new FlareAtlasTexture { _atlasTexture = SolidTexture(), _splitType = FlareAtlasTexture.SplitType.Single };
        _lamps.Add(Lamp("OccludedLight", OccludedPosition, Color.White, solid, [new FlareSetup.SingleFlareData { chunkIndex = 0, quadWidth = 50, quadHeight = 50 }]));
        _lamps.Add(Lamp("SignLight", SignLightPosition, new Color(0.5f, 0.5f, 0.5f, 1f), solid, [new FlareSetup.SingleFlareData { chunkIndex = 0, quadWidth = 40, quadHeight = 40 }]));

        var configObject = new SceneObject("PostConfiguration");
        var configuration = configObject.AddComponent<PostProcessConfiguration>();
        var cameraObject = new SceneObject("PreviewCamera");
        cameraObject.SetActive(false);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = new Color(0.03f, 0.04f, 0.08f);
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 60f;
        _camera.Transform.Position = new Vector3(0, 1.6f, -1.5f);
        _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.05f, 0);
        _manager = cameraObject.AddComponent<PostProcessManager>();
        _manager.composeShader = PostShaders.Find(PostShaders.Compose);
        _manager.defaultConfiguration = configuration;
        _manager.captureDepth = true;
        _renderer = cameraObject.AddComponent<FlareRenderer>();
        _renderer._FalloffDistance = 40f;
        _renderer.Enabled = enabled.Contains("flares");
        cameraObject.SetActive(true);
        PostSceneRenderer.Current = _drawer;

        // On the eye's line to the occluded light, nearer than it; the sign a metre behind its light, its left edge on
        // the light's line of sight.
        var eye = _camera.Transform.Position;
        Box("Crate", Along(eye, OccludedPosition, 10f), new Vector3(1f, 1f, 1f), new Color(0.35f, 0.3f, 0.25f));
        var sign = Box("Sign", Along(eye, SignLightPosition, 9f) + new Vector3(0.5f, 0, 0), new Vector3(1f, 1f, 0.1f), SignColor);
        sign.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName = "Unlit/Color";
    }

    // The point of the line from the eye through a target at the given depth.
    private static Vector3 Along(Vector3 eye, Vector3 target, float z) => eye + (target - eye) * ((z - eye.Z) / (target.Z - eye.Z));

    private static SceneObject Lamp(string name, Vector3 position, Color color, FlareAtlasTexture atlas, FlareSetup.SingleFlareData[] items)
    {
        var lamp = Box(name, position, new Vector3(0.25f, 0.25f, 0.25f), color);
        lamp.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName = "Unlit/Color";
        var light = lamp.AddComponent<Light>();
        light.Color = color;
        lamp.SetActive(false);
        var setup = lamp.AddComponent<FlareSetup>();
        setup.atlas = atlas;
        setup.items = items;
        setup._dynamicData.tint = color;
        lamp.SetActive(true);
        return lamp;
    }

    /// <summary>A 2×2 atlas: a soft disc, a streak, a ring and a hexagon.</summary>
    public static Texture2D AtlasTexture()
    {
        const int Size = 128, Half = 64;
        var texture = new Texture2D(Size, Size, "FlareAtlas");
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var chunk = (x / Half) + 2 * (y / Half);
                var u = (x % Half + 0.5f) / Half * 2 - 1;
                var v = (y % Half + 0.5f) / Half * 2 - 1;
                var r = MathF.Sqrt(u * u + v * v);
                var a = chunk switch
                {
                    0 => MathF.Pow(Math.Clamp(1 - r, 0, 1), 2),
                    1 => Math.Clamp(1 - MathF.Abs(v) * 1.2f, 0, 1) * Math.Clamp(1 - MathF.Abs(u), 0, 1),
                    2 => Math.Clamp(1 - MathF.Abs(r - 0.7f) * 8, 0, 1) * 0.6f,
                    _ => MathF.Max(MathF.Abs(u), MathF.Abs(u) * 0.5f + MathF.Abs(v) * 0.866f) < 0.8f ? 0.35f : 0f,
                };
                texture.SetPixel(x, y, new Color(a, a, a, a));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>A white 8×8 texture: one chunk that adds its tint evenly.</summary>
    public static Texture2D SolidTexture()
    {
        var texture = new Texture2D(8, 8, "SolidFlare");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) texture.SetPixel(x, y, Color.White);
        texture.Apply();
        return texture;
    }

    public void Toggle(string name)
    {
        if (name == "flares") _renderer.Enabled = !_renderer.Enabled;
    }

    /// <summary>The main lamp's pixel in the window (from the top-left).</summary>
    public Vector2 LampPixel() => Pixel(LampPosition);

    /// <summary>A point's pixel in the window (from the top-left).</summary>
    public Vector2 Pixel(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), CameraMatrices.View(_camera) * CameraMatrices.Projection(_camera, _width / (float)_height));
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * _width, (0.5f - clip.Y / clip.W * 0.5f) * _height);
    }

    public IEnumerable<string> Status()
    {
        var (p, occluded, sign) = (LampPixel(), Pixel(OccludedPosition), Pixel(SignLightPosition));
        yield return $"1 flares: {(_renderer.Enabled ? "on" : "off")}, {_renderer.TotalFlares} flares in {_renderer.AtlasCount} atlases, lookup {_renderer.CoordsTexture?.Width ?? 0} wide";
        yield return $"lamp at {p.X:0}, {p.Y:0}";
        yield return $"occluded light at {occluded.X:0}, {occluded.Y:0}";
        yield return $"sign light at {sign.X:0}, {sign.Y:0}";
    }

    public void Update(float deltaTime)
    {
    }

    public void Draw(int width, int height)
    {
        (_width, _height) = (width, height);
        if (PostProcessManager.TryGetTarget(_camera, out var color, out var depth))
        {
            _drawer.Render(_camera, _camera.CullingMask, color, depth, true, _camera.BackgroundColor.ToVector4(), true, SceneRenderMode.Normal);
            _manager.AfterCameraRendered();
        }
    }

    public void Dispose()
    {
        // What the last frame showed, for the log (the harness writes the status once, before the first frame).
        EngineLog.Info("Flares preview at the end: " + string.Join(", ", Status()));
        PostSceneRenderer.Current = null;
    }
}
