/*
 * Checks a cache that packs the colour and normal textures of character parts into shared atlas
 * pages and reuses those pages for later requests. Part makes textures whose words carry an id,
 * and Request lays the parts out in two layers and keeps the rectangle handed back for each part.
 * Those rectangles get their values when Create runs on the layout, so they are read afterwards.
 * Errors written to the engine log are collected and checked as well.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;

namespace Brask.Game.Tests.Graphics.Tools;

[Collection(EngineCollection.Name)]
public sealed class TextureCacheTests : IDisposable
{
    private readonly List<string> _errors = new();

    public TextureCacheTests() => EngineLog.Logged += OnLog;

    /// <summary>
    /// EngineLog.Logged is static: without this, the handler would go on collecting errors from
    /// later tests and keep this instance alive.
    /// </summary>
    public void Dispose() => EngineLog.Logged -= OnLog;

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) _errors.Add(e.Message);
    }

    private static Texture2DData Part(string name, int side, ulong id) => TextureCombinerTests.Blocks(name, side, TextureFormat.ETC2_RGBA8, id: id);

    /// <summary>
    /// The two zero vectors are mere starting values; Create replaces them with the place in the
    /// page.
    /// </summary>
    private static (TextureCacheLayeredTextureLayout Layout, ILayerTextureRect[] Rects) Request(params (Texture2DData Colour, Texture2DData Normal)[] parts)
    {
        var layout = new TextureCacheLayeredTextureLayout(2);
        var rects = parts.Select(p => layout.AddTextures([p.Colour, p.Normal], Vector2.Zero, Vector2.Zero)).ToArray();
        return (layout, rects);
    }

    [Fact]
    public void The_same_parts_reuse_their_page_and_new_parts_go_into_a_page_with_room()
    {
        using var cache = new TextureCacheAtlasProviderDifNor([1024, 512], [0, 0]);
        var head = (Part("head", 256, 1), Part("headN", 128, 2));
        var body = (Part("body", 256, 3), Part("bodyN", 128, 4));
        var (first, firstRects) = Request(head, body);
        var textures = cache.Create(first)!.Select(t => t!).ToArray();
        Assert.Equal(2, textures.Length);
        Assert.Equal((1024, 512), (textures[0].Width, textures[1].Width));
        // The body takes the second 256 block, at (0, 256) in a page of 1024, hence offset 0.25
        // and scale 0.25. The normals are half as large in a page half as large, so one rectangle
        // serves both layers.
        Assert.Equal((new Vector2(0, 0.25f), new Vector2(0.25f, 0.25f)), (firstRects[1].offset, firstRects[1].scale));
        var raw = ((Texture2DData)textures[0]).GetRawData()!;
        var version = ((Texture2DData)textures[0]).Version;

        // Asked again: the same page textures, nothing copied.
        var (again, againRects) = Request(head, body);
        var reused = cache.Create(again)!.Select(t => t!).ToArray();
        Assert.Same(textures[0], reused[0]);
        Assert.Equal(version, ((Texture2DData)reused[0]).Version);
        Assert.Equal(firstRects[1].offset, againRects[1].offset);

        // Sharing the head with room left: only the legs are copied, into the same page.
        var legs = (Part("legs", 256, 5), Part("legsN", 128, 6));
        var (third, thirdRects) = Request(head, legs);
        var grown = cache.Create(third)!.Select(t => t!).ToArray();
        Assert.Same(textures[0], grown[0]);
        Assert.Single(cache.pages);
        // The version goes up by one for the whole copy, and staying equal above is what shows
        // that a full match writes nothing.
        Assert.Equal(version + 1, ((Texture2DData)grown[0]).Version);
        Assert.Equal(new Vector2(0.25f, 0), thirdRects[1].offset);
        // Texel 256 of the top row is block 64, and a block of this format takes two words, so the
        // legs start at word 128, with id 5 in the top 16 bits. The array was fetched before the
        // legs were added, so the copy went into the same storage.
        Assert.Equal(5UL, raw[2 * (64 * 256 / 4 * 0 + 64)] >> 48);

        // Sealed, the page still answers a full match but takes no new part.
        cache.Seal();
        Assert.Same(textures[0], cache.Create(Request(head, body).Layout)![0]);
        var other = cache.Create(Request((Part("arm", 256, 7), Part("armN", 128, 8))).Layout)!;
        Assert.NotSame(textures[0], other[0]);
        Assert.Equal(2, cache.pages.Count);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Layers_whose_sizes_break_the_page_ratio_give_no_textures()
    {
        // Both pages have side 1024, a ratio of 1 to 1, but the textures are 256 and 128, so no
        // single rectangle could fit both layers.
        using var cache = new TextureCacheAtlasProviderDifNor([1024, 1024], [0, 0]);
        var (layout, rects) = Request((Part("colour", 256, 1), Part("normal", 128, 2)));
        Assert.Null(cache.Create(layout));
        Assert.Contains("Textures colour and normal have wrong dimension's ration", _errors);
        Assert.False(rects[0].isValid);
        Assert.Empty(cache.pages);
    }

    [Fact]
    public void A_cache_is_made_for_any_page_sides_and_an_empty_request_gets_the_new_pages_textures_as_they_stand()
    {
        using (var odd = new TextureCacheAtlasProviderDifNor([1000], [0])) Assert.Empty(odd.pages);

        using var cache = new TextureCacheAtlasProviderDifNor([1024, 512], [0, 0]);
        var result = cache.Create(new TextureCacheLayeredTextureLayout(2));
        // A new page that nothing was copied into yet: one entry per layer, none of them made.
        Assert.Equal(new TextureData?[] { null, null }, result);
        Assert.Single(cache.pages);
    }
}
