/*
 * Tests the post effects against a recording device that keeps its draw calls as strings, so
 * passes are checked by what they drew and in which order. Many tests drive one effect by hand:
 * build its settings, Init it with a texture manager, have the manager create the textures, then
 * run DoPass, Tick or PatchCompose. Later tests go up a level, to the texture packing, the program
 * that interleaves the effects, and the manager component that the world steps. The device, the
 * screen size, the shader keywords and the scene drawer are static state, so what a test changes
 * there has to be put back.
 */
using System.Numerics;
using Brask.Game.Graphics.PostEffects;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics;

// The screen size, the device and the keywords are process-wide.
[Collection(EngineCollection.Name)]
public sealed class PostEffectsTests : IDisposable
{
    /// <summary>
    /// Stepped by the manager tests to run frames, and disposed last, after the static state has
    /// been restored.
    /// </summary>
    private readonly World _world = new();
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body replaces Gpu.Current.
    /// Assigned any later, it would hold the headless device and Dispose would restore the wrong
    /// one.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    /// <summary>
    /// Calls is the log the tests read. Entries are told apart by their first word, such as "quad",
    /// "mesh", "target" or "clear", and tests clear the log just before the step they measure.
    /// </summary>
    private readonly HeadlessGpu _gpu = new();

    /// <summary>
    /// The test framework builds a new instance for each test case, so each starts at 1920x1080.
    /// The sizes expected below derive from that: half is 960x540, a quarter 480x270, an eighth
    /// 240x135.
    /// </summary>
    public PostEffectsTests()
    {
        Gpu.Current = _gpu;
        PostProcessManager.SetScreenSize(1920, 1080);
    }

    /// <summary>
    /// Runs after a test whether it passed or failed, so a failed assertion does not leave the
    /// headless device or its screen size to the next test.
    /// </summary>
    public void Dispose()
    {
        PostProcessManager.ResetScreenSize();
        Gpu.Current = _previousGpu;
        // Show and Tick switch keywords on globally. One left on would satisfy, or break, a
        // keyword assertion in a later test.
        foreach (var keyword in ShaderGlobals.Keywords) ShaderGlobals.DisableKeyword(keyword);
        _world.Dispose();
    }

    /// <summary>
    /// nonPublic lets the parameterless constructor be private or internal. A type without one
    /// throws MissingMethodException here, before the test reaches its own assertions.
    /// </summary>
    private static T Effect<T>() where T : PostEffect => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    /// <summary>
    /// Without an owner, each call makes a new scene object named after the settings type, so two
    /// settings of one type, as the blend tests need, sit on separate objects.
    /// </summary>
    private static T Settings<T>(SceneObject? owner = null) where T : PostEffectSettings, new() => (owner ?? new SceneObject(typeof(T).Name)).AddComponent<T>();

    /// <summary>
    /// Preserving small areas puts one more pass ahead of the blur, which moves the first blur pass
    /// from 2 to 3 and the total from 6 to 7. Both rows therefore keep four blur passes, two
    /// iterations of a pair.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 2)]
    [InlineData(true, 7, 3)]
    public void Bloom_sizes_its_textures_and_passes_from_the_screen(bool preserveSmallAreas, int passes, int firstBlurPass)
    {
        var settings = Settings<BloomPostEffectSettings>();
        settings.preserveSmallAreas = preserveSmallAreas;
        var manager = new RenderTextureManager();
        var bloom = Effect<BloomPostEffect>();
        bloom.Init(settings, null, manager);
        manager.CreateAllRenderTextures();
        Assert.Equal(passes, bloom.GetPassCount());
        Assert.Equal(firstBlurPass, bloom.firstIterationPassIdx);
        Assert.Equal(0.9375f, bloom.blurSizeFactor);
        Assert.Equal((960, 540), (bloom.halfSizeTexture!.Width(), bloom.halfSizeTexture.Height()));
        Assert.Equal((480, 270), (bloom.quarterSizeTexture1!.Width(), bloom.quarterSizeTexture1.Height()));
        Assert.Equal((480, 270), (bloom.quarterSizeTexture2!.Width(), bloom.quarterSizeTexture2.Height()));
        // The requirement's pass index equals the brightness pass checked below, 2 with small
        // areas preserved and 1 without. The manager uses such indexes to decide which textures
        // may share space.
        Assert.Equal(preserveSmallAreas ? 2 : 1, bloom.quarterSizeTexture1.TextureRequirement!.passIndex);

        // Each pass: what it draws with; the last pass is always a vertical blur into quarter 1.
        var material = typeof(BloomPostEffect).GetField("_blurMaterial", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var source = RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("source", 1920, 1080));
        var drawn = new List<string>();
        for (var p = 0; p < passes; p++)
        {
            // With the log emptied before each pass, the last quad in it belongs to pass p. A pass
            // that draws no quad makes Last throw, which fails the test too.
            _gpu.Calls.Clear();
            bloom.DoPass(settings, source, null, p);
            drawn.Add(_gpu.Calls.Last(c => c.StartsWith("quad", StringComparison.Ordinal)));
        }
        var brightnessPass = preserveSmallAreas ? 2 : 1;
        Assert.Equal("quad Nimbra/Post Effect/Brightness#0", drawn[brightnessPass]);
        // The first pass draws with the blur shader's pass 2 when small areas are preserved and
        // with its pass 1 otherwise.
        Assert.Equal(preserveSmallAreas ? "quad Nimbra/Post Effect/Separable Gaussian Blur#2" : "quad Nimbra/Post Effect/Separable Gaussian Blur#1", drawn[0]);
        // The vector still holds what the last DoPass wrote, so it must be read after the loop has
        // finished with the final pass. X at 0 and Y above 0 mean that this pass moves along the
        // vertical axis.
        var offsets = ((GpuMaterial)material.GetValue(bloom)!).GetVector("offsets");
        Assert.Equal(0f, offsets.X);
        Assert.True(offsets.Y > 0f, "the last pass blurs vertically");
        // Spread 1 at the last iteration k = (passes - first - 1) / 2, over quarter 2's height.
        var k = (passes - firstBlurPass - 1) / 2;
        // In both rows k is 1: (6 - 2 - 1) / 2 and (7 - 3 - 1) / 2 are 3 / 2 in integer division.
        // The offset is then 1.25 x 0.9375 / 270, about 0.00434.
        Assert.Equal((1 + 0.25f * k) * 0.9375f / 270f, offsets.Y, 6);
    }

