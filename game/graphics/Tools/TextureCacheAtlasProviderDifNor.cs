/*
 * Serves combined characters with atlas textures, one per layer, held in pages that outlive a
 * request. Create turns each slot of the layout into a keyed request item, checks it, and lets
 * GetPageFromCache choose a page and mark what that page already holds; missing parts are then
 * copied into each layer, and the rectangles go back to the layout. The rectangles come from layer
 * 0 alone and serve all layers, so part sizes must keep the same proportion from layer to layer.
 * The request object is shared scratch state, so calls to Create must not overlap.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Graphics.Tools;

public interface ITextureCacheAtlasProvider
{
    /// <summary>Fills and validates every slot rectangle of the layout; the page's textures, one per layer, or none.</summary>
    TextureData?[]? Create(LayeredTextureLayout layout);
    void Seal();
    void Clear();
}

/// <summary>
/// Pages of compressed atlases for combined characters with a fixed number of layers: a request reuses the page
/// that holds all its parts, adds the missing ones to a page with room, or starts a page. Parts are copied as
/// compressed blocks by the texture combiner, keyed by the names of their layer textures.
/// </summary>
public sealed class TextureCacheAtlasProviderDifNor : ITextureCacheAtlasProvider, IDisposable
{
    /// <summary>
    /// Both values are fractions of the layer's side, so one slot addresses the same place in
    /// layers of different sizes.
    /// </summary>
    public struct Slot
    {
        public Vector2 offset;
        public Vector2 scale;
    }

    private sealed class RequestItem
    {
        public Texture2DData?[] textureByLayer;
        public string key = "";
        public Slot slot;
        /// <summary>
        /// Refers to the page GetPageFromCache examined last, so it has meaning only after that
        /// method has returned.
        /// </summary>
        public bool isInCache;

        public RequestItem(int layers) => textureByLayer = new Texture2DData?[layers];
    }

    private sealed class Request
    {
        public readonly List<RequestItem> items = new(8);
        /// <summary>
        /// Number of items still to be copied; at zero the combiner is skipped and the page is used
        /// as it stands.
        /// </summary>
        public int fitCount;
    }

    public sealed class Page
    {
        public Texture2DData?[] textureByLayer;
        public AtlasLayoutBitStruct[] atlasByLayer;
        public readonly Dictionary<string, Slot> dict = new(StringComparer.Ordinal);
        public bool isSealed;
        /// <summary>
        /// Scratch for one search: hits of the current request on this page, a repeated part
        /// counting each time.
        /// </summary>
        public int countOfCoincidence;

        public Page(int[] layerSizes)
        {
            textureByLayer = new Texture2DData?[layerSizes.Length];
            atlasByLayer = layerSizes.Select(s => new AtlasLayoutBitStruct(s)).ToArray();
        }

        public void Seal()
        {
            // Apply makes a texture unreadable, and a further Apply on it would throw, so a sealed
            // page must stop here.
            if (isSealed) return;
            foreach (var texture in textureByLayer) texture?.Apply(updateMipmaps: false, makeNoLongerReadable: true);
            isSealed = true;
        }
    }

    private readonly List<Page> _pages = new();
    private readonly int[] _layerSizes;
    private readonly int[] _layerMipOffset;
    private readonly int _layerCount;
    private Request _request = new();
    private readonly List<Page> _sortedPages = new(8);

    public TextureCacheAtlasProviderDifNor(int[] layerTextureSizes, int[] layerMipOffset)
    {
        // The arrays are kept, not copied, and both are indexed by layer, so they must be equally
        // long and stay unchanged.
        _layerSizes = layerTextureSizes;
        _layerMipOffset = layerMipOffset;
        _layerCount = layerTextureSizes.Length;
    }

    public IReadOnlyList<Page> pages => _pages;

    public TextureData?[]? Create(LayeredTextureLayout layout) => CreateTextures(layout);

    private TextureData?[]? CreateTextures(LayeredTextureLayout layout)
    {
        ClearRequests();
        var bad = false;
        for (var slot = 0; slot < layout.SlotsCount; slot++)
        {
            var item = new RequestItem(_layerCount);
            for (var layer = 0; layer < _layerCount; layer++)
            {
                var texture = layout.GetTextureInSlotForLayer(slot, layer) as Texture2DData;
                // A texture of another kind, such as a render texture, becomes null here and is
                // refused like a missing one.
                item.textureByLayer[layer] = texture;
                item.key += texture?.Name ?? "";
                if (layer == 0) continue;
                var previous = item.textureByLayer[layer - 1];
                // A part without a texture in a layer has no size to place: refused like a wrong ratio.
                if (previous is null || texture is null)
                {
                    EngineLog.Error($"Part {slot} has no texture in layer {(previous is null ? layer - 1 : layer)}; every layer needs one.");
                    bad = true;
                    continue;
                }
                // With layer sides 2048 and 1024 the side ratio is 2, so a part 512 wide in layer
                // 0 needs a 256 wide texture in layer 1. The tolerance is so small that the ratios
                // must in effect be equal.
                var textureRatio = previous.Width / (float)texture.Width;
                var sideRatio = _layerSizes[layer - 1] / (float)_layerSizes[layer];
                if (MathF.Abs(textureRatio - sideRatio) > float.Epsilon)
                {
                    EngineLog.Error("Textures " + previous.Name + " and " + texture.Name + " have wrong dimension's ration");
                    bad = true;
                }
            }
            // With a single layer the pairwise check above never runs, so a missing texture has to
            // be caught here.
            if (_layerCount == 1 && item.textureByLayer[0] is null)
            {
                EngineLog.Error($"Part {slot} has no texture in layer 0.");
                bad = true;
            }
            _request.items.Add(item);
        }
        // Refusal waits until all slots are checked: each bad part gets logged, and no page has
        // been touched yet.
        if (bad)
        {
            ClearRequests();
            return null;
        }
        var page = GetPageFromCache(_request);
        if (_request.fitCount > 0)
        {
            // The order of this list ties everything together: index i is the part's place in the
            // collection and in the returned handles.
            var missing = _request.items.Where(i => !i.isInCache).ToList();
            for (var layer = 0; layer < _layerCount; layer++)
            {
                var collection = new ByteLevelTextureCombiner.TextureCollection(1, _request.fitCount, useMipsToFit: false);
                for (var i = 0; i < missing.Count; i++) collection.AddTexture(0, i, missing[i].textureByLayer[layer]!);
                var combiner = new ByteLevelTextureCombiner(_layerSizes[layer]);
                // The layout goes in by ref, so the places taken now stay recorded in the page for
                // later requests.
                var fit = combiner.FitTextureCollection(collection, ref page.atlasByLayer[layer], page.textureByLayer[layer], _layerMipOffset[layer]);
                if (fit is null)
                {
                    EngineLog.Error("Can't add texture to atlas");
                    ClearRequests();
                    return null;
                }
                page.textureByLayer[layer] = fit[0].resultingTexture;
                // Later layers are only filled; their proportional sizes let them reuse the
                // rectangles computed from layer 0.
                if (layer != 0) continue;
                float side = _layerSizes[0];
                var shift = _layerMipOffset[0];
                for (var i = 0; i < missing.Count; i++)
                {
                    var handle = fit[0].handles[i];
                    var texture = missing[i].textureByLayer[0]!;
                    // The shift gives the size at the mip level that is copied: a 512 texture with
                    // offset 1 in a 2048 atlas has scale 256 / 2048 = 0.125.
                    var slot = new Slot
                    {
                        offset = new Vector2(handle.position.x, handle.position.y) / side,
                        scale = new Vector2((texture.Width >> shift) / side, (texture.Height >> shift) / side),
                    };
                    missing[i].slot = slot;
                    // A second part of the same request with the same key shares the first one's place.
                    page.dict.TryAdd(missing[i].key, slot);
                }
            }
        }
        for (var slot = 0; slot < _request.items.Count; slot++)
        {
            var item = _request.items[slot];
            var rect = layout.GetSlotRect(slot);
            rect.offset = item.slot.offset;
            rect.scale = item.slot.scale;
            rect.isValid = true;
        }
        // A layer nothing was copied into yet has none, and so does its entry.
        var result = page.textureByLayer.Select(t => (TextureData?)t).ToArray();
        // The returned array is new, but its textures stay owned by the page and are shared with
        // other requests answered from it.
        ClearRequests();
        return result;
    }

    private Page GetPageFromCache(Request request)
    {
        // The counts must be zeroed on all pages first, because the search below can return before
        // reaching the later ones.
        foreach (var page in _pages) page.countOfCoincidence = 0;
        foreach (var page in _pages)
        {
            foreach (var item in request.items)
                if (page.dict.TryGetValue(item.key, out var slot))
                {
                    page.countOfCoincidence++;
                    item.slot = slot;
                }
            // Sealed pages qualify here too, since a full match writes nothing.
            if (page.countOfCoincidence != request.items.Count) continue;
            foreach (var item in request.items) item.isInCache = true;
            request.fitCount = 0;
            return page;
        }
        _sortedPages.Clear();
        // Adding parts means writing to the textures, which a sealed page no longer allows.
        _sortedPages.AddRange(_pages.Where(p => !p.isSealed));
        _sortedPages.Sort((a, b) => a.countOfCoincidence.CompareTo(b.countOfCoincidence));
        var sizes = new List<int>(request.items.Count);
        foreach (var page in _sortedPages)
        {
            sizes.Clear();
            foreach (var item in request.items)
            {
                // Flags and slots are overwritten for each candidate page, so what a rejected page
                // left behind does not count.
                item.isInCache = page.dict.TryGetValue(item.key, out var slot);
                if (item.isInCache) item.slot = slot;
                else sizes.Add(item.textureByLayer[0]!.Width >> _layerMipOffset[0]);
            }
            // Only layer 0 is tested; the ratio check in CreateTextures makes its sizes stand for
            // the other layers.
            if (!page.atlasByLayer[0].CanFit(sizes)) continue;
            request.fitCount = sizes.Count;
            return page;
        }
        var fresh = new Page(_layerSizes);
        _pages.Add(fresh);
        // The last rejected page may have left some flags set; on an empty page each part has to
        // be copied.
        foreach (var item in request.items) item.isInCache = false;
        request.fitCount = request.items.Count;
        return fresh;
    }

    private void ClearRequests()
    {
        foreach (var item in _request.items) Array.Clear(item.textureByLayer);
        _request.items.Clear();
        _request.fitCount = 0;
    }

    public void Seal()
    {
        // Sealed pages still answer requests they hold completely; new parts go to an unsealed
        // page or a fresh one.
        foreach (var page in _pages) page.Seal();
    }

    public void Clear()
    {
        // This also destroys textures handed out by earlier Create calls, so nothing may still be
        // drawing with them.
        foreach (var page in _pages)
            foreach (var texture in page.textureByLayer) texture?.Destroy();
        _pages.Clear();
        ClearRequests();
        _request = new Request();
    }

    public void Dispose() => Clear();
}
