using Platform.Engine;

namespace Brask.Game.Graphics.Tools;

/// <summary>
/// Packs square power-of-two textures into one atlas per layer without decoding them: block formats are copied as
/// raw 64-bit words, level by level, into the cells an <see cref="AtlasLayoutBitStruct"/> gives; the layers of a
/// collection share layer 0's placement scaled by their size dividers. The graphics tools extend an atlas they pass
/// in and name new ones "CharAtlas"; the pipeline's cookie cache gets a new atlas per layer under its own prefix.
/// </summary>
public sealed class ByteLevelTextureCombiner
{
    public const string CharAtlasName = "CharAtlas";

    public sealed class TextureCollection
    {
        private static readonly HashSet<TextureFormat> Accepted =
        [
            // RGBA32 is the desktop's own format (the cookies' one): taken, and copied texel by texel.
            TextureFormat.RGBA32,
            TextureFormat.BC7, TextureFormat.DXT1Crunched, TextureFormat.DXT5Crunched,
            TextureFormat.PVRTC_RGB2, TextureFormat.PVRTC_RGBA2, TextureFormat.PVRTC_RGB4, TextureFormat.PVRTC_RGBA4,
            TextureFormat.ETC_RGB4, TextureFormat.ETC2_RGB, TextureFormat.ETC2_RGBA1, TextureFormat.ETC2_RGBA8,
            TextureFormat.ASTC_4x4, TextureFormat.ASTC_5x5, TextureFormat.ASTC_6x6, TextureFormat.ASTC_8x8,
            TextureFormat.ASTC_10x10, TextureFormat.ASTC_12x12, TextureFormat.ETC2_RGBA8Crunched,
        ];

        private readonly Texture2DData?[] _textures;
        private readonly TextureFormat[] _formats;
        private readonly int[] _sizeDividers;

        public TextureCollection(int layerCount, int slotCount, bool useMipsToFit)
        {
            this.layerCount = layerCount;
            this.slotCount = slotCount;
            this.useMipsToFit = useMipsToFit;
            _textures = new Texture2DData?[layerCount * slotCount];
            _formats = new TextureFormat[layerCount];
            _sizeDividers = new int[layerCount];
            _sizeDividers[0] = 1;
        }

        public int slotCount { get; }
        public int layerCount { get; }
        public bool useMipsToFit { get; }

        public void SetLayerTextureFormat(int layer, TextureFormat format) => _formats[layer] = format;
        public void SetMinorLayerSizeFactor(int layer, int divider) => _sizeDividers[layer] = divider;
        public Texture2DData? GetTexture(int layer, int slot) => _textures[layer * slotCount + slot];
        public TextureFormat GetLayerFormat(int layer) => _formats[layer];
        public int GetLayerDivider(int layer) => _sizeDividers[layer];

        public void AddTexture(int layer, int slot, Texture2DData texture)
        {
            if (_formats[layer] == TextureFormat.None) _formats[layer] = texture.Format;
            if (layer != 0)
            {
                if (GetTexture(0, slot) is not { } first)
                    EngineLog.Error(string.Format("Adding layer {0} texture without texture in layer 0. May lead to incorrect scale detection.", layer));
                else if (_sizeDividers[layer] == 0)
                    _sizeDividers[layer] = first.Width / texture.Width;
            }
            if (CheckTexture(layer, slot, texture)) _textures[layer * slotCount + slot] = texture;
        }

        private bool CheckTexture(int layer, int slot, Texture2DData source)
        {
            if (!Accepted.Contains(source.Format))
            {
                EngineLog.Error(string.Format("Texture {0} format {1} is unsupported.", source.Name, source.Format));
                return false;
            }
            if (source.Format != _formats[layer])
            {
                EngineLog.Error("Texture format is invalid for " + source.Name);
                return false;
            }
            if (source.Width != source.Height || (source.Width & (source.Width - 1)) != 0)
            {
                EngineLog.Error("Texture should be square and POT.");
                return false;
            }
            if (layer != 0)
            {
                // Without the layer-0 texture there is nothing to check the size against: refused, the size unnamed.
                var first = GetTexture(0, slot);
                if (first is null || _sizeDividers[layer] != first.Width / source.Width)
                {
                    var expected = first is null ? "unknown" : (first.Width / _sizeDividers[layer]).ToString();
                    EngineLog.Error(string.Format("Additional layer texture should be of size {0}", expected));
                    return false;
                }
            }
            if (useMipsToFit && source.MipCount <= 1)
            {
                EngineLog.Error("Texture should have mips.");
                return false;
            }
            return true;
        }
    }