    /// <summary>
    /// Pass indexes run from 0 to 8 here. Pass 8 draws a single quad, and index 9, one past the
    /// end, must draw nothing rather than throw, because the program may call an effect with fewer
    /// passes than its neighbour.
    /// </summary>
    [Fact]
    public void Blur_at_a_quarter_with_very_high_quality_runs_nine_passes_ending_vertical()
    {
        var settings = Settings<BlurPostEffectSettings>();
        settings.blurQuality = BlurQuality.VeryHigh;
        var manager = new RenderTextureManager();
        var blur = Effect<BlurPostEffect>();
        blur.Init(settings, null, manager);
        manager.CreateAllRenderTextures();
        Assert.Equal(9, blur.GetPassCount());
        Assert.Equal((480, 270), (blur.verticalBlurTexture!.Width(), blur.verticalBlurTexture.Height()));
        var source = RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("source", 1920, 1080));
        _gpu.Calls.Clear();
        blur.DoPass(settings, source, null, 8);
        Assert.Single(_gpu.Calls, c => c.StartsWith("quad", StringComparison.Ordinal));
        _gpu.Calls.Clear();
        blur.DoPass(settings, source, null, 9);
        Assert.Empty(_gpu.Calls);
        // Quarter: both factors halved; horizontal = vertical x aspect.
        Assert.Equal(1080 / 512f * 0.25f, blur.sizeFactors.V, 5);
        // In numbers, 1080 / 512 x 0.25 is about 0.527 vertically. Times the aspect of 1920 / 1080
        // this becomes 0.9375 horizontally, the same as 1920 / 512 x 0.25.
        Assert.Equal(1080 / 512f * 0.25f * 1920f / 1080f, blur.sizeFactors.H, 5);
    }

    /// <summary>
    /// Three things are checked in turn: Tick corrects the settings in place, the passes fall back
    /// to one copy when there is no depth texture, and a change of quality asks for a reset.
    /// </summary>
    [Fact]
    public void Depth_of_field_runs_nine_passes_corrects_its_planes_and_copies_once_without_depth()
    {
        var settings = Settings<DepthOfFieldPostEffectSettings>();
        settings.blurQuality = BlurQuality.VeryHigh;
        var manager = new RenderTextureManager();
        var dof = Effect<DepthOfFieldPostEffect>();
        dof.Init(settings, null, manager);
        manager.CreateAllRenderTextures();
        Assert.Equal(9, dof.GetPassCount());
        settings.nearPlane = 100f;
        settings.focusDistance = 70f;
        settings.farPlane = 20f;
        // The planes are out of order on purpose: near 100 is beyond the focus at 70, and far 20
        // is in front of it. Tick pulls both to the focus distance, writing into the settings
        // component itself, and needs no rebuild for it.
        Assert.Equal(PipelineResetStatus.DontReset, dof.Tick(settings));
        Assert.Equal((70f, 70f), (settings.nearPlane, settings.farPlane));
        settings.focusDistance = -5f;
        settings.nearPlane = -1f;
        // A negative focus is raised to 0. The near plane also ends at 0, so it is neither
        // negative nor beyond the focus.
        dof.Tick(settings);
        Assert.Equal((0f, 0f), (settings.focusDistance, settings.nearPlane));

        var source = RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("source", 1920, 1080));
        _gpu.Calls.Clear();
        // With a null depth all nine passes are still called, yet together they draw one quad, the
        // copy shader's pass 1. The picture is passed on without being blurred.
        for (var p = 0; p < 9; p++) dof.DoPass(settings, source, null, p);
        Assert.Equal(["quad Nimbra/Post Effect/Depth Of Field Copy#1"], _gpu.Calls.Where(c => c.StartsWith("quad", StringComparison.Ordinal)));
        _gpu.Calls.Clear();
        var depth = RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("depth", 1920, 1080, GpuTextureFormat.Depth));
        // Ten calls for nine passes: the count of nine quads below holds only if the surplus index
        // draws nothing.
        for (var p = 0; p < 10; p++) dof.DoPass(settings, source, depth, p);
        Assert.Equal(9, _gpu.Calls.Count(c => c.StartsWith("quad", StringComparison.Ordinal)));
        settings.blurQuality = BlurQuality.Low;
        // VeryHigh was in force when the effect was set up. Dropping to Low changes the passes
        // themselves, which Tick cannot do in place, so it reports Reset and leaves the rebuild to
        // its caller.
        Assert.Equal(PipelineResetStatus.Reset, dof.Tick(settings));
    }

    /// <summary>
    /// These effects are checked through PatchCompose, which writes their values into the shared
    /// compose material, and not through passes of their own. One material serves them all because
    /// each writes to differently named properties.
    /// </summary>
    [Fact]
    public void Compose_only_effects_write_their_parameters()
    {
        var compose = new GpuMaterial(PostShaders.Find(PostShaders.Compose), "compose");
        var vignette = Settings<VignettingPostEffectSettings>();
        Effect<VignettingPostEffect>().PatchCompose(vignette, compose);
        // The default colour is opaque black, (0, 0, 0, 1), while the material receives (1, 1, 1,
        // 0), so the colour is converted on its way to the shader.
        Assert.Equal(new Vector4(1, 1, 1, 0), compose.GetVector("_VignetteColor"));

        var sine = Settings<SinewaveDistortionPostEffectSettings>();
        sine.xCycles = 1f;
        Effect<SinewaveDistortionPostEffect>().PatchCompose(sine, compose);
        // One cycle becomes 2 pi radians, 6.2831855, in Z. W holds 4 pi, 12.566371, which comes
        // from a setting the test leaves at its default.
        Assert.Equal(6.2831855f, compose.GetVector("_SineDistortionParams").Z);
        Assert.Equal(12.566371f, compose.GetVector("_SineDistortionParams").W);
        Assert.Equal(2f, compose.GetFloat("_SineDistortionSpeed"));

        var radialSettings = Settings<RadialBlurPostEffectSettings>();
        var radial = Effect<RadialBlurPostEffect>();
        radial.Init(radialSettings, null, new RenderTextureManager());
        radial.PatchCompose(radialSettings, compose);
        // The spread scales with the screen width against a base of 512 and is negated: 16 x 1920
        // / 512 = 60, so Z is -60. X and Y put the centre in the middle of the screen.
        Assert.Equal(new Vector4(0.5f, 0.5f, -(16f * 1920f / 512f), 0f), compose.GetVector("_RadialBlurCenterAndSpread"));

        var aberrationSettings = Settings<ChromaticAberrationPostEffectSettings>();
        aberrationSettings.aberration = 2f;
        var aberration = Effect<ChromaticAberrationPostEffect>();
        aberration.Init(aberrationSettings, null, new RenderTextureManager());
        aberration.PatchCompose(aberrationSettings, compose);
        // An aberration of 2 arrives as 7.5, which equals 2 x 1920 / 512, the same width scaling
        // as the radial blur's.
        Assert.Equal(7.5f, compose.GetFloat("_ChromaticAberration"));

        var vignettes = Effect<VignettingPostEffect>();
        // Show and Hide act on the global keyword alone here: this instance has neither been given
        // settings nor been initialised.
        vignettes.Show();
        Assert.True(ShaderGlobals.IsKeywordEnabled("VIGNETTING_ENABLED"));
        vignettes.Hide();
        Assert.False(ShaderGlobals.IsKeywordEnabled("VIGNETTING_ENABLED"));
    }

    /// <summary>
    /// The rows divide the screen by 1, 2, 4 and 8. After Init, each row goes on to switch to an
    /// eighth, so the second half of the test ends at 240x135 whatever the row.
    /// </summary>
    [Theory]
    [InlineData(DistortionResolution.Full, 1920, 1080)]
    [InlineData(DistortionResolution.Half, 960, 540)]
    [InlineData(DistortionResolution.Quarter, 480, 270)]
    [InlineData(DistortionResolution.Eighth, 240, 135)]
    public void Distortion_makes_its_texture_at_its_resolution(DistortionResolution resolution, int width, int height)
    {
        var settings = Settings<DistortionPostEffectSettings>();
        settings.resolution = resolution;
        var distortion = Effect<DistortionPostEffect>();
        distortion.Init(settings, null, new RenderTextureManager());
        // The texture exists straight after Init, without CreateAllRenderTextures, so unlike
        // bloom's textures it does not wait for the manager to hand out space.
        Assert.Equal((width, height), (distortion.distortionTexture!.Width, distortion.distortionTexture.Height));
        Assert.Equal("DistortionTexture", distortion.distortionTexture.Name);
        // The effect's camera stays disabled because the effect renders it itself. Enabled, it
        // would count as a camera of the scene.
        Assert.False(distortion.distortionCamera!.Enabled);
        Assert.Equal(HideFlags.HideAndDontSave, distortion.distortionCamera.SceneObject.HideFlags);
        settings.resolution = DistortionResolution.Eighth;
        // A tick redoes the size; the culling mask stays the one taken at the start.
        var mask = distortion.distortionCamera.CullingMask;
        settings.distortLayerMask = new LayerMask(1 << 5);
        // Tick replaces the texture on its own, so a new resolution gives DontReset. Motion blur
        // differs: a new velocity buffer size gives Reset there.
        Assert.Equal(PipelineResetStatus.DontReset, distortion.Tick(settings));
        Assert.Equal((240, 135), (distortion.distortionTexture!.Width, distortion.distortionTexture.Height));
        Assert.Equal(mask, distortion.distortionCamera.CullingMask);
        distortion.Destroy();
    }

    /// <summary>
    /// Covers which settings Tick can apply in place and which need a rebuild, and then how the
    /// first frame's motion history is seeded.
    /// </summary>
    [Fact]
    public void Motion_blur_sizes_its_field_and_asks_for_a_rebuild_when_the_size_changes()
    {
        var settings = Settings<MotionBlurPostEffectSettings>();
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var blur = Effect<MotionBlurPostEffect>();
        blur.Init(settings, camera, new RenderTextureManager());
        // The settings start at a quarter, which gives 480x270, and the field is created by Init
        // itself.
        Assert.Equal((480, 270), (blur.velocityFieldTexture!.Width, blur.velocityFieldTexture.Height));
        Assert.Equal("MotionBlurPostEffect Velocity Field", blur.velocityFieldTexture.Name);
        settings.stretchBlurredGeometry = true;
        // Stretching only switches a shader keyword, so Tick applies it at once and no rebuild is
        // asked for.
        Assert.Equal(PipelineResetStatus.DontReset, blur.Tick(settings));
        Assert.True(ShaderGlobals.IsKeywordEnabled("MOTION_BLUR_STRETCH_GEOMETRY_ON"));
        settings.velocityBufferSize = VelocityBufferSize.Half;
        Assert.Equal(PipelineResetStatus.Reset, blur.Tick(settings));

        // The first frame after showing uses the current matrices as the previous ones.
        blur.Show();
        // The camera moves between Show and the first pass. The assertion below therefore tells
        // matrices taken at that pass from ones taken at Show, which would still hold the old
        // position.
        camera.Transform.Position = new Vector3(1, 2, 3);
        blur.DoPass(settings, RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("s", 1920, 1080)), null, 0);
        // View comes before projection because System.Numerics multiplies row vectors, so the left
        // matrix is applied first.
        var expected = MotionBlurPostEffect.ViewMatrix(camera) * MotionBlurPostEffect.ProjectionMatrix(camera);
        Assert.Equal(expected, blur.previousViewProjection);
        blur.Destroy();
    }

    /// <summary>
    /// Uses the real scene drawer, so the objects are chosen by the layer mask and the log shows
    /// which sub-shader each one got.
    /// </summary>
    [Fact]
    public void The_velocity_render_draws_every_object_of_its_mask_with_the_capture_shader()
    {
        var settings = Settings<MotionBlurPostEffectSettings>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Puts a unit box five units ahead of the camera, which stays at the origin. The mesh
        // carries the object's name as well, because the log entries are recognised by that name.
        SceneObject Box(string name, int layer)
        {
            var box = new SceneObject(name) { Layer = layer };
            box.Transform.Position = new Vector3(0, 0, 5);
            var mesh = Primitives.Box(Vector3.One);
            mesh.Name = name;
            box.AddComponent<MeshFilter>().SharedMesh = mesh;
            box.AddComponent<MeshRenderer>();
            return box;
        }
        Box("Wall", 0);
        var mover = Box("Mover", 0).AddComponent<MotionBlurPostEffectCaptureVelocityHelper>();
        Box("Hidden", 4);
        // The value 1 has only bit 0 set, which is layer 0. Wall and Mover are on that layer,
        // while Hidden on layer 4 must be missing from the log.
        settings.cullingMask = new LayerMask(1);
        var blur = Effect<MotionBlurPostEffect>();
        blur.Init(settings, camera, new RenderTextureManager());
        blur.Show();
        // The drawer is static state that Dispose does not reset, hence the finally block below.
        PostSceneRenderer.Current = new Brask.Game.Graphics.Previews.PreviewSceneDrawer();
        try
        {
            _gpu.Calls.Clear();
            blur.DoPass(settings, RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("s", 1920, 1080)), null, 0);
            // The entries compared below are cut just after '#' and one digit, which keeps the
            // mesh, the shader and the pass. They are sorted first, so the test does not depend on
            // the order of drawing.
            var capture = MotionBlurPostEffect.CAPTURE_VELOCITY_FIELD_SHADER;
            // A capturing object by its capture sub-shader, any other of the mask by the still one.
            Assert.Equal(["mesh Mover " + capture + "#0", "mesh Wall " + capture + "#2"],
                _gpu.Calls.Where(c => c.StartsWith("mesh", StringComparison.Ordinal)).Select(c => c[..(c.IndexOf('#') + 2)]).Order());
        }
        finally
        {
            PostSceneRenderer.Current = null;
            // Disabling the helper takes it off the static list of blurred objects. Left enabled,
            // it would still be there when the next test renders a velocity field.
            mover.Enabled = false;
            blur.Destroy();
        }
    }

    /// <summary>
    /// Takes the place of the scene drawer to look at a renderer in the middle of a velocity
    /// render. It draws nothing and keeps the materials the renderer wears at the moment Render is
    /// called.
    /// </summary>
    private sealed class MaterialWatch(Renderer renderer) : IPostSceneRenderer
    {
        /// <summary>
        /// Null until Render has run, so a non-null value also proves that the effect called the
        /// drawer. A second render would overwrite it.
        /// </summary>
        public Material?[]? During { get; private set; }

        public void Render(Camera camera, LayerMask mask, GpuTexture target, GpuTexture? depth, bool clearColor, Vector4 clear, bool clearDepth,
            SceneRenderMode mode) => During = renderer.SharedMaterials;
    }

    /// <summary>
    /// The capture material is worn for the length of the render only, so the test compares the
    /// renderer's materials at two moments: inside Render, through the watch, and after DoPass has
    /// returned.
    /// </summary>
    [Fact]
    public void A_capturing_renderer_wears_its_capture_material_while_the_velocity_camera_renders_and_gets_its_own_back()
    {
        var settings = Settings<MotionBlurPostEffectSettings>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var box = new SceneObject("Mover");
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        var renderer = box.AddComponent<MeshRenderer>();
        // Two slots, so that a swap of the first material alone would be caught: the array seen
        // during the render must have length 2, with the capture material in both places.
        Material?[] own = [new Material(name: "first"), new Material(name: "second")];
        renderer.SharedMaterials = own;
        var mover = box.AddComponent<MotionBlurPostEffectCaptureVelocityHelper>();
        var blur = Effect<MotionBlurPostEffect>();
        blur.Init(settings, camera, new RenderTextureManager());
        var watch = new MaterialWatch(renderer);
        PostSceneRenderer.Current = watch;
        try
        {
            blur.DoPass(settings, RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("s", 1920, 1080)), null, 0);
            // IsType fails on null, so this line also catches a DoPass that never reached the
            // drawer.
            var during = Assert.IsType<Material?[]>(watch.During);
            Assert.Equal(2, during.Length);
            Assert.All(during, m => Assert.Same(mover.captureMaterial, m?.Device));
            // The arrays are compared by content and order, not by identity, so each slot has to
            // hold its own material again.
            Assert.Equal(own, renderer.SharedMaterials);
        }
        finally
        {
            PostSceneRenderer.Current = null;
            mover.Enabled = false;
            blur.Destroy();
        }
    }

    /// <summary>
    /// Without a renderer the component has nothing to draw into the velocity field. It must log
    /// the reason, switch itself off and stay out of the static list that the effect works through.
    /// </summary>
    [Fact]
    public void A_capture_component_without_a_renderer_disables_itself_and_never_registers()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) => errors.Add(e.Message);
        // Subscribed before the component is added, because the message is logged while
        // AddComponent runs. The event is static, so the handler is removed in the finally block.
        EngineLog.Logged += OnLog;
        try
        {
            var bare = new SceneObject("Bare");
            var helper = bare.AddComponent<MotionBlurPostEffectCaptureVelocityHelper>();
            Assert.False(helper.Enabled);
            Assert.DoesNotContain(helper, MotionBlurPostEffect.blurredObjects);
            Assert.Contains("MotionBlurPostEffectCaptureVelocityHelper: Bare ignored for motion blur - does not have a renderer", errors);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }

    /// <summary>
    /// A skinned mesh is drawn through a baked copy. Its vertices hold this frame's pose and its
    /// tangents last frame's positions, which gives a shader both ends of a vertex's movement. The
    /// test walks two frames to see that history move on.
    /// </summary>
    [Fact]
    public void A_skinned_capture_draws_a_frozen_pose_whose_tangents_hold_last_frames_positions()
    {
        // Layer 7 and a position away from the origin make the later check meaningful: the frozen
        // copy must take over the position but stay on layer 0.
        var body = new SceneObject("Body") { Layer = 7 };
        body.Transform.Position = new Vector3(1, 2, 3);
        var mesh = Primitives.Box(Vector3.One);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        var helper = body.AddComponent<MotionBlurPostEffectCaptureVelocityHelper>();
        Assert.Equal(MotionBlurPostEffectCaptureVelocityHelper.MOTION_BLUR_DUMMY_SKINNED_SHADER, helper.captureMaterial!.Shader.Name);
        var frozen = helper.frozenObject!;
        Assert.Equal("Body [frozen] MotionBlurPostEffectCaptureVelocityHelper", frozen.Name);
        Assert.Equal("Body [frozen Mesh] MotionBlurPostEffectCaptureVelocityHelper", helper.capturedMesh!.Name);
        // The copy's renderer is off between captures; otherwise the body would appear twice in an
        // ordinary render.
        Assert.False(frozen.GetComponent<MeshRenderer>()!.Enabled);

        // The calls come in pairs: PreMotionRender switches the skinned renderer off and the copy
        // on, and PostMotionRender reverses both. A missing second call would leave the body
        // hidden in the normal picture.
        helper.PreMotionRender(Matrix4x4.Identity, Matrix4x4.Identity);
        // While the velocity camera renders: the skinned renderer off, the frozen copy on, in the body's pose, a new
        // object on the default layer.
        Assert.False(skinned.Enabled);
        Assert.Same(frozen.GetComponent<MeshRenderer>(), helper.capturedRenderer);
        Assert.True(helper.capturedRenderer!.Enabled);
        Assert.Equal((body.Transform.Position, 0), (frozen.Transform.Position, frozen.Layer));
        // Held across both frames: the same mesh object is filled again at each capture, which is
        // why the test can go on reading it through this variable.
        var baked = helper.capturedMesh!;
        Assert.Equal(mesh.Vertices, baked.Vertices);
        // The first frame has no history: last frame's positions are this frame's.
        Assert.Equal(mesh.Vertices.Select(v => new Vector4(v, 1f)), baked.Tangents);
        helper.PostMotionRender();
        Assert.True(skinned.Enabled);
        Assert.False(frozen.GetComponent<MeshRenderer>()!.Enabled);

        // The next frame's tangents are the pose baked the frame before.
        var before = baked.Vertices;
        // Doubling the vertices makes the two poses differ, so tangents wrongly taken from the
        // current pose would fail the comparison. The first frame cannot show this, as both are
        // equal there.
        mesh.Vertices = mesh.Vertices.Select(v => v * 2f).ToArray();
        helper.PreMotionRender(Matrix4x4.Identity, Matrix4x4.Identity);
        Assert.Equal(before.Select(v => new Vector4(v, 1f)), baked.Tangents);
        Assert.Equal(mesh.Vertices, baked.Vertices);
        helper.PostMotionRender();

        // Disabling is the clean-up: it destroys the frozen object and removes the helper from the
        // static list.
        helper.Enabled = false;
        Assert.False(EngineObject.IsAlive(frozen));
        Assert.DoesNotContain(helper, MotionBlurPostEffect.blurredObjects);
    }

    /// <summary>
    /// Blend(from, to, factor) writes into the component it is called on. Numbers and colours are
    /// interpolated, whereas flags, resolutions and masks are combined by rules of their own.
    /// </summary>
    [Fact]
    public void Settings_blend_field_by_field_with_the_factor_clamped()
    {
        var owner = new SceneObject("blend");
        var from = Settings<BloomPostEffectSettings>();
        var to = Settings<BloomPostEffectSettings>();
        var into = Settings<BloomPostEffectSettings>();
        to.masked = true;
        to.intensity = 3f;
        to.Enabled = false;
        // Halfway between the default intensity of 1 and 3 lies 2. Both flags come out true
        // although each is set on one side only: masked on the second, Enabled on the first.
        into.Blend(from, to, 0.5f);
        Assert.True(into.masked);
        Assert.True(into.Enabled);
        Assert.Equal(2f, into.intensity);
        // Factors outside 0 to 1 are clamped: -1 gives the first side's intensity of 1, and 7
        // gives the second side's 3.
        into.Blend(from, to, -1f);
        Assert.Equal(1f, into.intensity);
        into.Blend(from, to, 7f);
        Assert.Equal(3f, into.intensity);

        var half = Settings<DistortionPostEffectSettings>();
        half.resolution = DistortionResolution.Half;
        half.distortLayerMask = 1;
        var quarter = Settings<DistortionPostEffectSettings>();
        quarter.resolution = DistortionResolution.Quarter;
        quarter.distortLayerMask = 4;
        var blended = Settings<DistortionPostEffectSettings>();
        // A factor of 0 does not simply copy the first side here. The resolution comes out as
        // Quarter, not Half, and the layer masks are joined: 1 | 4 = 5.
        blended.Blend(half, quarter, 0f);
        Assert.Equal(DistortionResolution.Quarter, blended.resolution);
        Assert.Equal(5, blended.distortLayerMask.Value);

        var black = Settings<VignettingPostEffectSettings>();
        var white = Settings<VignettingPostEffectSettings>();
        white.vignetteColor = new Color(1, 1, 1, 0);
        var vignette = Settings<VignettingPostEffectSettings>();
        vignette.Blend(black, white, 0.25f);
        // From opaque black to transparent white by a quarter: each colour channel goes from 0 to
        // 0.25 and alpha from 1 to 0.75.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.75f), vignette.vignetteColor);
        // Both sides must be of the settings type being blended; another effect's settings are
        // refused with an exception, not skipped.
        Assert.Throws<InvalidCastException>(() => vignette.Blend(black, Settings<BloomPostEffectSettings>(), 0.5f));
        Assert.NotNull(owner);
    }

    /// <summary>
    /// The direction is source.Clone(target). A field that is not copied keeps the target's own
    /// value, so these tests set it on the source and expect the default on the copy.
    /// </summary>
    [Fact]
    public void Clones_copy_all_fields_but_the_debug_view_and_the_velocity_buffer_size()
    {
        var dof = Settings<DepthOfFieldPostEffectSettings>();
        dof.visualize = true;
        dof.focusDistance = 12f;
        dof.Enabled = false;
        var dofCopy = Settings<DepthOfFieldPostEffectSettings>();
        dof.Clone(dofCopy);
        Assert.False(dofCopy.visualize);
        Assert.Equal(12f, dofCopy.focusDistance);
        // The enabled state is copied with the fields, so a switched-off effect stays off in the
        // clone.
        Assert.False(dofCopy.Enabled);

        var motion = Settings<MotionBlurPostEffectSettings>();
        motion.velocityBufferSize = VelocityBufferSize.Half;
        motion.blurScale = 4f;
        var motionCopy = Settings<MotionBlurPostEffectSettings>();
        motion.Clone(motionCopy);
        // The source has Half, but the copy keeps its default of Quarter. The blur scale checked
        // next shows that the other values do come across.
        Assert.Equal(VelocityBufferSize.Quarter, motionCopy.velocityBufferSize);
        Assert.Equal(4f, motionCopy.blurScale);

        // A derived class copies the fields it inherits as well as its own.
        var glare = Settings<BloomWithLensGlarePostEffectSettings>();
        glare.intensity = 3f;
        glare.dirtyIntensity = 0.5f;
        var glareCopy = Settings<BloomWithLensGlarePostEffectSettings>();
        glare.Clone(glareCopy);
        Assert.Equal((3f, 0.5f), (glareCopy.intensity, glareCopy.dirtyIntensity));
        // Assert.Throws accepts the exact exception type only, and comparing the messages requires
        // the framework's default text as well.
        Assert.Equal(new InvalidCastException().Message, Assert.Throws<InvalidCastException>(() => glare.Clone(Settings<BloomPostEffectSettings>())).Message);
    }

    /// <summary>
    /// A configuration maps effect types to the settings components found on its object. The test
    /// covers the order of that index, cloning, and the clash when a shared configuration brings a
    /// type the object already has.
    /// </summary>
    [Fact]
    public void A_configuration_indexes_its_settings_clones_them_and_refuses_a_type_twice()
    {
        var owner = new SceneObject("config");
        var config = owner.AddComponent<PostProcessConfiguration>();
        var bloom = owner.AddComponent<BloomPostEffectSettings>();
        owner.AddComponent<VignettingPostEffectSettings>().Enabled = false;
        // The types come in the order in which the components were added. The disabled vignetting
        // is listed too: being disabled hides an effect but does not remove it.
        Assert.Equal([typeof(BloomPostEffect), typeof(VignettingPostEffect)], config.GetPostEffectTypes());
        Assert.Same(bloom, config.GetSettings(typeof(BloomPostEffect)));
        Assert.False(config.SettingsChanged);

        // The clone lives on a hidden object of its own with the same name, and its settings are
        // new components. Changing them, as a blend does, leaves the source configuration alone.
        var clone = config.Clone();
        Assert.NotSame(owner, clone.SceneObject);
        Assert.Equal(HideFlags.HideAndDontSave, clone.SceneObject.HideFlags);
        Assert.Equal("config", clone.SceneObject.Name);
        Assert.Equal(config.GetPostEffectTypes(), clone.GetPostEffectTypes());
        Assert.False(clone.GetSettings(typeof(VignettingPostEffect))!.Enabled);
        Assert.NotSame(bloom, clone.GetSettings(typeof(BloomPostEffect)));

        var sharedOwner = new SceneObject("shared");
        var shared = sharedOwner.AddComponent<PostProcessConfiguration>();
        sharedOwner.AddComponent<BloomPostEffectSettings>();
        config.SharedConfiguration = shared;
        // Has the index built again. The duplicate bloom is then found when the types are next
        // read; assigning the shared configuration does not throw.
        config.MarkChanged();
        Assert.Throws<ArgumentException>(() => config.GetPostEffectTypes());
    }

    /// <summary>
    /// The two ramps place their texels differently. A gradient texel i sits at i / 255, so the
    /// last one reaches 1, whereas a curve texel sits at i / 256 and the last one stops at 255 /
    /// 256.
    /// </summary>
    [Fact]
    public void Ramps_sample_their_gradient_and_curves_at_their_texel_positions()
    {
        var ramp = new GradientRamp { gradient = new Gradient() };
        ramp.gradient.SetKeys([new GradientColorKey(new Color(0, 0, 0, 1), 0f), new GradientColorKey(new Color(1, 1, 1, 1), 1f)], []);
        var texels = ramp.ramp.Pixels!;
        Assert.Equal(256, texels.Length);
        Assert.Equal(0f, texels[0].R, 4);
        Assert.Equal(1f / 255f, texels[1].R, 4);
        Assert.Equal(1f, texels[255].R, 4);

        var curves = Settings<ColorCorrectionPostEffectSettings>();
        Assert.Equal(0f, curves.texels[0].R, 5);
        Assert.Equal(1f / 256f, curves.texels[1].G, 5);
        Assert.Equal(255f / 256f, curves.texels[255].B, 5);
        curves.brightness = 0.1f;
        // Reading the property is what bakes the changed brightness into the texels, so this line
        // is needed before they are checked. Texel 0 then goes from 0 to 0.1.
        Assert.NotNull(curves.colorCorrectionRamp);
        Assert.Equal(0.1f, curves.texels[0].R, 5);
    }

    [Theory]
    // the value edited between two reads of the curves ramp; each bakes the ramp again without being told
    [InlineData("brightness")]
    [InlineData("contrast")]
    [InlineData("gamma")]
    [InlineData("red")]
    [InlineData("green")]
    [InlineData("blue")]
    public void Editing_a_value_of_the_curves_bakes_their_ramp_again_at_its_next_read(string edit)
    {
        var curves = Settings<ColorCorrectionPostEffectSettings>();
        // The first read bakes the ramp, so the later change is measured against a finished one.
        Assert.NotNull(curves.colorCorrectionRamp);
        // Copied, because a later bake could write into the same texels and the comparison would
        // then be of a thing with itself.
        var before = curves.texels.ToArray();
        // A constant 0.25 differs from the default rising curve at nearly all positions, so
        // replacing any one channel is sure to change the texels.
        var flat = AnimationCurve.Linear(0f, 0.25f, 1f, 0.25f);
        switch (edit)
        {
            case "brightness": curves.brightness = 0.1f; break;
            case "contrast": curves.contrast = 0.5f; break;
            case "gamma": curves.gamma = 2f; break;
            case "red": curves.red = flat; break;
            case "green": curves.green = flat; break;
            // Blue is the default branch, so a new row with another name would edit blue and pass.
            // It needs a case of its own.
            default: curves.blue = flat; break;
        }
        Assert.NotNull(curves.colorCorrectionRamp);
        Assert.NotEqual(before, curves.texels.ToArray());
    }

    /// <summary>
    /// Destroying a settings component must reach its configuration without a call to MarkChanged:
    /// the changed flag goes up, and the next read of the types no longer lists the effect.
    /// </summary>
    [Fact]
    public void Destroyed_curves_settings_leave_their_configuration()
    {
        var (config, owner) = Stack(typeof(VignettingPostEffectSettings), typeof(ColorCorrectionPostEffectSettings));
        Assert.Equal([typeof(VignettingPostEffect), typeof(ColorCorrectionPostEffect)], config.GetPostEffectTypes());
        EngineObject.DestroyImmediate(owner.GetComponent<ColorCorrectionPostEffectSettings>()!);
        Assert.True(config.SettingsChanged);
        Assert.Equal([typeof(VignettingPostEffect)], config.GetPostEffectTypes());
    }

    /// <summary>
    /// Setting the resolution bakes the ramp again in all three rows. With the limit at 4096, 128
    /// is accepted, while 8192 is too large and 0 too small, so the old 256 stays.
    /// </summary>
    [Theory]
    // the resolution asked for; the one kept (the device allows 4096)
    [InlineData(128, 128)]
    [InlineData(8192, 256)]
    [InlineData(0, 256)]
    public void A_gradient_ramp_is_baked_again_when_its_resolution_is_set_even_when_the_size_is_refused(int asked, int kept)
    {
        _gpu.MaxTextureSize = 4096;
        var ramp = new GradientRamp { gradient = new Gradient() };
        ramp.gradient.SetKeys([new GradientColorKey(new Color(0, 0, 0, 1), 0f), new GradientColorKey(new Color(0, 0, 0, 1), 1f)], []);
        // This read creates the texture at 256 texels, which matters: with a texture in place a
        // bad size is refused, but without one any value is taken, as a later test shows.
        Assert.Equal(0f, ramp.ramp.Pixels![^1].R);
        // The keys turn from black to white before the resolution is set, so a last texel of 1
        // shows that the bake ran even when the size was refused.
        ramp.gradient.SetKeys([new GradientColorKey(new Color(1, 1, 1, 1), 0f), new GradientColorKey(new Color(1, 1, 1, 1), 1f)], []);
        ramp.resolution = asked;
        Assert.Equal(kept, ramp.resolution);
        Assert.Equal(kept, ramp.ramp.Pixels!.Length);
        Assert.Equal(1f, ramp.ramp.Pixels![^1].R);
    }

    // One texel would sample the gradient at 0 / 0: it takes the gradient's start instead of no colour at all.
    [Fact]
    public void A_gradient_ramp_of_one_texel_holds_the_gradients_start()
    {
        var ramp = new GradientRamp { gradient = new Gradient() };
        ramp.gradient.SetKeys([new GradientColorKey(new Color(0.2f, 0.4f, 0.6f, 1), 0f), new GradientColorKey(new Color(1, 1, 1, 1), 1f)], []);
        // Set before the ramp has been read, so the texture is made with one texel from the start.
        ramp.resolution = 1;
        var texel = Assert.Single(ramp.ramp.Pixels!);
        Assert.Equal((0.2f, 0.4f, 0.6f), (texel.R, texel.G, texel.B));
    }

    /// <summary>
    /// With no texture yet there is no old size to fall back on. The setter stores the 0 and then
    /// tries to create a 0x1 texture, which the device refuses; the value stays at 0 after the
    /// exception.
    /// </summary>
    [Fact]
    public void A_gradient_ramp_without_a_texture_takes_any_resolution_and_a_size_of_none_meets_the_devices_refusal()
    {
        var ramp = new GradientRamp { gradient = new Gradient() };
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => ramp.resolution = 0);
        Assert.StartsWith("A render texture needs a positive size, not 0x1.", failure.Message);
        Assert.Equal(0, ramp.resolution);
    }

    /// <summary>
    /// The debug view replaces the normal keyword rather than adding to it. While the effect is
    /// hidden, Tick must leave both off, and the choice takes effect at the next Show.
    /// </summary>
    [Theory]
    // whether the effect shows while the debug view is switched on; the keywords then set
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Depth_of_field_switches_its_debug_keyword_only_while_it_shows(bool shown, bool debugOn, bool normalOn)
    {
        var settings = Settings<DepthOfFieldPostEffectSettings>();
        var dof = Effect<DepthOfFieldPostEffect>();
        dof.Init(settings, null, new RenderTextureManager());
        if (shown) dof.Show();
        settings.visualize = true;
        dof.Tick(settings);
        // A hidden effect that switched a keyword on would still draw into the composed picture.
        Assert.Equal((debugOn, normalOn), (ShaderGlobals.IsKeywordEnabled("DEPTH_OF_FIELD_DEBUG_ENABLED"), ShaderGlobals.IsKeywordEnabled("DEPTH_OF_FIELD_ENABLED")));
        // In the hidden row this is the first Show, and it must pick the debug keyword from the
        // setting changed meanwhile. In the other row it shows an effect that is already showing.
        dof.Show();
        Assert.True(ShaderGlobals.IsKeywordEnabled("DEPTH_OF_FIELD_DEBUG_ENABLED"));
    }

    /// <summary>
    /// Puts a configuration and its settings on one object, in the order given. That order becomes
    /// the order of the effects, so the position of an argument matters to tests that check draw
    /// order.
    /// </summary>
    private (PostProcessConfiguration Config, SceneObject Owner) Stack(params Type[] settingsTypes)
    {
        var owner = new SceneObject("stack");
        var config = owner.AddComponent<PostProcessConfiguration>();
        foreach (var type in settingsTypes) owner.AddComponent(type);
        return (config, owner);
    }

    /// <summary>
    /// Follows one program through its life: built, executed, updated after an effect is disabled,
    /// rebuilt for a new quality and destroyed.
    /// </summary>
    [Fact]
    public void The_program_runs_pass_p_of_every_effect_before_pass_p_plus_one_and_composes_once()
    {
        var (config, owner) = Stack(typeof(BlurPostEffectSettings), typeof(BloomPostEffectSettings), typeof(VignettingPostEffectSettings));
        owner.GetComponent<BlurPostEffectSettings>()!.blurQuality = BlurQuality.Medium;
        // The constructor does the whole set-up, as the next assertions show: it counts passes,
        // creates the shared textures and switches the effects' keywords on. The pass count is the
        // largest of any one effect, bloom's 6 against blur's 5.
        var program = new PostProcessProgram(PostShaders.Find(PostShaders.Compose), config, null);
        Assert.Equal(6, program.maxPassCount);
        Assert.Equal(2, program.renderTextureManager.uberTextures.Count);
        Assert.True(ShaderGlobals.IsKeywordEnabled("BLOOM_ENABLED") && ShaderGlobals.IsKeywordEnabled("BLUR_ENABLED") && ShaderGlobals.IsKeywordEnabled("VIGNETTING_ENABLED"));

        var source = RenderTextureWrapper.WrapSingleRenderTexture(new GpuTexture("scene", 1920, 1080));
        _gpu.Calls.Clear();
        program.Execute(config, source, null, RenderTextureWrapper.WrapSingleRenderTexture(1920, 1080));
        var quads = _gpu.Calls.Where(c => c.StartsWith("quad", StringComparison.Ordinal)).ToList();
        // Blur has 5 passes, bloom 6: 11 intermediate draws, then the one compose blit.
        Assert.Equal(12, quads.Count);
        // The compose quad comes last, since it reads what the other passes have produced.
        // Vignetting adds no quad of its own and takes part through the compose material.
        Assert.Equal("quad Brask/Post Effect/Compose#0", quads[^1]);
        // Pass 0 of both (blur's box filter, bloom's box filter) before pass 1 of either.
        Assert.Equal(["quad Nimbra/Post Effect/Separable Gaussian Blur#1", "quad Nimbra/Post Effect/Separable Gaussian Blur#1", "quad Nimbra/Post Effect/Separable Gaussian Blur#0",
            "quad Nimbra/Post Effect/Brightness#0"], quads.Take(4));
        // The index works out to two entries after the shared texture first becomes the target:
        // one other call lies between, and then depth and colour are cleared.
        Assert.Equal("clear depth color", _gpu.Calls[1 + _gpu.Calls.IndexOf("target _UberRenderTexture") + 1]);

        // A disabled settings component: the effect hides, keeps its textures and runs nothing.
        owner.GetComponent<BloomPostEffectSettings>()!.Enabled = false;
        // A change to a settings component reaches the program through Update; Execute comes after
        // it.
        program.Update(config);
        Assert.False(ShaderGlobals.IsKeywordEnabled("BLOOM_ENABLED"));
        _gpu.Calls.Clear();
        program.Execute(config, source, null, null);
        // Bloom's six draws are gone, which leaves blur's five and the compose. The null
        // destination is accepted.
        Assert.Equal(6, _gpu.Calls.Count(c => c.StartsWith("quad", StringComparison.Ordinal)));

        // A setting that shapes the passes rebuilds them.
        owner.GetComponent<BlurPostEffectSettings>()!.blurQuality = BlurQuality.VeryHigh;
        // Very high quality takes blur from 5 passes to 9, so the program is rebuilt and its
        // longest effect is now blur.
        program.Update(config);
        Assert.Equal(9, program.maxPassCount);
        // Releases the shared textures; the manager's list must be empty afterwards.
        program.DestroyResources();
        Assert.Empty(program.renderTextureManager.uberTextures);
    }

    /// <summary>
    /// A demand gives a size, a pass index and a flag. Textures are packed as cells into larger
    /// shared ones, and two demands may use one cell if the sizes match and the earlier content is
    /// no longer needed when the later pass writes.
    /// </summary>
    [Fact]
    public void Same_sized_demands_share_cells_only_as_their_passes_allow()
    {
        var manager = new RenderTextureManager();
        var first = manager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(480, 270, 1, false));
        var second = manager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(480, 270, 1, false));
        var third = manager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(480, 270, 3, false));
        // The flag is what keeps this cell: the unflagged pair at passes 1 and 3 above shares one,
        // while this one must not be handed to the later demand of the same size.
        var final = manager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(240, 135, 1, true));
        var later = manager.RegisterRenderTextureDemand(new PostEffectTextureRequirement(240, 135, 3, false));
        // Registering only notes the demand. A wrapper has no texture behind it until
        // CreateAllRenderTextures has seen all demands and packed them.
        Assert.False(first.IsBound);
        manager.CreateAllRenderTextures();
        Assert.Single(manager.uberTextures);
        Assert.Equal(3, manager.maxPassIndex);
        var cell = (UberCellRenderTextureImpl)first._impl!;
        // The same size at the same pass: both are in use at once, so they need separate cells.
        // The third demand comes two passes later and can take over the first one's cell.
        Assert.NotSame(cell, second._impl);
        Assert.Same(cell, third._impl);
        Assert.NotSame(final._impl, later._impl);
        Assert.Equal((480, 270), (first.Width(), first.Height()));
        var uber = manager.uberTextures[0].renderTexture!;
        var rect = cell.Owner.GetCellRect(cell.Index);
        // The cell is given in fractions of the shared texture, with the size in X and Y and the
        // position in Z and W.
        Assert.Equal(new Vector4(rect.Width, rect.Height, rect.X, rect.Y), cell.ScaleOffset);
        Assert.Equal(480f / uber.Width, rect.Width, 5);
        Assert.Equal((240, 135), (final.Width(), final.Height()));
        // Packed beside a half-size cell, a 960-wide cell spans 959.99994 pixels of the uber texture: it is the
        // 960 asked for, where truncation would make it 959.
        var wide = new RenderTextureManager();
        var whole = wide.RegisterRenderTextureDemand(new PostEffectTextureRequirement(960, 540, 0, true));
        var half = wide.RegisterRenderTextureDemand(new PostEffectTextureRequirement(480, 270, 0, true));
        wide.CreateAllRenderTextures();
        Assert.Equal(((960, 540), (480, 270)), ((whole.Width(), whole.Height()), (half.Width(), half.Height())));
        var wideCell = (UberCellRenderTextureImpl)whole._impl!;
        var wideUber = wideCell.Owner.renderTexture!;
        // Proves that the case is a real one: truncating this very cell's width gives 959, so the
        // 960 reported above depends on rounding.
        Assert.Equal(959, (int)(wideCell.Owner.GetCellRect(wideCell.Index).Width * wideUber.Width));

        // With no demands the manager creates nothing, instead of asking for a texture of no size.
        var empty = new RenderTextureManager();
        empty.CreateAllRenderTextures();
        Assert.Empty(empty.uberTextures);

        // Makes the texture the active target first, since destroying it must also clear the
        // device's target. The ref parameter sets the caller's variable to null.
        _gpu.SetTarget(uber);
        var held = manager.uberTextures[0].renderTexture;
        RenderTextureManager.DestroyRenderTexture(ref held);
        Assert.Null(_gpu.ActiveTarget);
        Assert.Null(held);
    }

    /// <summary>
    /// Runs the manager component through stepped frames: start, a timed blend, an immediate switch
    /// and shutdown.
    /// </summary>
    [Fact]
    public void The_manager_blends_to_another_configuration_and_sizes_from_the_clamped_screen()
    {
        // Each axis is clamped separately: 8 is raised to 16 and 9000 lowered to 4096. The normal
        // size is then set again, as the buffer below is made from it.
        PostProcessManager.SetScreenSize(8, 9000);
        PostProcessManager.GetScreenSize(out var w, out var h);
        Assert.Equal((16, 4096), (w, h));
        PostProcessManager.SetScreenSize(1920, 1080);

        var (from, fromOwner) = Stack(typeof(BloomPostEffectSettings));
        var (to, toOwner) = Stack(typeof(BloomPostEffectSettings));
        toOwner.GetComponent<BloomPostEffectSettings>()!.intensity = 5f;
        var cameraObject = new SceneObject("camera");
        cameraObject.AddComponent<Camera>();
        var manager = cameraObject.AddComponent<PostProcessManager>();
        // AddComponent enables the manager at once, and one without a compose shader disables
        // itself. Switching it off, filling in its fields and enabling it again gives it a
        // complete set-up.
        manager.Enabled = false;
        manager.composeShader = PostShaders.Find(PostShaders.Compose);
        manager.defaultConfiguration = from;
        manager.Enabled = true;
        _world.Step(1 / 60.0);
        Assert.NotNull(manager.postProcessProgram);
        Assert.True(PostProcessManager.TryGetTarget(cameraObject.GetComponent<Camera>()!, out var color, out _));
        Assert.Equal((1920, 1080), (color.Width, color.Height));
        Assert.Equal("PostProcessManager color buffer", color.Name);

        // During the blend the current configuration is a separate object, so neither of the two
        // configurations is written to.
        manager.Interpolate(to, 1f);
        var blending = manager.CurrentConfiguration!;
        Assert.NotSame(from, blending);
        // A request made while a blend is running is ignored: the same blend goes on and ends at
        // its first target, as the assertion after the loop shows.
        manager.Interpolate(from, 5f);
        Assert.Same(blending, manager.CurrentConfiguration);
        _world.Step(0.5);
        // Half of the one-second blend from 1 to 5 has passed, so the ideal value is 3. The wide
        // range only asks that the blend has left one end and not yet reached the other.
        Assert.InRange(((BloomPostEffectSettings)blending.GetSettings(typeof(BloomPostEffect))!).intensity, 1.1f, 4.9f);
        // Another 1.5 seconds goes well past the end, after which the target itself becomes
        // current in place of the blending object.
        for (var i = 0; i < 3; i++) _world.Step(0.5);
        Assert.Same(to, manager.CurrentConfiguration);
        Assert.False(manager.IsBlending);

        // A time of 0 switches at the next frame.
        manager.Interpolate(from, 0f);
        // The switch happens in the frame step, not in the Interpolate call, so the step has to
        // come before the check.
        _world.Step(1 / 60.0);
        Assert.Same(from, manager.CurrentConfiguration);

        // Disabling drops the program and the camera's registered target, so a lookup for that
        // camera finds nothing.
        manager.Enabled = false;
        Assert.Null(manager.postProcessProgram);
        Assert.False(PostProcessManager.TryGetTarget(cameraObject.GetComponent<Camera>()!, out _, out _));
    }

    /// <summary>
    /// Distortion and motion blur each render the scene into a texture of their own. Here the
    /// manager drives them, and the test checks the order in the log: target, clear, item, compose.
    /// </summary>
    [Theory]
    // the effect whose own camera renders; the texture it renders into; whether depth is captured
    [InlineData(typeof(DistortionPostEffectSettings), "DistortionTexture", false)]
    [InlineData(typeof(DistortionPostEffectSettings), "DistortionTexture", true)]
    [InlineData(typeof(MotionBlurPostEffectSettings), "MotionBlurPostEffect Velocity Field", false)]
    [InlineData(typeof(MotionBlurPostEffectSettings), "MotionBlurPostEffect Velocity Field", true)]
    public void In_a_frame_the_engine_drives_the_effects_with_a_camera_of_their_own_render_it_before_the_compose(Type settingsType, string texture, bool captureDepth)
    {
        var (config, owner) = Stack(settingsType, typeof(VignettingPostEffectSettings));
        // Present only in the distortion rows. Its mask is bit 3, the layer of the item below;
        // without it the effect's camera would not be told to draw that object.
        if (owner.GetComponent<DistortionPostEffectSettings>() is { } distortion)
        {
            distortion.distortLayerMask = new LayerMask(1 << 3);
            distortion.distortionFactor = 1f;
        }
        var item = new SceneObject("Item") { Layer = 3 };
        item.Transform.Position = new Vector3(0, 0, 5);
        var mesh = Primitives.Box(Vector3.One);
        mesh.Name = "Item";
        item.AddComponent<MeshFilter>().SharedMesh = mesh;
        item.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.DefaultShader, "Item");
        // Motion blur draws capturing objects with a sub-shader of their own, so the item becomes
        // one in those rows.
        if (settingsType == typeof(MotionBlurPostEffectSettings)) item.AddComponent<MotionBlurPostEffectCaptureVelocityHelper>();
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var manager = cameraObject.AddComponent<PostProcessManager>();
        // Switched off while its fields are set, because an enabled manager without a shader would
        // disable itself.
        manager.Enabled = false;
        manager.composeShader = PostShaders.Find(PostShaders.Compose);
        manager.defaultConfiguration = config;
        manager.captureDepth = captureDepth;
        manager.Enabled = true;
        _world.Step(1 / 60.0);
        _world.Step(1 / 60.0);
        // Drops what the two stepped frames recorded, so that the log holds only the Compose call
        // below.
        _gpu.Calls.Clear();

        ((ICameraPostProcess)manager).Compose();

        // The effect's texture is drawn into (a clear where nothing came before, then the item), and only then composed.
        var into = _gpu.Calls.IndexOf("target " + texture);
        // IndexOf gives -1 if the effect's texture was never a target. The whole log is the
        // failure message, as the index alone would explain nothing.
        Assert.True(into >= 0, string.Join(" | ", _gpu.Calls));
        // The search starts at the effect's target, so an item drawn earlier into another texture
        // does not count. A miss gives -1 and fails the next check.
        var drawn = _gpu.Calls.FindIndex(into, c => c.StartsWith("mesh Item ", StringComparison.Ordinal));
        Assert.True(drawn > into, string.Join(" | ", _gpu.Calls));
        Assert.Contains(_gpu.Calls.Skip(into).Take(drawn - into), c => c.StartsWith("clear", StringComparison.Ordinal));
        // Looks for the last compose quad, which must come after the item has been drawn, or the
        // picture would be composed from an unfinished texture.
        Assert.True(_gpu.Calls.FindLastIndex(c => c.StartsWith("quad Brask/Post Effect/Compose", StringComparison.Ordinal)) > drawn);
        // The drawer is lent for the compose only.
        Assert.Null(PostSceneRenderer.Current);
    }

    /// <summary>
    /// The check runs as soon as the component is added, so the handler has to be in place before
    /// that. Neither field is set here, and the logged reason is the missing shader.
    /// </summary>
    [Fact]
    public void A_manager_without_a_compose_shader_or_configuration_disables_itself()
    {
        var warnings = new List<string>();
        void OnLog(LogEntry e) => warnings.Add(e.Message);
        EngineLog.Logged += OnLog;
        try
        {
            var cameraObject = new SceneObject("camera");
            cameraObject.AddComponent<Camera>();
            var manager = cameraObject.AddComponent<PostProcessManager>();
            Assert.False(manager.Enabled);
            Assert.Contains("PostProcessManager: no compose shader - disabling", warnings);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }

    /// <summary>
    /// Apart from the defaults, this checks that assigning a light takes over its direction at
    /// once.
    /// </summary>
    [Fact]
    public void Scene_shadow_settings_start_at_their_defaults()
    {
        var settings = new SceneObject("env").AddComponent<SceneShadowSettings>();
        Assert.Equal(Vector3.Zero, settings.shadowLightDirection);
        Assert.Equal(1f, settings.shadowStrength);
        Assert.Equal(0.01f, settings.shadowDepthBias);
        Assert.Equal(new Color(0, 0, 0, 0), settings.shadowColor);
        var light = new SceneObject("light");
        // The property takes the light's transform. Its forward vector is in shadowLightDirection
        // right after the assignment, with no frame stepped in between.
        settings.ShadowSourceLight = light.Transform;
        Assert.Equal(light.Transform.Forward, settings.shadowLightDirection);
    }
}
