/*
 * Plans shared texture atlases: where each part's slot lies and how large each layer's atlas is.
 * The base class holds the slots and layers, and the subclasses differ in how BuildMap arrives at
 * rectangles and sizes: from given fractions, by packing the smallest layer's textures, or by
 * leaving it to a cache. Adding a slot returns its rectangle object, which is later changed in
 * place, so a caller that kept it sees the final values. A false result from BuildMap means there
 * is no usable map.
 */
using System.Numerics;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Tools;

/// <summary>A slot's rectangle in the atlas, in fractions: reads (0, 0) until validated.</summary>
public interface ILayerTextureRect
{
    Vector2 offset { get; set; }
    Vector2 scale { get; set; }
    /// <summary>
    /// Offset and scale read as zero while this is false, though values set meanwhile are kept.
    /// </summary>
    bool isValid { get; set; }
}

/// <summary>
/// Read by the custom layout; Inner pulls each rectangle in by a border on its four sides.
/// </summary>
public enum Padding
{
    Off = 0,
    Inner = 1,
}

/// <summary>
/// Where the parts' textures go in shared atlases: one slot per part with one source per layer, one rectangle per
/// slot (the same for all layers) and one atlas size per layer. Built once: <see cref="InitLayer"/> each layer, add
/// the slots, <see cref="BuildMap"/>, then <see cref="Prepare"/> (the atlas calls it).
/// </summary>
public abstract class LayeredTextureLayout
{
    public sealed class TextureRect : ILayerTextureRect
    {
        public bool isValid { get; set; }
        public Vector2 rawOffset;
        public Vector2 rawScale;

        public Vector2 offset
        {
            get => isValid ? rawOffset : Vector2.Zero;
            set => rawOffset = value;
        }

        public Vector2 scale
        {
            get => isValid ? rawScale : Vector2.Zero;
            set => rawScale = value;
        }
    }

    public sealed class TextureSlot
    {
        public TextureRect rect = new();
        /// <summary>
        /// One source per layer, indexed like the layers; null where the part has no texture for
        /// it.
        /// </summary>
        public TextureData?[] sources = [];
    }

    public sealed class TextureLayer
    {
        public int sizeLimit;
        /// <summary>
        /// Width and height stay zero until a map has been built.
        /// </summary>
        public int width;
        public int height;
    }

    protected readonly TextureLayer?[] layers;
    protected readonly List<TextureSlot> slots = new();
    protected int smallestLayerIdx = -1;
    protected int largetsLayerIdx = -1;
    protected Vector2 _border;

    protected LayeredTextureLayout(int layersCount) => layers = new TextureLayer?[layersCount];

    public int LayersCount => layers.Length;
    public int SlotsCount => slots.Count;
    public bool hasBorder => _border.X > 0 && _border.Y > 0;
    public Vector2 border => _border;

    /// <summary>
    /// The device's largest texture size caps the limit. The layer's entry stays null until this
    /// runs, so a builder that reads layers needs it first.
    /// </summary>
    public void InitLayer(int layer, int sizeLimit)
    {
        var limit = Math.Min(sizeLimit, SystemInfo.MaxTextureSize);
        layers[layer] = new TextureLayer { sizeLimit = limit };
        if (smallestLayerIdx == -1 || sizeLimit < layers[smallestLayerIdx]!.sizeLimit) smallestLayerIdx = layer;
        if (largetsLayerIdx == -1 || layers[largetsLayerIdx]!.sizeLimit < sizeLimit) largetsLayerIdx = layer;
    }

    public TextureData? GetTextureInSlotForLayer(int slot, int layer) => slots[slot].sources[layer];

    /// <summary>
    /// Goes slot by slot with the layers in order, so layer l of slot s is at s * LayersCount + l
    /// when the slots hold one source per layer. Nulls are kept to hold the places.
    /// </summary>
    public List<TextureData?> GetTextures()
    {
        var all = new List<TextureData?>();
        foreach (var slot in slots) all.AddRange(slot.sources);
        return all;
    }

    public ILayerTextureRect GetSlotRect(int slot) => slots[slot].rect;

    public void GetLayerParams(int layer, out int width, out int height)
    {
        var l = layers[layer]!;
        width = l.width;
        height = l.height;
    }

