/*
 * Checks the packing of square textures into an atlas, from the curve that orders the cells,
 * through the bit set of taken cells, to the copying of compressed blocks and plain texels. Most
 * tests fill a texture collection by layer and slot, pass it with a layout to the combiner and
 * read the atlas words back. Blocks makes sources in which each word states its origin, and other
 * test classes use it too. Refusals show up as a null result, an error in the engine log or an
 * exception, depending on the stage that refuses. A second class checks the cookie atlas, which is
 * packed along the same curve.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Tools;

[Collection(EngineCollection.Name)]
public sealed class TextureCombinerTests : IDisposable
{
    private readonly List<string> _errors = new();

    public TextureCombinerTests() => EngineLog.Logged += OnLog;

    public void Dispose() => EngineLog.Logged -= OnLog;

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) _errors.Add(e.Message);
    }

    // Every word names its texture, level and block, so a copy shows where each word came from.
    internal static Texture2DData Blocks(string name, int side, TextureFormat format, int mips = -1, ulong id = 1)
    {
        // A negative mip count asks for the full chain down to one texel.
        var texture = new Texture2DData(name, side, side, format, mips < 0 ? Texture2DData.FullMipCount(side, side) : mips);
        var raw = texture.GetRawData()!;
        var layout = Texture2DData.BlockLayout(format)!.Value;
        var at = 0;
        for (var m = 0; m < texture.MipCount; m++)
        {
            var words = Texture2DData.LevelWords(layout, side, side, m);
            // The id sits in bits 48 and up, the level in bits 32 to 47 and the word's number
            // within its level below that. The count is of words, not blocks, so in a format with
            // two words per block, block 5 starts at word 10.
            for (var i = 0; i < words; i++) raw[at + i] = id << 48 | (ulong)m << 32 | (uint)i;
            at += words;
        }
        return texture;
    }

    [Fact]
    public void The_z_order_curve_puts_the_row_in_the_even_bits()
    {
        // The second argument fills bits 0, 2, 4 and the first fills bits 1, 3, 5. For (3, 5),
        // binary 011 gives 2 + 8 and binary 101 gives 1 + 16, together 27.
        Assert.Equal(27, ZOrderCurve.GetIndex(3, 5));
        ZOrderCurve.GetCoordsFromIndex(27, out var x, out var y);
        Assert.Equal((3, 5), (x, y));
        Assert.Equal(1, ZOrderCurve.GetIndex(0, 1));
        Assert.Equal(2, ZOrderCurve.GetIndex(1, 0));
        for (var i = 0; i < 64; i++)
        {
            ZOrderCurve.GetCoordsFromIndex(i, out x, out y);
            Assert.Equal(i, ZOrderCurve.GetIndex(x, y));
        }
    }

    [Fact]
    public void A_layout_places_squares_along_the_curve_and_refuses_what_it_cannot_hold()
    {
        var layout = new AtlasLayoutBitStruct(1024);
        var placed = new[] { 256, 256, 128, 512, 512, 256 }.Select(s => layout.Add(s, out var x, out var y) ? (x, y) : (-1, -1)).ToArray();
        // An atlas of 1024 has 8 by 8 cells of 128, and a square takes a run of cells aligned to
        // its own size. The 128 takes cell 8, the two 512s take the runs at 16 and 32, and the
        // last 256 goes back to cells 12 to 15, as cells 8 to 11 are no longer all free.
        Assert.Equal([(0, 0), (0, 256), (256, 0), (0, 512), (512, 0), (256, 256)], placed);

        var small = new AtlasLayoutBitStruct(1024);
        Assert.True(small.Add(128, out _, out _));
        Assert.True(small.Add(64, out var sx, out var sy));
        Assert.Equal((0, 128), (sx, sy));
        // A texture smaller than a cell still uses up a whole one, so the 64 sets one bit just as
        // the 128 does.
        Assert.Equal(0b11UL, small.occupied);

        var full = new AtlasLayoutBitStruct(1024);
        Assert.True(full.Add(1024, out _, out _));
        Assert.False(full.Add(128, out _, out _));
        Assert.Equal(ulong.MaxValue, full.occupied);

        var empty = new AtlasLayoutBitStruct(1024);
        // Four squares of 512 fill all 64 cells, which leaves none for the 128.
        Assert.False(empty.CanFit([512, 512, 512, 512, 128]));
        Assert.True(empty.CanFit([512, 512, 512, 512, 128], 4));
        // CanFit is a trial: it leaves the layout's own cells untouched, whatever it answers.
        Assert.Equal(0UL, empty.occupied);
        // Larger than the atlas: false, and no cell taken.
        Assert.False(empty.Add(2048, out _, out _));
        Assert.Equal(0UL, empty.occupied);
        // A side below 8 makes cells of no side; such a layout holds nothing (a placement would divide by zero).
        foreach (var side in new[] { 4, 0 })
        {
            var tiny = new AtlasLayoutBitStruct(side);
            Assert.Equal(0, tiny.cellSize);
            Assert.False(tiny.Add(0, out _, out _));
        }
    }

    [Fact]
    public void Blocks_are_copied_level_by_level_from_the_mip_offset_down_to_one_block()
    {
        var source = Blocks("part", 256, TextureFormat.ETC_RGB4, id: 7);
        var collection = new ByteLevelTextureCombiner.TextureCollection(1, 2, useMipsToFit: true);
        collection.AddTexture(0, 0, Blocks("first", 256, TextureFormat.ETC_RGB4, id: 3));
        collection.AddTexture(0, 1, source);
        var layout = new AtlasLayoutBitStruct(1024);
        // Mip offset 1 skips the 256 level of the sources, so each slot takes a single 128 cell.
        var layers = new ByteLevelTextureCombiner(1024).FitTextureCollection(collection, ref layout, null, 1)!;
        var atlas = layers[0].resultingTexture!;
        Assert.Equal(("CharAtlas", 1024, TextureFormat.ETC_RGB4, true), (atlas.Name, atlas.Width, atlas.Format, layers[0].clearTexture));
        // 128 texels at mip offset 1: the second slot sits at (0, 128), block (0, 32) of a 256-block-wide atlas.
        Assert.Equal((0, 128), layers[0].handles[1].position);
        var raw = atlas.GetRawData()!;
        var layoutOfBlocks = Texture2DData.BlockLayout(TextureFormat.ETC_RGB4)!.Value;
        // Levels follow one another in the raw array, so a level starts after the words of all
        // larger ones.
        int LevelStart(int level) => Enumerable.Range(0, level).Sum(m => Texture2DData.LevelWords(layoutOfBlocks, 1024, 1024, m));
        // Atlas level k holds source level 1 + k, for k 0 to 5 (128 down to 4 texels).
        for (var k = 0; k <= 5; k++)
        {
            // The atlas is 1024 / 4 = 256 blocks wide and the slot starts at block row 32; both
            // halve with each level, as does the slot's side of 32 blocks. At k = 5 the row is 1
            // and the slot is a single block.
            var blocksWide = 256 >> k;
            var originRow = 32 >> k;
            var word = raw[LevelStart(k) + originRow * blocksWide];
            Assert.Equal((7UL, (ulong)(1 + k), 0UL), (word >> 48, (word >> 32) & 0xFFFF, word & 0xFFFFFFFF));
            var last = raw[LevelStart(k) + (originRow + (32 >> k) - 1) * blocksWide + (32 >> k) - 1];
            // The last block of the slot holds the last word of the source level, 32 * 32 - 1 =
            // 1023 at k = 0. First and last word together show that rows are placed with the atlas
            // width and not the source width.
            Assert.Equal((ulong)((32 >> k) * (32 >> k) - 1), last & 0xFFFFFFFF);
        }
        // The 2-texel level is not written.
        Assert.Equal(0UL, raw[LevelStart(6) + 1 * 4]);
    }

    [Fact]
    public void Z_ordered_blocks_land_at_the_morton_index_of_their_block_plus_the_origin()
    {
        var collection = new ByteLevelTextureCombiner.TextureCollection(1, 2, useMipsToFit: false);
        collection.AddTexture(0, 0, Blocks("a", 128, TextureFormat.PVRTC_RGB4, id: 1));
        collection.AddTexture(0, 1, Blocks("b", 128, TextureFormat.PVRTC_RGB4, id: 2));
        var layout = new AtlasLayoutBitStruct(1024);
        var atlas = new ByteLevelTextureCombiner(1024).FitTextureCollection(collection, ref layout, null, 0)![0].resultingTexture!;
        // Slot 1 at (0, 128): origin (0, 32) in blocks; source block (3, 5) is source word GetIndex (3, 5) = 27.
        var word = atlas.GetRawData()![ZOrderCurve.GetIndex(3, 5 + 32)];
        // Block row 32 lies above the 0 to 31 used inside the source, so its bit does not mix with
        // theirs: the target is word 1024 + 27 = 1051, and the source order carries over
        // unchanged.
        Assert.Equal((2UL, 27UL), (word >> 48, word & 0xFFFFFFFF));
    }

    [Theory]
    [InlineData(1, 0, null)]
    [InlineData(3, 2, null)]
    [InlineData(0, 2, typeof(IndexOutOfRangeException))]
    [InlineData(2, -1, typeof(OverflowException))]
    public void A_collection_starts_with_layer_0s_divider_1_and_the_others_unknown_and_cannot_be_made_without_a_layer_or_with_negative_slots(
        int layers, int slots, Type? error)
    {
        // The expected types are those .NET raises for an index into an empty array, here layer 0
        // of none, and for an array of negative length. Zero slots are not an error.
        if (error is not null)
        {
            Assert.Throws(error, () => new ByteLevelTextureCombiner.TextureCollection(layers, slots, false));
            return;
        }
        var collection = new ByteLevelTextureCombiner.TextureCollection(layers, slots, true);
        Assert.Equal((layers, slots, true), (collection.layerCount, collection.slotCount, collection.useMipsToFit));
        // A divider of 0 means not yet known, so three layers start as 1, 0, 0.
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Repeat(0, layers - 1)), Enumerable.Range(0, layers).Select(collection.GetLayerDivider));
        Assert.All(Enumerable.Range(0, layers), l => Assert.Equal(TextureFormat.None, collection.GetLayerFormat(l)));
    }

    [Fact]
    public void Further_layers_share_layer_0s_placement_scaled_by_their_divider()
    {
        var collection = new ByteLevelTextureCombiner.TextureCollection(2, 2, useMipsToFit: false);
        collection.AddTexture(0, 0, Blocks("c0", 256, TextureFormat.ETC2_RGBA8));
        collection.AddTexture(0, 1, Blocks("c1", 256, TextureFormat.ETC2_RGBA8));
        collection.AddTexture(1, 0, Blocks("n0", 128, TextureFormat.ETC2_RGB));
        collection.AddTexture(1, 1, Blocks("n1", 128, TextureFormat.ETC2_RGB));
        // The divider was not set by hand; it follows from the sizes, 256 / 128 = 2.
        Assert.Equal(2, collection.GetLayerDivider(1));
        var layout = new AtlasLayoutBitStruct(1024);
        // The first 256 block is taken beforehand, which pushes the slots to (0, 256) and (256,
        // 0). This shows that packing continues in a layout already in use.
        layout.Add(256, out _, out _);
        var layers = new ByteLevelTextureCombiner(1024).FitTextureCollection(collection, ref layout, null, 0)!;
        Assert.Equal((256, 0), layers[0].handles[1].position);
        // The further layer has no layout of its own: its position and its atlas side are those of
        // layer 0 divided by 2.
        Assert.Equal((128, 0), layers[1].handles[1].position);
        Assert.Equal(512, layers[1].resultingTexture!.Width);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Made with a full mip chain, so that a refusal in the cases below cannot be put down to
    /// missing levels.
    /// </summary>
    private static Texture2DData Etc(string name, int side, TextureFormat format = TextureFormat.ETC2_RGB) =>
        new(name, side, side, format, Texture2DData.FullMipCount(side, side));

    /// <summary>
    /// A row holds the reason, the layer, a step that prepares the collection, a factory for the
    /// texture and the exact message expected. The last row sets the divider to 2 after a base of
    /// 256, so 128 is wanted and 64 is refused.
    /// </summary>
    public static TheoryData<string, int, Action<ByteLevelTextureCombiner.TextureCollection>, Func<Texture2DData>, string> Refusals => new()
    {
        { "not square", 0, _ => { }, () => new Texture2DData("wide", 512, 256, TextureFormat.ETC2_RGB, 1), "Texture should be square and POT." },
        { "DXT1", 0, _ => { }, () => new Texture2DData("plain", 256, 256, TextureFormat.DXT1, 1), "Texture plain format DXT1 is unsupported." },
        { "no mips", 0, _ => { }, () => new Texture2DData("flat", 256, 256, TextureFormat.ETC2_RGB, 1), "Texture should have mips." },
        { "other format than the layer's", 0, c => c.SetLayerTextureFormat(0, TextureFormat.ETC2_RGBA8), () => Etc("odd", 256), "Texture format is invalid for odd" },
        {
            "further layer of the wrong size", 1, c => { c.AddTexture(0, 0, Etc("base", 256)); c.SetMinorLayerSizeFactor(1, 2); },
            () => Etc("small", 64), "Additional layer texture should be of size 128"
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_collection_refuses_textures_it_cannot_pack(string why, int layer, Action<ByteLevelTextureCombiner.TextureCollection> prepare,
        Func<Texture2DData> make, string error)
    {
        var texture = make();
        for (var offer = 1; offer <= 2; offer++)
        {
            // Every offer is checked and every refusal logged, also the same texture on a later request.
            var collection = new ByteLevelTextureCombiner.TextureCollection(2, 1, useMipsToFit: true);
            prepare(collection);
            collection.AddTexture(layer, 0, texture);
            Assert.Null(collection.GetTexture(layer, 0));
            // xunit makes a new instance for each case, so the count starts at 0 and has to be 1
            // after the first offer and 2 after the second. A remembered refusal that logged once
            // would fail here.
            Assert.True(_errors.Count(e => e == error) == offer, why + ": " + string.Join(" | ", _errors));
        }
    }

    [Fact]
    public void A_crunched_texture_passes_the_collection_and_is_refused_by_the_packing()
    {
        var collection = new ByteLevelTextureCombiner.TextureCollection(1, 1, useMipsToFit: false);
        collection.AddTexture(0, 0, Blocks("crunched", 64, TextureFormat.DXT1Crunched));
        var layout = new AtlasLayoutBitStruct(512);
        // This format gets past AddTexture, so the failure comes as an exception out of the
        // fitting step, unlike the logged refusals with a null result.
        var error = Assert.Throws<FormatException>(() => new ByteLevelTextureCombiner(512).FitTextureCollection(collection, ref layout, null, 0));
        Assert.Equal("Invalid texture format.", error.Message);
    }

    [Fact]
    public void Requests_above_the_atlas_side_or_without_the_needed_mips_are_refused_and_earlier_slots_keep_their_cells()
    {
        var combiner = new ByteLevelTextureCombiner(512);
        var large = new ByteLevelTextureCombiner.TextureCollection(1, 1, useMipsToFit: false);
        large.AddTexture(0, 0, Blocks("huge", 1024, TextureFormat.ETC2_RGBA8));
        var layout = new AtlasLayoutBitStruct(512);
        // A side of 1024 is over the atlas side of 512 at offset 0; at offset 1, below, the 512
        // level fills the atlas exactly.
        Assert.Null(combiner.FitTextureCollection(large, ref layout, null, 0));
        Assert.Equal(["Can't fit texture to atlas"], _errors);
        Assert.Equal(0UL, layout.occupied);
        // At mip offset 1 it fits.
        Assert.NotNull(combiner.FitTextureCollection(large, ref layout, null, 1));

        var shallow = new ByteLevelTextureCombiner.TextureCollection(1, 1, useMipsToFit: false);
        // Three levels reach from 256 down to 64 only. The size would fit the atlas, so it is the
        // short chain that causes the refusal, reported with the same message.
        shallow.AddTexture(0, 0, Blocks("shallow", 256, TextureFormat.ETC2_RGBA8, mips: 3));
        var fresh = new AtlasLayoutBitStruct(512);
        Assert.Null(combiner.FitTextureCollection(shallow, ref fresh, null, 0));
        Assert.Equal(["Can't fit texture to atlas", "Can't fit texture to atlas"], _errors);
        Assert.Equal(0UL, fresh.occupied);

        // A fit that fails at a later slot leaves the cells of the earlier slots taken.
        var mixed = new ByteLevelTextureCombiner.TextureCollection(1, 2, useMipsToFit: false);
        mixed.AddTexture(0, 0, Blocks("small", 256, TextureFormat.ETC2_RGBA8));
        mixed.AddTexture(0, 1, Blocks("big", 2048, TextureFormat.ETC2_RGBA8));
        var partly = new AtlasLayoutBitStruct(1024);
        Assert.Null(new ByteLevelTextureCombiner(1024).FitTextureCollection(mixed, ref partly, null, 0));
        Assert.Equal(3, _errors.Count(e => e == "Can't fit texture to atlas"));
        // The 256 texture took its four cells before the 2048 one failed. A caller that wants to
        // go on with the layout after a null result has to keep a copy from before.
        Assert.Equal(0b1111UL, partly.occupied);
    }

    [Theory]
    // two textures of one layer in this format; how often the memory warning is logged
    [InlineData(TextureFormat.ASTC_5x5, 1)]
    [InlineData(TextureFormat.ASTC_6x6, 1)]
    [InlineData(TextureFormat.ASTC_10x10, 1)]
    [InlineData(TextureFormat.ASTC_12x12, 1)]
    [InlineData(TextureFormat.RGBA32, 0)]
    public void Uncompressed_and_fallback_formats_are_copied_texel_by_texel_into_rgba_with_one_warning(TextureFormat format, int warnings)
    {
        var collection = new ByteLevelTextureCombiner.TextureCollection(1, 2, useMipsToFit: false);
        Texture2DData Filled(string name, uint value, TextureFormat format)
        {
            // RGBA32 gets one level and the others the full five for a side of 16, which is enough
            // here because the collection is made without mips to fit.
            var t = new Texture2DData(name, 16, 16, format, format == TextureFormat.RGBA32 ? 1 : 5);
            // Every level is filled, its side halved each time and held at 1 or more.
            for (var m = 0; m < t.MipCount; m++) t.SetPixels32(Enumerable.Repeat(value, Math.Max(1, 16 >> m) * Math.Max(1, 16 >> m)).ToArray(), m);
            return t;
        }
        collection.AddTexture(0, 0, Filled("astc", 0xFF0000FF, format));
        collection.AddTexture(0, 1, Filled("astc2", 0xFF00FF00, format));
        var layout = new AtlasLayoutBitStruct(64);
        var atlas = new ByteLevelTextureCombiner(64).FitTextureCollection(collection, ref layout, null, 0)![0].resultingTexture!;
        Assert.Equal(TextureFormat.RGBA32, atlas.Format);
        // Two textures of the format are added, yet the warning comes once.
        Assert.Equal(warnings, _errors.Count(e => e == "This texture format is not supported. Atlas texture is RGBA format, requires a lot of memory and not optimal. Please change texture format."));
        // The slots cover columns 0 to 15, so pixel 40 of the top row lies outside both and has to
        // stay 0. Each 16-texel texture takes four cells of 8.
        var pixels = atlas.GetPixels32();
        // Slot 1 at (0, 16): row 16 onwards.
        Assert.Equal((0xFF0000FFu, 0xFF00FF00u, 0u), (pixels[0], pixels[16 * 64], pixels[40]));
    }
}

/// <summary>
/// Checks the atlas of light cookies on a headless GPU that is swapped in for the test and put back
/// afterwards, with logged errors collected along the way.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CookieCachePackingTests : IDisposable
{
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly List<string> _errors = new();

    public CookieCachePackingTests()
    {
        Gpu.Current = new HeadlessGpu();
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        // Both the log event and the current GPU are static, so leaving either changed would reach
        // into later tests.
        EngineLog.Logged -= OnLog;
        Gpu.Current = _previousGpu;
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) _errors.Add(e.Message);
    }

    private static GpuTexture Cookie(string name, int side, Color colour)
    {
        // One solid colour per cookie, so a single pixel read from the atlas tells which cookie
        // covers it.
        var t = new GpuTexture(name, side, side);
        t.SetPixels(Enumerable.Repeat(colour, side * side).ToArray());
        return t;
    }

    [Fact]
    public void Cookies_are_copied_into_the_atlas_at_their_cells_and_one_larger_than_the_atlas_leaves_none()
    {
        using var cache = new CookieCache(512);
        var red = cache.GetCookieMatrix(Cookie("red", 128, Color.Red));
        var blue = cache.GetCookieMatrix(Cookie("blue", 256, Color.Blue));
        // In table order: red at (0, 0), blue at the first free 256 block along the curve, (0, 256).
        Assert.Equal((Vector2.Zero, 0.25f, new Vector2(0, 1), 0.5f), (red.offset, red.scale, blue.offset, blue.scale));
        // The offset is counted in sides of the cookie, not of the atlas: blue starts at 256 and
        // is 256 wide, which gives 1, while its scale is 256 / 512 = 0.5.
        var atlas = cache.GetCookieAtlas()!;
        Assert.Equal(("cookieAtlas", 512), (atlas.Name, atlas.Width));
        Assert.Equal(Color.Red, atlas.Pixels![0]);
        // Row 300, column 10 lies inside blue, which covers rows 256 to 511 and columns 0 to 255;
        // column 300 of the same row, next, lies outside and has alpha 0.
        Assert.Equal(Color.Blue, atlas.Pixels![300 * 512 + 10]);
        Assert.Equal(0f, atlas.Pixels![300 * 512 + 300].A);
        Assert.Empty(_errors);

        cache.GetCookieMatrix(Cookie("huge", 1024, Color.White));
        Assert.Contains("Can't fit all cookie texture into one atlas with size 512", _errors);
        // One cookie that does not fit costs the whole atlas, including red and blue, which fitted
        // before.
        Assert.Null(cache.GetCookieAtlas());
        // The entry handed out earlier keeps its last values after the failed packing, so it does
        // not tell a caller that the atlas is gone; the null result does.
        Assert.Equal(0.5f, blue.scale);
    }
}
