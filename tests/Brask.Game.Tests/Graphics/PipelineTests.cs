/*
 * Tests the render pipeline from single formulas up to whole frames: light and depth factors,
 * atlas tiles, noise, cached targets, cookies, shadows, passes, stacked cameras, sky, stencil and
 * the choice of pipeline by asset. Tests of frames build a scene with the helpers Caster, Light,
 * Cam, PassFor and Pipeline, render at 1920 by 1080, and read the outcome from the headless
 * device's call list, the markers in Profilers.Opened and the static ShaderGlobals. The
 * constructor installs that device and Dispose returns the former one. The call list grows until
 * cleared, so a test clears it just before the frame it examines.
 */
using System.Numerics;
using Brask.Game.Graphics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics;

/// <summary>
/// The device, the shader globals, the log and the frame timings are static, so these classes must
/// not run side by side; sharing an xUnit collection ensures that.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PipelineTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Read by a field initialiser, and so before the constructor body replaces the current device.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();

    public PipelineTests() => Gpu.Current = _gpu;

    public void Dispose()
    {
        Gpu.Current = _previousGpu;
        _world.Dispose();
    }

    [Fact]
    public void The_depth_buffer_parameters_keep_the_published_formula()
    {
        // With near 0.3 and far 1000, X is 1000 / 0.3 - 1 = 3332.33, Z is that X times the far
        // distance, and W is 1 / 1000.
        var z = PipelineMath.ZBufferParams(0.3f, 1000f);
        Assert.Equal(3332.33f, z.X, 0.01f);
        Assert.Equal(1f, z.Y);
        Assert.Equal(3.33233e6f, z.Z, 10f);
        Assert.Equal(0.001f, z.W, 6);
    }

    [Theory]
    [InlineData(10f, -0.02778f, 2.77778f)]
    [InlineData(5f, -0.11111f, 2.77778f)]
    public void Distance_factors_fade_over_the_last_fifth_of_the_range(float range, float a, float b)
    {
        // The factors are applied to the squared distance, as a * d² + b. For a range of 10, a is
        // -1 / (0.36 * 100) and b is 1 / 0.36; the range cancels out of b, so both rows expect the
        // same one. The 0.64 used below is 0.8 squared.
        var (fa, fb) = PipelineMath.DistanceFactors(range);
        Assert.Equal(a, fa, 4);
        Assert.Equal(b, fb, 4);
        // Full at 80 % of the range, nothing at the range.
        Assert.Equal(1f, fa * 0.64f * range * range + fb, 4);
        Assert.Equal(0f, fa * range * range + fb, 4);
    }

    [Fact]
    public void Spot_angle_factors_and_the_point_face_widening_match_their_formulas()
    {
        // The factors apply to the cosine of the angle from the axis: 17.359 * cos 30° - 15.033 is
        // 0, so the light ends at half of the 60 degree cone.
        var (a, b) = PipelineMath.AngleFactors(60f);
        Assert.Equal(17.359f, a, 0.05f);
        Assert.Equal(-15.033f, b, 0.05f);
        Assert.Equal(1.327f, PipelineMath.AdditionalPointFov(2f, 256), 3);
    }

    [Fact]
    public void The_default_atlas_has_16_tiles_of_256_texels_in_rows()
    {
        // Tile k sits in column k % 4 and row k / 4, each 256 texels wide: tile 4 starts the
        // second row at (0, 256) and tile 15 is the last at (768, 768).
        var viewports = Enumerable.Range(0, 16).Select(k => PipelineMath.TileViewport(k, 4, 1024 / 4)).ToList();
        Assert.Equal(16, viewports.Distinct().Count());
        Assert.Equal((0, 0, 256, 256), viewports[0]);
        Assert.Equal((256, 0, 256, 256), viewports[1]);
        Assert.Equal((0, 256, 256, 256), viewports[4]);
        Assert.Equal((768, 768, 256, 256), viewports[15]);
        // The atlas matrix sends the clip square of a tile's light into that tile.
        var tile5 = PipelineMath.AtlasMatrix(Matrix4x4.Identity, 5, 4);
        // Tile 5 is column 1, row 1 of four, so it covers 0.25 to 0.5 of the atlas on both axes.
        // Clip coordinate -1 must land on its start and +1 on its end.
        var corner = Vector4.Transform(new Vector4(-1, -1, 0, 1), tile5);
        var far = Vector4.Transform(new Vector4(1, 1, 0, 1), tile5);
        Assert.Equal(new Vector2(0.25f, 0.25f), new Vector2(corner.X, corner.Y));
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(far.X, far.Y));
    }

    /// <summary>
    /// The mesh takes the object's name because the device's call list names meshes, not objects.
    /// Without a size the box is one unit on each side. The renderer is returned so that a test can
    /// change its material or reach its object.
    /// </summary>
    private static Renderer Caster(string name, Vector3 position, Vector3? size = null)
    {
        var o = new SceneObject(name);
        var mesh = Primitives.Box(size ?? Vector3.One);
        mesh.Name = name;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.Transform.Position = position;
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The light stands at the origin, unrotated, with its other settings left at their defaults;
    /// those include casting shadows, so a test that wants none has to switch them off. A spot
    /// light made this way looks along +Z, where the tests put their casters.
    /// </summary>
    private static PipelineLight Light(string name, PipelineLightType type)
    {
        var light = new SceneObject(name).AddComponent<PipelineLight>();
        light.type = type;
        return light;
    }

    public static TheoryData<int, int, int> AtlasSplits => new()
    {
        // atlas side, split, tile side
        { 1024, 4, 256 },
        { 1024, 3, 341 },
        // More tiles than texels: the integer division leaves tiles of no texel, and the frame still renders.
        { 8, 16, 0 },
        // A split below one would divide by zero: it counts as one.
        { 1024, 0, 1024 },
    };

    [Theory]
    [MemberData(nameof(AtlasSplits))]
    public void The_tile_side_is_the_atlas_side_divided_by_the_split(int atlas, int split, int tile)
    {
        // Integer division drops the remainder: 1024 / 3 gives tiles of 341 texels and leaves one
        // texel of the atlas unused.
        using var lights = new LightsAndShadows(new ShadowConfig { shadowMapAtlasSize = atlas, shadowMapTileSplit = split });
        Assert.Equal(tile, lights.tileSize);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // One spot light with a caster in its reach asks for exactly one tile, and the first tile
        // starts at (0, 0) whatever its side, even a side of 0.
        lights.CollectLights(camera, new CascadeSettings(), [Light("Spot", PipelineLightType.Spot)], [Caster("Caster", new Vector3(0, 0, 3))]);
        var viewport = Assert.Single(lights.tiles).viewPort;
        Assert.Equal((0, 0, tile, tile), viewport);
        // The callback draws nothing; the call is there to have the atlas created for each of
        // these sizes.
        lights.RenderShadowMap(_ => { });
        Assert.Equal("dynamicShadowMapRT", lights.atlas!.Name);
    }

    public static TheoryData<int, float, LightSourceData?, Vector4, Vector4> ShadowParameters => new()
    {
        // static map side, static filter, bias record; the parameters and the biases published (atlas 1024, filter 2)
        { 1024, 2f, new LightSourceData { directDynamic = 0.01f, directStatic = 0.02f, spotDynamic = 0.03f, pointDynamic = 0.04f },
            new Vector4(2f / 1024, 0.5f, 40f, 2f / 1024), new Vector4(0.01f, 0.02f, 0.03f, 0.04f) },
        { 2048, 4f, new LightSourceData(), new Vector4(2f / 1024, 0.5f, 40f, 4f / 2048), new Vector4(0.005f, 0.005f, 0.001f, 0.001f) },
        // A static map of no texel: the filter over it is infinite, as the division gives it.
        { 0, 2f, new LightSourceData(), new Vector4(2f / 1024, 0.5f, 40f, float.PositiveInfinity), new Vector4(0.005f, 0.005f, 0.001f, 0.001f) },
        // Validation leaves a missing bias record missing: the pipeline is still made, with the record's defaults.
        { 1024, 2f, null, new Vector4(2f / 1024, 0.5f, 40f, 2f / 1024), new Vector4(0.005f, 0.005f, 0.001f, 0.001f) },
    };

    [Theory]
    [MemberData(nameof(ShadowParameters))]
    public void The_shadow_parameters_divide_the_filters_by_their_maps_and_the_biases_come_from_their_record(
        int staticSize, float pcfStatic, LightSourceData? bias, Vector4 parameters, Vector4 biases)
    {
        // Each row's parameters are the dynamic filter over the atlas side, the shadow strength, a
        // distance of 40 for the maxShadowDistance of 50, and the static filter over the static
        // map's side. For the second row that is 2 / 1024, 0.5, 40 and 4 / 2048.
        using var lights = new LightsAndShadows(new ShadowConfig
        {
            shadowMapAtlasSize = 1024, pcfCoreDynamic = 2f, shadowStrength = 0.5f, maxShadowDistance = 50f,
            staticShadowMapSize = staticSize, pcfCoreStatic = pcfStatic, depthBias = bias,
        });
        Assert.Equal(parameters, lights.shadowMapParams);
        // The order is directDynamic, directStatic, spotDynamic, pointDynamic, as the first row
        // shows with its four different values.
        Assert.Equal(biases, lights.shadowMapDepthBias);
    }

    [Fact]
    public void Lights_whose_tiles_fall_beyond_the_atlas_are_skipped()
    {
        // A split of 2 makes four tiles of 512 texels. The lights are served in list order: the
        // first spot takes one, the point light needs six and gets none, the second spot takes
        // one, and the light without shadows asks for none.
        using var lights = new LightsAndShadows(new ShadowConfig { shadowMapAtlasSize = 1024, shadowMapTileSplit = 2 });
        var spot = Light("Spot", PipelineLightType.Spot);
        var point = Light("Point", PipelineLightType.Point);
        var second = Light("Second", PipelineLightType.Spot);
        var unshadowed = Light("Unshadowed", PipelineLightType.Spot);
        unshadowed.shadows = false;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // One caster in front of the lights, in reach of each.
        var caster = Caster("Caster", new Vector3(0, 0, 3));
        var told = new List<LogEntry>();
        void OnLog(LogEntry e)
        {
            // Only entries naming the point light are kept, so other log traffic cannot disturb
            // the check.
            if (e.Message.Contains(point.SceneObject.Name, StringComparison.Ordinal)) told.Add(e);
        }
        EngineLog.Logged += OnLog;
        try
        {
            lights.CollectLights(camera, new CascadeSettings(), [spot, point, second, unshadowed], [caster]);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        // Skipping is all: nothing is logged for it.
        Assert.Empty(told);
        // The point light's six tiles do not fit the three left of four; the later spot still takes one.
        Assert.Equal(2, lights.tiles.Count);
        Assert.True(lights.IsShadowed(camera, spot) && lights.IsShadowed(camera, second));
        Assert.False(lights.IsShadowed(camera, point) || lights.IsShadowed(camera, unshadowed));
        // Width and height are added to the corner, so this holds only if the whole tile, not just
        // its start, lies within the atlas.
        Assert.All(lights.tiles, t => Assert.True(t.viewPort.X + t.viewPort.W <= 1024 && t.viewPort.Y + t.viewPort.H <= 1024));
        lights.RenderShadowMap(_ => { });
        Assert.Equal("dynamicShadowMapRT", lights.atlas!.Name);

        // With no tile collected the shadow pass has to leave the device untouched. The throwing
        // callback proves that no draw is even asked for, and the call list is cleared after
        // collecting so that it shows the render alone.
        using var empty = new LightsAndShadows(new ShadowConfig());
        empty.CollectLights(camera, new CascadeSettings(), [unshadowed], [caster]);
        _gpu.Calls.Clear();
        empty.RenderShadowMap(_ => throw new InvalidOperationException("no tile draws"));
        Assert.Empty(_gpu.Calls);
    }

    [Fact]
    public void The_static_light_camera_fits_the_casters_and_empty_bounds_skip_the_map()
    {
        // The box has its centre at (0, 1, 0) and reaches 0.6 * 1 + 0.8 * 5 = 4.6 along the
        // light's direction. The eye stands one unit further back, 5.6 from the centre against
        // that direction: (0, 1 + 3.36, -4.48). The far plane closes on the box's other side, at 2
        // * 4.6 + 1 = 10.2.
        var camera = StaticShadowCamera.From(new Vector3(-5, 0, -5), new Vector3(5, 2, 5), new Vector3(0, -0.6f, 0.8f))!.Value;
        Assert.Equal(10.2f, camera.ZFar, 4);
        Assert.Equal(0f, camera.Eye.X, 4);
        Assert.Equal(4.36f, camera.Eye.Y, 4);
        Assert.Equal(-4.48f, camera.Eye.Z, 4);
        // The centre is straight ahead of the eye in the light's view.
        var centre = Vector4.Transform(new Vector4(0, 1, 0, 1), camera.View);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.Equal(5.6f, centre.Z, 4);
        // Bounds whose minimum is +infinity and maximum -infinity are what an empty set of casters
        // leaves; they give no camera rather than one full of infinities.
        Assert.Null(StaticShadowCamera.From(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity), new Vector3(0, -1, 0)));
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f, 8.4375f)]
    [InlineData(1f, 0f, 30f, 0f)]
    [InlineData(1f, 1f, 30f, 16.875f)]
    public void Noise_tiles_over_a_cameras_pixel_size_as_it_is(float width, float height, float x, float y)
    {
        // The tiling is the camera's pixel size over the texture's 64: half of 1080 gives 540 / 64
        // = 8.4375. A view of no width gives 0, not a minimum of one pixel.
        using var noise = new Noise(new GpuTexture("blue", 64, 64), new Random(3));
        var camera = Cam("Sized");
        camera.TargetTexture = new RenderTexture(1920, 1080);
        camera.Rect = new Rect(0, 0, width, height);
        noise.SetupNoiseParams(camera);
        Assert.Equal((x, y), (noise.noiseParams.X, noise.noiseParams.Y));
    }

    [Fact]
    public void A_target_the_device_refuses_is_handed_out_all_the_same()
    {
        // Every creation now fails on the device. The helpers still return texture objects with
        // their names and sizes, so callers get no null here and no exception.
        _gpu.Refuse = _ => true;
        var data = RenderTarget.Create("refused", 8, 8, true, true);
        Assert.Equal(("refused", "refused"), (data.color!.Name, data.depth!.Name));
        Assert.Equal("depth", RenderTarget.CreateDepth("depth", 8, 8).color!.Name);
        Assert.Equal(16, RenderTarget.CreateShadowMap("shadow", 16).depth!.Width);
    }

    /// <summary>
    /// The private fields are looked up by name through reflection, so renaming one breaks this
    /// test although everything still compiles. The flags cover instance fields that are not
    /// public; a field made static or public would no longer be found.
    /// </summary>
    [Theory]
    [InlineData(typeof(LightsAndShadows), "_shadowMapAtlasSize _shadowMapTileSplit _shadowMapTileSize _dirLightsCount _spotLightsCount _pointLightsCount _cookieCache _useStaticShadow")]
    [InlineData(typeof(LightsAndShadows), "_spotLightDir _spotLightPos _spotLightCol _spotLightAtn _spotLightMat _spotLightCookieMat _pointLightPos _pointLightCol _pointLightAtn _pointLightMat")]
    [InlineData(typeof(StaticShadowMap), "_viewMat _projMat _shadowMat _shadowDistance")]
    [InlineData(typeof(PostProcess), "_materialPostProcess _normalDepthRT _postProcessTexelAspect _postProcessAux0Params _postProcessAux1Params _postProcessColor")]
    public void The_services_keep_their_state_under_their_own_names(Type type, string fields) =>
        Assert.All(fields.Split(' '), name => Assert.NotNull(type.GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)));

    [Fact]
    public void A_pipeline_without_shadow_settings_is_not_made()
    {
        // The null is given explicitly because a config comes with shadow settings of its own, as
        // the tests that leave them out show. The constructor fails on it without a message of its
        // own.
        var config = new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = BlueNoise, shadowConfig = null };
        Assert.Throws<NullReferenceException>(() => new PipelineBase(config).Dispose());
    }

    [Fact]
    public void Noise_tiles_its_texture_over_the_target_and_makes_its_own_kinds_once()
    {
        var blue = new GpuTexture("blue", 64, 64);
        using var noise = new Noise(blue, new Random(3));
        noise.SetupNoiseParams(1920, 1080);
        Assert.Equal(30f, noise.noiseParams.X);
        Assert.Equal(16.875f, noise.noiseParams.Y);
        // The offset is random, so only its range is checked; the seed makes a failure repeatable.
        Assert.InRange(noise.noiseParams.Z, 0f, 1f);
        Assert.Equal(noise.noiseParams, ShaderGlobals.GetVector(Noise.NOISE_PARAMS_SHADER_ID));
        noise.SetupNoiseTextures(NoiseType.White);
        noise.SetupNoiseTextures(NoiseType.White);
        // White noise was asked for twice and generated once: the texture is kept for later
        // requests.
        Assert.Equal(1, noise.generatedTextures);
        noise.SetupNoiseTextures(NoiseType.Gauss);
        var gauss = (GpuTexture)ShaderGlobals.Get(Noise.NOISE_TEXTURE_SHADER_ID)!;
        // Gaussian values have no natural bounds, whereas a colour channel does, so the samples
        // must be held within 0 to 1.
        Assert.All(gauss.Pixels!, c => Assert.InRange(c.R, 0f, 1f));
        noise.SetupNoiseTextures(NoiseType.Blue);
        // Blue noise is not generated; the very texture given to the constructor is published.
        Assert.Same(blue, ShaderGlobals.Get(Noise.NOISE_TEXTURE_SHADER_ID));
        // The constructor refuses a texture that is not square, and a missing one, with
        // ArgumentException before anything is set up; the two messages tell the cases apart.
        Assert.Equal("Blue noise texture must be squared", Assert.Throws<ArgumentException>(() => new Noise(new GpuTexture("b", 64, 32))).Message);
        Assert.Equal("Blue noise texture must be assigned", Assert.Throws<ArgumentException>(() => new Noise(null)).Message);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void A_drawn_camera_tiles_the_noise_over_its_own_pixels_whatever_the_back_buffer_scale(float scale)
    {
        (_world.Screen.Width, _world.Screen.Height) = (1920, 1080);
        var camera = Cam("Camera");
        using var pipeline = new PipelineBase(new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = BlueNoise, backBufferScaleX = scale, backBufferScaleY = scale });
        pipeline.Render([camera], 1920, 1080);
        // The tiling follows the camera's 1920 by 1080 pixels, giving 30 by 16.875 at every scale.
        // Taken from the back buffer, a scale of 0.25 would give 480 / 64 = 7.5 and coarser noise.
        var tiling = ShaderGlobals.GetVector(Noise.NOISE_PARAMS_SHADER_ID);
        Assert.Equal((30f, 16.875f), (tiling.X, tiling.Y));
    }

    [Fact]
    public void The_render_texture_cache_names_and_reuses_its_targets()
    {
        var cache = new RTCache();
        var first = cache.Obtain(960, 540, true, true);
        Assert.Equal(0, first);
        Assert.Equal("CacheRT[0]_960x540", cache.GetRTData(first).color!.Name);
        // The first target is still taken, so an equal request has to make a second one.
        Assert.Equal(1, cache.Obtain(960, 540, true, true));
        cache.Release(first);
        // A repeated release does no harm: the next request gets index 0 again, while index 1
        // stays with its holder.
        cache.Release(first);
        Assert.Equal(0, cache.Obtain(960, 540, true, true));
        // A colour-only request never takes a colour-and-depth target of the same size.
        Assert.Equal(2, cache.Obtain(960, 540, true, false));
        Assert.Null(cache.GetRTData(2).depth);
        // Cleanup empties the cache even though three targets are still handed out, so indices
        // obtained earlier mean nothing afterwards.
        cache.Cleanup();
        Assert.Equal(0, cache.Count);

        // In linear space colour targets store sRGB, and every request of one size and kind shares them.
        var space = ColorSpaces.Active;
        // The active colour space is static and decides how new targets store colour, so the
        // finally block puts the former one back.
        ColorSpaces.Active = ColorSpace.Linear;
        try
        {
            var taken = cache.Obtain(480, 270, true, false);
            cache.Release(taken);
            var again = cache.Obtain(480, 270, true, false);
            Assert.Equal(taken, again);
            Assert.True(cache.GetRTData(again).color!.Srgb);
            // Obtain, release and obtain again ended with a single target, which shows that
            // storing sRGB does not keep a target from being found again.
            Assert.Equal(1, cache.Count);
        }
        finally
        {
            ColorSpaces.Active = space;
            cache.Cleanup();
        }
    }

    [Fact]
    public void A_render_pass_has_no_name_until_given_one() => Assert.Null(new RenderPassesConfiguration.Pass().name);

    [Fact]
    public void Cameras_sort_by_whole_depth_differences()
    {
        // The difference is cut to a whole number, so 0.5 against 0 counts as equal. A camera that
        // must draw after another needs a depth at least 1 higher.
        Assert.Equal(0, PipelineMath.CompareDepth(0.5f, 0f));
        Assert.True(PipelineMath.CompareDepth(0f, 1f) < 0);
        Camera At(float depth)
        {
            var c = new SceneObject("c" + depth).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        // The sort is stable: cameras that compare as equal keep the order in which they were
        // given, here 0.5 before 0.
        Assert.Equal([0f, 1f], PipelineBase.SortByDepth([At(1f), At(0f)]).Select(c => c.Depth));
        // Less than 1 apart: equal, so they stay as given.
        Assert.Equal([0.5f, 0f], PipelineBase.SortByDepth([At(0.5f), At(0f)]).Select(c => c.Depth));
    }

    /// <summary>
    /// Sizes are cut down to whole texels at each stage: 1920 * 0.333 = 639.36 gives 639, its half
    /// 319 and its quarter 159.
    /// </summary>
    public static TheoryData<float, float, (int, int), (int, int), (int, int)> BackBufferScales => new()
    {
        // scale x, scale y, full, half, quarter of a 1920 x 1080 screen
        { 0.5f, 0.5f, (960, 540), (480, 270), (240, 135) },
        { 1f, 1f, (1920, 1080), (960, 540), (480, 270) },
        { 0.333f, 1f, (639, 1080), (319, 540), (159, 270) },
        // A scale of 0 would ask for a back buffer of no texel, which no render target can be, and the pipeline
        // could not be made: a scale below the edit-time floor of 0.1 counts as 0.1.
        { 0f, 0f, (192, 108), (96, 54), (48, 27) },
        { 0.05f, 0.05f, (192, 108), (96, 54), (48, 27) },
    };

    [Theory]
    [MemberData(nameof(BackBufferScales))]
    public void The_back_buffer_is_the_screen_times_its_scales_then_halved_and_quartered(float scaleX, float scaleY, (int, int) full, (int, int) half, (int, int) quarter)
    {
        Assert.Equal((full, half, quarter), PipelineMath.BufferSizes(1920, 1080, scaleX, scaleY));
        using var post = new PostProcess(new Noise(new GpuTexture("blue", 64, 64), new Random(1)), new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, backBufferScaleX = scaleX, backBufferScaleY = scaleY });
        // The post process must arrive at the same full size as the plain function, including the
        // floor for scales that are too small.
        Assert.Equal(full, post.fullBufferSize);
    }

    [Fact]
    public void Sphere_samples_grow_from_a_tenth_to_one_and_the_bloom_steps_by_texels()
    {
        var samples = PipelineMath.SphereSamples(new Random(7));
        // Only the directions are random. Sample i of eight has the length 0.1 + 0.9 * ((i + 1) /
        // 8)², so the first is 0.1 + 0.9 / 64 = 0.1140625 and the last is 1.
        Assert.Equal(0.1140625f, samples[0].Length(), 5);
        Assert.Equal(1f, samples[7].Length(), 5);
        Assert.All(samples, s => Assert.Equal(0f, s.W));
        // The step is the radius over the buffer's side: 2 / 960 across and 2 / 540 down.
        var (x, y) = PostProcess.BloomStep(960, 540, 2f);
        Assert.Equal(0.0020833f, x, 6);
        Assert.Equal(0.0037037f, y, 6);
    }

    [Fact]
    public void The_cookie_cache_places_cookies_along_the_z_order_and_rebuilds_once_per_new_cookie()
    {
        var cache = new CookieCache(1024);
        GpuTexture Cookie(string name, int w, int h)
        {
            var t = new GpuTexture(name, w, h);
            t.SetPixels(new Color[w * h]);
            return t;
        }
        var first = Cookie("first", 256, 256);
        var item = cache.GetCookieMatrix(first);
        // The scale is the cookie's share of the atlas, 256 / 1024. The offset counts in
        // cookie-sized steps, so the second cookie's (0, 1) means one cookie along, not the far
        // edge of the atlas.
        Assert.Equal((Vector2.Zero, 0.25f), (item.offset, item.scale));
        var second = cache.GetCookieMatrix(Cookie("second", 256, 256));
        Assert.Equal((new Vector2(0, 1), 0.25f), (second.offset, second.scale));
        cache.GetCookieMatrix(first);
        // Three requests but two rebuilds: asking again for a known cookie leaves the atlas as it
        // is.
        Assert.Equal(2, cache.rebuilds);
        Assert.Equal("cookieAtlas", cache.GetCookieAtlas()!.Name);

        var errors = new List<string>();
        void OnLog(LogEntry e) => errors.Add(e.Message);
        EngineLog.Logged += OnLog;
        try
        {
            // Both sides are powers of two, so it is the shape alone that is refused. The refusal
            // is logged, not thrown, and no atlas is handed out afterwards.
            cache.GetCookieMatrix(Cookie("wide", 512, 256));
            Assert.Contains("Texture wide must be square and size must be power of two", errors);
            Assert.Null(cache.GetCookieAtlas());
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void A_frame_shadows_lights_and_presents_through_the_back_buffer()
    {
        var floor = new SceneObject("Floor");
        // A thin slab around the origin, within reach of the spot light there, so that the frame
        // has something to cast a shadow and the shadow marker appears.
        floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(4, 0.1f, 4));
        floor.AddComponent<MeshRenderer>();
        Light("Spot", PipelineLightType.Spot);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.AddComponent<CameraInfo>().renderPostProcess = true;
        using var pipeline = new PipelineBase(new PipelineBase.Config
        {
            postProcessShader = PipelineShaders.PostProcess,
            blueNoiseTexture = BlueNoise,
            backBufferScaleX = 0.5f,
            backBufferScaleY = 0.5f,
            postProcessAsset = new PostProcessConfigurationAsset
            {
                configuration = new PostProcessConfiguration
                {
                    steps = [null, new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.Vignette, isEnabled = true },
                        new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.GaussianBlur, int0 = 3, isEnabled = true }],
                },
            },
        });
        _gpu.Calls.Clear();
        // A frame without cameras must not touch the device at all, not even to bind or clear a
        // target.
        pipeline.Render([], 1920, 1080);
        Assert.Empty(_gpu.Calls);
        pipeline.Render([camera], 1920, 1080);
        // Shadows come first because the geometry samples them, and the post process runs after
        // both geometry queues on what they drew. The back buffer is bound inside the camera's own
        // stage.
        Assert.Equal(["DynamicShadowMap", "RenderStack", "Camera", "PostProcessSetBackRenderTarget", "GeometryOpaque", "GeometryTransparent", "PostProcessSteps", "PostProcessPresent"], Profilers.Opened);
        // Target 0 is the normal-depth target the post process holds for its life; the back buffer comes next.
        Assert.Contains("target CacheRT[1]_960x540", _gpu.Calls);
        // The vignette, then three blur pairs: seven full-size draws, then the present.
        // Past the sky the camera clears to.
        Assert.Single(_gpu.Calls, "quad Brask/Pipeline/Sky#0");
        var quads = _gpu.Calls.Where(c => c.StartsWith("screen PostProcessTriangle Brask/Pipeline/PostProcess", StringComparison.Ordinal)).ToList();
        // One vignette, three blur pairs and the present: 1 + 6 + 1. The missing step at the head
        // of the list adds nothing.
        Assert.Equal(8, quads.Count);
        Assert.Equal("screen PostProcessTriangle Brask/Pipeline/PostProcess#17", quads[0]);
        Assert.Equal("screen PostProcessTriangle Brask/Pipeline/PostProcess#0", quads[^1]);
        // The frame publishes the parameters of the camera it drew, so the shaders can turn stored
        // depth back into distance.
        Assert.Equal(PipelineMath.ZBufferParams(camera.NearClipPlane, camera.FarClipPlane), ShaderGlobals.GetVector("_zBufferParams"));
        Assert.Equal(1f, (float)ShaderGlobals.Get(ShaderConstants.SPOT_LIGHTS_COUNT_SHADER_ID)!);
        // The present clears the flag, so the next frame starts without a back buffer of this one
        // counted as bound.
        Assert.False(pipeline.postProcess.wasRenderTargetSet);
    }

    public static TheoryData<string, bool> PostProcessAssetCases => new()
    {
        { "asset with steps", true },
        { "asset without a configuration", false },
        { "no asset", false },
    };

    [Theory]
    [MemberData(nameof(PostProcessAssetCases))]
    public void The_steps_come_from_the_post_process_assets_configuration_and_without_one_the_frame_still_presents(string asset, bool processed)
    {
        var camera = Cam("Camera");
        camera.SceneObject.AddComponent<CameraInfo>().renderPostProcess = true;
        var vignette = new PostProcessConfiguration { steps = [new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.Vignette, isEnabled = true }] };
        // The cases go by text so that a failing row names itself in the test output; any other
        // text stands for a missing asset.
        var post = asset switch
        {
            "asset with steps" => new PostProcessConfigurationAsset { configuration = vignette },
            "asset without a configuration" => new PostProcessConfigurationAsset(),
            _ => null,
        };
        using var pipeline = Pipeline(post: post);
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        // Pass 17 is the vignette, the only step configured. Its absence, not an error, is
        // expected in the two cases without steps.
        Assert.Equal(processed, _gpu.Calls.Contains("screen PostProcessTriangle Brask/Pipeline/PostProcess#17"));
        Assert.Equal("PostProcessPresent", Profilers.Opened[^1]);
        Assert.Equal("screen PostProcessTriangle Brask/Pipeline/PostProcess#0", _gpu.Calls.Last(c => c.StartsWith("screen PostProcessTriangle Brask/Pipeline/PostProcess", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Square because Noise refuses other shapes, and shared by the tests of this class. Its side
    /// of 64 is what gives a tiling of 30 by 16.875 over 1920 by 1080.
    /// </summary>
    private static readonly GpuTexture BlueNoise = new("blue", 64, 64);

    /// <summary>
    /// The solid clear keeps sky quads out of the call list unless a test asks for them. Without a
    /// pass id the camera gets no CameraInfo at all, so tests that need one add it themselves.
    /// </summary>
    private static Camera Cam(string name, float depth = 0f, int passId = -1)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        if (passId >= 0) camera.SceneObject.AddComponent<CameraInfo>().renderPassId = passId;
        return camera;
    }

    /// <summary>
    /// The pass draws the opaque queue only; a test that wants transparent objects has to change
    /// queueType. Passes find their cameras by cameraPassId, matched against renderPassId.
    /// </summary>
    private static RenderPassesConfiguration.Pass PassFor(string name, int id, bool enabled = true) =>
        new() { name = name, cameraPassId = id, isEnabled = enabled, queueType = RenderQueueType.Opaque };

    /// <summary>
    /// The caller owns the pipeline and disposes it. Missing shadow settings are replaced with
    /// defaults, because the constructor fails on null; the back buffer keeps the full screen size.
    /// </summary>
    private static PipelineBase Pipeline(RenderPassesAsset? passes = null, PostProcessConfigurationAsset? post = null, ShadowConfig? shadows = null) =>
        new(new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = BlueNoise, renderPassesAsset = passes, postProcessAsset = post, shadowConfig = shadows ?? new ShadowConfig() });

    [Fact]
    public void Configured_passes_address_their_cameras_by_id_and_the_rest_are_stacked()
    {
        var weapon = Cam("WeaponCamera", depth: 1f, passId: 3);
        var main = Cam("MainCamera");
        var first = PassFor("First", 3);
        var second = PassFor("PlayerVFX", 3);
        // The missing entry is skipped, and the pass of id 9 finds no camera and is dropped, so
        // neither shows among the passes that ran.
        var asset = new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { first, null, second, PassFor("Nobody", 9) } } };
        using var pipeline = Pipeline(asset);
        pipeline.Render([weapon, main], 1920, 1080);
        // Both passes of id 3 run in array order; the camera they address is not also stacked.
        Assert.Equal(["First", "PlayerVFX"], pipeline.renderPasses.Select(p => p.sampler));
        Assert.Equal([main], pipeline.stackingCameras);
        // Configured passes run before the stack, so the weapon camera draws first here although
        // its depth of 1 is higher than the main camera's 0.
        Assert.Equal(["RenderPasses", "First", "PostProcessSetBackRenderTarget", "GeometryOpaque", "PlayerVFX", "PostProcessSetBackRenderTarget", "GeometryOpaque",
            "RenderStack", "MainCamera", "PostProcessSetBackRenderTarget", "GeometryOpaque", "GeometryTransparent", "PostProcessPresent"], Profilers.Opened);

        // A disabled pass leaves its camera in the stack.
        first.isEnabled = second.isEnabled = false;
        // The same pipeline renders again: enabling is looked up for each frame, not once when the
        // pipeline is made.
        pipeline.Render([weapon, main], 1920, 1080);
        Assert.Empty(pipeline.renderPasses);
        // Back in the stack, the two cameras follow depth and not the order of the argument.
        Assert.Equal([main, weapon], pipeline.stackingCameras);

        // Without a passes asset every active camera is stacked, by depth.
        using var plain = Pipeline();
        plain.Render([weapon, main], 1920, 1080);
        Assert.Equal([main, weapon], plain.stackingCameras);
    }

    /// <summary>
    /// Each row that is not drawn fails one condition: the queue 2000 is opaque, the default shader
    /// lacks the unlit tag, and layer 5 is outside the camera's mask. Queue 2501 shows that the
    /// transparent range begins well before 3000.
    /// </summary>
    [Theory]
    // the object's shader, queue and layer; whether an interface camera that sees layer 0 draws it
    [InlineData("Unlit/Color", 3000, 0, true)]
    [InlineData("Unlit/Transparent", 2501, 0, true)]
    [InlineData("Unlit/Color", 2000, 0, false)]
    [InlineData(Material.DefaultShader, 3000, 0, false)]
    [InlineData("Unlit/Color", 3000, 5, false)]
    public void An_interface_camera_draws_only_the_unlit_tagged_transparent_objects_of_its_layers(string shader, int queue, int layer, bool drawn)
    {
        var o = new SceneObject("Item") { Layer = layer };
        var mesh = Primitives.Box(Vector3.One);
        mesh.Name = "Item";
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader, "Item") { RenderQueue = queue };
        var ui = Cam("UiCamera");
        // One bit per layer: 1 << 0 admits layer 0 alone.
        ui.CullingMask = new LayerMask(1 << 0);
        ui.SceneObject.AddComponent<CameraInfo>().cameraUI = true;
        using var pipeline = Pipeline();
        _gpu.Calls.Clear();
        pipeline.Render([ui], 1920, 1080);
        Assert.Equal(drawn, _gpu.Calls.Any(c => c.StartsWith("mesh Item ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pass_draws_its_queue_with_its_override_material_and_layers()
    {
        // Puts a named unit box on a layer and in a queue, with the mesh named like the object so
        // the call list can be read by name.
        Mesh Box(string name, int layer, int queue, string shader = Material.DefaultShader)
        {
            var o = new SceneObject(name) { Layer = layer };
            var mesh = Primitives.Box(Vector3.One);
            mesh.Name = name;
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader, name) { RenderQueue = queue };
            return mesh;
        }
        // The four boxes part the rules: the pass takes the transparent queue of layer 0, which
        // fits Glass alone. Opaque misses by queue and OtherLayer by queue and layer, while Lamp
        // is drawn for its built-in unlit shader.
        Box("Opaque", 0, 2000);
        Box("Glass", 0, 3000);
        Box("OtherLayer", 5, 2000);
        Box("Lamp", 5, 2000, "Unlit/Color");
        var camera = Cam("Cam", passId: 0);
        var pass = PassFor("Transparent", 0);
        pass.queueType = RenderQueueType.Transparent;
        pass.layerMask = new LayerMask(1 << 0);
        pass.overrideMaterial = new Material(Material.DefaultShader, "Override");
        pass.clearFlags = CameraClearFlags.SolidColor;
        using var pipeline = Pipeline(new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { pass } } });
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        // Draws into the shadow maps also begin with "mesh", so they are taken out by their
        // shader's name.
        var meshes = _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal) && !c.Contains("ShadowCaster")).ToList();
        // No opaque object; the built-in unlit one draws whatever the queue and layers.
        Assert.Equal(["mesh Glass Brask/Pipeline/Lit#0", "mesh Lamp Brask/Pipeline/Lit#0"], meshes);
        Assert.Contains("clear depth color", _gpu.Calls);

        // A value outside the enum, set on the pass the live pipeline already uses, so the next
        // frame picks it up. It is logged and the frame goes on.
        pass.queueType = (RenderQueueType)7;
        _gpu.Calls.Clear();
        var errors = new List<string>();
        void OnLog(LogEntry e) => errors.Add(e.Message);
        EngineLog.Logged += OnLog;
        try
        {
            pipeline.Render([camera], 1920, 1080);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        Assert.Contains("Unknown type of RenderQueueType", errors);
        // No queue draws, yet the built-in unlit object still does.
        Assert.Equal(["mesh Lamp Brask/Pipeline/Lit#0"], _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal) && !c.Contains("ShadowCaster")));
    }

    [Fact]
    public void A_directional_light_gets_four_cascades_per_camera_and_a_borrowing_camera_finds_them_under_the_other()
    {
        var sun = Light("Sun", PipelineLightType.Directional);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0);
        var a = Cam("A");
        var b = Cam("B", depth: 1f);
        using var lights = new LightsAndShadows(new ShadowConfig());
        var cascades = new CascadeSettings();
        // Wide and flat enough to reach into every cascade, so that each of them has a caster and
        // receives its tile.
        var ground = Caster("Ground", new Vector3(0, -1, 15), new Vector3(60, 0.2f, 60));
        lights.CollectLights(a, cascades, [sun], [ground]);
        lights.CollectLights(b, cascades, [sun], [ground]);
        // Two cameras with four cascades each. Tiles are appended in the order of collection: 0 to
        // 3 belong to the first camera and 4 to 7 to the second.
        Assert.Equal(8, lights.tiles.Count);
        Assert.All(lights.tiles, t => Assert.True(t.isDirectional));
        // The cascades grow with their share of the shadow distance (0.1, 0.2, 0.5, 1 of 30).
        var radii = lights.tiles.Take(4).Select(t => MathF.Sqrt(t.cullingSphere.W)).ToList();
        Assert.True(radii[0] < radii[1] && radii[1] < radii[2] && radii[2] < radii[3]);

        // The arrays published for a camera start at its own tiles: slot 0 takes tile 4 and slot 3
        // takes tile 7. W of the light's colour is 1 when the light has shadows.
        lights.SetupLights(b, [sun]);
        Assert.Equal(1f, (float)ShaderGlobals.Get(ShaderConstants.DIR_LIGHTS_COUNT_SHADER_ID)!);
        var spheres = (Vector4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_CULLING_SPHERE_SHADER_ID)!;
        var matrices = (Matrix4x4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_SHADOW_MATRIX_SHADER_ID)!;
        Assert.Equal(lights.tiles[4].cullingSphere, spheres[0]);
        Assert.Equal(lights.tiles[7].shadowMatrix, matrices[3]);
        Assert.Equal(1f, ((Vector4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_COLOR_SHADER_ID)!)[0].W);

        // Each tile's sphere centre lands inside its own atlas tile.
        foreach (var tile in lights.tiles)
        {
            // The shadow matrix leads to atlas coordinates from 0 to 1, so after the division by W
            // the atlas side of 1024 turns them into texels that can be held against the tile's
            // viewport.
            var p = Vector4.Transform(new Vector4(tile.cullingSphere.X, tile.cullingSphere.Y, tile.cullingSphere.Z, 1), tile.shadowMatrix);
            Assert.InRange(p.X / p.W * 1024, tile.viewPort.X, tile.viewPort.X + tile.viewPort.W);
            Assert.InRange(p.Y / p.W * 1024, tile.viewPort.Y, tile.viewPort.Y + tile.viewPort.H);
        }

        // A pipeline camera that borrows A's shadows collects none of its own.
        var borrower = Cam("Borrower", depth: 2f);
        var info = borrower.SceneObject.AddComponent<CameraInfo>();
        (info.useShadowFromOtherCamera, info.cameraWithShadows) = (true, a);
        // The borrower is set up last because of its depth, so the globals show its lights. They
        // are marked as shadowed through the other camera's four tiles, although IsShadowed finds
        // nothing under the borrower itself.
        using var pipeline = Pipeline();
        pipeline.Render([a, borrower], 1920, 1080);
        Assert.Equal(4, pipeline.lightsAndShadows.tiles.Count);
        Assert.True(pipeline.lightsAndShadows.IsShadowed(a, sun));
        Assert.False(pipeline.lightsAndShadows.IsShadowed(borrower, sun));
        Assert.Equal(1f, ((Vector4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_COLOR_SHADER_ID)!)[0].W);
    }

    /// <summary>
    /// The order matters: the test lists the enabled keywords in this order and compares them with
    /// its row as written.
    /// </summary>
    private static readonly string[] LightCountKeywords =
        ["BRASK_DIR_LIGHTS_1", "BRASK_DIR_LIGHTS_2", "BRASK_SPOT_LIGHTS_1", "BRASK_SPOT_LIGHTS_2", "BRASK_POINT_LIGHTS_1", "BRASK_POINT_LIGHTS_2"];

    // The lit program loops over exactly the lights set up: a keyword left from an earlier draw would drop a light or
    // light a surface with a slot's stale values.
    [Theory]
    [InlineData("", "")]
    [InlineData("d", "BRASK_DIR_LIGHTS_1")]
    [InlineData("spp", "BRASK_SPOT_LIGHTS_1 BRASK_POINT_LIGHTS_2")]
    [InlineData("dddss", "BRASK_DIR_LIGHTS_2 BRASK_SPOT_LIGHTS_2")]
    [InlineData("ppp", "BRASK_POINT_LIGHTS_2")]
    public void The_lit_variant_follows_the_lights_set_up_at_most_two_of_a_kind(string kinds, string keywords)
    {
        // One letter per light: d is directional, s is spot and anything else is a point light.
        var lights = kinds.Select((k, i) => Light("L" + i, k switch { 'd' => PipelineLightType.Directional, 's' => PipelineLightType.Spot, _ => PipelineLightType.Point })).ToList();
        using var service = new LightsAndShadows(new ShadowConfig());
        // All keywords are switched on beforehand, so the check also shows that the setup turns
        // off those that do not apply.
        foreach (var keyword in LightCountKeywords) ShaderGlobals.EnableKeyword(keyword);
        service.SetupLights(Cam("Cam"), lights);
        // Counts stop at two: three directional lights select the variant for two. A kind with no
        // light has no keyword at all, so the empty row expects none.
        Assert.Equal(keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries), LightCountKeywords.Where(ShaderGlobals.IsKeywordEnabled));
    }

    [Theory]
    [InlineData("Standard", 0f, false, false)]
    [InlineData("Standard", 0.6f, false, true)]
    [InlineData("Unlit/Color", 0.6f, true, false)]
    public void Each_surface_draws_with_the_lit_variant_of_its_material(string shader, float glossiness, bool unlit, bool glossy)
    {
        var camera = Cam("Cam");
        var box = Caster("Box", new Vector3(0, 0, 3));
        box.SharedMaterial = new Material(shader, "Surface");
        // The property is set on the unlit material as well, to show that gloss is ignored there.
        box.SharedMaterial.SetFloat(PipelineBase.GlossinessProperty, glossiness);
        using var pipeline = Pipeline();
        // Left on by an earlier draw.
        PipelineShaders.SelectSurface(unlit: true, glossy: true);
        pipeline.Render([camera], 1920, 1080);
        Assert.Contains("mesh Box Brask/Pipeline/Lit#0", _gpu.Calls);
        // The keywords are global and keep the state of the last surface drawn; with one box in
        // the scene that is the box. Both were on before the frame, so every expected false means
        // that the draw switched one off.
        Assert.Equal(unlit, ShaderGlobals.IsKeywordEnabled(PipelineShaders.UnlitKeyword));
        Assert.Equal(glossy, ShaderGlobals.IsKeywordEnabled(PipelineShaders.GlossyKeyword));
    }

    /// <summary>
    /// The camera's hash fills the upper 32 bits and the index the lower: hash 1 with index 2 gives
    /// 0x1_0000_0002. A hash of -1 sets all of the upper bits and must leave the lower half to the
    /// index.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0x1_0000_0000UL)]
    [InlineData(1, 2, 0x1_0000_0002UL)]
    [InlineData(0, 3, 3UL)]
    [InlineData(-1, 0, 0xFFFF_FFFF_0000_0000UL)]
    public void A_shadow_key_holds_the_camera_hash_above_the_light_index(int cameraHash, int lightIndex, ulong key) =>
        Assert.Equal(key, LightsAndShadows.ShadowKey(cameraHash, lightIndex));

    [Fact]
    public void A_camera_seeing_fewer_lights_than_its_shadow_camera_gets_each_lights_own_tiles()
    {
        var spot = Light("Spot", PipelineLightType.Spot);
        var sun = Light("Sun", PipelineLightType.Directional);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0);
        var main = Cam("Main");
        var weapon = Cam("Weapon", depth: 1f);
        using var lights = new LightsAndShadows(new ShadowConfig());
        lights.CollectLights(main, new CascadeSettings(), [spot, sun], [Caster("Caster", new Vector3(0, 0, 3)), Caster("Ground", new Vector3(0, -1, 15), new Vector3(60, 0.2f, 60))]);
        // The spot light is collected first and takes tile 0; the sun's four cascades take tiles 1
        // to 4.
        Assert.Equal(5, lights.tiles.Count);
        // The weapon camera sees only the sun (its index 0, the spot's index in the main camera's list).
        lights.SetupLights(main, [sun]);
        var matrices = (Matrix4x4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_SHADOW_MATRIX_SHADER_ID)!;
        // The tiles are found by the light itself, not by its place in the camera's current list.
        // Going by place, the sun at index 0 would have started at the spot's tile.
        Assert.Equal(Enumerable.Range(1, 4).Select(t => lights.tiles[t].shadowMatrix), matrices.Take(4));
        Assert.Equal(1f, ((Vector4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_COLOR_SHADER_ID)!)[0].W);
        Assert.Equal(0f, (float)ShaderGlobals.Get(ShaderConstants.SPOT_LIGHTS_COUNT_SHADER_ID)!);
        // A camera that collected nothing this frame lights everything unshadowed.
        lights.SetupLights(weapon, [sun]);
        Assert.Equal(0f, ((Vector4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_COLOR_SHADER_ID)!)[0].W);

        // Collected the other way round, the spot's one tile is the last: the sun at index 1 of a camera that sees
        // an unshadowed light first would read four tiles from there, past the end of the list.
        lights.Clear();
        lights.CollectLights(main, new CascadeSettings(), [sun, spot], [Caster("Caster2", new Vector3(0, 0, 3)), Caster("Ground2", new Vector3(0, -1, 15), new Vector3(60, 0.2f, 60))]);
        Assert.Equal(5, lights.tiles.Count);
        var lamp = Light("Lamp", PipelineLightType.Point);
        lamp.shadows = false;
        lights.SetupLights(main, [lamp, sun]);
        matrices = (Matrix4x4[])ShaderGlobals.Get(ShaderConstants.DIR_LIGHT_SHADOW_MATRIX_SHADER_ID)!;
        // The sun now owns tiles 0 to 3, and they are expected although it stands at index 1 of
        // this camera's list.
        Assert.Equal(Enumerable.Range(0, 4).Select(t => lights.tiles[t].shadowMatrix), matrices.Take(4));
    }

    [Fact]
    public void Point_lights_publish_six_face_matrices_identity_when_unshadowed()
    {
        var point = Light("Point", PipelineLightType.Point);
        point.shadows = false;
        var camera = Cam("Cam");
        using var pipeline = Pipeline();
        pipeline.Render([camera], 1920, 1080);
        // The only light casts no shadow, so the shadow stage is left out of the frame altogether.
        Assert.DoesNotContain("DynamicShadowMap", Profilers.Opened);
        var matrices = (Matrix4x4[])ShaderGlobals.Get(ShaderConstants.POINT_LIGHT_SHADOW_MATRIX_SHADER_ID)!;
        // Room for two point lights with six faces each. The first light's six are filled with the
        // identity so that no matrix of an earlier frame stays behind.
        Assert.Equal(12, matrices.Length);
        Assert.All(matrices.Take(6), m => Assert.Equal(Matrix4x4.Identity, m));

        point.shadows = true;
        point.Transform.Position = new Vector3(1, 2, 3);
        // Straight below the light and within its reach; without a caster the light would get no
        // tiles.
        Caster("Crate", new Vector3(1, 0, 3));
        pipeline.Render([camera], 1920, 1080);
        Assert.Contains("DynamicShadowMap", Profilers.Opened);
        var tiles = pipeline.lightsAndShadows.tiles;
        // A point light takes all six faces as soon as anything in reach casts, even if only one
        // face sees the caster.
        Assert.Equal(6, tiles.Count);
        matrices = (Matrix4x4[])ShaderGlobals.Get(ShaderConstants.POINT_LIGHT_SHADOW_MATRIX_SHADER_ID)!;
        Assert.Equal(tiles.Select(t => t.shadowMatrix), matrices.Take(6));
        // Face f looks along +x, -x, +y, -y, +z, -z: a point one unit that way lands in tile f.
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // A tile with its faces swapped or mirrored would still pass a count, so each face is
        // tried with a point on its own axis: after the division by W it must fall inside that
        // face's viewport.
        for (var f = 0; f < 6; f++)
        {
            var p = Vector4.Transform(new Vector4(point.Transform.Position + axes[f], 1), matrices[f]);
            var t = tiles[f].viewPort;
            Assert.InRange(p.X / p.W * 1024, t.X, t.X + t.W);
            Assert.InRange(p.Y / p.W * 1024, t.Y, t.Y + t.H);
        }
    }

    [Fact]
    public void Static_casters_render_into_their_own_map_and_leave_the_atlas()
    {
        var sun = Light("Sun", PipelineLightType.Directional);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.9f, 0);
        // As elsewhere the mesh bears the object's name; the StaticShadowCaster component is what
        // moves a box from the atlas into the static map.
        Mesh Box(string name, bool isStatic, Vector3 size)
        {
            var o = new SceneObject(name);
            var mesh = Primitives.Box(size);
            mesh.Name = name;
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>();
            if (isStatic) o.AddComponent<StaticShadowCaster>();
            return mesh;
        }
        var camera = Cam("Cam");
        using (var none = Pipeline(shadows: new ShadowConfig { useStaticShadow = true }))
        {
            // No static caster yet: empty bounds skip the static map.
            // A slab wide enough to reach into every cascade.
            Box("Crate", isStatic: false, new Vector3(80, 1, 80));
            none.Render([camera], 1920, 1080);
            Assert.DoesNotContain("StaticShadowMap", Profilers.Opened);
            // The map object exists as soon as the setting is on, but hasRender stays false while
            // there is nothing to fit the light's camera around.
            Assert.False(none.lightsAndShadows.staticShadowMap!.hasRender);
        }
        Box("Wall", isStatic: true, Vector3.One);
        using var pipeline = Pipeline(shadows: new ShadowConfig { useStaticShadow = true });
        // The keyword is already on before the first frame: making the pipeline sets it.
        Assert.True(ShaderGlobals.IsKeywordEnabled(ShaderConstants.USE_STATIC_SHADOW_MAP));
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        // The static map is rendered before the atlas, each under a marker of its own.
        Assert.Equal(["StaticShadowMap", "DynamicShadowMap"], Profilers.Opened.Take(2));
        var casters = _gpu.Calls.Where(c => c.Contains("ShadowCaster")).ToList();
        // The wall once into the static map, the crate once per cascade into the atlas.
        Assert.Equal(["mesh Wall Brask/Pipeline/ShadowCaster#0", .. Enumerable.Repeat("mesh Crate Brask/Pipeline/ShadowCaster#0", 4)], casters);
        // Both maps clear their depth only: a caster writes no colour anyone reads.
        foreach (var map in new[] { "staticShadowMapRT", "dynamicShadowMapRT" })
            Assert.Equal("clear depth", _gpu.Calls.SkipWhile(c => c != "target " + map).First(c => c.StartsWith("clear", StringComparison.Ordinal)));
        Assert.Equal("staticShadowMapRT", pipeline.lightsAndShadows.staticShadowMap!.map!.Name);
        // The map and its matrix have to be published together, since a shader reading one with an
        // outdated other would look up the wrong texels.
        Assert.Same(pipeline.lightsAndShadows.staticShadowMap.map, ShaderGlobals.Get(ShaderConstants.SHADOW_MAP_TEXTURE_STATIC_SHADER_ID));
        Assert.Equal(pipeline.lightsAndShadows.staticShadowMap.shadowMatrix, ShaderGlobals.GetMatrix(ShaderConstants.SHADOW_MAP_MATRIX_STATIC_SHADER_ID));
        // The map follows the directional light by its index among the camera's visible lights.
        Assert.Equal(0, pipeline.lightsAndShadows.staticShadowMap.lightIndex);
        // The keyword is global and follows the pipeline made last: this one has no static shadows
        // and turns it off while the earlier pipeline still exists.
        using var off = Pipeline();
        Assert.False(ShaderGlobals.IsKeywordEnabled(ShaderConstants.USE_STATIC_SHADOW_MAP));
    }

    public static TheoryData<bool, bool, string[]> MarkerCases => new()
    {
        // Outermost markers of the frame, in order.
        { false, false, ["DynamicShadowMap", "RenderStack", "PostProcessPresent"] },
        { true, false, ["DynamicShadowMap", "RenderPasses", "RenderStack", "PostProcessPresent"] },
        { false, true, ["DynamicShadowMap", "RenderStack", "PostProcessPresent"] },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void Every_stage_marker_closes_inside_its_parent_and_times_its_stage(bool withPass, bool withPost, string[] outermost)
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(4, 0.1f, 4));
        floor.AddComponent<MeshRenderer>();
        Caster("Crate", new Vector3(0, 0, 3));
        Light("Spot", PipelineLightType.Spot);
        var main = Cam("MainCamera");
        main.SceneObject.AddComponent<CameraInfo>().renderPostProcess = withPost;
        // The camera answers to pass 2; it is only handed to the pipeline in the row with a pass.
        var weapon = Cam("WeaponCamera", depth: 1f, passId: 2);
        var post = new PostProcessConfigurationAsset { configuration = new PostProcessConfiguration { steps = [new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.Vignette, isEnabled = true }] } };
        using var pipeline = Pipeline(withPass ? new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { PassFor("PlayerVFX", 2) } } } : null, post);
        var previousClock = FrameTimings.Clock;
        long tick = 0;
        // Each reading moves the clock on by 10, so no two markers share a time and the strict
        // comparisons below cannot fail on a coarse timer.
        FrameTimings.Clock = () => tick += 10;
        try
        {
            pipeline.Render(withPass ? [main, weapon] : [main], 1920, 1080);
        }
        finally
        {
            FrameTimings.Clock = previousClock;
        }
        var samples = FrameTimings.samples;
        // Every marker opened in the frame was closed again; one left open would make later
        // markers count as its children.
        Assert.Equal(0, FrameTimings.openCount);
        Assert.All(samples, s => Assert.True(s.IsClosed, s.Name));
        Assert.Equal(outermost, samples.Where(s => s.Depth == 0).Select(s => s.Name));
        for (var i = 0; i < samples.Count; i++)
        {
            if (samples[i].Depth == 0) continue;
            // The parent is the last sample opened one level up; the child lies strictly inside it.
            var parent = samples.Take(i).Last(p => p.Depth == samples[i].Depth - 1);
            // Strictly inside on both ends: the parent opened earlier and closed later. A marker
            // closed after its parent would break the second half.
            Assert.True(parent.Start < samples[i].Start && samples[i].End < parent.End, $"{samples[i].Name} inside {parent.Name}");
        }
        Assert.Contains(samples, s => s.Name == "MainCamera" && s.Depth == 1);
        // Depth 1 puts the steps directly under RenderStack, beside the camera and not inside it.
        Assert.Equal(withPost, samples.Any(s => s.Name == "PostProcessSteps" && s.Depth == 1));
        // The stack's time includes that of the camera nested in it, so it has to be larger.
        Assert.True(FrameTimings.Milliseconds("RenderStack") > FrameTimings.Milliseconds("MainCamera"));
    }

    [Fact]
    public void A_marker_ended_out_of_turn_ends_nothing_and_says_which_was_open()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) => errors.Add(e.Message);
        EngineLog.Logged += OnLog;
        try
        {
            FrameTimings.BeginFrame();
            FrameTimings.Begin("Outer");
            FrameTimings.Begin("Inner");
            // Only the innermost marker may be ended. Ending Outer here is logged and changes
            // nothing, so both stay open.
            FrameTimings.End("Outer");
            Assert.Equal(2, FrameTimings.openCount);
            FrameTimings.End("Inner");
            // Beginning the next frame finds Outer still open, reports it and starts from an empty
            // list.
            FrameTimings.BeginFrame();
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
        Assert.Equal(["Frame timing: \"Outer\" ended while \"Inner\" is open.", "Frame timing: the sample \"Outer\" was never ended."], errors);
        Assert.Empty(FrameTimings.samples);
        // A marker type without a sampler yields null rather than an exception.
        Assert.Null(Profilers.Sampler(Profilers.Type.GeometryUnsupported));
        Assert.Equal("PostProcessPresent", Profilers.samplerPostProcessPresent.name);
    }

    [Fact]
    public void The_engine_makes_the_pipeline_from_the_selected_asset_again_after_an_edit_or_a_resize_and_draws_every_camera_through_it()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var other = new SceneObject("Second").AddComponent<Camera>();
        other.Depth = 1;
        var asset = new PipelineAsset { config = { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = BlueNoise } };
        // Nothing selected: the engine's own renderer draws.
        Assert.False(RenderPipelineManager.Render(_world, [camera]));
        // The manager is added to the world only when a pipeline is first needed; asking without a
        // selected asset leaves none behind.
        Assert.Null(_world.GetSystem<RenderPipelineManager>());

        PipelineAsset.current = asset;
        Assert.Same(asset, _world.Rendering.GraphicsSettings.renderPipelineAsset);
        // True means that the pipeline has taken over the drawing. An empty list already makes the
        // pipeline, although nothing is drawn or submitted.
        Assert.True(RenderPipelineManager.Render(_world, []));
        var manager = _world.GetSystem<RenderPipelineManager>()!;
        var first = Assert.IsType<PipelineBase>(manager.currentPipeline);
        // An empty camera list renders and submits nothing.
        Assert.Equal(0, manager.context.submits);
        Assert.DoesNotContain(_gpu.Calls, c => c.StartsWith("quad", StringComparison.Ordinal) || c.StartsWith("mesh", StringComparison.Ordinal) || c.StartsWith("screen", StringComparison.Ordinal));
        // Making the pipeline also switches on these two graphics settings, which are compared as
        // one pair.
        Assert.True((_world.Rendering.GraphicsSettings.lightsUseLinearIntensity, _world.Rendering.GraphicsSettings.useScriptableRenderPipelineBatching) == (true, true));

        RenderPipelineManager.Render(_world, [other, camera]);
        // Nothing has changed since the last frame, so the same pipeline is used again.
        Assert.Same(first, manager.currentPipeline);
        Assert.Equal(1, manager.context.submits);
        Assert.Equal(["Camera", "Second"], first.stackingCameras.Select(c => c.SceneObject.Name));
        Assert.Contains("PostProcessPresent", Profilers.Opened);

        // Validation marks an edit of the asset. The pipeline is not replaced at once but by the
        // next frame, which disposes the old one.
        asset.OnValidate();
        RenderPipelineManager.Render(_world, [camera]);
        var edited = manager.currentPipeline;
        Assert.True(first.disposed && !ReferenceEquals(first, edited));
        // Only the width changes; a window of another size needs a new pipeline as an edit does.
        _gpu.WindowWidth = 1280;
        RenderPipelineManager.Render(_world, [camera]);
        Assert.True(edited!.disposed && manager.currentPipeline is { disposed: false });
        // One pipeline for the first frame, one after the edit and one after the resize.
        Assert.Equal(3, manager.pipelinesMade);

        // The world's own frame hands the pipeline its cameras with a target texture too.
        var picture = new RenderTexture(256, 128, name: "Picture");
        var pictured = new SceneObject("Pictured").AddComponent<Camera>();
        pictured.TargetTexture = picture;
        pictured.Depth = 2;
        _gpu.Calls.Clear();
        // Without a list the manager gathers the world's cameras itself, and these include the one
        // drawing into a texture.
        Assert.True(RenderPipelineManager.Render(_world));
        var piped = (PipelineBase)manager.currentPipeline!;
        Assert.Equal(["Camera", "Second", "Pictured"], piped.stackingCameras.Select(c => c.SceneObject.Name));
        Assert.Same(piped.TargetOf(picture), _gpu.ActiveTarget);

        // Kept to see its end: once no asset is selected, the next frame disposes the pipeline,
        // drops it and reports that it did not draw.
        var last = manager.currentPipeline!;
        PipelineAsset.current = null;
        Assert.False(RenderPipelineManager.Render(_world, [camera]));
        Assert.True(last.disposed && manager.currentPipeline is null);
    }

    public static TheoryData<string[], string?, string?> PresentTargetCases => new()
    {
        // cameras as kind:depth; where the present draws and its viewport (none: no present)
        { ["screen:0"], "target window", "viewport 0 0 1920 1080" },
        { ["picture:0"], "target Picture", "viewport 0 0 512 256" },
        { ["screen:0", "picture:1"], "target Picture", "viewport 0 0 512 256" },
        { ["picture:0", "screen:1"], "target window", "viewport 0 0 1920 1080" },
        { ["picture:0", "interface:1"], "target window", "viewport 0 0 1920 1080" },
        { ["screen:0", "interface picture:1"], "target Picture", "viewport 0 0 512 256" },
        { ["interface picture:0"], null, null },
        { ["released picture:0"], "target window", "viewport 0 0 1920 1080" },
    };

    [Theory]
    [MemberData(nameof(PresentTargetCases))]
    public void The_present_goes_to_the_target_of_the_last_camera_set_up(string[] cameras, string? target, string? viewport)
    {
        // The size differs from the window's, so the viewport tells where the present went.
        var picture = new RenderTexture(512, 256, name: "Picture");
        var list = new List<Camera>();
        foreach (var code in cameras)
        {
            // The text before the colon serves as the camera's name and selects its kind, the
            // number after it is the depth. The invariant culture keeps the parsing the same on
            // every machine.
            var (kind, depth) = (code.Split(':')[0], float.Parse(code.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            var camera = Cam(kind, depth);
            if (kind.Contains("picture", StringComparison.Ordinal)) camera.TargetTexture = picture;
            if (kind.StartsWith("interface", StringComparison.Ordinal)) camera.SceneObject.AddComponent<CameraInfo>().cameraUI = true;
            list.Add(camera);
        }
        using var pipeline = Pipeline();
        if (cameras[0].StartsWith("released", StringComparison.Ordinal))
        {
            // A picture made for a texture that is released since goes with it.
            var before = pipeline.TargetOf(picture);
            picture.Release();
            pipeline.Render(list, 1920, 1080);
            Assert.False(before.IsCreated);
        }
        _gpu.Calls.Clear();
        pipeline.Render(list, 1920, 1080);
        // The last match is wanted, and -1 means that no present was drawn at all.
        var present = _gpu.Calls.LastIndexOf("screen PostProcessTriangle Brask/Pipeline/PostProcess#0");
        if (target is null)
        {
            // An interface camera alone binds no back buffer: it draws straight into its own target.
            Assert.Equal(-1, present);
            Assert.Equal("target Picture", _gpu.Calls.First(c => c.StartsWith("target", StringComparison.Ordinal)));
            Assert.Same(pipeline.TargetOf(picture), _gpu.ActiveTarget);
            return;
        }
        // A present binds its target, sets the viewport and draws, so the two calls just before
        // the draw are the ones to compare.
        Assert.Equal([target, viewport], _gpu.Calls.Skip(present - 2).Take(2));
        // A null active target means the window.
        Assert.Equal(target == "target window" ? null : pipeline.TargetOf(picture), _gpu.ActiveTarget);
    }

    /// <summary>
    /// The post-process shader is looked for first: with both shaders missing, the error names that
    /// one.
    /// </summary>
    public static TheoryData<bool, bool, string?> CreationFailureCases => new()
    {
        // post-process shader configured, the device backs "Hidden/BlitCopyDepth"; the creation error (none: made)
        { true, true, null },
        { true, false, "Can't find BlitCopyDepth shader" },
        { false, false, "Can't find PostProcess shader" },
        { false, true, "Can't find PostProcess shader" },
    };

    [Theory]
    [MemberData(nameof(CreationFailureCases))]
    public void A_pipeline_is_made_only_with_its_post_process_shader_and_the_built_in_depth_copy(bool postProcessShader, bool depthCopy, string? error)
    {
        if (!depthCopy) _gpu.MissingBuiltinShaders.Add(BuiltinShaders.BlitCopyDepth);
        // The pattern does not match null, so a missing shader gives false without a null check of
        // its own.
        Assert.Equal(depthCopy, BuiltinShaders.Find("Hidden/BlitCopyDepth") is { Name: "Hidden/BlitCopyDepth" });
        Assert.Null(BuiltinShaders.Find("Hidden/NoSuchShader"));
        var config = new PipelineBase.Config { postProcessShader = postProcessShader ? PipelineShaders.PostProcess : null, blueNoiseTexture = BlueNoise };
        if (error is null)
        {
            using var made = new PipelineBase(config);
            return;
        }
        Assert.Equal(error, Assert.Throws<InvalidOperationException>(() => new PipelineBase(config)).Message);
    }

    [Fact]
    public void A_pipeline_without_its_post_process_shader_is_not_made()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new PipelineBase(new PipelineBase.Config { blueNoiseTexture = BlueNoise }));
        Assert.Equal("Can't find PostProcess shader", failure.Message);
    }

    [Fact]
    public void Configuration_validation_clamps_to_the_tables_ranges()
    {
        var config = new PipelineBase.Config
        {
            backBufferScaleX = 0f,
            backBufferScaleY = 0.05f,
            cookieTextureAtlasSize = 0,
            shadowConfig = new ShadowConfig { shadowStrength = 2f, pcfCoreDynamic = 0f, pcfCoreStatic = 40f, maxShadowDistance = -1f, depthBias = new LightSourceData { directDynamic = 1f, spotDynamic = 0f } },
        };
        // Every value set above lies outside its range or on a wrong side of zero, and validation
        // moves each to the nearest limit in place instead of refusing the config.
        config.Validate();
        Assert.Equal((0.1f, 0.1f, 1), (config.backBufferScaleX, config.backBufferScaleY, config.cookieTextureAtlasSize));
        var s = config.shadowConfig;
        Assert.Equal((1f, 0.1f, 32f, 0f), (s.shadowStrength, s.pcfCoreDynamic, s.pcfCoreStatic, s.maxShadowDistance));
        // In the vector's order: directDynamic cut from 1 to 0.1, directStatic at its default
        // 0.005, spotDynamic raised from 0 to 0.001, and pointDynamic at its default.
        Assert.Equal(new Vector4(0.1f, 0.005f, 0.001f, 0.001f), s.depthBias!.AsVector());
        s.depthBias = null;
        config.Validate();
        Assert.Null(s.depthBias);
    }

    [Fact]
    public void The_ambient_colour_carries_the_reflection_intensity_and_the_scenes_own_reflection()
    {
        using var lights = new LightsAndShadows(new ShadowConfig());
        var reflection = new GpuTexture("RoomReflection", 64, 32);
        (_world.Rendering.AmbientLight, _world.Rendering.ReflectionIntensity, _world.Rendering.CustomReflection) = (new Color(0.2f, 0.4f, 0.6f), 0.5f, reflection);
        // The probe holds the authored colour as light (linear); the intensity scales it there, then it takes the active space.
        lights.SetupAmbient(_world.Rendering, ColorSpace.Linear);
        var linear = ShaderGlobals.GetVector(ShaderConstants.AMBIENT_INTENSITY_SHADER_ID);
        // Red 0.2 is 0.0331048 in linear light, and half of that is 0.0165524. W carries the
        // intensity itself.
        Assert.True(Vector4.Distance(new Vector4(0.0165524f, 0.0664342f, 0.1592734f, 0.5f), linear) < 1e-5f, $"linear space: {linear}");
        lights.SetupAmbient(_world.Rendering, ColorSpace.Gamma);
        var gamma = ShaderGlobals.GetVector(ShaderConstants.AMBIENT_INTENSITY_SHADER_ID);
        // The scaling still happens in linear light and the result is converted back: red becomes
        // 0.1360341, not the 0.1 that halving the authored 0.2 would give.
        Assert.True(Vector4.Distance(new Vector4(0.1360341f, 0.2858649f, 0.4356956f, 0.5f), gamma) < 1e-5f, $"gamma space: {gamma}");
        // At full intensity the gamma space gets the authored colour back.
        _world.Rendering.ReflectionIntensity = 1f;
        lights.SetupAmbient(_world.Rendering, ColorSpace.Gamma);
        Assert.True(Vector4.Distance(new Vector4(0.2f, 0.4f, 0.6f, 1f), ShaderGlobals.GetVector(ShaderConstants.AMBIENT_INTENSITY_SHADER_ID)) < 1e-5f);
        lights.SetupAmbient(_world.Rendering);
        Assert.Same(reflection, ShaderGlobals.Get(ShaderConstants.AMBIENT_REFLECTION_TEXTURE_SHADER_ID));
        // Without one, a black texel: the lit shader's reflection sampler never falls back to another texture.
        _world.Rendering.CustomReflection = null;
        lights.SetupAmbient(_world.Rendering);
        // One opaque black texel adds no reflected light, so the lit shader can sample it without
        // asking whether a reflection exists.
        var none = Assert.IsType<GpuTexture>(ShaderGlobals.Get(ShaderConstants.AMBIENT_REFLECTION_TEXTURE_SHADER_ID));
        Assert.Equal((1, 1, new Color(0, 0, 0, 1)), (none.Width, none.Height, none.Pixels![0]));
    }

    [Theory]
    [InlineData(CompareFunction.Always, StencilOp.Replace, StencilOp.Keep, StencilOp.Zero, "Always ref 1 read 255 write 15 pass Replace fail Keep zfail Zero")]
    [InlineData(CompareFunction.Equal, StencilOp.Keep, StencilOp.Invert, StencilOp.IncrementWrap, "Equal ref 1 read 255 write 15 pass Keep fail Invert zfail IncrementWrap")]
    [InlineData(CompareFunction.Never, StencilOp.DecrementSaturate, StencilOp.DecrementWrap, StencilOp.IncrementSaturate, "Never ref 1 read 255 write 15 pass DecrementSaturate fail DecrementWrap zfail IncrementSaturate")]
    [InlineData(CompareFunction.GreaterEqual, StencilOp.Keep, StencilOp.Keep, StencilOp.Keep, "GreaterEqual ref 1 read 255 write 15 pass Keep fail Keep zfail Keep")]
    public void The_stencil_settings_become_the_devices_stencil_state(CompareFunction compare, StencilOp pass, StencilOp fail, StencilOp zFail, string expected)
    {
        // The read mask is left out on purpose to show its default, which reads all eight bits
        // (255), beside a write mask narrowed to 15.
        var settings = new StencilSettings { referenceValue = 1, writeMask = 15, compFunc = compare, passOperation = pass, failOperation = fail, zFailOperation = zFail };
        Assert.Equal(expected, PipelineBase.CalcRenderStateBlock(settings)!.Value.ToString());
        // A disabled compare tests and writes nothing.
        Assert.Null(PipelineBase.CalcRenderStateBlock(new StencilSettings { referenceValue = 1, passOperation = StencilOp.Replace }));
    }

    // The depth pre-pass: the opaque queue's objects first lay down their depth in the queue's order, then are lit in
    // it; a lone object, the transparent queue and a pass under a stencil override (whose operations might count
    // twice) go without.
    [Fact]
    public void Opaque_objects_lay_down_their_depth_before_they_are_lit_except_under_a_stencil_override()
    {
        // The near box is centred at 4 and the far one at 8, so both passes are expected to name
        // Near first.
        Caster("Near", new Vector3(0, 0, 4));
        Caster("Far", new Vector3(0.5f, 0, 8));
        var glass = Caster("Glass", new Vector3(-0.5f, 0, 6));
        glass.SharedMaterial = new Material(Material.DefaultShader, "Glass") { RenderQueue = 3000 };
        var camera = Cam("Cam", passId: 0);
        var plain = PassFor("Plain", 0);
        // The pass takes both queues, which lets the glass show that transparent objects are lit
        // but skip the depth pre-pass.
        plain.queueType = RenderQueueType.All;
        var masked = PassFor("Masked", 0);
        (masked.useStencil, masked.stencilSettings) = (true, new StencilSettings { referenceValue = 1, compFunc = CompareFunction.Always, passOperation = StencilOp.IncrementSaturate });
        var asset = new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { plain } } };
        using var pipeline = Pipeline(asset);
        List<string> Meshes()
        {
            _gpu.Calls.Clear();
            pipeline.Render([camera], 1920, 1080);
            return _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal) && !c.Contains("ShadowCaster")).ToList();
        }
        Assert.Equal(["mesh Near Brask/Pipeline/DepthPrepass#0", "mesh Far Brask/Pipeline/DepthPrepass#0",
            "mesh Near Brask/Pipeline/Lit#0", "mesh Far Brask/Pipeline/Lit#0", "mesh Glass Brask/Pipeline/Lit#0"], Meshes());
        // The configuration is exchanged on the asset the pipeline already holds, and the next
        // frame uses it. This pass draws opaque objects only, so the glass is gone as well.
        asset.configuration.passes = [masked];
        Assert.Equal(["mesh Near Brask/Pipeline/Lit#0", "mesh Far Brask/Pipeline/Lit#0"], Meshes());
        asset.configuration.passes = [plain];
        glass.SceneObject.SetActive(false);
        // The far box begins at 7.5 and now lies beyond the far plane. That leaves a single opaque
        // object, for which a pre-pass would only draw the same thing twice.
        camera.FarClipPlane = 6f;
        Assert.Equal(["mesh Near Brask/Pipeline/Lit#0"], Meshes());
    }

    [Fact]
    public void A_stencil_pass_holds_its_state_over_its_queues_only_and_a_pass_without_one_sets_none()
    {
        Caster("Plate", new Vector3(0, 0, 5));
        var lamp = Caster("Lamp", new Vector3(1, 0, 5));
        // The unlit shader sends the lamp down a separate path that is drawn after the pass's
        // queue, outside its stencil state.
        lamp.SharedMaterial = new Material("Unlit/Color", "Lamp");
        var camera = Cam("Cam", passId: 0);
        var writer = PassFor("Writer", 0);
        (writer.useStencil, writer.stencilSettings) = (true, new StencilSettings { referenceValue = 2, compFunc = CompareFunction.Always, passOperation = StencilOp.Replace });
        var plain = PassFor("Plain", 0);
        // Asks for a stencil but has no settings: it must draw like the plain pass instead of
        // failing.
        var unset = PassFor("Unset", 0);
        (unset.useStencil, unset.stencilSettings) = (true, null);
        using var pipeline = Pipeline(new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { writer, plain, unset } } });
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        var draws = _gpu.Calls.Where(c => c.StartsWith("stencil", StringComparison.Ordinal) || (c.StartsWith("mesh ", StringComparison.Ordinal) && !c.Contains("ShadowCaster"))).ToList();
        // Only the writer's plate is drawn between "stencil" and "stencil off"; the lamp follows
        // after the state is lifted. The other two passes set nothing. No pre-pass appears, since
        // the plate is the only object in the opaque queue.
        Assert.Equal([
            "stencil Always ref 2 read 255 write 255 pass Replace fail Keep zfail Keep", "mesh Plate Brask/Pipeline/Lit#0", "stencil off", "mesh Lamp Brask/Pipeline/Lit#0",
            "mesh Plate Brask/Pipeline/Lit#0", "mesh Lamp Brask/Pipeline/Lit#0",
            "mesh Plate Brask/Pipeline/Lit#0", "mesh Lamp Brask/Pipeline/Lit#0"], draws);

        // A stacked camera applies its own record's stencil state.
        var stacked = Cam("Stacked", depth: 1f);
        var info = stacked.SceneObject.AddComponent<CameraInfo>();
        (info.useStencil, info.stencilSettings) = (true, new StencilSettings { referenceValue = 2, readMask = 3, compFunc = CompareFunction.NotEqual });
        _gpu.Calls.Clear();
        pipeline.Render([stacked], 1920, 1080);
        // One state is set and lifted again even though the settings come from the camera's own
        // record and not from a pass.
        Assert.Equal(["stencil NotEqual ref 2 read 3 write 255 pass Keep fail Keep zfail Keep", "stencil off"], _gpu.Calls.Where(c => c.StartsWith("stencil", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_sky_waits_for_the_opaque_depth_pre_pass_but_comes_before_any_colour_and_never_under_a_stencil_override()
    {
        Caster("Near", new Vector3(0, 0, 5));
        Caster("Far", new Vector3(0, 0, 9));
        var camera = Cam("Cam", passId: 0);
        camera.ClearFlags = CameraClearFlags.Skybox;
        var plain = PassFor("Plain", 0);
        (plain.queueType, plain.clearFlags) = (RenderQueueType.All, CameraClearFlags.Skybox);
        // Its queue stays opaque, and both boxes belong to that queue, so the missing pre-pass can
        // only be due to the stencil.
        var masked = PassFor("Masked", 0);
        (masked.clearFlags, masked.useStencil, masked.stencilSettings) = (CameraClearFlags.Skybox, true,
            new StencilSettings { referenceValue = 1, compFunc = CompareFunction.Always, passOperation = StencilOp.Replace });
        var asset = new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { plain } } };
        using var pipeline = Pipeline(asset);
        List<string> Frame()
        {
            _gpu.Calls.Clear();
            pipeline.Render([camera], 1920, 1080);
            // The && binds tighter than the ||, so the filter keeps lit and pre-pass meshes
            // without the shadow casters, and in addition all sky and stencil calls.
            return _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal) && !c.Contains("ShadowCaster") || c.StartsWith("quad Brask/Pipeline/Sky", StringComparison.Ordinal)
                || c.StartsWith("stencil", StringComparison.Ordinal)).ToList();
        }
        // With the depth already laid down, the sky need only fill pixels that no opaque object
        // covers, and it still precedes the first colour.
        Assert.Equal(["mesh Near Brask/Pipeline/DepthPrepass#0", "mesh Far Brask/Pipeline/DepthPrepass#0", "quad Brask/Pipeline/Sky#0",
            "mesh Near Brask/Pipeline/Lit#0", "mesh Far Brask/Pipeline/Lit#0"], Frame());
        // Under a stencil override there is no pre-pass, and the sky draws right after the clear, before the stencil state.
        asset.configuration.passes = [masked];
        Assert.Equal(["quad Brask/Pipeline/Sky#0", "stencil Always ref 1 read 255 write 255 pass Replace fail Keep zfail Keep",
            "mesh Near Brask/Pipeline/Lit#0", "mesh Far Brask/Pipeline/Lit#0", "stencil off"], Frame());
        // A pass with nothing to draw still gets its sky, once.
        asset.configuration.passes = [plain];
        // Both boxes lie beyond a far plane of 2. Without opaque objects there is no pre-pass to
        // wait for, yet the sky must not be lost or drawn twice.
        camera.FarClipPlane = 2f;
        Assert.Equal(["quad Brask/Pipeline/Sky#0"], Frame());
    }

    [Fact]
    public void A_camera_clearing_to_the_sky_clears_no_colour_and_draws_its_sky_before_its_geometry()
    {
        Caster("Crate", new Vector3(0, 0, 5));
        var camera = Cam("Cam");
        camera.ClearFlags = CameraClearFlags.Skybox;
        using var pipeline = Pipeline();
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        // The list starts at the first cached target, so calls made before the camera's own pass
        // cannot answer for it.
        var frame = _gpu.Calls.SkipWhile(c => !c.StartsWith("target CacheRT", StringComparison.Ordinal)).ToList();
        var sky = frame.IndexOf("quad Brask/Pipeline/Sky#0");
        Assert.True(sky > 0, string.Join("\n", frame));
        // The clear right before the sky takes the depth only: the sky covers every pixel, so
        // clearing colour would be wasted.
        Assert.Equal("clear depth", frame[sky - 1]);
        Assert.DoesNotContain("clear depth color", frame);
        Assert.True(frame.IndexOf("mesh Crate Brask/Pipeline/Lit#0") > sky);

        // The sky: its colour overhead, the horizon level, the ground below; a camera's own sky material overrides them.
        Assert.Equal(PipelineSky.DefaultSky, PipelineSky.At(null, Vector3.UnitY));
        Assert.Equal(PipelineSky.DefaultHorizon, PipelineSky.At(null, Vector3.UnitZ));
        Assert.Equal(PipelineSky.DefaultGround, PipelineSky.At(null, -Vector3.UnitY));
        var red = new Material("Skybox/Gradient", "RedSky");
        red.SetColor(PipelineSky.SkyColorProperty, new Color(1, 0, 0));
        red.SetFloat(PipelineSky.ExposureProperty, 0.5f);
        // The exposure scales the colour: 1 * 0.5. The device material below receives the two
        // apart, colour (1, 0, 0, 1) and exposure 0.5, and the shader joins them.
        Assert.Equal(new Color(0.5f, 0, 0), PipelineSky.At(red, Vector3.UnitY));
        var device = new GpuMaterial(PipelineSky.Shader, "sky");
        PipelineSky.Apply(device, red, Matrix4x4.Identity, Matrix4x4.Identity);
        Assert.Equal(new Vector4(1, 0, 0, 1), device.GetVector(PipelineSky.SkyColorProperty));
        // The red sky sets no ground colour, so the default one is passed on.
        Assert.Equal(PipelineSky.DefaultGround.ToVector4(), device.GetVector(PipelineSky.GroundColorProperty));
        Assert.Equal(0.5f, device.GetFloat(PipelineSky.ExposureProperty));
        // The panorama's bottom row looks down, its top row up.
        var panorama = PipelineSky.Panorama(null, 8, 64, "sky");
        Assert.True(Vector4.Distance(panorama.Pixels![0].ToVector4(), PipelineSky.DefaultGround.ToVector4()) < 0.01f);
        // The picture is 8 wide and 64 high, so texel 63 * 8 begins the last row.
        Assert.True(Vector4.Distance(panorama.Pixels[63 * 8].ToVector4(), PipelineSky.DefaultSky.ToVector4()) < 0.2f);
    }

    [Fact]
    public void A_solid_clear_takes_the_background_colour_from_gamma_to_linear_and_keeps_its_alpha()
    {
        var camera = Cam("Cam");
        camera.BackgroundColor = new Color(0.5f, 0.2f, 1f, 0.25f);
        using var pipeline = Pipeline();
        pipeline.Render([camera], 1920, 1080);
        // Red 0.5 becomes 0.2140411, green 0.2 becomes 0.0331048 and blue 1 stays 1. Alpha is no
        // colour and passes through as 0.25.
        Assert.True(Vector4.Distance(new Vector4(0.2140411f, 0.0331048f, 1f, 0.25f), _gpu.LastClearColor) < 1e-5f, $"cleared to {_gpu.LastClearColor}");
    }

    // The sky program's variant: the cube, the picture, the decode of plain texels (the gradient when neither mode).
    private static (bool Cube, bool Picture, bool Decode) SkyVariant() => (ShaderGlobals.IsKeywordEnabled(PipelineSky.CubeKeyword),
        ShaderGlobals.IsKeywordEnabled(PipelineSky.PictureKeyword), ShaderGlobals.IsKeywordEnabled(PipelineSky.DecodeKeyword));

    [Fact]
    public void The_sky_draws_the_materials_cube_else_its_picture_else_the_gradient()
    {
        // One device material goes through all the Apply calls below, so a texture, mode or
        // keyword left over from the step before would be noticed.
        var device = new GpuMaterial(PipelineSky.Shader, "sky");
        var cube = new Brask.Game.Graphics.Scene.CubeRenderTexture("Stars", 4, 0);
        Assert.True(cube.Create());
        var starry = new Material("Skybox/Cubemap", "Starry");
        Brask.Game.Graphics.Scene.MaterialCubeTextures.Set(starry, PipelineSky.CubeTextureProperty, cube);
        var picture = new Texture2D(4, 2, "Grey");
        starry.SetTexture(PipelineSky.PictureProperty, picture);
        var uploaded = new GpuTexture("Grey (sky)", 4, 2);
        // Answers for the one picture of this test and throws for any other, so an unexpected
        // upload fails with the texture's name.
        GpuTexture Upload(Texture2D t) => t == picture ? uploaded : throw new InvalidOperationException(t.Name);

        // The cube wins over the picture; its faces are plain targets of authored colours, so a linear sky decodes them.
        PipelineSky.Apply(device, starry, Matrix4x4.Identity, Matrix4x4.Identity, Upload, ColorSpace.Linear);
        Assert.Equal(PipelineSky.Cube, device.GetFloat(PipelineSky.ModeProperty));
        Assert.Equal((true, false, true), SkyVariant());
        Assert.Equal(cube.Faces, Enumerable.Range(0, 6).Select(i => device.GetTexture(PipelineSky.FacePropertyPrefix + i)));
        Assert.Null(device.GetTexture(PipelineSky.PanoramaProperty));
        Assert.Equal(1f, device.GetFloat(PipelineSky.DecodeProperty));
        PipelineSky.Apply(device, starry, Matrix4x4.Identity, Matrix4x4.Identity, Upload, ColorSpace.Gamma);
        // In gamma space the authored colours are used as they are, so the decode has to go off
        // again, both as a number and as a keyword.
        Assert.Equal(0f, device.GetFloat(PipelineSky.DecodeProperty));
        Assert.Equal((true, false, false), SkyVariant());

        // Without the cube, the picture: the device decodes its upload itself, and no face stays bound.
        Brask.Game.Graphics.Scene.MaterialCubeTextures.Set(starry, PipelineSky.CubeTextureProperty, null);
        // The picture property was set all along; it only takes effect once the cube is removed.
        PipelineSky.Apply(device, starry, Matrix4x4.Identity, Matrix4x4.Identity, Upload, ColorSpace.Linear);
        Assert.Equal(PipelineSky.Picture, device.GetFloat(PipelineSky.ModeProperty));
        Assert.Equal((false, true, false), SkyVariant());
        Assert.Same(uploaded, device.GetTexture(PipelineSky.PanoramaProperty));
        Assert.All(Enumerable.Range(0, 6), i => Assert.Null(device.GetTexture(PipelineSky.FacePropertyPrefix + i)));
        Assert.Equal(0f, device.GetFloat(PipelineSky.DecodeProperty));

        // Neither: the gradient, its authored colours in the active space.
        starry.SetTexture(PipelineSky.PictureProperty, null);
        PipelineSky.Apply(device, starry, Matrix4x4.Identity, Matrix4x4.Identity, Upload, ColorSpace.Linear);
        Assert.Equal(PipelineSky.Gradient, device.GetFloat(PipelineSky.ModeProperty));
        Assert.Equal((false, false, false), SkyVariant());
        Assert.Null(device.GetTexture(PipelineSky.PanoramaProperty));
        // The gradient has no texels to decode, so its colours are converted before they are
        // handed to the device, and only for linear space.
        Assert.True(Vector4.Distance(ColorSpaces.ToLinear(PipelineSky.DefaultGround).ToVector4(), device.GetVector(PipelineSky.GroundColorProperty)) < 1e-6f);
        PipelineSky.Apply(device, starry, Matrix4x4.Identity, Matrix4x4.Identity, Upload, ColorSpace.Gamma);
        Assert.Equal(PipelineSky.DefaultGround.ToVector4(), device.GetVector(PipelineSky.GroundColorProperty));
        cube.Destroy();
    }

    [Fact]
    public void The_sky_reads_its_cube_through_one_atlas_of_the_faces_filled_again_only_after_a_bake()
    {
        var camera = Cam("Cam");
        camera.ClearFlags = CameraClearFlags.Skybox;
        var cube = new Brask.Game.Graphics.Scene.CubeRenderTexture("Stars", 4, 0);
        Assert.True(cube.Create());
        var starry = new Material("Skybox/Cubemap", "Starry");
        Brask.Game.Graphics.Scene.MaterialCubeTextures.Set(starry, PipelineSky.CubeTextureProperty, cube);
        camera.SceneObject.AddComponent<Brask.Game.Graphics.Scene.Skybox>().material = starry;
        using var pipeline = Pipeline();
        List<string> Frame()
        {
            _gpu.Calls.Clear();
            pipeline.Render([camera], 1920, 1080);
            // A copy, because the next frame clears the device's list while the first frame's
            // calls are still being examined.
            return _gpu.Calls.ToList();
        }

        // Six faces into their tiles of a three-by-two atlas, before the pass binds its back buffer and draws the sky.
        var first = Frame();
        var fills = first.Select((c, i) => (c, i)).Where(x => x.c == "quad Brask/Pipeline/SkyAtlas#0").Select(x => x.i).ToList();
        Assert.Equal(6, fills.Count);
        // Each fill is preceded by its viewport. Face i goes to column i % 3 and row i / 3 in
        // tiles of 4 texels, so face 5 lies at (8, 4).
        Assert.Equal(["viewport 0 0 4 4", "viewport 4 0 4 4", "viewport 8 0 4 4", "viewport 0 4 4 4", "viewport 4 4 4 4", "viewport 8 4 4 4"], fills.Select(i => first[i - 1]));
        // The atlas has to be complete before the back buffer is bound; switching targets in the
        // middle of the camera's pass would interrupt it.
        Assert.True(fills[^1] < first.IndexOf("target CacheRT[1]_1920x1080"));
        Assert.True(first.IndexOf("target CacheRT[1]_1920x1080") < first.IndexOf("quad Brask/Pipeline/Sky#0"));
        Assert.Contains("target Stars atlas", first);
        // Unchanged faces are not copied again; a face baked anew is.
        Assert.DoesNotContain("quad Brask/Pipeline/SkyAtlas#0", Frame());
        // Raising the count of one face imitates a bake of that face; the atlas compares these
        // counts to tell whether it is out of date.
        cube.RenderCount[2]++;
        // One changed face is enough to have all six copied again.
        Assert.Equal(6, Frame().Count(c => c == "quad Brask/Pipeline/SkyAtlas#0"));
        cube.Destroy();
    }

    [Fact]
    public void Lights_beyond_the_cameras_view_and_lights_with_no_caster_in_reach_get_no_tiles()
    {
        var camera = Cam("Cam");
        Caster("Crate", new Vector3(0, 0, 6));
        // Ahead, over the crate: lit and shadowed.
        var near = Light("Near", PipelineLightType.Point);
        near.Transform.Position = new Vector3(0, 2, 6);
        // Behind the camera and out of its reach: neither lit nor shadowed.
        var behind = Light("Behind", PipelineLightType.Point);
        behind.Transform.Position = new Vector3(0, 0, -30);
        // In view but with nothing in range to cast: lit, not shadowed.
        var bare = Light("Bare", PipelineLightType.Spot);
        bare.Transform.Position = new Vector3(20, 0, 40);
        using var pipeline = Pipeline();
        pipeline.Render([camera], 1920, 1080);
        // All six tiles belong to the near point light; the other two lights take none.
        Assert.Equal(6, pipeline.lightsAndShadows.tiles.Count);
        Assert.True(pipeline.lightsAndShadows.IsShadowed(camera, near));
        Assert.False(pipeline.lightsAndShadows.IsShadowed(camera, behind) || pipeline.lightsAndShadows.IsShadowed(camera, bare));
        // The light behind the camera is left out of the count, which makes the near light's
        // position the one in slot 0.
        Assert.Equal(1f, (float)ShaderGlobals.Get(ShaderConstants.POINT_LIGHTS_COUNT_SHADER_ID)!);
        Assert.Equal(new Vector4(0, 2, 6, 0), ((Vector4[])ShaderGlobals.Get(ShaderConstants.POINT_LIGHT_POSITION_SHADER_ID)!)[0]);
        Assert.Equal(1f, (float)ShaderGlobals.Get(ShaderConstants.SPOT_LIGHTS_COUNT_SHADER_ID)!);
        // The spot light is counted as lit, but W of its colour is 0, the mark for a light without
        // shadows.
        Assert.Equal(0f, ((Vector4[])ShaderGlobals.Get(ShaderConstants.SPOT_LIGHT_COLOR_SHADER_ID)!)[0].W);

        // With the crate gone no light has a caster: no shadow pass at all.
        near.SceneObject.SetActive(false);
        // Single also checks that the crate is the only renderer in the world; it would throw if
        // there were another.
        EngineObject.Destroy(World.Current.Rendering.Renderers.Single().SceneObject);
        _world.Step(0);
        pipeline.Render([camera], 1920, 1080);
        Assert.Empty(pipeline.lightsAndShadows.tiles);
        Assert.DoesNotContain("DynamicShadowMap", Profilers.Opened);
    }

    [Fact]
    public void Each_tile_draws_only_the_casters_inside_its_frustum()
    {
        var camera = Cam("Cam");
        var spot = Light("Spot", PipelineLightType.Spot);
        spot.Transform.Position = new Vector3(0, 0, 2);
        Caster("Ahead", new Vector3(0, 0, 6));
        // Behind the spot light: outside its cone.
        Caster("Behind", new Vector3(0, 0, -2));
        // Beside the cone, far off its axis.
        Caster("Aside", new Vector3(9, 0, 4));
        using var pipeline = Pipeline();
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        Assert.Single(pipeline.lightsAndShadows.tiles);
        // Filtering by the shadow shader leaves the camera's own draws aside, in which the other
        // boxes may well appear.
        Assert.Equal(["mesh Ahead Brask/Pipeline/ShadowCaster#0"], _gpu.Calls.Where(c => c.Contains("ShadowCaster")));

        // A directional tile also takes the casters before its near plane: they flatten onto it.
        var tile = new LightsAndShadows.ShadowData(spot, 0, Matrix4x4.Identity, CameraMatrices.Orthographic(-1, 1, -1, 1, 0, 2), Matrix4x4.Identity, (0, 0, 1, 1), default, true);
        var before = new Bounds(new Vector3(0, 0, -5), Vector3.One);
        Assert.True(tile.Sees(before));
        // The copy differs in the one flag. A spot or point tile must not take a caster lying
        // before its near plane, here at depths -5.5 to -4.5.
        Assert.False((tile with { isDirectional = false }).Sees(before));
        // Past the far plane at 2 nothing can throw a shadow into the tile, so this is refused
        // even for a directional light.
        Assert.False(tile.Sees(new Bounds(new Vector3(0, 0, 5), Vector3.One)));
        // The bounds span 2.5 to 3.5 across and miss the side at 1; the exception for directional
        // light concerns depth only.
        Assert.False(tile.Sees(new Bounds(new Vector3(3, 0, 1), Vector3.One)));
    }

    [Fact]
    public void A_camera_draws_only_the_renderers_of_its_layers_in_its_view()
    {
        var camera = Cam("Cam");
        camera.CullingMask = LayerMask.Everything.Without(7);
        Caster("Ahead", new Vector3(0, 0, 6));
        Caster("Behind", new Vector3(0, 0, -6));
        Caster("FarAside", new Vector3(60, 0, 6));
        Caster("Hidden", new Vector3(1, 0, 6)).SceneObject.Layer = 7;
        var lamp = Caster("LampBehind", new Vector3(0, 2, -6));
        // Unlit objects ignore a pass's queue and layers, yet one outside the camera's view must
        // still be left out.
        lamp.SharedMaterial = new Material("Unlit/Color", "Lamp");
        using var pipeline = Pipeline();
        _gpu.Calls.Clear();
        pipeline.Render([camera], 1920, 1080);
        // Each of the other objects drops out for one reason: behind the camera, far to the side,
        // on the masked layer 7, or unlit but behind.
        Assert.Equal(["mesh Ahead Brask/Pipeline/Lit#0"], _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal) && !c.Contains("ShadowCaster")));
    }
}