    public readonly record struct TextureHandle(Texture2DData? texture, (int x, int y) position);

    public sealed class LayerLayout
    {
        public TextureHandle[] handles = [];
        public Texture2DData? resultingTexture;
        public TextureFormat format;
        public int divider;
        public int mipOffset;
        public bool clearTexture;
    }

    private readonly int _maxSize;
    private AtlasLayoutBitStruct _currentLayout;

    public ByteLevelTextureCombiner(int maxSize)
    {
        _maxSize = maxSize;
        _currentLayout = new AtlasLayoutBitStruct(maxSize);
    }

    /// <summary>Fits the collection into the caller's layout (updated in place) and packs each layer onto <paramref name="atlasTexture"/>, or onto new atlases; none when a texture does not fit.</summary>
    public LayerLayout[]? FitTextureCollection(TextureCollection collection, ref AtlasLayoutBitStruct atlasLayout, Texture2DData? atlasTexture, int sourceMipOffset) =>
        Fit(CharAtlasName, collection, ref atlasLayout, atlasTexture, sourceMipOffset, sharedAtlas: true);

    /// <summary>The pipeline's form: every layer gets a new atlas named <paramref name="atlasPrefix"/>.</summary>
    public LayerLayout[]? FitTextureCollection(string atlasPrefix, TextureCollection collection, ref AtlasLayoutBitStruct atlasLayout, int sourceMipOffset) =>
        Fit(atlasPrefix, collection, ref atlasLayout, null, sourceMipOffset, sharedAtlas: false);

    private LayerLayout[]? Fit(string name, TextureCollection collection, ref AtlasLayoutBitStruct atlasLayout, Texture2DData? atlasTexture, int sourceMipOffset, bool sharedAtlas)
    {
        var layouts = new LayerLayout[collection.layerCount];
        for (var layer = 0; layer < layouts.Length; layer++)
            layouts[layer] = new LayerLayout
            {
                handles = new TextureHandle[collection.slotCount],
                format = collection.GetLayerFormat(layer),
                divider = collection.GetLayerDivider(layer),
                mipOffset = sourceMipOffset,
            };
        for (var slot = 0; slot < collection.slotCount; slot++)
        {
            var texture = collection.GetTexture(0, slot)!;
            var size = texture.Width >> sourceMipOffset;
            // A failure at this slot leaves the cells of the earlier ones taken in the caller's layout.
            if (!CanCopy(collection, slot, sourceMipOffset) || !atlasLayout.Add(size, out var x, out var y))
            {
                CantFit();
                return null;
            }
            layouts[0].handles[slot] = new TextureHandle(texture, (x, y));
            for (var layer = 1; layer < layouts.Length; layer++)
            {
                var divider = layouts[layer].divider;
                layouts[layer].handles[slot] = new TextureHandle(collection.GetTexture(layer, slot), (x / divider, y / divider));
            }
        }
        foreach (var layout in layouts) PackTextures(name, layout, sharedAtlas ? atlasTexture : layout.resultingTexture);
        return layouts;
    }

    // A slot whose further layers the grid cannot hold, or whose sources lack the levels a copy from the mip offset
    // reads, is not placed: a larger texture would overrun its atlas, a missing level would be read past its data.
    // Layer 0's side is the layout's to refuse.
    private bool CanCopy(TextureCollection collection, int slot, int sourceMipOffset)
    {
        for (var layer = 0; layer < collection.layerCount; layer++)
        {
            if (collection.GetTexture(layer, slot) is not { } texture) continue;
            var divider = collection.GetLayerDivider(layer);
            var side = texture.Width >> sourceMipOffset;
            if ((layer > 0 && side > _maxSize / divider) || side < 1 || texture.MipCount <= sourceMipOffset) return false;
            if (Texture2DData.BlockLayout(texture.Format) is { } block && Blitter(texture.Format, packing: false) is CompressedTextureByteBlitter
                && texture.MipCount < sourceMipOffset + LevelsToOneBlock(side, block.Width, block.Height))
                return false;
        }
        return true;
    }