    public abstract bool BuildMap();

    public virtual void Prepare()
    {
    }

    /// <summary>
    /// The array is cloned, so later changes to the caller's array do not reach the slot. The
    /// returned rectangle is the slot's own object and shows what BuildMap writes.
    /// </summary>
    protected ILayerTextureRect AddSlot(TextureData?[] sources, Vector2 offset, Vector2 scale)
    {
        var slot = new TextureSlot { sources = (TextureData?[])sources.Clone() };
        slot.rect.rawOffset = offset;
        slot.rect.rawScale = scale;
        slots.Add(slot);
        return slot.rect;
    }

    protected TextureLayer Layer(int layer) => layers[layer]!;

    /// <summary>
    /// The layer with the smallest limit stands for the others, since a slot has one rectangle for
    /// all its layers. Each slot needs a source there; a null one throws.
    /// </summary>
    protected List<Rect> SmallestLayerRects() =>
        slots.Select(s => new Rect(0, 0, s.sources[smallestLayerIdx]!.Width, s.sources[smallestLayerIdx]!.Height)).ToList();
}

/// <summary>Rectangles given by the caller in fractions of each layer's limit, normalised so the farthest edges reach 1.</summary>
public sealed class CustomLayeredTextureLayout : LayeredTextureLayout
{
    private readonly Padding _padding;

    public CustomLayeredTextureLayout(int layersCount, Padding paddingMode) : base(layersCount) => _padding = paddingMode;

    public ILayerTextureRect AddTextures(TextureData?[] sources, Vector2 offset, Vector2 scale) => AddSlot(sources, offset, scale);

    public ILayerTextureRect AddTextures(TextureData?[] sources, Rect rect) => AddSlot(sources, rect.Position, rect.Size);

    public override bool BuildMap()
    {
        // Two rectangles at (0, 0) and (0.5, 0), both 0.5 by 0.5, reach out to (1, 0.5). Their
        // heights then become 1, and a limit of 1024 gives an atlas of 1024 by 512. Without slots
        // the sizes come out as 0 and the result is true.
        var extent = Vector2.Zero;
        foreach (var slot in slots) extent = Vector2.Max(extent, slot.rect.rawOffset + slot.rect.rawScale);
        // Rectangles that reach out on no axis leave nothing to divide by: each would come out valid with a NaN
        // offset and scale, so no map is built.
        if (slots.Count > 0 && (extent.X <= 0 || extent.Y <= 0)) return false;
        foreach (var slot in slots)
        {
            slot.rect.isValid = true;
            slot.rect.rawOffset /= extent;
            slot.rect.rawScale /= extent;
        }
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = Layer(i);
            layer.width = (int)MathF.Round(extent.X * layer.sizeLimit, MidpointRounding.ToEven);
            layer.height = (int)MathF.Round(extent.Y * layer.sizeLimit, MidpointRounding.ToEven);
        }
        return true;
    }

    /// <summary>
    /// Insets the rectangles by floor(log2(size)) texels, taken as a fraction of the atlas. One
    /// border serves the layers, so the largest fraction wins: with sizes 1024 and 256, 10/1024 is
    /// about 0.0098 and 8/256 is 0.03125, so 0.03125 applies. It needs the sizes from BuildMap, and
    /// a second call would inset again.
    /// </summary>
    public override void Prepare()
    {
        if (_padding != Padding.Inner) return;
        var border = Vector2.Zero;
        foreach (var layer in layers)
        {
            var bx = MathF.Floor(MathF.Log2(layer!.width)) / layer.width;
            var by = MathF.Floor(MathF.Log2(layer.height)) / layer.height;
            border = Vector2.Max(border, new Vector2(bx, by));
        }
        _border = border;
        foreach (var slot in slots)
        {
            var rect = slot.rect;
            var offset = rect.offset;
            var scale = rect.scale;
            rect.rawOffset = offset + border;
            rect.rawScale = scale - 2 * border;
        }
    }
}

/// <summary>Rectangles packed to fit the smallest layer's limit, halving every texture until they do.</summary>
public class FittedLayeredTextureLayout : LayeredTextureLayout
{
    public const int MIN_SUBTEXTURE_RESOLUTION = 16;
    public const int MARGIN = 4;

