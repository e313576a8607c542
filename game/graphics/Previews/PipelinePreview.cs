using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Previews.PreviewObjects;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// The own pipeline on a lit room built from the content's corner tiles: a box under a shadowing spot light with a
/// cookie, a crate beside a shadowing point light, the walls and floor in the static map, and the post-process steps
/// (ambient occlusion, bloom, depth of field, colour correction, vignette) after a depth save. The back buffer follows
/// the quality preset's render scale. With "sky" the camera clears to the sky and the glossy box mirrors it; with
/// "stencil" configured passes draw the room, then a plate that writes the stencil, then a green sheet only where the
/// plate wrote it. With "starfield" the sky material carries the starfield's baked cube texture, and with
/// "sky-picture" a mid-grey picture: the camera that clears to the sky draws it instead of the gradient (the cube first).
/// </summary>
public sealed class PipelinePreview : IGraphicsPreview
{
    private readonly PipelineAsset _asset = new();
    private World _world = null!;
    private PipelineBase? _pipeline;
    private Camera _camera = null!;
    private PipelineLight _spot = null!;
    private PipelineLight _point = null!;
    private PipelineLight _sun = null!;
    private PostProcessConfiguration _steps = null!;
    private readonly Dictionary<string, Func<bool>> _state = new();
    private float _scale = 1f;

    public string Name => "pipeline";

    public IReadOnlyList<string> Toggles => ["shadows", "cookie", "point-light", "ambient-occlusion", "bloom", "depth-of-field", "color-correction", "vignette", "sky", "stencil", "starfield", "sky-picture"];

    /// <summary>The sky picture's one grey, as authored.</summary>
    public const float SkyPictureGrey = 0.5f;

    /// <summary>The starfield's own layer, which the view camera does not draw.</summary>
    public const int StarLayer = 27;

    private readonly Material _skyMaterial = new("Skybox/Cubemap", "PreviewSky");
    private Brask.Game.Graphics.Scene.GenerateStarfield _starfield = null!;
    private Texture2D? _skyPicture;

    /// <summary>The plate that writes the stencil, and a floor point the green sheet covers but the plate does not.</summary>
    public static readonly Vector3 StencilInProbe = new(-3.2f, 0f, 5.6f);
    public static readonly Vector3 StencilOutProbe = new(-1.95f, 0f, 5.6f);

    /// <summary>The top of the glossy box, which mirrors the sky.</summary>
    public static readonly Vector3 ReflectionProbe = new(0.4f, 1f, 3.2f);

    private const int StencilWriteLayer = 28;
    private const int StencilMaskedLayer = 29;
    private RenderPassesAsset _passes = null!;
    private SceneObject _stencilPlate = null!;
    private SceneObject _maskedSheet = null!;
    private bool _sky;

    /// <summary>The box's shadow on the floor and a lit floor point beside it, in world space.</summary>
    public static readonly Vector3 ShadowProbe = new(1.35f, 0f, 3.5f);
    public static readonly Vector3 LitProbe = new(-1.4f, 0f, 2.3f);

    /// <summary>A floor point in the point light's shadow of its crate, and one beside it that the light reaches.</summary>
    public static readonly Vector3 PointShadowProbe = new(6.2f, 0f, 8.6f);
    public static readonly Vector3 PointLitProbe = new(6.2f, 0f, 6.2f);

    /// <summary>A floor point in the sun's shadow of the west wall: only the static map holds the walls.</summary>
    public static readonly Vector3 WallShadowProbe = new(-8.3f, 0f, 12f);