    private static bool CantFit()
    {
        EngineLog.Error("Can't fit texture to atlas");
        return false;
    }

    // Levels copied from a side down to the one a single block wide or high.
    private static int LevelsToOneBlock(int side, int blockWidth, int blockHeight)
    {
        int bx = side / blockWidth, by = side / blockHeight, levels = 1;
        while (bx > 1 && by > 1)
        {
            bx >>= 1;
            by >>= 1;
            levels++;
        }
        return levels;
    }

    // Only the blitter a layer packs with says that its format falls back; a check of each texture stays silent.
    private static IGenericBlitter? Blitter(TextureFormat format, bool packing = true) => format switch
    {
        TextureFormat.DXT1 or TextureFormat.ETC_RGB4 or TextureFormat.ETC2_RGB or TextureFormat.ETC2_RGBA1 => new CompressedTextureByteBlitter(4, 4, 1, false),
        TextureFormat.DXT5 or TextureFormat.BC7 or TextureFormat.ETC2_RGBA8 or TextureFormat.ASTC_4x4 => new CompressedTextureByteBlitter(4, 4, 2, false),
        TextureFormat.PVRTC_RGB2 or TextureFormat.PVRTC_RGBA2 => new CompressedTextureByteBlitter(8, 4, 1, true),
        TextureFormat.PVRTC_RGB4 or TextureFormat.PVRTC_RGBA4 => new CompressedTextureByteBlitter(4, 4, 1, true),
        TextureFormat.ASTC_8x8 => new CompressedTextureByteBlitter(8, 8, 2, false),
        TextureFormat.ASTC_5x5 or TextureFormat.ASTC_6x6 or TextureFormat.ASTC_10x10 or TextureFormat.ASTC_12x12 => new FallbackTextureByteBlitter(warn: packing),
        TextureFormat.RGBA32 => new FallbackTextureByteBlitter(warn: false),
        _ => null,
    };

    private void PackTextures(string name, LayerLayout input, Texture2DData? atlasTexture)
    {
        var blitter = Blitter(input.format) ?? throw new FormatException("Invalid texture format.");
        var fallback = blitter is FallbackTextureByteBlitter;
        if (atlasTexture is null)
        {
            var side = _maxSize / input.divider;
            atlasTexture = new Texture2DData(name, side, side, fallback ? TextureFormat.RGBA32 : input.format, Texture2DData.FullMipCount(side, side));
            input.clearTexture = true;
        }
        else input.clearTexture = false;
        if (!fallback)
            foreach (var handle in input.handles)
                if (handle.texture is { } t && t.Format != atlasTexture.Format)
                {
                    EngineLog.Error("Atlas texture format and handle texture format aren't equals");
                    return;
                }
        atlasTexture.Name = name;
        input.resultingTexture = atlasTexture;
        blitter.Blit(input);
    }
}

public interface IGenericBlitter
{
    bool Blit(ByteLevelTextureCombiner.LayerLayout layout);
}

/// <summary>Copies whole compressed blocks as 64-bit words, row by row or along the Z-order curve.</summary>
public sealed class CompressedTextureByteBlitter : IGenericBlitter
{
    private readonly int _pixelBlockSizeX;
    private readonly int _pixelBlockSizeY;
    private readonly int _samplePerBlock;
    private readonly bool _isZOrder;

    public CompressedTextureByteBlitter(int pixelBlockSizeX, int pixelBlockSizeY, int samplePerBlock, bool isZOrder)
    {
        _pixelBlockSizeX = pixelBlockSizeX;
        _pixelBlockSizeY = pixelBlockSizeY;
        _samplePerBlock = samplePerBlock;
        _isZOrder = isZOrder;
    }

    public struct CombineJob
    {
        public ulong[] source;
        public ulong[] destination;
        public (int x, int y) destOrigin;
        public int srcMipOffset, srcSizeX, srcSizeY, dstSizeX, dstSizeY, samplePerBlock;
        public bool isZOrder;

