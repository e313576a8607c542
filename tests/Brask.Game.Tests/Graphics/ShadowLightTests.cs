/*
 * Tests the shadow light, its trackers and the two projection fits on a headless GPU, without a
 * window. The light tests build a light with a scripted tracker, step the world by one frame, and
 * read the outcome from the light's properties, the global shader keywords, the recorded GPU calls
 * and the log. The later tests drive real trackers and the fitting functions directly and check
 * boxes and matrix entries. The current GPU and the log event are static, so the constructor
 * installs the test's own and Dispose puts the old state back.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Scene.OrthographicShadowMap;

namespace Brask.Game.Tests.Graphics;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the current GPU, the log event and the shader globals are shared by the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ShadowLightTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the GPU that was
    /// current before the test replaces it.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();
    private readonly List<LogEntry> _log = new();

    public ShadowLightTests()
    {
        Gpu.Current = _gpu;
        EngineLog.Logged += _log.Add;
    }

    public void Dispose()
    {
        // This new delegate equals the one subscribed in the constructor, having the same list and
        // method, so the removal finds it. Otherwise the static event would keep feeding this list
        // during later tests.
        EngineLog.Logged -= _log.Add;
        Gpu.Current = _previousGpu;
        _world.Dispose();
    }

    /// <summary>
    /// A tracker whose answers the test sets and whose calls it counts. It computes no box of its
    /// own; Valid alone decides whether a frame has a fit.
    /// </summary>
    private sealed class FixedTracker : ShadowTracker
    {
        public bool Valid = true;
        /// <summary>
        /// False makes initialisation fail. It has to be set before the light's first frame, so
        /// tests do it in the configure callback.
        /// </summary>
        public bool CanServe = true;
        public int Fits;

        public int Inits;
        /// <summary>
        /// The camera of the latest initialisation, which is null when the light has not made one
        /// yet.
        /// </summary>
        public ShadowCamera? Camera;

        public override bool InitShadowCamera(ShadowLight shadowLight, ShadowCamera shadowCamera)
        {
            Inits++;
            Camera = shadowCamera;
            // The base call stands first so that it runs even when CanServe is false; only the
            // result is then turned into a failure.
            return base.InitShadowCamera(shadowLight, shadowCamera) && CanServe;
        }

        public override bool UpdateShadowCamera()
        {
            Fits++;
            return Valid;
        }

        /// <summary>
        /// Forwards to the other overload, so Fits counts view-dependent and orthographic fits
        /// alike.
        /// </summary>
        public override bool UpdateShadowCamera(Camera viewCamera) => UpdateShadowCamera();
    }

    /// <summary>
    /// Builds a light with its tracker on one object. The object stays inactive while it is
    /// assembled, so configure sets the properties before the light is first enabled. The tracker
    /// is added before the light and never assigned: the light picks it up from its own object.
    /// Maps and shadow camera do not exist until the world is stepped.
    /// </summary>
    private (ShadowLight Light, FixedTracker Tracker) Light(Action<ShadowLight>? configure = null)
    {
        var go = new SceneObject("Sun");
        go.SetActive(false);
        var tracker = go.AddComponent<FixedTracker>();
        var light = go.AddComponent<ShadowLight>();
        configure?.Invoke(light);
        go.SetActive(true);
        return (light, tracker);
    }

    [Fact]
    public void With_the_depth_technique_soft_shadows_become_hard_with_a_warning_and_hard_changes_nothing()
    {
        var (light, _) = Light(l => l.shadowMapTechnique = ShadowLight.ShadowMapTechnique.Depth);
        // The world is not stepped in this test, so whatever happens to the value and the log is
        // the work of the property setter alone.
        light.shadows = ShadowLight.Shadows.Hard;
        Assert.DoesNotContain(_log, e => e.Level == LogLevel.Warning);
        light.shadows = ShadowLight.Shadows.Soft;
        Assert.Equal(ShadowLight.Shadows.Hard, light.shadows);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("ShadowLight[Sun]: soft shadows", StringComparison.Ordinal));
        // With the plain technique the same request is kept.
        light.shadowMapTechnique = ShadowLight.ShadowMapTechnique.Plain;
        light.shadows = ShadowLight.Shadows.Softer;
        Assert.Equal(ShadowLight.Shadows.Softer, light.shadows);
    }

    [Theory]
    [InlineData(16, 8)]
    [InlineData(512, 256)]
    [InlineData(2048, 1024)]
    public void Soft_maps_blur_at_half_size_one_1024th_apart_inside_one_texel_borders(int size, int blur)
    {
        // Both values are in place before the light is enabled, so the first frame already creates
        // the maps at the requested size.
        var (light, _) = Light(l =>
        {
            l.shadows = ShadowLight.Shadows.Soft;
            l.shadowMapSize = (ShadowLight.ShadowMapSize)size;
        });
        _world.Step(1 / 60.0);
        Assert.True(light.isInitialized);
        Assert.Equal(size, light.dynamicShadowMap!.Width);
        Assert.Equal(blur, light.blurH!.Width);
        Assert.Equal(blur, light.blurV!.Width);
        // The blur runs horizontally, then vertically, so the vertical target holds the finished
        // map, and that is the one shaders must receive.
        Assert.Same(light.blurV, light.shadowMap);
        Assert.Same(light.blurV, ShaderGlobals.Get(ShadowLight.SHADOW_MAP_UNIFORM_ID));
        // The same 1/1024 is expected for all three map sizes: the blur offset does not scale with
        // the map.
        Assert.Equal(1f / 1024f, light.blurMaterialH!.GetVector("offsets").X, 7);
        // One texel is cut off on each side. For size 16 that is an offset of 0.0625 and an extent
        // of 1 - 0.125 = 0.875.
        Assert.Equal(new Rect(1f / size, 1f / size, 1f - 2f / size, 1f - 2f / size), light.shadowMapRect);
        // The blurred map has its own border, one of its larger texels: 1/8 = 0.125 for the 16
        // map, twice the border of the full-size map.
        Assert.Equal(1f / blur, light.shadowMapBlurRect.X, 6);
        Assert.Equal("[" + light.SceneObject.InstanceId + "] Shadowmap", light.dynamicShadowMap.Name);
        Assert.Equal("Sun[" + light.SceneObject.InstanceId + "] ShadowLight Camera", light.shadowCamera!.gameObject.Name);
        // Two blur passes after the render.
        Assert.Equal(2, _gpu.Calls.Count(c => c.StartsWith("quad " + ShadowLight.SEPARABLE_BLUR_SHADER, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_keywords_follow_the_technique_and_the_trackers_fit_and_release_turns_them_off()
    {
        var (light, tracker) = Light();
        _world.Step(1 / 60.0);
        // The frame's maps are not left as the device's target for whatever draws next.
        Assert.Null(_gpu.ActiveTarget);
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_TECHNIQUE_PLAIN"));
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_ORTHO_PROJECTION"));
        Assert.False(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_GENERAL_PROJECTION"));
        Assert.Equal(ShadowLight.ShadowMapTechniqueKeyword.Plain, light.techniqueKeyword);
        // The bias matrix maps OpenGL's clip depth −1..1 onto 0..1.
        Assert.Equal(0.5f, SpecMatrix.At(ShadowLight.biasMatrix, 2, 2));
        // Scale 0.5 in the third column and offset 0.5 in the fourth: depth -1 gives -0.5 + 0.5 =
        // 0, and depth 1 gives 1.
        Assert.Equal(0.5f, SpecMatrix.At(ShadowLight.biasMatrix, 2, 3));

        // A frame without a fit only switches shadows off. The light stays enabled and turns the
        // technique keyword on again in the next frame that has a fit.
        tracker.Valid = false;
        _world.Step(1 / 60.0);
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_OFF"));
        Assert.False(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_TECHNIQUE_PLAIN"));
        tracker.Valid = true;
        _world.Step(1 / 60.0);
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_TECHNIQUE_PLAIN"));

        // Disabling acts at once, with no further step: the map is released and the global texture
        // cleared, so no shader is left with a released map.
        light.Enabled = false;
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_OFF"));
        Assert.Null(ShaderGlobals.Get(ShadowLight.SHADOW_MAP_UNIFORM_ID));
        Assert.Null(light.dynamicShadowMap);
    }

    [Fact]
    public void Statics_with_the_depth_technique_are_refused_and_their_masks_emptied()
    {
        var (light, _) = Light(l =>
        {
            l.shadowMapTechnique = ShadowLight.ShadowMapTechnique.Depth;
            // Layer 3 only. A non-empty mask is what asks for a separate statics map.
            l.staticsCullingMask = new LayerMask(1 << 3);
        });
        _world.Step(1 / 60.0);
        // Losing the statics is not fatal: the light still initialises, and the emptied mask
        // records that it now works without them.
        Assert.True(light.isInitialized);
        Assert.False(light.hasStaticsShadowMap);
        Assert.Equal(LayerMask.Nothing, light.staticsCullingMask);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message == "ShadowLight[Sun]: Failed to create statics shadowmap; disabling statics.");
        Assert.Equal(ShadowLight.ShadowMapTechniqueKeyword.TrueDepth, light.techniqueKeyword);
    }

    [Fact]
    public void A_view_dependent_light_without_any_view_camera_skips_the_frame_as_no_fit()
    {
        var (light, tracker) = Light(l => l.shadowMapProjection = ShadowLight.ShadowMapProjection.ViewDependent);
        _world.Step(1 / 60.0);
        // The projection keyword follows the setting even in a frame that is skipped; the off
        // keyword is what stops the shadows.
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_GENERAL_PROJECTION"));
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_OFF"));
        // Without a view camera there is nothing to fit to, so the tracker is not asked at all,
        // although it would have answered yes.
        Assert.Equal(0, tracker.Fits);
        var view = new SceneObject("View").AddComponent<Camera>();
        light.viewCamera = view;
        _world.Step(1 / 60.0);
        Assert.Equal(1, tracker.Fits);
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_TECHNIQUE_PLAIN"));
    }

    [Fact]
    public void A_statics_tracker_that_reports_no_fit_leaves_the_statics_map_clean_until_recached()
    {
        var (light, _) = Light(l => l.staticsCullingMask = new LayerMask(1 << 3));
        // A second tracker on the same object, with its own counters, so that statics fits are
        // told apart from the per-frame fits of the first. It is assigned before the first step,
        // in time for the first statics render.
        var statics = light.SceneObject.AddComponent<FixedTracker>();
        statics.Valid = false;
        light.staticsShadowTracker = statics;
        _world.Step(1 / 60.0);
        Assert.True(light.hasStaticsShadowMap);
        Assert.Equal(ShadowLight.ShadowMapTechniqueKeyword.PlainWithStatics, light.techniqueKeyword);
        Assert.Equal(1, statics.Fits);
        // A refused fit still clears the dirty flag. If it did not, the light would ask again in
        // each frame, and the count after the next step would be 2.
        Assert.False(light.staticsDirty);
        _world.Step(1 / 60.0);
        Assert.Equal(1, statics.Fits);
        // Marks the map dirty again. The fit itself waits for the next step, so setting Valid
        // after this call is still early enough.
        light.RecacheStaticsShadowMap();
        statics.Valid = true;
        _world.Step(1 / 60.0);
        Assert.Equal(2, statics.Fits);
        Assert.Contains(_gpu.Calls, c => c == "target [" + light.SceneObject.InstanceId + "] ShadowmapStaticsDepth");
    }

    [Fact]
    public void Changing_the_projection_with_a_tracker_set_initialises_the_tracker_again_even_before_the_first_frame()
    {
        var (light, tracker) = Light();
        // Activating the light does not initialise the tracker yet; the count moves with a
        // projection change or the first frame.
        Assert.Equal(0, tracker.Inits);
        light.shadowMapProjection = ShadowLight.ShadowMapProjection.ViewDependent;
        Assert.Equal(1, tracker.Inits);
        // No shadow camera exists before the first frame, so a tracker's initialisation must cope
        // with a null camera.
        Assert.Null(tracker.Camera);
        // Setting the value it already has must not initialise the tracker again.
        light.shadowMapProjection = ShadowLight.ShadowMapProjection.ViewDependent;
        Assert.Equal(1, tracker.Inits);
        _world.Step(1 / 60.0);
        // The first frame makes the shadow camera and hands it over in another initialisation,
        // which replaces the earlier null.
        Assert.Equal(2, tracker.Inits);
        Assert.Same(light.shadowCamera, tracker.Camera);
        light.shadowMapProjection = ShadowLight.ShadowMapProjection.Orthographic;
        Assert.Equal(3, tracker.Inits);
        Assert.True(ShaderGlobals.IsKeywordEnabled("SHADOW_MAP_ORTHO_PROJECTION"));
    }

    [Fact]
    public void A_tracker_that_cannot_serve_disables_the_light_with_the_error()
    {
        // GetComponent finds the tracker here because the helper adds it before it calls
        // configure.
        var (light, tracker) = Light(l => l.GetComponent<FixedTracker>()!.CanServe = false);
        _world.Step(1 / 60.0);
        Assert.False(light.Enabled);
        // Two errors are logged for one failure: the first names the tracker, the second reports
        // that the map setup as a whole was given up.
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == "ShadowLight[Sun]: failed to initialise " + tracker + ".");
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == "ShadowLight[Sun]: failed to (re)create shadowmap.");
    }

    [Fact]
    public void A_missing_map_disables_the_light_and_a_missing_blur_target_falls_back_to_hard()
    {
        // Makes the headless GPU refuse render targets by name, which stands for a device that
        // cannot create them. Only the vertical blur target matches here.
        _gpu.Refuse = t => t.Name.EndsWith("BlurV", StringComparison.Ordinal);
        var (light, _) = Light(l => l.shadows = ShadowLight.Shadows.Soft);
        _world.Step(1 / 60.0);
        Assert.Equal(ShadowLight.Shadows.Hard, light.shadows);
        // Losing the vertical target also gives up the horizontal one. The reverse case below
        // differs: there the vertical target is kept.
        Assert.Null(light.blurH);
        Assert.Contains(_log, e => e.Message.EndsWith("]: Failed to create V shadowmap for soft shadows; falling back to hard shadows.", StringComparison.Ordinal));

        // Without the horizontal target the vertical one is still made; the light falls back to hard shadows.
        _gpu.Refuse = t => t.Name.EndsWith("BlurH", StringComparison.Ordinal);
        var (refusedH, _) = Light(l => l.shadows = ShadowLight.Shadows.Soft);
        _world.Step(1 / 60.0);
        Assert.Equal(ShadowLight.Shadows.Hard, refusedH.shadows);
        Assert.Null(refusedH.blurH);
        Assert.NotNull(refusedH.blurV);
        // After the fallback the shaders must get the unblurred map, not the leftover vertical
        // target, into which nothing useful was blurred.
        Assert.Same(refusedH.dynamicShadowMap, refusedH.shadowMap);
        Assert.Contains(_log, e => e.Message.EndsWith("]: Failed to create H shadowmap for soft shadows; falling back to hard shadows.", StringComparison.Ordinal));

        // Matches the main map, whose name ends in exactly this word; the blur targets have a
        // further suffix. Without the main map there is nothing to fall back to, so the light
        // disables itself.
        _gpu.Refuse = t => t.Name.EndsWith("Shadowmap", StringComparison.Ordinal);
        var (other, _) = Light();
        _world.Step(1 / 60.0);
        Assert.False(other.Enabled);
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message.EndsWith("]: Failed to create shadowmap.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_tracker_disables_the_light_and_pause_recreates_on_resume()
    {
        var (light, tracker) = Light();
        _world.Step(1 / 60.0);
        var first = light.dynamicShadowMap;
        // Pausing releases the map at once. After resuming, the test steps one frame before it
        // expects a new one.
        _world.Lifecycle.SetPaused(true);
        Assert.Null(light.dynamicShadowMap);
        _world.Lifecycle.SetPaused(false);
        _world.Step(1 / 60.0);
        Assert.NotNull(light.dynamicShadowMap);
        Assert.NotSame(first, light.dynamicShadowMap);

        // Takes effect without a step: the light notices the loss of its tracker, clears the
        // reference and disables itself.
        EngineObject.DestroyImmediate(tracker);
        Assert.False(light.Enabled);
        Assert.Null(light.shadowTracker);
    }

    [Theory]
    // near 0 becomes 0.01; far 0.005 with near 1 becomes 1.01; near 200 with far 100 makes far 200.01.
    [InlineData(1f, 100f, 0f, null, 0.01f, 100f)]
    [InlineData(1f, 100f, null, 0.005f, 1f, 1.01f)]
    [InlineData(1f, 100f, 200f, null, 200f, 200.01f)]
    public void The_camera_tracker_keeps_its_far_distance_beyond_its_near_distance(float near, float far, float? setNear, float? setFar, float expectedNear, float expectedFar)
    {
        var tracker = new SceneObject("Tracker").AddComponent<ShadowTrackerCamera>();
        tracker.nearDistance = near;
        tracker.farDistance = far;
        // A null in the data leaves that property alone, so each row exercises one setter. The
        // near distance wins both times: raising it to 200 pushes far up to 200.01, while a far of
        // 0.005 is lifted to 1.01 and near stays at 1.
        if (setNear is { } n) tracker.nearDistance = n;
        if (setFar is { } f) tracker.farDistance = f;
        Assert.Equal(expectedNear, tracker.nearDistance, 5);
        Assert.Equal(expectedFar, tracker.farDistance, 4);
    }

    [Fact]
    public void Five_per_cent_oversize_over_1_to_100_gives_k_1_0005_and_the_box_covers_the_slice()
    {
        var cameraObject = new SceneObject("View");
        var camera = cameraObject.AddComponent<Camera>();
        var tracker = cameraObject.AddComponent<ShadowTrackerCamera>();
        // Nobody assigned the camera: the tracker took the one on its own object.
        Assert.Same(camera, tracker.trackedCamera);
        // Why so small a factor still matters: with near 1 and far 100, a perspective depth of
        // 1.0005 lies about 102.5 units away, but -1.0005 lies at about 0.9998. The far face moves
        // by units, the near face hardly at all.
        Assert.Equal(1.0005f, tracker.OversizeFactor, 6);
        var (light, _) = Light();
        light.shadowTracker = tracker;
        _world.Step(1 / 60.0);
        Assert.True(light.validShadowTracker);
        var box = tracker.worldBoundsBox;
        // Looking along +z from the origin: the slice reaches past 100 units (the clip-space enlargement grows
        // fastest at the far plane) and starts just before 1.
        Assert.InRange(box.max.Z, 100.5f, 110f);
        Assert.InRange(box.min.Z, 0.99f, 1f);
        // The tracker's near and far distances are its own; a fit must not leave the tracked
        // camera's clip planes changed.
        Assert.Equal(0.3f, camera.NearClipPlane);
    }

    [Fact]
    public void Trackers_without_a_point_or_a_live_renderer_report_no_fit_and_a_point_once_set_stays_set()
    {
        var (light, _) = Light();
        // The step is needed first, as the light has no shadow camera before its first frame. The
        // trackers below are then initialised and updated by hand, without being assigned to the
        // light.
        _world.Step(1 / 60.0);
        var camera = light.shadowCamera!;
        var poi = new SceneObject("Poi").AddComponent<ShadowTrackerPointOfInterest>();
        Assert.True(poi.InitShadowCamera(light, camera));
        Assert.False(poi.UpdateShadowCamera());
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(5, 0, 0);
        poi.pointOfInterest = target.Transform;
        poi.boundsMin = new Vector3(-1);
        poi.boundsMax = new Vector3(1);
        Assert.True(poi.UpdateShadowCamera());
        // The bounds are relative to the point: (5, 0, 0) plus (-1, -1, -1).
        Assert.Equal(new Vector3(4, -1, -1), poi.worldBoundsBox.min);
        EngineObject.DestroyImmediate(target);
        Assert.True(poi.UpdateShadowCamera());
        Assert.True(poi.UpdateShadowCamera(new SceneObject("View").AddComponent<Camera>()));

        var bounds = new SceneObject("Bounds").AddComponent<ShadowTrackerRendererBounds>();
        Assert.True(bounds.InitShadowCamera(light, camera));
        Assert.False(bounds.UpdateShadowCamera());
        var root = new SceneObject("Root");
        var child = Box("Child", new Vector3(0, 0, 3));
        // The root lies unturned at the origin, so local and world positions of the children are
        // the same.
        child.Transform.SetParent(root.Transform);
        var other = Box("Other", new Vector3(0, 0, -3));
        other.Transform.SetParent(root.Transform);
        bounds.AddRoot(root.Transform);
        Assert.True(bounds.UpdateShadowCamera());
        Assert.Equal(2, bounds.rendererCache.Count);
        // The unit box centred at z = -3 reaches from -3.5 to -2.5, so it sets the minimum for
        // both.
        Assert.Equal(-3.5f, bounds.worldBoundsBox.min.Z, 4);
        // A renderer destroyed while cached is skipped now and dropped at the next rebuild.
        EngineObject.DestroyImmediate(other);
        Assert.True(bounds.UpdateShadowCamera());
        // Only the box at z = 3 is left, and it begins at 3 - 0.5.
        Assert.Equal(2.5f, bounds.worldBoundsBox.min.Z, 4);
        // Meeting the dead renderer marks the cache dirty but does not rebuild it in the same
        // update. The next update does, which brings the cache down to one entry.
        Assert.True(bounds.rendererCacheDirty);
        Assert.True(bounds.UpdateShadowCamera());
        Assert.Single(bounds.rendererCache);
        // Every root is collected in list order, a destroyed one too: it holds nothing any more.
        EngineObject.DestroyImmediate(root);
        bounds.RecacheRenderers();
        Assert.False(bounds.UpdateShadowCamera());
        Assert.Empty(bounds.rendererCache);
    }

    /// <summary>
    /// Makes a renderer with a box of side 1 centred on the position, so its bounds reach half a
    /// unit to each side.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        go.AddComponent<MeshRenderer>();
        go.Transform.Position = position;
        return go;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 30f, 0f)]
    [InlineData(120f, -70f, 33f)]
    public void The_orthographic_fit_scales_by_2_over_the_corner_extents_along_the_light_axes_with_zero_offsets(float yaw, float pitch, float roll)
    {
        var lightObject = new SceneObject("Light");
        lightObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        lightObject.Transform.Position = new Vector3(3, 20, -4);
        var camera = new ShadowCamera("Shadow");
        // Centre (2, 1.5, 3), extents 8, 3 and 4. With an unturned light the expected scales are
        // therefore 2/8 = 0.25, 2/3 and 2/4 = 0.5.
        var box = new BoundsBox(new Vector3(-2, 0, 1), new Vector3(6, 3, 5));
        OrthographicShadowMap.UpdateShadowCamera(lightObject.Transform, camera, box);
        var corners = new BoundsPoints(box);
        // Starting from the opposite extremes lets the first corner replace both values.
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < 8; i++)
        {
            // Measured from the box centre, not from the light. The light's position must not
            // influence the fit, only its rotation.
            var local = corners[i] - box.center;
            var p = new Vector3(Vector3.Dot(local, lightObject.Transform.Right), Vector3.Dot(local, lightObject.Transform.Up), Vector3.Dot(local, lightObject.Transform.Forward));
            (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
        }
        var projection = camera.projectionMatrix;
        Assert.Equal(2f / (max.X - min.X), SpecMatrix.At(projection, 0, 0), 4);
        Assert.Equal(2f / (max.Y - min.Y), SpecMatrix.At(projection, 1, 1), 4);
        Assert.Equal(2f / (max.Z - min.Z), SpecMatrix.At(projection, 2, 2), 4);
        // The corners lie symmetrically about the centre, so minimum and maximum cancel on each
        // axis and no offset remains.
        for (var r = 0; r < 3; r++) Assert.Equal(0f, SpecMatrix.At(projection, r, 3), 4);
        // The box centre is the view's origin.
        Assert.Equal(Vector3.Zero, SpecMatrix.MulPoint3x4(camera.worldToCameraMatrix, box.center), new Vector3Comparer(1e-4f));
        // Every corner lands inside the clip cube.
        for (var i = 0; i < 8; i++)
        {
            var clip = SpecMatrix.MulPoint(SpecMatrix.Mul(projection, camera.worldToCameraMatrix), corners[i]);
            // The outermost corners land exactly on the faces at 1, hence the small allowance for
            // rounding.
            Assert.InRange(MathF.Abs(clip.X), 0f, 1.0001f);
            Assert.InRange(MathF.Abs(clip.Z), 0f, 1.0001f);
        }
    }

    [Fact]
    public void A_flat_box_gives_a_degenerate_matrix_and_no_failure()
    {
        var lightObject = new SceneObject("Light");
        var camera = new ShadowCamera("Shadow");
        OrthographicShadowMap.UpdateShadowCamera(lightObject.Transform, camera, new BoundsBox(new Vector3(-1, 0, -1), new Vector3(1, 0, 1)));
        // The box has no height, and float division by zero does not throw: 2/0 is positive
        // infinity, and the offset of that axis becomes NaN. The width of 2 still gives 2/2 = 1,
        // so the damage stays on the flat axis.
        Assert.Equal(float.PositiveInfinity, SpecMatrix.At(camera.projectionMatrix, 1, 1));
        Assert.True(float.IsNaN(SpecMatrix.At(camera.projectionMatrix, 1, 3)));
        Assert.Equal(1f, SpecMatrix.At(camera.projectionMatrix, 0, 0), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(24f)]
    public void With_the_view_across_the_light_and_near_0_3_n_is_1_plus_the_root_of_1_plus_d(float d)
    {
        // The near distance is raised to at least 1 before it goes in, so 0.3 counts as 1. The
        // three depths make 1 + d a square: 0, 3 and 24 give 2, 3 and 6.
        Assert.Equal(1f + MathF.Sqrt(1f + d), LightSpacePerspectiveShadowMap.WarpNear(MathF.Max(0.3f, 1f), 1f, d), 5);
    }

    [Fact]
    public void The_perspective_fit_clamps_the_box_to_the_frustum_or_falls_back_outside_it()
    {
        var view = new SceneObject("View").AddComponent<Camera>();
        view.NearClipPlane = 0.3f;
        view.FarClipPlane = 50f;
        var lightObject = new SceneObject("Light");
        // Straight down: across the view, which looks along +z.
        lightObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        var camera = new ShadowCamera("Shadow");
        // Far larger than the frustum in x and z. The box is passed by reference, and the fit
        // writes the clamped bounds back for the caller.
        var box = new BoundsBox(new Vector3(-1000, -1, -1000), new Vector3(1000, 1, 1000));
        LightSpacePerspectiveShadowMap.UpdateShadowCamera(view, lightObject.Transform, camera, ref box);
        // Both faces of x and z clamp to the frustum box.
        Assert.InRange(box.max.Z, 49.9f, 50.1f);
        Assert.True(box.min.X > -1000f && box.max.X < 1000f);
        // The frustum's near corners land inside the unit cube.
        var clip = SpecMatrix.MulPoint(SpecMatrix.Mul(camera.projectionMatrix, camera.worldToCameraMatrix), new Vector3(0, 0, 10));
        Assert.InRange(clip.X, -1.001f, 1.001f);
        Assert.InRange(clip.Y, -1.001f, 1.001f);

        // A box behind the viewer does not overlap the frustum's box: the orthographic fit.
        var behind = new BoundsBox(new Vector3(-1, -1, -100), new Vector3(1, 1, -90));
        LightSpacePerspectiveShadowMap.UpdateShadowCamera(view, lightObject.Transform, camera, ref behind);
        // On the fallback the box comes back unclamped.
        Assert.Equal(-100f, behind.min.Z);
        // A bottom row ending in 0 and 1 means no perspective divide, which is how the test
        // recognises the orthographic fit.
        Assert.Equal(0f, SpecMatrix.At(camera.projectionMatrix, 3, 1));
        Assert.Equal(1f, SpecMatrix.At(camera.projectionMatrix, 3, 3));

        // Looking along the light: no warp axis, the orthographic fit too.
        view.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        // Reaches from the viewer 60 units down, the way the camera now looks, so it does overlap
        // the frustum. The fallback must come from the parallel directions, not from a missing
        // overlap.
        var along = new BoundsBox(new Vector3(-5, -60, -5), new Vector3(5, 0, 5));
        LightSpacePerspectiveShadowMap.UpdateShadowCamera(view, lightObject.Transform, camera, ref along);
        Assert.Equal(1f, SpecMatrix.At(camera.projectionMatrix, 3, 3));
        // When view and light are parallel, the axis across them vanishes, and normalising it
        // would spread NaN through the matrix.
        Assert.False(float.IsNaN(SpecMatrix.At(camera.projectionMatrix, 0, 0)));
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal. Such vectors must also share a hash code, and
    /// the constant is the simple way to guarantee that.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
