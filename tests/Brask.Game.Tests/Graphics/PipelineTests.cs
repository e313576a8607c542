using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics;

[Collection(EngineCollection.Name)]
public sealed class PipelineTests : IDisposable
{
    private readonly World _world = new();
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
        var (a, b) = PipelineMath.AngleFactors(60f);
        Assert.Equal(17.359f, a, 0.05f);
        Assert.Equal(-15.033f, b, 0.05f);
        Assert.Equal(1.327f, PipelineMath.AdditionalPointFov(2f, 256), 3);
    }

    [Fact]
    public void The_default_atlas_has_16_tiles_of_256_texels_in_rows()
    {
        var viewports = Enumerable.Range(0, 16).Select(k => PipelineMath.TileViewport(k, 4, 1024 / 4)).ToList();
        Assert.Equal(16, viewports.Distinct().Count());
        Assert.Equal((0, 0, 256, 256), viewports[0]);
        Assert.Equal((256, 0, 256, 256), viewports[1]);
        Assert.Equal((0, 256, 256, 256), viewports[4]);
        Assert.Equal((768, 768, 256, 256), viewports[15]);
        // The atlas matrix sends the clip square of a tile's light into that tile.
        var tile5 = PipelineMath.AtlasMatrix(Matrix4x4.Identity, 5, 4);
        var corner = Vector4.Transform(new Vector4(-1, -1, 0, 1), tile5);
        var far = Vector4.Transform(new Vector4(1, 1, 0, 1), tile5);
        Assert.Equal(new Vector2(0.25f, 0.25f), new Vector2(corner.X, corner.Y));
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(far.X, far.Y));
    }

    private static PipelineLight Light(string name, PipelineLightType type)
    {
        var light = new SceneObject(name).AddComponent<PipelineLight>();
        light.type = type;
        return light;
    }

    [Fact]
    public void Lights_whose_tiles_fall_beyond_the_atlas_are_skipped_and_a_split_beyond_the_atlas_is_refused()
    {
        using var lights = new LightsAndShadows(new ShadowConfig { shadowMapAtlasSize = 1024, shadowMapTileSplit = 2 });
        var spot = Light("Spot", PipelineLightType.Spot);
        var point = Light("Point", PipelineLightType.Point);
        var second = Light("Second", PipelineLightType.Spot);
        var unshadowed = Light("Unshadowed", PipelineLightType.Spot);
        unshadowed.shadows = false;
        lights.CollectLights([spot, point, second, unshadowed]);
        // The point light's six tiles do not fit the three left of four; the later spot still takes one.
        Assert.Equal(2, lights.tiles.Count);
        Assert.True(lights.IsShadowed(spot) && lights.IsShadowed(second));
        Assert.False(lights.IsShadowed(point) || lights.IsShadowed(unshadowed));
        Assert.All(lights.tiles, t => Assert.True(t.Viewport.X + t.Viewport.W <= 1024 && t.Viewport.Y + t.Viewport.H <= 1024));
        lights.RenderShadowMap(_ => { });
        Assert.Equal("dynamicShadowMapRT", lights.atlas!.Name);

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => new LightsAndShadows(new ShadowConfig { shadowMapAtlasSize = 8, shadowMapTileSplit = 16 }));
        Assert.Contains("A shadow atlas of 8 texels cannot hold 16 x 16 tiles", failure.Message);

        using var empty = new LightsAndShadows(new ShadowConfig());
        empty.CollectLights([unshadowed]);
        _gpu.Calls.Clear();
        empty.RenderShadowMap(_ => throw new InvalidOperationException("no tile draws"));
        Assert.Empty(_gpu.Calls);
    }

    [Fact]
    public void The_static_light_camera_fits_the_casters_and_empty_bounds_skip_the_map()
    {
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
        Assert.Null(StaticShadowCamera.From(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity), new Vector3(0, -1, 0)));
    }

    [Fact]
    public void Noise_tiles_its_texture_over_the_target_and_makes_its_own_kinds_once()
    {
        var blue = new GpuTexture("blue", 64, 64);
        using var noise = new Noise(blue, new Random(3));
        noise.SetupNoiseParams(1920, 1080);
        Assert.Equal(30f, noise.noiseParams.X);
        Assert.Equal(16.875f, noise.noiseParams.Y);
        Assert.InRange(noise.noiseParams.Z, 0f, 1f);
        Assert.Equal(noise.noiseParams, ShaderGlobals.GetVector(Noise.NOISE_PARAMS_SHADER_ID));
        noise.SetupNoiseTextures(NoiseType.White);
        noise.SetupNoiseTextures(NoiseType.White);
        Assert.Equal(1, noise.generatedTextures);
        noise.SetupNoiseTextures(NoiseType.Gauss);
        var gauss = (GpuTexture)ShaderGlobals.Get(Noise.NOISE_TEXTURE_SHADER_ID)!;
        Assert.All(gauss.Pixels!, c => Assert.InRange(c.R, 0f, 1f));
        noise.SetupNoiseTextures(NoiseType.Blue);
        Assert.Same(blue, ShaderGlobals.Get(Noise.NOISE_TEXTURE_SHADER_ID));
        Assert.Equal("Blue noise texture must be squared", Assert.Throws<ArgumentException>(() => new Noise(new GpuTexture("b", 64, 32))).Message.Split(" (")[0]);
        Assert.Equal("Blue noise texture must be assigned", Assert.Throws<ArgumentException>(() => new Noise(null)).Message.Split(" (")[0]);
    }

    [Fact]
    public void The_render_texture_cache_names_and_reuses_its_targets()
    {
        var cache = new RTCache();
        var first = cache.Obtain(960, 540, true, true);
        Assert.Equal(0, first);
        Assert.Equal("CacheRT[0]_960x540", cache.GetRTData(first).color!.Name);
        Assert.Equal(1, cache.Obtain(960, 540, true, true));
        cache.Release(first);
        cache.Release(first);
        Assert.Equal(0, cache.Obtain(960, 540, true, true));
        // A colour-only request never takes a colour-and-depth target of the same size.
        Assert.Equal(2, cache.Obtain(960, 540, true, false));
        Assert.Null(cache.GetRTData(2).depth);
        cache.Cleanup();
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Cameras_sort_by_whole_depth_differences()
    {
        Assert.Equal(0, PipelineMath.CompareDepth(0.5f, 0f));
        Assert.True(PipelineMath.CompareDepth(0f, 1f) < 0);
        Camera At(float depth)
        {
            var c = new SceneObject("c" + depth).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        Assert.Equal([0f, 1f], PipelineBase.SortByDepth([At(1f), At(0f)]).Select(c => c.Depth));
        // Less than 1 apart: equal, so they stay as given.
        Assert.Equal([0.5f, 0f], PipelineBase.SortByDepth([At(0.5f), At(0f)]).Select(c => c.Depth));
    }

    [Fact]
    public void Sphere_samples_grow_from_a_tenth_to_one_and_the_buffers_halve()
    {
        var samples = PipelineMath.SphereSamples(new Random(7));
        Assert.Equal(0.1140625f, samples[0].Length(), 5);
        Assert.Equal(1f, samples[7].Length(), 5);
        Assert.All(samples, s => Assert.Equal(0f, s.W));
        var (full, half, quarter) = PipelineMath.BufferSizes(1920, 1080, 0.5f, 0.5f);
        Assert.Equal((960, 540), full);
        Assert.Equal((480, 270), half);
        Assert.Equal((240, 135), quarter);
        var (x, y) = PipelinePostProcess.BloomStep(960, 540, 2f);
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
        Assert.Equal((Vector2.Zero, 0.25f), (item.offset, item.scale));
        var second = cache.GetCookieMatrix(Cookie("second", 256, 256));
        Assert.Equal((new Vector2(0, 1), 0.25f), (second.offset, second.scale));
        cache.GetCookieMatrix(first);
        Assert.Equal(2, cache.rebuilds);
        Assert.Equal("cookieAtlas", cache.GetCookieAtlas()!.Name);

        var errors = new List<string>();
        void OnLog(LogEntry e) => errors.Add(e.Message);
        EngineLog.Logged += OnLog;
        try
        {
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
        floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(4, 0.1f, 4));
        floor.AddComponent<MeshRenderer>();
        Light("Spot", PipelineLightType.Spot);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.AddComponent<CameraInfo>().renderPostProcess = true;
        using var pipeline = new PipelineBase(new PipelineBase.Config
        {
            backBufferScaleX = 0.5f,
            backBufferScaleY = 0.5f,
            postProcessAsset = new PostProcessConfiguration
            {
                steps = [null, new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.Vignette, isEnabled = true },
                    new PostProcessConfiguration.Step { type = PostProcessConfiguration.Step.Type.GaussianBlur, int0 = 3, isEnabled = true }],
            },
        }, 1920, 1080);
        pipeline.Render([], 1920, 1080);
        Assert.Empty(_gpu.Calls);
        pipeline.Render([camera], 1920, 1080);
        Assert.Equal(["DynamicShadowMap", "RenderStack", "PostProcessSetBackRenderTarget", "GeometryOpaque", "PostProcessSteps", "PostProcessPresent"], Profilers.Opened);
        Assert.Contains("target CacheRT[0]_960x540", _gpu.Calls);
        // The vignette, then three blur pairs: seven full-size draws, then the present.
        var quads = _gpu.Calls.Where(c => c.StartsWith("quad", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, quads.Count);
        Assert.Equal("quad Brask/Pipeline/PostProcess#17", quads[0]);
        Assert.Equal("quad Brask/Pipeline/PostProcess#0", quads[^1]);
        Assert.Equal(PipelineMath.ZBufferParams(camera.NearClipPlane, camera.FarClipPlane), ShaderGlobals.GetVector("_zBufferParams"));
        Assert.Equal(1f, (float)ShaderGlobals.Get(ShaderConstants.SPOT_LIGHTS_COUNT_SHADER_ID)!);
        Assert.False(pipeline.postProcess.wasRenderTargetSet);
    }
}
