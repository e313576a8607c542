/*
 * Exercises the atlas layouts and the runtime atlas drawn from them, against a headless device
 * that records its calls. A layout is used in a fixed order: InitLayer gives each layer its size
 * limit, AddTextures returns a slot rectangle, and BuildMap fills in the slots and layer sizes.
 * RuntimeTextureAtlas then draws the finished layout with Create. The device and the error log are
 * process-wide, so the constructor swaps them in for each test and Dispose puts them back.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Tools;

/// <summary>
/// The tests replace static state, and xUnit runs no two tests of one collection in parallel, so
/// sharing this collection keeps others in it from seeing the swapped device.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TextureLayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the device from before the
    /// swap, the one Dispose must restore.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();
    private readonly List<string> _errors = new();

    public TextureLayoutTests()
    {
        Gpu.Current = _gpu;
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        EngineLog.Logged -= OnLog;
        Gpu.Current = _previousGpu;
    }

    private void OnLog(LogEntry e)
    {
        // Only errors are kept, so a test asserting an empty list still passes when warnings or
        // information are logged.
        if (e.Level == LogLevel.Error) _errors.Add(e.Message);
    }

    private static Texture2DData Image(string name, int w, int h) => new(name, w, h, TextureFormat.RGBA32);

    /// <summary>
    /// Slot values come from float divisions such as 0.5 / 0.75, so they are compared by distance
    /// rather than exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{expected} against {actual}");

    [Fact]
    public void A_custom_layout_normalises_its_rectangles_and_sizes_its_layer_by_their_extent()
    {
        var layout = new CustomLayeredTextureLayout(1, Padding.Off);
        layout.InitLayer(0, 1024);
        var a = layout.AddTextures([Image("a", 8, 8)], new Rect(0, 0, 0.5f, 0.5f));
        var b = layout.AddTextures([Image("b", 8, 8)], new Vector2(0.5f, 0), new Vector2(0.25f, 0.5f));
        // The slot is handed out before it has its place: its offset stays zero until BuildMap,
        // which is why the same object is read again below.
        Assert.Equal(Vector2.Zero, b.offset);
        Assert.True(layout.BuildMap());
        Near(new Vector2(0, 0), a.offset);
        // The two rectangles together reach 0.75 across and 0.5 down. Divided by that extent, a is
        // 0.5 / 0.75 = 2/3 wide and full height, and b starts at 2/3.
        Near(new Vector2(2 / 3f, 1), a.scale);
        Near(new Vector2(2 / 3f, 0), b.offset);
        Near(new Vector2(1 / 3f, 1), b.scale);
        layout.GetLayerParams(0, out var w, out var h);
        // The extent times the limit of 1024 gives 0.75 * 1024 = 768 by 0.5 * 1024 = 512.
        Assert.Equal((768, 512), (w, h));
    }

    /// <summary>
    /// A layer's border is log2 of its limit in texels, over the limit: 10 / 1024 is about 0.0098
    /// and 9 / 512 about 0.0176. The smaller layer therefore sets the border for both.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1024 }, 10 / 1024f)]
    [InlineData(new[] { 1024, 512 }, 9 / 512f)]
    public void Inner_padding_insets_every_slot_by_the_widest_border_of_the_layers(int[] limits, float border)
    {
        var layout = new CustomLayeredTextureLayout(limits.Length, Padding.Inner);
        for (var i = 0; i < limits.Length; i++) layout.InitLayer(i, limits[i]);
        var rect = layout.AddTextures(limits.Select(_ => (TextureData?)Image("p", 4, 4)).ToArray(), new Rect(0, 0, 1, 1));
        Assert.True(layout.BuildMap());
        layout.Prepare();
        Assert.Equal(new Vector2(border, border), layout.border);
        Assert.True(layout.hasBorder);
        Near(new Vector2(border, border), rect.offset);
        // The border is taken from both sides of the slot, so the offset moves in by one border
        // and the scale shrinks by two.
        Near(new Vector2(1 - 2 * border, 1 - 2 * border), rect.scale);
    }

    [Fact]
    public void A_custom_layout_whose_rectangles_reach_out_on_no_axis_builds_no_map_of_nan_rectangles()
    {
        // Each rectangle is flat on one axis only, and dividing by that zero extent would give
        // NaN. BuildMap must answer false and leave the slot invalid, without logging an error.
        foreach (var flat in new[] { new Rect(0, 0, 0, 0.5f), new Rect(0, 0, 0.5f, 0) })
        {
            var layout = new CustomLayeredTextureLayout(1, Padding.Inner);
            layout.InitLayer(0, 1024);
            var rect = layout.AddTextures([Image("flat", 4, 4)], flat);
            Assert.False(layout.BuildMap());
            Assert.False(rect.isValid);
        }

        // No slot: nothing to divide, and every layer is 0 x 0.
        var empty = new CustomLayeredTextureLayout(1, Padding.Off);
        empty.InitLayer(0, 1024);
        Assert.True(empty.BuildMap());
        empty.GetLayerParams(0, out var width, out var height);
        Assert.Equal((0, 0), (width, height));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_layout_of_no_layer_holds_none_and_a_custom_one_builds_its_slots()
    {
        var layout = new CustomLayeredTextureLayout(0, Padding.Off);
        Assert.Equal(0, layout.LayersCount);
        var rect = layout.AddTextures([], new Rect(0, 0, 0.5f, 0.25f));
        Assert.True(layout.BuildMap());
        // The only slot spans the whole extent, so normalising stretches it to the full unit
        // square even with no layer to size.
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.offset, rect.scale));
    }

    [Fact]
    public void A_fitted_layout_packs_in_the_smallest_layer_and_scales_every_layer_to_its_limit()
    {
        var layout = new FittedLayeredTextureLayout(2);
        layout.InitLayer(0, 1024);
        layout.InitLayer(1, 2048);
        var rect = layout.AddTextures([Image("colour", 512, 256), Image("normal", 512, 256)]);
        Assert.True(layout.BuildMap());
        Near(Vector2.Zero, rect.offset);
        Near(Vector2.One, rect.scale);
        layout.GetLayerParams(0, out var w0, out var h0);
        layout.GetLayerParams(1, out var w1, out var h1);
        // A single 512 x 256 block fills the map, and its 2:1 shape is scaled until the longer
        // side meets each limit: 1024 x 512, then 2048 x 1024.
        Assert.Equal((1024, 512, 2048, 1024), (w0, h0, w1, h1));
    }

    [Fact]
    public void A_fitted_layout_packs_tiny_textures_as_sixteen_texels()
    {
        var layout = new FittedLayeredTextureLayout(1);
        layout.InitLayer(0, 64);
        var a = layout.AddTextures([Image("a", 2, 2)]);
        var b = layout.AddTextures([Image("b", 4, 4)]);
        Assert.True(layout.BuildMap());
        // Two 16-texel blocks with their 8-texel margins, one above the other (the packer keeps the downward layout
        // at equal areas): 16 x 40 texels, each block 16/40 of the height.
        Near(new Vector2(1, 16 / 40f), a.scale);
        Assert.Equal(a.scale, b.scale);
    }

    [Fact]
    public void A_fixed_layout_is_a_square_power_of_two_scaled_per_layer_by_the_limit_ratio()
    {
        var layout = new FixedTextureLayout(2);
        layout.InitLayer(0, 1024);
        layout.InitLayer(1, 2048);
        layout.AddTextures([Image("a", 512, 512), Image("a2", 1024, 1024)]);
        Assert.True(layout.BuildMap());
        layout.GetLayerParams(0, out var w0, out var h0);
        layout.GetLayerParams(1, out var w1, out var h1);
        // The 512 texture fills a 512 square in layer 0. Layer 1 has twice the limit, 2048 / 1024,
        // so its side is 512 * 2 = 1024.
        Assert.Equal((512, 512, 1024, 1024), (w0, h0, w1, h1));
    }

    [Fact]
    public void An_inner_padding_takes_no_border_from_a_layer_of_no_texel()
    {
        var layout = new CustomLayeredTextureLayout(2, Padding.Inner);
        layout.InitLayer(0, 1024);
        layout.InitLayer(1, 0);
        layout.AddTextures([Image("a", 4, 4), Image("b", 4, 4)], new Rect(0, 0, 1, 1));
        Assert.True(layout.BuildMap());
        layout.Prepare();
        // log2 of 0 is minus infinity, which the maximum from (0, 0) passes over.
        Assert.Equal(new Vector2(10 / 1024f, 10 / 1024f), layout.border);
    }

    /// <summary>
    /// An exact power is kept and anything between goes up, as 300 to 512. Zero stays zero, and a
    /// negative maxPower leaves no power to choose, so the result is 0.
    /// </summary>
    [Theory]
    [InlineData(300, 31, 512)]
    [InlineData(256, 31, 256)]
    [InlineData(0, 31, 0)]
    [InlineData(1, 31, 1)]
    [InlineData(5, -1, 0)]
    public void The_closest_power_of_two_is_the_smallest_not_below(int x, int maxPower, int expected) =>
        Assert.Equal(expected, FixedTextureLayout.ClosestPowerOf2(x, maxPower));

    /// <summary>
    /// The shorter side keeps the ratio, as in 150 * 1024 / 300 = 512, and larger sizes are shrunk
    /// the same way. A zero side stays zero; with both zero, the height takes the limit.
    /// </summary>
    [Theory]
    [InlineData(300, 150, 1024, 1024, 512)]
    [InlineData(1024, 300, 1024, 1024, 300)]
    [InlineData(150, 300, 1024, 512, 1024)]
    [InlineData(4096, 2048, 1024, 1024, 512)]
    [InlineData(0, 300, 1024, 0, 1024)]
    [InlineData(300, 0, 1024, 1024, 0)]
    [InlineData(0, 0, 1024, 0, 1024)]
    public void Ceiling_makes_the_longer_side_the_limit(int width, int height, int max, int ew, int eh)
    {
        FittedLayeredTextureLayout.CeilDimensions(ref width, ref height, max);
        Assert.Equal((ew, eh), (width, height));
    }

    [Fact]
    public void The_runtime_atlas_draws_one_quad_per_slot_or_nine_with_a_border()
    {
        var plain = new FittedLayeredTextureLayout(1);
        plain.InitLayer(0, 256);
        plain.AddTextures([Image("a", 64, 64)]);
        plain.AddTextures([Image("b", 64, 64)]);
        Assert.True(plain.BuildMap());
        using (var atlas = new RuntimeTextureAtlas(plain))
        {
            Assert.True(atlas.Create());
            Assert.Equal(2, atlas.lastLayerQuads);
            // The device log covers the whole test, so the meshes are counted here, before the
            // second atlas adds its own.
            Assert.Equal(2, _gpu.Calls.Count(c => c.StartsWith("mesh", StringComparison.Ordinal)));
        }

        var padded = new CustomLayeredTextureLayout(1, Padding.Inner);
        padded.InitLayer(0, 512);
        padded.AddTextures([Image("a", 64, 64)], new Rect(0, 0, 0.5f, 1));
        padded.AddTextures([Image("b", 64, 64)], new Rect(0.5f, 0, 0.5f, 1));
        Assert.True(padded.BuildMap());
        var bordered = new RuntimeTextureAtlas(padded) { releaseAtlasTexturesAlong = false };
        Assert.True(bordered.Create());
        // With a border each slot is cut into nine quads, so two slots give 2 * 9 = 18.
        Assert.Equal(18, bordered.lastLayerQuads);
        bordered.Dispose();
        // Released without its layers: they stay alive and are still handed out.
        var layer = Assert.IsType<RenderTextureData>(bordered.GetLayerResult(0));
        Assert.True(layer.Texture.IsCreated);
        Assert.Equal((512, 512), (layer.Width, layer.Height));
    }

    [Fact]
    public void Each_runtime_atlas_layer_gets_its_mip_chain_from_the_drawn_slots_before_the_target_goes_back()
    {
        var layout = new FixedTextureLayout(2);
        layout.InitLayer(0, 512);
        layout.InitLayer(1, 256);
        layout.AddTextures([Image("a", 512, 512), Image("b", 256, 256)]);
        Assert.True(layout.BuildMap());
        using var atlas = new RuntimeTextureAtlas(layout);
        Assert.True(atlas.Create());
        // A full chain halves down to one texel: 512 takes log2(512) + 1 = 10 levels and 256 takes
        // 9.
        foreach (var (layer, levels) in new[] { (0, 10), (1, 9) })
        {
            var texture = Assert.IsType<RenderTextureData>(atlas.GetLayerResult(layer)).Texture;
            Assert.Equal(levels, texture.MipCount);
            var name = texture.Name;
            var calls = _gpu.Calls;
            var mips = calls.IndexOf("mips " + name);
            // Made after its slots were drawn into it and before the previous target is back.
            var drawnInto = calls.IndexOf("target " + name);
            // IndexOf gives -1 for a missing call, which would count as earlier than the mips, so
            // the target call must be found first.
            Assert.True(drawnInto >= 0 && mips > drawnInto, string.Join("\n", calls));
            Assert.StartsWith("mesh ", calls[mips - 1]);
            Assert.Equal("target window", calls[mips + 1]);
        }
    }

    [Fact]
    public void A_slot_of_no_width_in_a_bordered_atlas_is_drawn_as_nine_quads_as_every_slot_is()
    {
        var layout = new CustomLayeredTextureLayout(1, Padding.Inner);
        layout.InitLayer(0, 256);
        layout.AddTextures([Image("a", 16, 16)], new Rect(0, 0, 1, 1));
        // The other slot spans the unit square, so the extent is not zero and the map builds. The
        // border of 8 / 256 on both sides then leaves this slot a scale of -0.0625.
        var flat = layout.AddTextures([Image("flat", 16, 16)], new Rect(0.5f, 0.5f, 0, 0));
        Assert.True(layout.BuildMap());
        using var atlas = new RuntimeTextureAtlas(layout);
        Assert.True(atlas.Create());
        // The inset leaves the flat slot a negative scale; it is drawn with its border all the same.
        Assert.True(flat.scale.X < 0);
        Assert.Equal(9 + 9, atlas.lastLayerQuads);
    }

    [Fact]
    public void Drawing_the_layers_saves_the_callers_transform_and_gives_it_back()
    {
        var view = Matrix4x4.CreateTranslation(3, 4, 5);
        var projection = Matrix4x4.CreateScale(2);
        GpuTransform.View = view;
        GpuTransform.Projection = projection;
        try
        {
            var layout = new FixedTextureLayout(2);
            layout.InitLayer(0, 64);
            layout.InitLayer(1, 64);
            layout.AddTextures([Image("a", 64, 64), Image("b", 64, 64)]);
            Assert.True(layout.BuildMap());
            using var atlas = new RuntimeTextureAtlas(layout);
            Assert.True(atlas.Create());
            // The distinctive view and projection must come back unchanged, and a depth of 0 shows
            // that every saved transform was also popped.
            Assert.Equal((view, projection, 0), (GpuTransform.View, GpuTransform.Projection, GpuTransform.Depth));
        }
        finally
        {
            GpuTransform.View = Matrix4x4.Identity;
            GpuTransform.Projection = Matrix4x4.Identity;
        }
    }

    [Fact]
    public void The_texture_border_of_a_slot_is_the_border_over_its_scale() =>
        Near(new Vector2(0.02f, 0.04f), RuntimeTextureAtlas.TextureBorder(new Vector2(0.01f, 0.01f), new Vector2(0.5f, 0.25f)));

    [Fact]
    public void A_layer_beyond_the_device_is_refused_and_the_layers_before_it_stay()
    {
        _gpu.MaxTextureSize = 1024;
        var layout = new FixedTextureLayout(2);
        layout.InitLayer(0, 1024);
        layout.InitLayer(1, 4096);
        layout.AddTextures([Image("a", 1024, 1024), Image("b", 1024, 1024)]);
        Assert.True(layout.BuildMap());
        using var atlas = new RuntimeTextureAtlas(layout);
        // Layer 1 would be 1024 * 4096 / 1024 = 4096 wide, over the device's 1024, so Create
        // answers false. Layer 0 is already made and stays available, and no error is logged.
        Assert.False(atlas.Create());
        Assert.Empty(_errors);
        Assert.NotNull(atlas.GetLayerResult(0));
    }
}