    /// <summary>The tile set the room is built from, and its corner tile (walls on its north and east sides).</summary>
    public const string CornerTile = "LevelGenerator/Tiles/Basic/Corner";

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        _world = world;
        world.Rendering.AmbientLight = new Color(0.12f, 0.12f, 0.14f);
        world.Rendering.ReflectionIntensity = 1f;
        Room();
        var litBox = Box("LitBox", new Vector3(0.4f, 0.5f, 3.2f), Vector3.One, new Color(0.85f, 0.35f, 0.25f));
        litBox.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat(PipelineBase.GlossinessProperty, 0.6f);
        Stencil(enabled.Contains("stencil"));
        Box("PointCrate", new Vector3(5f, 0.4f, 8f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.45f, 0.5f, 0.6f));
        var lamp = Box("Lamp", new Vector3(-3f, 2.5f, 8f), new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 1f, 0.9f));
        lamp.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName = "Unlit/Color";
        lamp.GetComponent<MeshRenderer>()!.CastShadows = false;

        var spotObject = new SceneObject("SpotLight");
        spotObject.Transform.Position = new Vector3(-2.2f, 4.5f, 3.2f);
        spotObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 1.05f, 0f);
        _spot = spotObject.AddComponent<PipelineLight>();
        (_spot.type, _spot.range, _spot.spotAngle, _spot.intensity, _spot.shadows) = (PipelineLightType.Spot, 14f, 80f, 1.6f, enabled.Contains("shadows"));
        _spot.cookie = enabled.Contains("cookie") ? Cookie() : null;
        // A low sun over the open room: the walls' static shadows and the boxes' cascades.
        var sunObject = new SceneObject("Sun");
        sunObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.75f, 0f);
        _sun = sunObject.AddComponent<PipelineLight>();
        (_sun.type, _sun.intensity, _sun.shadows, _sun.color) = (PipelineLightType.Directional, 0.35f, enabled.Contains("shadows"), new Color(1f, 0.95f, 0.85f));
        var pointObject = new SceneObject("PointLight");
        pointObject.Transform.Position = new Vector3(3f, 2.5f, 7f);
        _point = pointObject.AddComponent<PipelineLight>();
        (_point.type, _point.range, _point.intensity, _point.shadows, _point.color) = (PipelineLightType.Point, 7f, 1.2f, enabled.Contains("shadows"), new Color(0.5f, 0.7f, 1f));
        pointObject.SetActive(enabled.Contains("point-light"));

        _steps = new PostProcessConfiguration
        {
            steps =
            [
                new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.SSAO, int0 = 8, flt0 = 1f, vec0 = new Vector4(0.35f, 0.6f, 0f, 1f), isEnabled = enabled.Contains("ambient-occlusion") },
                new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.Bloom, flt0 = 2f, col0 = new Color(1.5f, 1.5f, 1.5f), vec0 = new Vector4(0.8f, 0, 0, 0), isEnabled = enabled.Contains("bloom") },
                // Sharp around the lit box, blurred towards the far walls.
                new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.DepthOfField, int0 = 2, flt0 = 1.5f, vec0 = new Vector4(6f, -20f, 20f, 0), isEnabled = enabled.Contains("depth-of-field") },
                new PostProcessConfiguration.Step
                {
                    type = PostProcessConfiguration.Step.Type.ColorCorrection, isEnabled = enabled.Contains("color-correction"),
                    curR = Platform.Engine.Animation.AnimationCurve.Linear(0, 0.03f, 1, 1f), curB = Platform.Engine.Animation.AnimationCurve.Linear(0, 0f, 1, 0.92f),
                },
                new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.Vignette, col0 = new Color(0, 0, 0), vec0 = new Vector4(0.85f, 0.35f, 0.45f, 0), isEnabled = enabled.Contains("vignette") },
            ],
        };
        var cameraObject = new SceneObject("PipelineCamera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        _camera.NearClipPlane = 0.1f;
        _camera.FarClipPlane = 40f;
        _camera.Transform.Position = new Vector3(0, 2.4f, -1.8f);
        _camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.38f, 0f);
        var info = cameraObject.AddComponent<CameraInfo>();
        (info.renderPostProcess, info.copyDepthAfter, info.renderPassId) = (true, true, 0);
        Sky(enabled.Contains("sky"));
        Starfield(enabled.Contains("starfield"));
        SkyPicture(enabled.Contains("sky-picture"));
        _camera.CullingMask = LayerMask.Everything.Without(StarLayer);
        cameraObject.AddComponent<Brask.Game.Graphics.Scene.Skybox>().material = _skyMaterial;

        // The project's graphics settings select the pipeline: the engine makes it and draws the cameras through it.
        _scale = RenderScale();
        _asset.config = new PipelineBase.Config
        {
            backBufferScaleX = _scale,
            backBufferScaleY = _scale,
            postProcessShader = PipelineShaders.PostProcess,
            blueNoiseTexture = NoiseTexture(),
            shadowConfig = new ShadowConfig { useShadowFiltering = true, useStaticShadow = true },
            postProcessAsset = new PostProcessConfigurationAsset { configuration = _steps },
            renderPassesAsset = _passes,
        };
        world.Rendering.GraphicsSettings.renderPipelineAsset = _asset;

        _state["shadows"] = () => _spot.shadows;
        _state["cookie"] = () => _spot.cookie is not null;
        _state["point-light"] = () => _point.SceneObject.ActiveSelf;
        _state["sky"] = () => _sky;
        _state["starfield"] = () => _starfield.Enabled;
        _state["sky-picture"] = () => _skyPicture is not null;
        _state["stencil"] = () => _passes.configuration!.passes[0]!.isEnabled;
        foreach (var (toggle, i) in new[] { ("ambient-occlusion", 0), ("bloom", 1), ("depth-of-field", 2), ("color-correction", 3), ("vignette", 4) })
            _state[toggle] = () => _steps.steps[i]!.isEnabled;
    }

    // Off, the passes stand aside and the camera draws as a stacked camera, without the plate and the sheet.
    private void Stencil(bool on)
    {
        if (_passes is null)
        {
            _stencilPlate = Box("StencilPlate", new Vector3(StencilInProbe.X, 0.01f, StencilInProbe.Z), new Vector3(1.4f, 0.02f, 1.4f), new Color(0.2f, 0.2f, 0.25f));
            _maskedSheet = Box("MaskedSheet", new Vector3(StencilInProbe.X, 0.04f, StencilInProbe.Z), new Vector3(3.2f, 0.02f, 3.2f), new Color(0.1f, 0.95f, 0.2f));
            _maskedSheet.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName = "Pipeline/MaskedUnlit";
            foreach (var (plate, layer) in new[] { (_stencilPlate, StencilWriteLayer), (_maskedSheet, StencilMaskedLayer) })
            {
                plate.Layer = layer;
                plate.GetComponent<MeshRenderer>()!.CastShadows = false;
            }
            // Every layer but the two plates' (and the sign bit, since a negative mask means every layer).
            var room = new LayerMask(int.MaxValue & ~(1 << StencilWriteLayer) & ~(1 << StencilMaskedLayer));
            _passes = new RenderPassesAsset
            {
                configuration = new RenderPassesConfiguration
                {
                    passes =
                    [
                        new RenderPassesConfiguration.Pass { name = "Room", layerMask = room, queueType = RenderQueueType.All, copyDepthAfter = true },
                        new RenderPassesConfiguration.Pass
                        {
                            name = "StencilWrite", layerMask = new LayerMask(1 << StencilWriteLayer), queueType = RenderQueueType.All, useStencil = true,
                            stencilSettings = new StencilSettings { referenceValue = 1, compFunc = CompareFunction.Always, passOperation = StencilOp.Replace },
                        },
                        new RenderPassesConfiguration.Pass
                        {
                            name = "StencilMasked", layerMask = new LayerMask(1 << StencilMaskedLayer), queueType = RenderQueueType.All, useStencil = true, renderPostProcess = true,
                            stencilSettings = new StencilSettings { referenceValue = 1, compFunc = CompareFunction.Equal },
                        },
                    ],
                },
            };
        }
        foreach (var pass in _passes.configuration!.passes) pass!.isEnabled = on;
        _stencilPlate.SetActive(on);
        _maskedSheet.SetActive(on);
    }

    // The camera clears to the sky, and the scene's reflection is the sky's panorama; off, a plain background and no reflection.
    private void Sky(bool on)
    {
        _sky = on;
        _camera.ClearFlags = on ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
        // The room's pass clears as the camera does.
        _passes.configuration!.passes[0]!.clearFlags = _camera.ClearFlags;
        var rendering = World.Current.Rendering;
        if (rendering.CustomReflection is { } old) Gpu.Current.Destroy(old);
        rendering.CustomReflection = on ? PipelineSky.Panorama(null, 128, 64, "PreviewSkyReflection") : null;
    }

    // The starfield bakes its cube into the sky material it finds on its own object (a renderer with no mesh draws
    // nothing); it sits under the floor, so its star box is never seen. Off, the material loses the cube.
    private void Starfield(bool on)
    {
        if (_starfield is null)
        {
            var sky = new SceneObject("Starfield");
            sky.SetActive(false);
            sky.Transform.Position = new Vector3(0, -30f, 0);
            sky.AddComponent<MeshRenderer>().SharedMaterial = _skyMaterial;
            _starfield = sky.AddComponent<Brask.Game.Graphics.Scene.GenerateStarfield>();
            _starfield.cullingMask = new LayerMask(1 << StarLayer);
            _starfield.cubemapSize = Brask.Game.Graphics.Scene.GenerateStarfield.FaceSize._512;
            _starfield.cubemapProperty = PipelineSky.CubeTextureProperty;
            _starfield.starfield = new Material(Brask.Game.Graphics.Scene.GenerateStarfield.STARFIELD_SHADER, "Stars") { Color = new Color(1f, 0.97f, 0.9f) };
            _starfield.backgroundColor = new Color(0.01f, 0.01f, 0.04f, 1f);
            _starfield.Enabled = on;
            sky.SetActive(true);
            return;
        }
        _starfield.Enabled = on;
    }

    private void SkyPicture(bool on)
    {
        if (on && _skyPicture is null)
        {
            _skyPicture = new Texture2D(64, 32, "PreviewSkyPicture");
            for (var y = 0; y < 32; y++)
                for (var x = 0; x < 64; x++) _skyPicture.SetPixel(x, y, new Color(SkyPictureGrey, SkyPictureGrey, SkyPictureGrey));
            _skyPicture.Apply();
        }
        else if (!on) _skyPicture = null;
        _skyMaterial.SetTexture(PipelineSky.PictureProperty, _skyPicture);
    }

    // Four corner tiles of the content's tile set, turned so their walls close a room of two by two tiles.
    private static void Room()
    {
        var corner = (Brask.Game.Battle.Level.LevelTemplate)Brask.Game.Battle.Level.TileSetLoader.LoadEmbedded().Load(CornerTile)!;
        var half = Brask.Game.Battle.Level.Tile.Size / 2;
        foreach (var (x, z, yaw) in new[] { (half, 10f, 0f), (half, 0f, 90f), (-half, 0f, 180f), (-half, 10f, 270f) })
        {
            var tile = EngineObject.Instantiate(corner.Prefab, new Vector3(x, 0, z), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0));
            tile.Name = "Tile " + corner.Name + " " + yaw;
            // The room's walls and floor do not move: they cast into the static map.
            foreach (var renderer in tile.GetComponentsInChildren<MeshRenderer>())
                renderer.SceneObject.AddComponent<StaticShadowCaster>();
        }
    }

    // A disc with a dark ring, 256 texels: the cookie the spot light projects.
    private static GpuTexture Cookie()
    {
        const int size = 256;
        var texels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (u, v) = ((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                var r = MathF.Sqrt(u * u + v * v);
                var lit = r < 0.48f && !(r > 0.3f && r < 0.34f);
                texels[y * size + x] = lit ? Color.White : new Color(0.25f, 0.25f, 0.25f);
            }
        var cookie = new GpuTexture("SpotCookie", size, size);
        cookie.SetPixels(texels);
        return cookie;
    }

    // The preview's stand-in for a blue-noise asset: 64 x 64 even noise from a fixed seed.
    private static GpuTexture NoiseTexture()
    {
        var random = new Random(64);
        var texels = new Color[64 * 64];
        for (var i = 0; i < texels.Length; i++) texels[i] = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle());
        var noise = new GpuTexture("PreviewBlueNoise", 64, 64);
        noise.SetPixels(texels);
        return noise;
    }

    public void Toggle(string name)
    {
        switch (name)
        {
            case "shadows": _sun.shadows = _point.shadows = _spot.shadows = !_spot.shadows; break;
            case "cookie": _spot.cookie = _spot.cookie is null ? Cookie() : null; break;
            case "point-light": _point.SceneObject.SetActive(!_point.SceneObject.ActiveSelf); break;
            case "ambient-occlusion": Flip(0); break;
            case "bloom": Flip(1); break;
            case "depth-of-field": Flip(2); break;
            case "color-correction": Flip(3); break;
            case "vignette": Flip(4); break;
            case "sky": Sky(!_sky); break;
            case "stencil": Stencil(!_passes.configuration!.passes[0]!.isEnabled); break;
            case "starfield": Starfield(!_starfield.Enabled); break;
            case "sky-picture": SkyPicture(_skyPicture is null); break;
        }
    }

    private void Flip(int step) => _steps.steps[step]!.isEnabled = !_steps.steps[step]!.isEnabled;

    public IEnumerable<string> Status() => Toggles.Select((t, i) => $"{i + 1} {t}: {(_state[t]() ? "on" : "off")}");

    public bool DrawsThroughEngine => true;

    private float RenderScale() => _world.Screen.RenderScale * _world.Screen.ResolutionScalingFixedDPIFactor;

    public void Update(float deltaTime)
    {
        // A preset that changes the render scale edits the asset: the engine makes the pipeline again.
        var scale = RenderScale();
        if (scale != _scale)
        {
            _scale = scale;
            (_asset.config.backBufferScaleX, _asset.config.backBufferScaleY) = (scale, scale);
            _asset.OnValidate();
        }
    }

    /// <summary>Where a world point shows in the window, from the top-left, for the probes.</summary>
    public (int X, int Y) ScreenPoint(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), CameraMatrices.View(_camera) * CameraMatrices.Projection(_camera, width / (float)height));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return ((int)((ndc.X * 0.5f + 0.5f) * width), (int)((0.5f - ndc.Y * 0.5f) * height));
    }

    public void Draw(int width, int height)
    {
        // The engine drew this frame; a pipeline it made anew is named once, with where the probes show.
        if (_world.GetSystem<RenderPipelineManager>()?.currentPipeline is not PipelineBase pipeline || ReferenceEquals(pipeline, _pipeline)) return;
        _pipeline = pipeline;
        EngineLog.Info($"Pipeline preview: back buffer {pipeline.postProcess.fullBufferSize.W}x{pipeline.postProcess.fullBufferSize.H} of {width}x{height}; " +
            $"shadow probe {ScreenPoint(ShadowProbe, width, height)}, lit probe {ScreenPoint(LitProbe, width, height)}, " +
            $"point-shadow probe {ScreenPoint(PointShadowProbe, width, height)}, point-lit probe {ScreenPoint(PointLitProbe, width, height)}, wall-shadow probe {ScreenPoint(WallShadowProbe, width, height)}, " +
            $"stencil-in probe {ScreenPoint(StencilInProbe, width, height)}, stencil-out probe {ScreenPoint(StencilOutProbe, width, height)}, " +
            $"reflection probe {ScreenPoint(ReflectionProbe, width, height)}");
    }

    public void Dispose()
    {
        // The preview's pipeline ends with it, on the window's device.
        if (_world is null) return;
        if (ReferenceEquals(_world.Rendering.GraphicsSettings.renderPipelineAsset, _asset)) _world.Rendering.GraphicsSettings.renderPipelineAsset = null;
        _world.GetSystem<RenderPipelineManager>()?.Release();
    }
}
