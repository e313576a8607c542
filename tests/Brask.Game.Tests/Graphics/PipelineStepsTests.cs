/*
 * Drives the post process step by step, and through whole pipeline frames, and checks which
 * full-screen passes it draws, at which size and in which order. Most tests bind a back buffer
 * with SetBackRT, save a depth where a step needs one, call Process with a list of steps, and read
 * the pass numbers from the headless device's call list. The constructor puts that device in place
 * and listens to the engine log; Dispose undoes both. The call list keeps growing, so tests clear
 * it before the part they examine.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using StepType = Brask.Game.Graphics.Pipeline.PostProcessConfiguration.Step.Type;

namespace Brask.Game.Tests.Graphics;

[Collection(EngineCollection.Name)]
public sealed class PipelineStepsTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the device that was
    /// current before the swap.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();
    /// <summary>
    /// Holds the text of every logged entry whatever its level, so tests look for a message rather
    /// than for an empty list.
    /// </summary>
    private readonly List<string> _errors = new();

    public PipelineStepsTests()
    {
        Gpu.Current = _gpu;
        EngineLog.Logged += OnLog;
    }

    private void OnLog(LogEntry e) => _errors.Add(e.Message);

    public void Dispose()
    {
        // The log event is static: without this, the handler would keep the finished test alive
        // and go on collecting.
        EngineLog.Logged -= OnLog;
        Gpu.Current = _previousGpu;
        _world.Dispose();
    }

    // A context whose last camera drew with these matrices into the window.
    private static RenderContext Drawn(Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        // The null target stands for the window, here 1920 by 1080. SaveDepth and Present get
        // their camera matrices from such a context.
        var context = new RenderContext();
        context.SetupCameraProperties(camera, view, projection, null, 1920, 1080);
        return context;
    }

    private readonly RenderContext _context = new();

    /// <summary>
    /// At the default scale of 0.5 a 1920 by 1080 screen gives a 960 by 540 back buffer, with 480
    /// by 270 and 240 by 135 as its half and quarter sizes. The seed keeps the noise offsets
    /// repeatable.
    /// </summary>
    private static PostProcess NewPostProcess(float scale = 0.5f) => new(new Noise(new GpuTexture("blue", 64, 64), new Random(1)), new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, backBufferScaleX = scale, backBufferScaleY = scale });

    // The post process's quads (a camera clearing to the sky draws one of its own first).
    private List<string> Quads() => _gpu.Calls.Where(c => c.StartsWith("screen PostProcessTriangle Brask/Pipeline/PostProcess", StringComparison.Ordinal)).Select(c => c.Split('#')[1]).ToList();

    // The quads drawn into targets of the given size, by their pass numbers.
    private List<string> QuadsInto(string size)
    {
        // The call list is read in order, remembering the last target bound; each draw is credited
        // to that target. Target names end in their size, such as CacheRT[1]_960x540, hence the
        // match on the end.
        var found = new List<string>();
        var target = "";
        foreach (var call in _gpu.Calls)
        {
            if (call.StartsWith("target ", StringComparison.Ordinal)) target = call;
            else if (call.StartsWith("screen PostProcessTriangle Brask/Pipeline/PostProcess", StringComparison.Ordinal) && target.EndsWith(size, StringComparison.Ordinal)) found.Add(call.Split('#')[1]);
        }
        return found;
    }

    private static PostProcessConfiguration Steps(params PostProcessConfiguration.Step?[] steps) => new() { steps = steps };

    /// <summary>
    /// A step is made disabled unless told otherwise, so the helper enables it; a step built
    /// without isEnabled draws nothing.
    /// </summary>
    private static PostProcessConfiguration.Step Step(StepType type, int int0 = 0, float flt0 = 0f) => new() { type = type, int0 = int0, flt0 = flt0, isEnabled = true };

    [Fact]
    public void Depth_of_field_and_ambient_occlusion_wait_for_a_depth_save_then_blur_at_their_sizes()
    {
        using var post = NewPostProcess();
        post.SetZBufferParams(PipelineMath.ZBufferParams(0.3f, 100f));
        post.SetBackRT(_context, isScreenResolution: false);
        post.Process(_context, Steps(Step(StepType.DepthOfField, int0: 1), Step(StepType.SSAO, int0: 8)));
        // No depth has been saved yet, so both steps are passed over without a draw.
        Assert.Empty(Quads());

        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, -5), Vector3.Zero, Vector3.UnitY);
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        post.SaveDepth(Drawn(camera, view, Matrix4x4.CreatePerspectiveFieldOfView(1f, 16 / 9f, 0.3f, 100f)), camera);
        Assert.Equal("SavedDepth", post.savedDepth!.color!.Name);
        Assert.Equal(GpuTextureFormat.RFloat, post.savedDepth.color.Format);
        // The depth is kept at the size of the back buffer, 1920 x 0.5 by 1080 x 0.5, not at that
        // of the screen.
        Assert.Equal((960, 540), (post.savedDepth.color.Width, post.savedDepth.color.Height));
        Assert.Same(post.savedDepth.color, ShaderGlobals.Get(ShaderConstants.SAVED_DEPTH_MAP_SHADER_ID));

        // One blur pair at quarter size, the depth coefficient, then the combine into the next back buffer.
        _gpu.Calls.Clear();
        post.Process(_context, Steps(Step(StepType.DepthOfField, int0: 1, flt0: 2f)));
        Assert.Equal(["4", "5", "13"], QuadsInto("240x135"));
        Assert.Equal(["4", "5", "13", "14"], Quads());
        _gpu.Calls.Clear();
        // int0 is the number of blur pairs: 3 repeats passes 4 and 5 three times, while the
        // coefficient (13) and the combine (14) still run once.
        post.Process(_context, Steps(Step(StepType.DepthOfField, int0: 3)));
        Assert.Equal(["4", "5", "4", "5", "4", "5", "13", "14"], Quads());

        _gpu.Calls.Clear();
        var ssao = Step(StepType.SSAO, int0: 8, flt0: 3f);
        ssao.vec0 = new Vector4(0.5f, 0.2f, 0.7f, 1.5f);
        post.Process(_context, Steps(ssao));
        // The occlusion pass 19 and the four blur pairs after it all run at half size; only the
        // last pass, 20, leaves it.
        Assert.Equal(["19", "8", "9", "8", "9", "6", "7", "6", "7"], QuadsInto("480x270"));
        Assert.Equal("20", Quads()[^1]);
        // vec0.W is a radius in texels of the half-size buffer, so it is divided by 480 and 270;
        // vec0.Z passes through. W is compared with itself, which leaves it out of the check.
        Assert.Equal(new Vector4(1.5f / 480, 1.5f / 270, 0.7f, post.aux0.W), post.aux0);
        Assert.Equal(0.5f * 0.01f, post.aux1.Y, 6);
        // With this flag the closing pass is 2 instead of the combine, 20.
        ssao.showIntermediateResult = true;
        _gpu.Calls.Clear();
        post.Process(_context, Steps(ssao));
        Assert.Equal("2", Quads()[^1]);
    }

    [Theory]
    // depth saved, cleaned up after the save; the quads of one depth-of-field step
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "4", "5", "13", "14" })]
    // The cleanup released the saved depth and forgot it: nothing is left to read as depth until the next save.
    [InlineData(true, true, new string[0])]
    public void Depth_of_field_reads_only_a_depth_saved_since_the_last_cleanup(bool saved, bool cleaned, string[] quads)
    {
        using var post = NewPostProcess();
        post.SetBackRT(_context, isScreenResolution: false);
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        if (saved) post.SaveDepth(Drawn(camera, Matrix4x4.Identity, Matrix4x4.Identity), camera);
        if (cleaned)
        {
            post.Cleanup();
            // The cleanup drops the back buffer too. Binding a new one leaves the missing depth as
            // the reason that nothing is drawn.
            post.SetBackRT(_context, isScreenResolution: false);
        }
        // Saving a depth draws a quad of its own, which must not count among the step's.
        _gpu.Calls.Clear();
        post.Process(_context, Steps(Step(StepType.DepthOfField, int0: 1)));
        Assert.Equal(quads, Quads());
    }

    [Fact]
    public void Every_full_screen_pass_draws_one_triangle_over_the_clip_square_which_a_cleanup_destroys()
    {
        // There is no using here, since the test itself calls Cleanup and Dispose to see what each
        // of them releases.
        var post = NewPostProcess();
        var triangle = post.screenMesh!;
        // The long edge runs along x + y = 2 and so passes through (1, 1): the whole clip square
        // from -1 to 1 lies inside the one triangle.
        Assert.Equal([new(-1, 3, 0), new(-1, -1, 0), new(3, -1, 0)], triangle.Vertices);
        Assert.Equal([new(0, 2), new(0, 0), new(2, 0)], triangle.Uvs);
        Assert.Equal([0, 2, 1], triangle.Triangles);
        // Texture coordinates follow the clip square: (clip + 1) / 2 at every corner.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal((new Vector2(triangle.Vertices[i].X, triangle.Vertices[i].Y) + Vector2.One) / 2, triangle.Uvs[i]));

        post.SetBackRT(_context, isScreenResolution: true);
        post.Present(Drawn(new SceneObject("Cam").AddComponent<Camera>(), Matrix4x4.Identity, Matrix4x4.Identity));
        Assert.Equal(["0"], Quads());
        Assert.DoesNotContain(_gpu.Calls, c => c.StartsWith("quad Brask/Pipeline/PostProcess", StringComparison.Ordinal));

        post.Cleanup();
        Assert.True(triangle.IsDestroyed);
        // The device frees the destroyed triangle's arrays rather than keeping them until it closes.
        Assert.Contains(triangle, _gpu.Released);
        Assert.Null(post.screenMesh);
        post.SetBackRT(_context, isScreenResolution: false);
        post.Process(_context, Steps(Step(StepType.Desaturation)));
        // The triangle is made again on demand: the cleanup leaves screenMesh null and the next
        // processed step fills it with a new mesh.
        Assert.NotSame(triangle, post.screenMesh);
        var again = post.screenMesh!;
        Assert.False(again.IsDestroyed);
        post.Dispose();
        Assert.Contains(again, _gpu.Released);
    }

    [Fact]
    public void A_depth_save_without_a_back_buffer_logs_and_keeps_only_the_matrices()
    {
        using var post = NewPostProcess();
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        post.SaveDepth(Drawn(camera, Matrix4x4.Identity, Matrix4x4.CreateScale(2f)), camera);
        Assert.Contains("TODO: Implement it", _errors);
        // SetBackRT was not called in this test. SaveDepth then reports through the log instead of
        // throwing, and no depth texture is kept.
        Assert.Null(post.savedDepth);
    }

    [Fact]
    public void Radial_blur_colour_correction_and_dithering_each_redraw_the_image_once()
    {
        using var post = NewPostProcess();
        post.SetBackRT(_context, isScreenResolution: false);
        var radial = Step(StepType.RadialBlur);
        radial.vec0 = new Vector4(0.5f, 0.4f, 0.3f, 9f);
        var correction = Step(StepType.ColorCorrection);
        correction.curR = AnimationCurve.Linear(0, 1, 1, 0);
        var dither = Step(StepType.Dithering);
        dither.col0 = new Color(0.1f, 0.2f, 0.3f, 1f);
        dither.col1 = new Color(0.5f, 0.5f, 0.5f, 0f);
        post.Process(_context, Steps(radial, null, new PostProcessConfiguration.Step { type = StepType.Bloom }, correction, dither, Step((StepType)42)));
        // The missing step and the disabled bloom are skipped without a word; type 42 draws
        // nothing either but is logged. What remains is radial blur (12), colour correction (18)
        // and dithering (21).
        Assert.Equal(["12", "18", "21"], Quads());
        // Only the first three components of vec0 are passed on; the 9 in W comes out as 0.
        Assert.Equal(new Vector4(0.5f, 0.4f, 0.3f, 0f), post.aux0);
        Assert.Contains("Unknown type of PostProcess step", _errors);

        var table = correction.colorCorrectionTexture!;
        Assert.Equal((256, 64), (table.Width, table.Height));
        // Column i holds the curves at i / 255 in every row; a missing curve is the identity.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), table.Pixels![0]);
        // The last texel, row 63 and column 255. The red curve runs from 1 down to 0, so red is 0
        // here while green and blue follow the identity up to 1.
        Assert.Equal(new Color(0f, 1f, 1f, 1f), table.Pixels[63 * 256 + 255]);
        Assert.Equal(128 / 255f, table.Pixels[10 * 256 + 128].G, 5);
        post.Process(_context, Steps(correction));
        // The step keeps its table, so a second run reuses it instead of building another.
        Assert.Same(table, correction.colorCorrectionTexture);
    }

    [Fact]
    public void An_interface_camera_carries_the_scene_into_a_screen_sized_buffer()
    {
        using var post = NewPostProcess();
        post.SetBackRT(_context, isScreenResolution: false);
        var small = post.backBuffer!.color!;
        Assert.Equal((960, 540), (small.Width, small.Height));
        _gpu.Calls.Clear();
        post.SetBackRT(_context, isScreenResolution: true);
        Assert.Equal((1920, 1080), post.currentSize);
        // The change of size copies the half-size image into the new screen-size buffer, with pass
        // 1.
        Assert.Equal(["1"], Quads());
        Assert.Contains("PostProcessCopyColor", Profilers.Opened);
        // The 960 x 540 buffer went back to the cache: the next bind at that size takes it again.
        post.Present(Drawn(new SceneObject("Cam").AddComponent<Camera>(), Matrix4x4.Identity, Matrix4x4.Identity));
        post.SetBackRT(_context, isScreenResolution: false);
        Assert.Same(small, post.backBuffer!.color);
    }

    [Fact]
    public void A_stacked_camera_that_copies_its_depth_feeds_the_depth_of_field()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        var info = camera.SceneObject.AddComponent<CameraInfo>();
        (info.copyDepthAfter, info.renderPostProcess) = (true, true);
        var steps = Steps(Step(StepType.DepthOfField, int0: 1));
        using var pipeline = new PipelineBase(new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = new GpuTexture("blue", 64, 64), postProcessAsset = new PostProcessConfigurationAsset { configuration = steps } });
        pipeline.Render([camera], 1920, 1080);
        Assert.Equal(["PostProcessCopyDepth", "PostProcessSteps", "PostProcessPresent"], Profilers.Opened.TakeLast(3));
        // Pass 1 is the depth copy made after the camera, 4, 5, 13 and 14 are the depth of field,
        // and 0 is the present.
        Assert.Equal(["1", "4", "5", "13", "14", "0"], Quads());

        // Post-processing asked for without a configuration: nothing is processed and the frame still presents.
        using var bare = new PipelineBase(new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = new GpuTexture("blue", 64, 64) });
        _gpu.Calls.Clear();
        bare.Render([camera], 1920, 1080);
        // The list of opened markers covers the latest frame only: the pipeline above did open
        // PostProcessSteps.
        Assert.DoesNotContain("PostProcessSteps", Profilers.Opened);
        Assert.Equal("0", Quads()[^1]);
    }

    [Fact]
    public void An_interface_camera_alone_draws_to_the_window_and_after_the_scene_at_the_windows_size()
    {
        var ui = new SceneObject("UiCamera").AddComponent<Camera>();
        ui.Depth = 5f;
        ui.ClearFlags = CameraClearFlags.Depth;
        ui.SceneObject.AddComponent<CameraInfo>().cameraUI = true;
        var correction = new PostProcessConfiguration.Step { type = StepType.ColorCorrection, isEnabled = true };
        using (var alone = new PipelineBase(new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = new GpuTexture("blue", 64, 64), backBufferScaleX = 0.5f, backBufferScaleY = 0.5f }))
        {
            _gpu.Calls.Clear();
            alone.Render([ui], 1920, 1080);
            // No back buffer is bound, so the interface draws straight to the window and the present has nothing to copy.
            Assert.DoesNotContain("PostProcessSetBackRenderTarget", Profilers.Opened);
            Assert.DoesNotContain("PostProcessPresent", Profilers.Opened);
            Assert.Empty(Quads());
        }

        var scene = new SceneObject("SceneCamera").AddComponent<Camera>();
        scene.SceneObject.AddComponent<CameraInfo>().renderPostProcess = true;
        var pipeline = new PipelineBase(new PipelineBase.Config
        {
            postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = new GpuTexture("blue", 64, 64), backBufferScaleX = 0.5f, backBufferScaleY = 0.5f, postProcessAsset = new PostProcessConfigurationAsset { configuration = Steps(correction) },
        });
        _gpu.Calls.Clear();
        // The interface camera is given first but has depth 5, so sorting puts the scene camera
        // before it. The first marker, skipped in the comparison, is that of the whole stack.
        pipeline.Render([ui, scene], 1920, 1080);
        // The scene at half size, carried into a window-sized buffer for the interface, then presented.
        Assert.Equal(["SceneCamera", "PostProcessSetBackRenderTarget", "GeometryOpaque", "GeometryTransparent", "PostProcessSteps", "UiCamera", "PostProcessCopyColor",
            "PostProcessSetBackRenderTarget", "PostProcessPresent"], Profilers.Opened.Skip(1));
        // Colour correction at half size, the copy into the window-sized buffer, and the present.
        Assert.Equal(["18", "1", "0"], Quads());
        // The reference is taken now because disposing the pipeline sets the step's table to null.
        var table = correction.colorCorrectionTexture!;
        // Disposing the pipeline destroys the tables its steps built.
        pipeline.Dispose();
        Assert.Null(correction.colorCorrectionTexture);
        Assert.Contains($"destroy {table}", _gpu.Calls);
    }
}