    public FittedLayeredTextureLayout(int layersCount) : base(layersCount)
    {
    }

    public ILayerTextureRect AddTextures(TextureData?[] sources) => AddSlot(sources, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The proportions found for the smallest layer carry over to the others, so the shared
    /// fractions suit each atlas. With limits 512 and 1024, a fit of 512 by 256 stays as it is in
    /// the first and becomes 1024 by 512 in the second.
    /// </summary>
    public override bool BuildMap()
    {
        var rects = SmallestLayerRects();
        if (!FitRects(rects, Layer(smallestLayerIdx).sizeLimit, out var w, out var h) || w <= 0 || h <= 0) return false;
        SetSlotRects(rects);
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = Layer(i);
            layer.width = w;
            layer.height = h;
            CeilDimensions(ref layer.width, ref layer.height, layer.sizeLimit);
        }
        return true;
    }

    protected void SetSlotRects(List<Rect> rects)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].rect.rawOffset = rects[i].Position;
            slots[i].rect.rawScale = rects[i].Size;
            slots[i].rect.isValid = true;
        }
    }

    /// <summary>
    /// Tries divisors 1, 2, 4 and so on up to 512 on the original sizes and takes the first packing
    /// within the limit; at 1024 it gives up with false and leaves rects untouched. Sides stop
    /// shrinking at 16, so a great many slots may not fit at any divisor.
    /// </summary>
    private static bool FitRects(List<Rect> rects, int maxTextureSize, out int width, out int height)
    {
        width = height = 0;
        List<Rect> working;
        int w, h;
        for (var k = 0; ; k++)
        {
            var divisor = MathF.Pow(2, k);
            working = rects.Select(r => new Rect(0, 0, MathF.Max(r.Width / divisor, MIN_SUBTEXTURE_RESOLUTION), MathF.Max(r.Height / divisor, MIN_SUBTEXTURE_RESOLUTION))).ToList();
            Common.RectPacker.FitV2(working, out w, out h, int.MaxValue, MARGIN * 2);
            if (k == 10) return false;
            if (w <= maxTextureSize && h <= maxTextureSize) break;
        }
        for (var i = 0; i < rects.Count; i++) rects[i] = working[i];
        width = w;
        height = h;
        CeilDimensions(ref width, ref height, maxTextureSize);
        return true;
    }

    /// <summary>The longer side becomes <paramref name="maxSize"/>, keeping the aspect ratio; left alone when a side already is.</summary>
    public static void CeilDimensions(ref int width, ref int height, int maxSize)
    {
        if (width == maxSize || height == maxSize) return;
        // 300 by 200 under a limit of 1024 has ratio 1.5 and becomes 1024 by 682, the shorter side
        // rounded down.
        var r = width / (float)height;
        if (r > 1)
        {
            width = maxSize;
            height = (int)MathF.Floor(maxSize / r);
        }
        else
        {
            height = maxSize;
            width = (int)MathF.Floor(r * maxSize);
        }
    }
}

/// <summary>Rectangles packed without border into a square power of two, each layer scaled by its limit over the smallest.</summary>
public sealed class FixedTextureLayout : FittedLayeredTextureLayout
{
    public FixedTextureLayout(int layersCount) : base(layersCount)
    {
    }

