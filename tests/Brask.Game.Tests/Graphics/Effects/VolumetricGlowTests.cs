/*
 * Checks the meshes, batching and draw calls of two glow components, and the clear that a
 * render-texture setup performs on waking. The tests add components to scene objects in a world of
 * their own, let a world step or the enabling build the meshes, and read them back. Tests that
 * look at device calls swap the static Gpu.Current for a recording HeadlessGpu and restore it in a
 * finally block. The static glow keeps its batch in static members, so a test has to disable the
 * static glows it made.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Effects;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which the shared statics (the current
/// device, the glow batch) rely on.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VolumetricGlowTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_dynamic_glow_sits_on_its_rectangle_corners_with_bounds_widened_by_the_glow_size()
    {
        var obj = new SceneObject("Lamp");
        obj.Transform.LocalScale = new Vector3(2, 1, 4);
        var glow = obj.AddComponent<DynamicVolumetricGlow>();
        glow.glowSize = 0.5f;
        _world.Step(1 / 60.0);
        var mesh = glow.GlowMesh!;
        // Sixteen vertices form a 4 by 4 grid, and 54 indices are its nine quads at six indices
        // each.
        Assert.Equal(16, mesh.Vertices.Length);
        Assert.Equal(54, mesh.Triangles.Length);
        Assert.Equal(new Vector3(-1, 0, -2), mesh.Vertices[0]);
        Assert.Equal(new Vector3(1, 0, 2), mesh.Vertices[15]);
        // Index 9 is row 2, column 1. Columns 0 and 1 share x = -1 and rows 2 and 3 share z = 2,
        // so the grid has no width until the rim is pushed out.
        Assert.Equal(new Vector3(-1, 0, 2), mesh.Vertices[9]);
        // Half the scale plus the glow size: 1 + 0.5, 0 + 0.5 and 2 + 0.5.
        Assert.Equal(new Vector3(1.5f, 0.5f, 2.5f), glow.GlowBounds.Extents);
        // Rim tangents carry the push direction and the glow size; the inner four none.
        Assert.Equal(new Vector4(-200, 0, 0, 0.5f), mesh.Tangents[1]);
        Assert.Equal(Vector4.Zero, mesh.Tangents[5]);
        Assert.Equal(new Vector3(0, 0, 400), mesh.Normals[0]);
        // The plane normal (0, 1, 0) is split over two channels: Uv1 holds its X and Y, Uv2.X its
        // Z, and Uv2.Y the restrict flag.
        Assert.Equal(new Vector2(0, 1), mesh.Uv1[0]);
        Assert.Equal(new Vector2(0, 1), mesh.Uv2[0]);
        // These are marks, not the glow's own colours: a dynamic glow's colour travels through the
        // material, as _InnerColor shows below.
        Assert.Equal(new Color(0, 1, 0, 1), mesh.Colors[5]);
        Assert.Equal(new Color(1, 0, 0, 1), mesh.Colors[0]);
        Assert.Equal("Lamp [DynamicVolumetricGlow]", glow.GlowObject!.Name);
        Assert.True(glow.GlowMaterial!.IsKeywordEnabled("DYNAMIC_COLORS_ON"));

        glow.innerColor = new Color(1, 0.5f, 0, 1);
        _world.Step(1 / 60.0);
        Assert.Equal(new Color(1, 0.5f, 0, 1), glow.GlowMaterial.GetColor("_InnerColor"));

        glow.glowSize = -3;
        Assert.Equal(0, glow.glowSize);
        // Disabling the glow destroys its generated object, so the reference is taken beforehand.
        var generated = glow.GlowObject;
        glow.Enabled = false;
        Assert.True(generated.IsDestroyed);
    }

    [Fact]
    public void Glows_draw_blended_through_the_glow_program_with_every_channel_and_the_inverse_view_projection()
    {
        var previous = Gpu.Current;
        var gpu = new HeadlessGpu();
        Gpu.Current = gpu;
        var dynamic = new SceneObject("Lamp").AddComponent<DynamicVolumetricGlow>();
        // The batch is class-wide: this glow leaves it as it found it.
        var batched = new SceneObject("Sign").AddComponent<StaticVolumetricGlow>();
        try
        {
            var camera = new SceneObject("Eye").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -5);
            dynamic.innerColor = new Color(1, 0.5f, 0, 1);
            _world.Step(1 / 60.0);
            var view = Brask.Game.Graphics.Pipeline.CameraMatrices.View(camera);
            // The aspect has to match the 1920 by 1080 frame rendered below, or the inverse
            // compared at the end would differ.
            var projection = Brask.Game.Graphics.Pipeline.CameraMatrices.Projection(camera, 16 / 9f);
            // A frame renderer draws them wherever a camera sees them: here the own pipeline, at 16:9.
            using var pipeline = new Brask.Game.Graphics.Pipeline.PipelineBase(new Brask.Game.Graphics.Pipeline.PipelineBase.Config
            {
                postProcessShader = Brask.Game.Graphics.Pipeline.PipelineShaders.PostProcess, blueNoiseTexture = new GpuTexture("blue", 64, 64),
            });
            string[] Drawn()
            {
                gpu.Calls.Clear();
                pipeline.Render([camera], 1920, 1080);
                // Descending ordinal order makes the expectation independent of the order in which
                // the two glows are drawn.
                return gpu.Calls.Where(c => c.Contains("Volumetric Glow", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Reverse().ToArray();
            }
            Assert.Equal(
                [
                    "mesh Lamp [DynamicVolumetricGlow] Qelda/Volumetric Glow/Volumetric Glow#1 alpha colors uv2",
                    "mesh Batched [StaticVolumetricGlow] Qelda/Volumetric Glow/Volumetric Glow#0 alpha colors uv2",
                ],
                Drawn());
            var mesh = dynamic.GlowMesh!.Mesh;
            Assert.Equal(dynamic.GlowMesh.Tangents, mesh.Tangents);
            Assert.Equal(dynamic.GlowMesh.Uv2.Select(uv => new Vector4(uv, 0, 0)), mesh.Uvs2);
            Matrix4x4.Invert(view * projection, out var inverse);
            Assert.Equal(inverse, VolumetricGlowHelper.LastInverseViewProjection);
            // A camera that does not draw the glows' layer does not draw them.
            camera.CullingMask = LayerMask.Everything.Without(dynamic.SceneObject.Layer);
            Assert.Empty(Drawn());
        }
        finally
        {
            // A static glow left enabled would stay in the class-wide batch and shift the counts
            // and slots other tests expect.
            batched.Enabled = false;
            dynamic.Enabled = false;
            Gpu.Current = previous;
        }
    }

    [Fact]
    public void The_restrict_flag_goes_to_channel_one_beside_the_unit_plane_normal()
    {
        var obj = new SceneObject("Flat");
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // A normal carried through this scale unchanged would shrink to about 1e-9, far from the
        // unit length asserted below.
        obj.Transform.LocalScale = new Vector3(1, 1e-9f, 1);
        var glow = obj.AddComponent<DynamicVolumetricGlow>();
        glow.restrictToGlowPlane = false;
        _world.Step(1 / 60.0);
        var uv1 = glow.GlowMesh!.Uv1[0];
        var uv2 = glow.GlowMesh.Uv2[0];
        // The object's own scale is taken out of the model matrix, so even a thin glow keeps a unit normal.
        Assert.Equal(0f, uv2.Y);
        // The quarter turn about X takes the plane's normal from Y to Z, so the length must join
        // Uv1.X, Uv1.Y and Uv2.X.
        Assert.Equal(1f, new Vector3(uv1.X, uv1.Y, uv2.X).Length(), 4);
    }

    [Fact]
    public void Static_glows_batch_into_one_mesh_and_reuse_freed_slots()
    {
        var glows = Enumerable.Range(0, 3).Select(i =>
        {
            var obj = new SceneObject("Glow " + i);
            obj.Transform.Position = new Vector3(i * 10, 0, 0);
            return obj.AddComponent<StaticVolumetricGlow>();
        }).ToArray();
        // ToArray has already created the glows, once each; a lazy query would create new ones on
        // every enumeration. No world step is needed for the batch to exist.
        var mesh = StaticVolumetricGlow.BatchedMesh!;
        Assert.Equal(48, mesh.Vertices.Length);
        Assert.Equal(162, mesh.Triangles.Length);

        glows[1].Enabled = false;
        // Two glows of 54 indices remain. Slot 1 keeps its vertices 16 to 31 but nothing refers to
        // them, so the third glow's indices stay valid.
        Assert.Equal(108, mesh.Triangles.Length);
        Assert.DoesNotContain(mesh.Triangles, i => i is >= 16 and < 32);
        Assert.Contains(mesh.Triangles, i => i >= 32);
        Assert.Equal(48, mesh.Vertices.Length);

        var fourth = new SceneObject("Glow 3").AddComponent<StaticVolumetricGlow>();
        Assert.Equal(1, fourth.Index);
        Assert.Equal(162, mesh.Triangles.Length);
        fourth.innerColor = new Color(0, 0, 1, 1);
        // Slot 1 starts at vertex 16; offset 5 is an inner vertex and offset 0 a corner, which the
        // inner colour leaves alone.
        Assert.Equal(new Color(0, 0, 1, 1), mesh.Colors[16 + 5]);
        Assert.Equal(new Color(1, 1, 1, 0), mesh.Colors[16 + 0]);

        var batched = StaticVolumetricGlow.BatchedObject!;
        // The second glow is already disabled here; disabling it again must not lower the count
        // twice.
        foreach (var g in glows.Append(fourth)) g.Enabled = false;
        Assert.True(batched.IsDestroyed);
        Assert.Null(StaticVolumetricGlow.BatchedMesh);
        Assert.Equal(0, StaticVolumetricGlow.GlowCount);

        var again = new SceneObject("Again").AddComponent<StaticVolumetricGlow>();
        Assert.Equal(0, again.Index);
        Assert.NotNull(StaticVolumetricGlow.BatchedObject);
        again.Enabled = false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_texture_setup_clears_its_target_when_it_wakes_and_none_is_the_screen(bool withTexture)
    {
        var previous = Gpu.Current;
        var gpu = new HeadlessGpu();
        Gpu.Current = gpu;
        try
        {
            var obj = new SceneObject("Setup");
            // The object stays inactive until the fields are set, because the component clears its
            // target as it wakes.
            obj.SetActive(false);
            var setup = obj.AddComponent<RenderTextureSetup>();
            setup.renderTexture = withTexture ? new GpuTexture("Glow target", 4, 4) : null;
            setup.backgroundColor = new Color(0.25f, 0.5f, 0.75f, 1);
            obj.SetActive(true);
            // The setup binds its target and then the window again, so without a texture the
            // window is bound twice.
            Assert.Equal(new[] { "target " + (withTexture ? "Glow target" : "window"), "target window" }, gpu.Calls.Where(c => c.StartsWith("target ", StringComparison.Ordinal)));
            Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 1), gpu.LastClearColor);
        }
        finally
        {
            Gpu.Current = previous;
        }
    }
}
