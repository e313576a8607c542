/*
 * Checks the meshes that SimpleSpriteRenderer and SpritesCounter generate: positions, texture
 * coordinates, colours, and which changes ask for a rebuild. Make builds an object with the
 * components a renderer relies on, the test sets properties, and a step of the World rebuilds what
 * is dirty, after which GeneratedMesh can be read. Radial wraps that path for the radial mode. One
 * test renders through a headless device, and the last one calls Rebuild directly to see its
 * exceptions.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Graphics.Effects;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which this class needs because it swaps
/// the static Gpu.Current.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CustomMeshRendererTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static T Make<T>() where T : BaseCustomMeshRenderer, new()
    {
        // The filter and the mesh renderer go on before T, because the object is already active
        // and T sets up the mesh renderer as it wakes.
        var obj = new SceneObject(typeof(T).Name);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>().SharedMaterial = BaseCustomMeshRenderer.CreateMaterial(typeof(T).Name);
        return obj.AddComponent<T>();
    }

    private SimpleSpriteRenderer Radial(float fill, bool clockwise = true, Sprite? sprite = null)
    {
        var r = Make<SimpleSpriteRenderer>();
        r.sprite = sprite;
        r.mode = SimpleSpriteRenderer.SpriteMode.Radial360Filled;
        r._clockwise = clockwise;
        r.fillAmount = fill;
        // The setters leave the mesh dirty; this step is what builds it, so GeneratedMesh is
        // current on return.
        _world.Step(1 / 60.0);
        return r;
    }

    [Fact]
    public void Waking_sets_the_renderer_up_without_shadows_probes_or_motion()
    {
        foreach (var renderer in new BaseCustomMeshRenderer[] { Make<SimpleSpriteRenderer>(), Make<SpritesCounter>() })
        {
            var mesh = renderer.GetComponent<MeshRenderer>()!;
            Assert.False(mesh.CastShadows);
            Assert.False(mesh.ReceiveShadows);
            Assert.Equal(LightProbeUsage.Off, mesh.LightProbeUsage);
            Assert.Equal(ReflectionProbeUsage.Off, mesh.ReflectionProbeUsage);
            Assert.Equal(MotionVectorGenerationMode.ForceNoMotion, mesh.MotionVectorGenerationMode);
        }
    }

    [Fact]
    public void A_frame_renderer_draws_a_custom_mesh_blended_through_its_program_where_a_camera_sees_it_and_an_empty_one_not_at_all()
    {
        var previous = Gpu.Current;
        var gpu = new HeadlessGpu();
        Gpu.Current = gpu;
        try
        {
            var camera = new SceneObject("Eye").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -5);
            using var pipeline = new PipelineBase(new PipelineBase.Config { postProcessShader = PipelineShaders.PostProcess, blueNoiseTexture = new GpuTexture("blue", 64, 64) });
            string[] Drawn()
            {
                gpu.Calls.Clear();
                pipeline.Render([camera], 1920, 1080);
                return gpu.Calls.Where(c => c.Contains("CustomMesh", StringComparison.Ordinal)).ToArray();
            }
            var empty = Radial(0f);
            Assert.Empty(Drawn());
            var quarter = Radial(0.25f);
            // The empty renderer is still in the scene, so a single entry also shows that it adds
            // no draw.
            Assert.Equal(["mesh SimpleSpriteRenderer Mesh Brask/Ui/CustomMesh#0 alpha colors"], Drawn());
            // Off the camera's layers, it is not drawn.
            quarter.SceneObject.Layer = 7;
            camera.CullingMask = LayerMask.Everything.Without(7);
            Assert.Empty(Drawn());
            Assert.NotNull(empty.GeneratedMesh);
        }
        finally
        {
            Gpu.Current = previous;
        }
    }

    /// <summary>
    /// The cut is (1 - fill) * 360 rounded to a whole degree: 0.4986 gives 180.504 and so 181,
    /// 0.5014 gives 179.496 and so 179. Quadrants inside the cut vanish, whole ones add 4 vertices
    /// and 6 indices, and one with 45 degrees or fewer left adds a triangle. Cut 135 leaves 45
    /// degrees of quadrant 2 plus two whole quadrants: 3 + 8 = 11 vertices and 3 + 12 = 15 indices.
    /// Cut 181 leaves 89 degrees of quadrant 3, which still takes 4 vertices: 4 + 4 = 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 16, 24)]
    [InlineData(0f, 360, 0, 0)]
    [InlineData(0.625f, 135, 11, 15)]
    [InlineData(0.4986f, 181, 8, 12)]
    [InlineData(0.5014f, 179, 11, 15)]
    public void Radial_fill_cuts_whole_degrees_quadrant_by_quadrant(float fill, int cut, int vertices, int indices)
    {
        var r = Radial(fill);
        Assert.Equal(cut, r.cuttedDegrees);
        Assert.Equal(vertices, r.GeneratedMesh!.Vertices.Length);
        Assert.Equal(indices, r.GeneratedMesh.Triangles.Length);
        Assert.Equal(vertices, r.VertexColors.Count);
    }

    [Fact]
    public void Radial_cut_of_135_keeps_a_triangle_reaching_the_corner_then_two_whole_quadrants()
    {
        // Vertices 0 to 2 are the triangle of quadrant 2 and 3 to 6 the whole quadrant 3, which is
        // why v[4] below is its second corner. Without a sprite the half size is 0.5.
        var v = Radial(0.625f).GeneratedMesh!.Vertices;
        // Quadrant 2 (rotation 0): the triangle (0, 0), (0, hy), (hx tan 45°, hy).
        Assert.Equal(Vector3.Zero, v[0]);
        Assert.Equal(new Vector3(0, 0.5f, 0), v[1]);
        Assert.Equal(0.5f, v[2].X, 5);
        Assert.Equal(0.5f, v[2].Y, 5);
        // Quadrant 3 turned +90°: (0, hy) lands on (-hy, 0).
        Assert.Equal(-0.5f, v[4].X, 5);
        Assert.Equal(0f, v[4].Y, 5);
    }

    [Theory]
    [InlineData(224, 4)]
    [InlineData(225, 3)]
    public void A_rest_of_44_degrees_is_four_vertices_and_45_a_triangle(int cut, int lastQuadrantVertices)
    {
        // Quadrant 3 spans 180..270: a cut of 224 leaves 44 degrees of rest in it.
        var fill = 1f - cut / 360f;
        // Cut 224 takes 224 - 180 = 44 degrees out of quadrant 3, less than half, so the kept
        // piece needs 4 vertices; 225 takes 45 and leaves a triangle. The whole quadrant 4 adds
        // the other 4, giving 8 and 7.
        var r = Radial(fill);
        Assert.Equal(cut, r.cuttedDegrees);
        Assert.Equal(lastQuadrantVertices + 4, r.GeneratedMesh!.Vertices.Length);
    }

    [Fact]
    public void A_fill_change_that_keeps_the_cut_does_not_rebuild_and_fill_is_clamped()
    {
        var r = Radial(0.5f);
        // 0.5001 cuts 179.96 degrees, which rounds to the 180 already built, so nothing is dirty;
        // 0.51 cuts 176.
        r.fillAmount = 0.5001f;
        Assert.False(r.IsDirty);
        r.fillAmount = 0.51f;
        Assert.True(r.IsDirty);
        r.fillAmount = 7f;
        Assert.Equal(1f, r.fillAmount);
    }

    [Fact]
    public void Radial_fill_at_a_quarter_shows_the_bottom_left_clockwise_and_the_bottom_right_anticlockwise()
    {
        // The mean of the corners tells which quarter was drawn. A fill of 0.25 cuts 270 degrees
        // and leaves the last quadrant; anticlockwise mirrors it in x.
        static (float X, float Y) Centre(Mesh m) => (m.Vertices.Average(v => v.X), m.Vertices.Average(v => v.Y));
        var clockwise = Centre(Radial(0.25f).GeneratedMesh!);
        Assert.True(clockwise.X < 0 && clockwise.Y < 0, $"{clockwise}");
        var anticlockwise = Centre(Radial(0.25f, clockwise: false).GeneratedMesh!);
        Assert.True(anticlockwise.X > 0 && anticlockwise.Y < 0, $"{anticlockwise}");
    }

    [Fact]
    public void A_non_square_sprite_fills_a_square_of_its_width()
    {
        var sprite = Sprite.Create(new Texture2D(200, 100), new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f));
        var v = Radial(1f, sprite: sprite).GeneratedMesh!.Vertices;
        // 200 pixels make 2 units, and the height follows the width instead of the sprite's own
        // 100 pixels.
        Assert.Equal(2f, v.Max(p => p.Y) - v.Min(p => p.Y), 5);
        Assert.Equal(2f, v.Max(p => p.X) - v.Min(p => p.X), 5);
    }

    [Fact]
    public void Sliced_fill_is_nine_cells_whose_corners_keep_the_border_size()
    {
        var texture = new Texture2D(64, 64);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(16, 16, 16, 16));
        var r = Make<SimpleSpriteRenderer>();
        r.sprite = sprite;
        r.mode = SimpleSpriteRenderer.SpriteMode.Sliced;
        // The width is a multiple of the sprite's: 3 * 0.64 = 1.92 units, so the outer edges are
        // at -0.96 and 0.96. The 16 pixel border stays 0.16 units, putting the inner edges at -0.8
        // and 0.8, and 16 / 64 gives the texture cuts 0.25 and 0.75.
        r.slicedWidth = 3;
        _world.Step(1 / 60.0);
        var mesh = r.GeneratedMesh!;
        Assert.Equal(36, mesh.Vertices.Length);
        Assert.Equal(54, mesh.Triangles.Length);
        var xs = mesh.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        Assert.Equal([-0.96f, -0.8f, 0.8f, 0.96f], xs.Select(x => MathF.Round(x, 4)));
        Assert.Equal([0f, 0.25f, 0.75f, 1f], mesh.Uvs.Select(u => u.X).Distinct().Order());
        Assert.Same(texture, r.MeshRenderer!.PropertyBlock!.GetTexture("_MainTex"));
    }

    [Fact]
    public void Without_a_sprite_simple_is_a_unit_quad_on_plain_white()
    {
        var r = Make<SimpleSpriteRenderer>();
        // The renderer's own values: the rebuild reads them, sets the texture and writes them back.
        var own = new MaterialPropertyBlock();
        own.SetFloat("_Cutoff", 0.5f);
        r.MeshRenderer!.SetPropertyBlock(own);
        _world.Step(1 / 60.0);
        Assert.Equal([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)], r.GeneratedMesh!.Vertices);
        Assert.Equal([0, 1, 2, 2, 3, 0], r.GeneratedMesh.Triangles);
        var bound = new MaterialPropertyBlock();
        r.MeshRenderer.GetPropertyBlock(bound);
        Assert.Same(BaseCustomMeshRenderer.WhiteTexture, bound.GetTexture("_MainTex"));
        Assert.Equal(0.5f, bound.GetFloat("_Cutoff"));
        // The rebuild's texture went into the renderer's values and not into the block the caller
        // passed in.
        Assert.False(own.HasTexture("_MainTex"));
    }

    [Fact]
    public void Colour_is_written_per_vertex_rounded_halves_to_even_and_the_same_colour_does_not_rebuild()
    {
        var r = Make<SimpleSpriteRenderer>();
        r.color = new Color(0.5f, 1.5f, -1f, 1f);
        _world.Step(1 / 60.0);
        // 0.5 * 255 = 127.5 goes to the even 128, while 1.5 and -1 are clamped to 255 and 0.
        Assert.All(r.VertexColors, c => Assert.Equal(new Color32(128, 255, 0, 255), c));
        r.color = new Color(0.5f, 1.5f, -1f, 1f);
        Assert.False(r.IsDirty);
        r.sortingOrder = 4;
        Assert.True(r.IsDirty);
        _world.Step(1 / 60.0);
        Assert.Equal(4, r.MeshRenderer!.SortingOrder);
    }

    /// <summary>
    /// Ten sprites cut side by side from a 100 pixel wide texture. At 10 pixels per unit each is 1
    /// wide and 2 tall, and digit d starts at u = d / 10.
    /// </summary>
    private static Sprite?[] Digits(Texture2D texture) =>
        Enumerable.Range(0, 10).Select(d => (Sprite?)Sprite.Create(texture, new Rect(d * 10, 0, 10, 20), new Vector2(0.5f, 0.5f), 10f)).ToArray();

    /// <summary>
    /// 0 still draws one digit, and 1200 comes out as 0, 0, 2, 1 because the units are laid first.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1200, new[] { 0, 0, 2, 1 })]
    [InlineData(7, new[] { 7 })]
    public void Counter_draws_digits_units_first_right_to_left(int count, int[] digits)
    {
        var texture = new Texture2D(100, 20);
        var counter = Make<SpritesCounter>();
        counter._digits = Digits(texture);
        counter._spacing = 0.5f;
        counter.alignment = SpritesCounter.Alignment.AlignRight;
        counter.count = count;
        counter.SetDirty();
        _world.Step(1 / 60.0);
        var mesh = counter.GeneratedMesh!;
        Assert.Equal(digits.Length * 4, mesh.Vertices.Length);
        for (var i = 0; i < digits.Length; i++)
        {
            // Each digit: its sprite's texture columns, and one width plus spacing further left than the one before.
            Assert.Equal(digits[i] / 10f, mesh.Uvs[i * 4].X, 5);
            Assert.Equal(-1f - i * 1.5f, mesh.Vertices[i * 4].X, 5);
        }
        Assert.Same(texture, counter.MeshRenderer!.PropertyBlock!.GetTexture("_MainTex"));
    }

    /// <summary>
    /// Digits run from 0 leftwards, and the final offset counts the spacing after the last digit
    /// too: 3 * (1 + 1) = 6. Right alignment adds nothing, centre adds 3 and left adds 6, which is
    /// where the right edge of the units digit lands.
    /// </summary>
    [Theory]
    [InlineData(SpritesCounter.Alignment.AlignRight, 0f)]
    [InlineData(SpritesCounter.Alignment.AlignCenter, 3f)]
    [InlineData(SpritesCounter.Alignment.AlignLeft, 6f)]
    public void Counter_alignment_shifts_by_the_final_offset(SpritesCounter.Alignment alignment, float right)
    {
        var counter = Make<SpritesCounter>();
        counter._digits = Digits(new Texture2D(100, 20));
        counter._spacing = 1f;
        counter.alignment = alignment;
        counter.count = 345;
        _world.Step(1 / 60.0);
        // Three digits of width 1 and spacing 1: F = -6.
        Assert.Equal(right, counter.GeneratedMesh!.Vertices.Max(v => v.X), 5);
    }

    [Fact]
    public void Counter_stores_a_negative_count_as_zero_and_a_missing_digit_only_advances_by_the_spacing()
    {
        var counter = Make<SpritesCounter>();
        counter._digits = Digits(new Texture2D(100, 20));
        counter._digits[1] = null;
        counter._spacing = 1f;
        counter.alignment = SpritesCounter.Alignment.AlignRight;
        counter.count = -5;
        Assert.Equal(0, counter.count);
        // Units first: the 1 has no sprite and moves the position from 0 to -1, then the 2 covers
        // -2 to -1. One quad is drawn.
        counter.count = 21;
        _world.Step(1 / 60.0);
        var v = counter.GeneratedMesh!.Vertices;
        Assert.Equal(4, v.Length);
        // The 2 sits left of the missing 1's spacing: from -1 one width further left.
        Assert.Equal(-2f, v.Min(p => p.X), 5);
    }

    public static TheoryData<string, Type?> Configurations => new()
    {
        // what the object is given, the error its rebuild fails with (none: it builds)
        { "a digit array shorter than the digit", typeof(IndexOutOfRangeException) },
        { "no mesh filter", typeof(NullReferenceException) },
        { "a radial sprite left at its field defaults", null },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void A_renderer_builds_from_its_fields_as_given(string given, Type? failure)
    {
        var obj = new SceneObject("Renderer");
        // Inactive while components are added, so the renderer wakes with the filter already there
        // or truly missing.
        obj.SetActive(false);
        if (given != "no mesh filter") obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        BaseCustomMeshRenderer renderer = given == "a radial sprite left at its field defaults" ? obj.AddComponent<SimpleSpriteRenderer>() : obj.AddComponent<SpritesCounter>();
        obj.SetActive(true);
        if (renderer is SpritesCounter counter)
        {
            counter._digits = [Sprite.Create(new Texture2D(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f))];
            // Count 5 points past the single digit sprite. With no filter the count is 0, so the
            // digit lookup succeeds and the failure comes from the filter.
            counter.count = given == "no mesh filter" ? 0 : 5;
        }
        else ((SimpleSpriteRenderer)renderer).mode = SimpleSpriteRenderer.SpriteMode.Radial360Filled;

        // Called directly instead of through a world step, so the exception reaches the test
        // itself.
        var error = Record.Exception(renderer.Rebuild);

        Assert.Equal(failure, error?.GetType());
        // A fill amount of 0 cuts the whole circle.
        if (failure is null) Assert.Equal((360, 0), (((SimpleSpriteRenderer)renderer).cuttedDegrees, renderer.GeneratedMesh!.Vertices.Length));
    }
}
