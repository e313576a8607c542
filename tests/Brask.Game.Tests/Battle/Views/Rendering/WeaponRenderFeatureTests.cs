/*
 * Drives the weapon render feature and its pipeline variant without a real renderer. Rig puts a
 * feature into renderer data on a camera, and Run takes the passes collected for that camera,
 * configures and executes each one, and returns a recording context holding the projection and
 * draws they asked for. The tests then compare those records. Because the pass exists only once
 * renderer data has been built around the feature, settings have to be made after Rig to show up
 * in a run. The last test leaves this path and checks the variant against a camera and the static
 * pipeline asset.
 */
using Brask.Game.Graphics;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because FrameTimings
/// and PipelineAsset.current are static and shared.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WeaponRenderFeatureTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Records what a pass asks of the frame.</summary>
    private sealed class RecordingContext(Camera camera) : IRenderPassContext
    {
        public readonly List<(DrawingSettings Drawing, FilteringSettings Filtering)> Draws = new();
        public (float Fov, float Aspect, float Near, float Far)? Projection;

        public Camera camera { get; } = camera;

        public void SetProjection(float fieldOfView, float aspect, float nearPlane, float farPlane) =>
            Projection = (fieldOfView, aspect, nearPlane, farPlane);

        /// <summary>
        /// Holds the number of open profiling samples at the moment of each draw, index for index
        /// with Draws, so a test can tell whether a draw happened inside a sample.
        /// </summary>
        public readonly List<int> OpenSamplesAtDraws = new();

        public void DrawRenderers(in DrawingSettings drawingSettings, in FilteringSettings filteringSettings)
        {
            Draws.Add((drawingSettings, filteringSettings));
            OpenSamplesAtDraws.Add(FrameTimings.openCount);
        }
    }

    private static readonly LayerMask WeaponMask = new(1 << PhysicsLayers.WeaponLayer);

    /// <summary>
    /// Building the RendererData is what makes the feature create its pass, so the feature's
    /// setters reach a pass from here on.
    /// </summary>
    private (WeaponRenderFeature Feature, Camera Camera, RendererData Data) Rig()
    {
        var feature = new WeaponRenderFeature { layerMask = WeaponMask };
        var data = new RendererData("Renderer", feature);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.RendererData = data;
        return (feature, camera, data);
    }

    /// <summary>
    /// Configure comes before Execute, and each pass must ask for a depth-only clear between the
    /// two. The renderer data must be set on the camera, as Rig does.
    /// </summary>
    private static RecordingContext Run(Camera camera)
    {
        var context = new RecordingContext(camera);
        foreach (var pass in camera.RendererData!.CollectPasses(camera))
        {
            pass.Configure(context);
            Assert.Equal(ClearFlag.Depth, pass.clearFlag);
            pass.Execute(context);
        }
        return context;
    }

    [Fact]
    public void The_weapon_layer_is_drawn_opaque_then_unlit_and_lit_transparent_and_once_more_with_an_effect_material()
    {
        var (feature, camera, _) = Rig();
        var plain = Run(camera);
        Assert.Equal(3, plain.Draws.Count);
        Assert.All(plain.Draws, d => Assert.Equal(WeaponMask, d.Filtering.layerMask));
        Assert.Equal(RenderQueueRange.opaque, plain.Draws[0].Filtering.renderQueueRange);
        // Draw order is part of the contract: lit opaque at index 0, unlit transparent at 1, lit
        // transparent sorted back to front at 2.
        Assert.Equal((DrawingSettings.ForwardLitPass, SortingCriteria.CommonOpaque), (plain.Draws[0].Drawing.shaderPassName, plain.Draws[0].Drawing.sortingCriteria));
        Assert.Equal((DrawingSettings.DefaultUnlitPass, RenderQueueRange.transparent), (plain.Draws[1].Drawing.shaderPassName, plain.Draws[1].Filtering.renderQueueRange));
        Assert.Equal((DrawingSettings.ForwardLitPass, SortingCriteria.BackToFront), (plain.Draws[2].Drawing.shaderPassName, plain.Draws[2].Drawing.sortingCriteria));
        Assert.All(plain.Draws, d => Assert.Null(d.Drawing.overrideMaterial));

        var effect = new Material(name: "Frozen");
        feature.SetEffectMaterial(effect);
        var withEffect = Run(camera);
        // The effect material adds a fourth draw over the opaque queue and leaves the first three
        // in place.
        Assert.Equal(4, withEffect.Draws.Count);
        Assert.Same(effect, withEffect.Draws[3].Drawing.overrideMaterial);
        Assert.Equal(RenderQueueRange.opaque, withEffect.Draws[3].Filtering.renderQueueRange);

        feature.SetEffectMaterial(null);
        Assert.Equal(3, Run(camera).Draws.Count);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void The_pass_sets_its_projection_and_draws_inside_its_own_profiling_sample(bool effect, int draws)
    {
        var (feature, camera, _) = Rig();
        if (effect) feature.SetEffectMaterial(new Material(name: "Frozen"));
        // Starts a fresh frame so that the single-sample check below counts this run's sample and
        // no earlier one.
        FrameTimings.BeginFrame();
        var context = Run(camera);
        // One open sample at each draw means the drawing is neither outside the pass's sample nor
        // nested in a second one.
        Assert.Equal(Enumerable.Repeat(1, draws), context.OpenSamplesAtDraws);
        Assert.NotNull(context.Projection);
        var sample = Assert.Single(FrameTimings.samples, s => s.Name == WeaponRenderFeature.DefaultName);
        Assert.True(sample.IsClosed);
        Assert.Equal(0, FrameTimings.openCount);
    }

    [Fact]
    public void The_pass_projects_with_its_own_field_of_view_and_planes_while_the_feature_reports_60()
    {
        var (feature, camera, _) = Rig();
        Assert.Equal(60f, feature.GetCameraFOV());
        Assert.Equal((60f, camera.Aspect, 0.01f, 5f), Run(camera).Projection);

        // SetCameraFOV reaches the pass, so the projection changes to 42, while the feature's own
        // getter keeps answering 60.
        feature.SetCameraFOV(42f);
        Assert.Equal(42f, Run(camera).Projection!.Value.Fov);
        Assert.Equal(60f, feature.GetCameraFOV());
    }

    [Fact]
    public void Settings_made_before_the_feature_created_its_pass_have_no_effect()
    {
        var feature = new WeaponRenderFeature { layerMask = WeaponMask };
        feature.SetEffectMaterial(new Material());
        feature.SetCameraFOV(30f);
        Assert.Null(feature.renderPass);

        // Constructed only for its effect on the feature: the pass appears now, with no effect
        // material and 60 degrees, so the two earlier calls were dropped rather than stored.
        new RendererData("Late", feature);
        Assert.NotNull(feature.renderPass);
        Assert.Null(feature.renderPass!.effectMaterial);
        Assert.Equal(60f, feature.renderPass.GetCameraFOV());
    }

    [Fact]
    public void An_inactive_feature_adds_no_pass_and_a_camera_without_renderer_data_has_none()
    {
        var (feature, camera, data) = Rig();
        feature.isActive = false;
        Assert.Empty(data.CollectPasses(camera));
        Assert.Null(new SceneObject("Other").AddComponent<Camera>().RendererData);
    }

    [Fact]
    public void The_pipeline_variant_drives_its_camera_and_the_configured_player_effect_pass()
    {
        var camera = new SceneObject("Weapon camera").AddComponent<Camera>();
        Assert.Equal(60f, new WeaponRenderFeatureSRP(null).GetCameraFOV());
        // The pass starts disabled and sits second in the list, so it has to be found by its name
        // and not by its position.
        var pass = new RenderPassesConfiguration.Pass { name = WeaponRenderFeatureSRP.VfxPassName, isEnabled = false };
        PipelineAsset.current = new PipelineAsset
        {
            config = { renderPassesAsset = new RenderPassesAsset { configuration = new RenderPassesConfiguration { passes = { new() { name = "Other" }, pass } } } },
        };
        try
        {
            var srp = new WeaponRenderFeatureSRP(camera);
            srp.SetCameraFOV(48f);
            Assert.Equal(48f, camera.FieldOfView);
            Assert.Equal(48f, srp.GetCameraFOV());
            var material = new Material();
            srp.SetEffectMaterial(material);
            Assert.Equal((material, true), (pass.overrideMaterial, pass.isEnabled));
            // Clearing the material also switches the pass off, so material and enabled flag
            // change together.
            srp.SetEffectMaterial(null);
            Assert.Equal((null, false), (pass.overrideMaterial, pass.isEnabled));
        }
        finally
        {
            // The asset is static, so it is cleared even when an assertion fails; otherwise later
            // tests would see this configuration.
            PipelineAsset.current = null;
        }
    }
}