        public void Execute()
        {
            int srcOffset = 0, dstOffset = 0;
            for (var m = 0; m < srcMipOffset; m++)
            {
                srcOffset += srcSizeX * srcSizeY * samplePerBlock;
                srcSizeX >>= 1;
                srcSizeY >>= 1;
            }
            while (true)
            {
                if (isZOrder)
                {
                    for (var i = 0; i < srcSizeX; i++)
                        for (var j = 0; j < srcSizeY; j++)
                            Array.Copy(source, srcOffset + ZOrderCurve.GetIndex(i, j) * samplePerBlock, destination,
                                dstOffset + ZOrderCurve.GetIndex(i + destOrigin.x, j + destOrigin.y) * samplePerBlock, samplePerBlock);
                }
                else if (srcSizeX > 0)
                {
                    // A block row is contiguous on both sides: one copy per row moves the same words as one per block.
                    for (var j = 0; j < srcSizeY; j++)
                        Array.Copy(source, srcOffset + samplePerBlock * j * srcSizeX, destination,
                            dstOffset + samplePerBlock * ((destOrigin.y + j) * dstSizeX + destOrigin.x), samplePerBlock * srcSizeX);
                }
                var (sx, sy, dx, dy) = (srcSizeX, srcSizeY, dstSizeX, dstSizeY);
                srcSizeX >>= 1;
                srcSizeY >>= 1;
                dstSizeX >>= 1;
                dstSizeY >>= 1;
                destOrigin = (destOrigin.x >> 1, destOrigin.y >> 1);
                if (sx <= 1 || sy <= 1) break;
                srcOffset += sx * sy * samplePerBlock;
                dstOffset += dx * dy * samplePerBlock;
            }
        }
    }

    public bool Blit(ByteLevelTextureCombiner.LayerLayout layout)
    {
        var atlas = layout.resultingTexture!;
        var destination = atlas.GetRawData()!;
        if (layout.clearTexture) Array.Clear(destination);
        foreach (var handle in layout.handles)
        {
            if (handle.texture is not { } texture) continue;
            new CombineJob
            {
                source = texture.GetRawData()!,
                destination = destination,
                destOrigin = (handle.position.x / _pixelBlockSizeX, handle.position.y / _pixelBlockSizeY),
                srcMipOffset = layout.mipOffset,
                srcSizeX = texture.Width / _pixelBlockSizeX,
                srcSizeY = texture.Height / _pixelBlockSizeY,
                dstSizeX = atlas.Width / _pixelBlockSizeX,
                dstSizeY = atlas.Height / _pixelBlockSizeY,
                samplePerBlock = _samplePerBlock,
                isZOrder = _isZOrder,
            }.Execute();
        }
        atlas.Apply(updateMipmaps: true, makeNoLongerReadable: false);
        return true;
    }
}

/// <summary>Copies decoded texels into an RGBA32 atlas, level by level down to 1 x 1.</summary>
public sealed class FallbackTextureByteBlitter : IGenericBlitter
{
    public FallbackTextureByteBlitter(bool warn)
    {
        if (warn)
            EngineLog.Error("This texture format is not supported. Atlas texture is RGBA format, requires a lot of memory and not optimal. Please change texture format.");
    }

    public bool Blit(ByteLevelTextureCombiner.LayerLayout layout)
    {
        var atlas = layout.resultingTexture!;
        if (layout.clearTexture)
            for (var m = 0; m < atlas.MipCount; m++) atlas.SetPixels32(new uint[Math.Max(1, atlas.Width >> m) * Math.Max(1, atlas.Height >> m)], m);
        foreach (var handle in layout.handles)
            if (handle.texture is { } texture) Combine(texture, atlas, handle.position, layout.mipOffset);
        // Levels a source did not have are rebuilt from the copied level 0.
        atlas.Apply(updateMipmaps: true, makeNoLongerReadable: false);
        return true;
    }

    private static void Combine(Texture2DData srcTexture, Texture2DData dstTexture, (int x, int y) pos, int srcMipOffset)
    {
        var a = srcTexture.Width >> srcMipOffset;
        var rowLength = dstTexture.Width;
        // A source without the lower levels stops at its last one rather than reading past it.
        for (var k = 0; a >= 1 && srcMipOffset + k < srcTexture.MipCount && k < dstTexture.MipCount; k++)
        {
            var source = srcTexture.GetPixels32(srcMipOffset + k);
            var atlas = dstTexture.GetPixels32(k);
            for (var row = 0; row < a; row++)
                Array.Copy(source, row * a, atlas, (pos.y + row) * rowLength + pos.x, a);
            dstTexture.SetPixels32(atlas, k);
            a >>= 1;
            rowLength >>= 1;
            pos = (pos.x >> 1, pos.y >> 1);
        }
    }
}