    public override bool BuildMap()
    {
        var rects = SmallestLayerRects();
        if (!FitRectsToQuad(rects, out var w, out var h) || w <= 0 || h <= 0) return false;
        SetSlotRects(rects);
        var smallest = Layer(smallestLayerIdx).sizeLimit;
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = Layer(i);
            // Whole-number division: limits of 2048 and 512 give 4, so a packed square of 256
            // becomes 1024 in the larger layer.
            var ratio = layer.sizeLimit / smallest;
            layer.width = ratio * w;
            layer.height = ratio * h;
        }
        return true;
    }

    private static bool FitRectsToQuad(List<Rect> rects, out int width, out int height)
    {
        width = height = 0;
        Common.RectPacker.FitV2(rects, out var a, out var b, int.MaxValue, 0);
        if (a == 0 || b == 0)
        {
            Platform.Engine.EngineLog.Error("Failed to fit textures.");
            return false;
        }
        // A packing of 300 by 200 goes into a square of 512. Its fractions are scaled by 300/512
        // and 200/512, because the same texels cover a smaller share of the larger area.
        var d = ClosestPowerOf2(Math.Max(a, b), 31);
        width = height = d;
        float sx = a / (float)d, sy = b / (float)d;
        for (var i = 0; i < rects.Count; i++)
            rects[i] = new Rect(rects[i].X * sx, rects[i].Y * sy, rects[i].Width * sx, rects[i].Height * sy);
        return true;
    }

    /// <summary>The smallest power of two not below x, scanning bits from maxPower down; 0 for 0.</summary>
    public static int ClosestPowerOf2(int x, int maxPower)
    {
        // 300 has its top bit at 8 and becomes 1 << 9, which is 512; 256 equals 1 << 8 and is
        // returned as it is.
        for (var p = maxPower; p >= 0; p--)
        {
            if (x >> p == 0) continue;
            return p == maxPower || x == 1 << p ? x : 1 << (p + 1);
        }
        return 0;
    }
}

/// <summary>Rectangles packed without border and left in texels of the packed area; every layer at its limit.</summary>
public sealed class SquareFitLayeredTextureLayout : LayeredTextureLayout
{
    public SquareFitLayeredTextureLayout(int layersCount) : base(layersCount)
    {
    }

    public ILayerTextureRect AddTextures(TextureData?[] sources) => AddSlot(sources, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The limits size the atlases here, while the packed size just decides success: FitRects
    /// reports 0 when the packing came out empty, and the check below turns that into false.
    /// </summary>
    public override bool BuildMap()
    {
        var rects = SmallestLayerRects();
        FitRects(rects, Layer(smallestLayerIdx).sizeLimit, out var w, out var h);
        if (w < 1 || h < 1) return false;
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].rect.rawOffset = rects[i].Position;
            slots[i].rect.rawScale = rects[i].Size;
            slots[i].rect.isValid = true;
        }
        foreach (var layer in layers.Select((_, i) => Layer(i)))
        {
            layer.width = layer.sizeLimit;
            layer.height = layer.sizeLimit;
        }
        return true;
    }

    private static bool FitRects(List<Rect> rects, int maxTextureSize, out int width, out int height)
    {
        // The packer works on a copy; its fractions are then multiplied by the packed size to give
        // texels.
        var copy = rects.ToList();
        Common.RectPacker.FitV2(copy, out var w, out var h, int.MaxValue, 0);
        for (var i = 0; i < rects.Count; i++)
        {
            rects[i] = new Rect(copy[i].X * w, copy[i].Y * h, copy[i].Width * w, copy[i].Height * h);
            Platform.Engine.EngineLog.Info($"Square fit: slot {i} at {rects[i]}");
        }
        width = height = ClosestPowerOf2(Math.Max(w, h));
        Platform.Engine.EngineLog.Info($"Square fit: {width}x{height}");
        return true;
    }

    /// <summary>
    /// Copies the top bit into the lower ones and adds one: 300 goes to 299, 511 and 512. The first
    /// decrement keeps a power of two unchanged, and 0 passes through -1 back to 0.
    /// </summary>
    private static int ClosestPowerOf2(int x)
    {
        x--;
        x |= x >> 1;
        x |= x >> 2;
        x |= x >> 4;
        x |= x >> 8;
        x |= x >> 16;
        return x + 1;
    }
}

/// <summary>Slots whose rectangles the texture cache writes and validates; building does nothing.</summary>
public sealed class TextureCacheLayeredTextureLayout : LayeredTextureLayout
{
    public TextureCacheLayeredTextureLayout(int layersCount) : base(layersCount)
    {
    }

    public ILayerTextureRect AddTextures(TextureData?[] sources, Vector2 offset, Vector2 scale) => AddSlot(sources, offset, scale);

    public ILayerTextureRect AddTextures(TextureData?[] sources, Rect rect) => AddSlot(sources, rect.Position, rect.Size);

    /// <summary>
    /// Sets neither sizes nor isValid, so the rectangles read zero until the cache has written
    /// them.
    /// </summary>
    public override bool BuildMap() => true;
}
