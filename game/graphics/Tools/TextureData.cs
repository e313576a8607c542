using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Tools;

/// <summary>Texture formats by the platform's codes; the desktop uploads only <see cref="RGBA32"/>.</summary>
public enum TextureFormat
{
    None = 0,
    RGBA32 = 4,
    DXT1 = 10,
    DXT5 = 12,
    BC7 = 25,
    DXT1Crunched = 28,
    DXT5Crunched = 29,
    PVRTC_RGB2 = 30,
    PVRTC_RGBA2 = 31,
    PVRTC_RGB4 = 32,
    PVRTC_RGBA4 = 33,
    ETC_RGB4 = 34,
    ETC2_RGB = 45,
    ETC2_RGBA1 = 46,
    ETC2_RGBA8 = 47,
    ASTC_4x4 = 48,
    ASTC_5x5 = 49,
    ASTC_6x6 = 50,
    ASTC_8x8 = 51,
    ASTC_10x10 = 52,
    ASTC_12x12 = 53,
    ETC2_RGBA8Crunched = 65,
}

/// <summary>
/// A texture as the graphics tools see it: a two-dimensional image with a format and mip chain
/// (<see cref="Texture2DData"/>) or a render texture of the device (<see cref="RenderTextureData"/>). The engine's
/// own images are RGBA8 without mips, so the combiners keep their textures here.
/// </summary>
public abstract class TextureData
{
    protected TextureData(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>What a shader samples: the device texture, or none when the format cannot be shown here.</summary>
    public abstract GpuTexture? Gpu { get; }

    public virtual void Destroy() => IsDestroyed = true;

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>A render texture the device drew (the runtime atlas's layers).</summary>
public sealed class RenderTextureData : TextureData
{
    public RenderTextureData(GpuTexture texture) : base(texture.Name, texture.Width, texture.Height) => Texture = texture;

    public GpuTexture Texture { get; }
    public override GpuTexture Gpu => Texture;

    public override void Destroy()
    {
        if (IsDestroyed) return;
        base.Destroy();
        Platform.Engine.Rendering.Gpu.Current.Destroy(Texture);
    }
}

/// <summary>
/// A two-dimensional texture with its mip chain. Block formats keep their raw data as 64-bit words, level after
/// level, each level's blocks counted from its size in blocks; <see cref="TextureFormat.RGBA32"/> keeps one packed
/// 32-bit texel (red in the low byte) per pixel and level. Rows run from the bottom up.
/// </summary>
public sealed class Texture2DData : TextureData
{
    private readonly ulong[]? _raw;
    private readonly uint[]?[] _pixels;
    private GpuTexture? _gpu;
    private int _gpuVersion = -1;

    public Texture2DData(string name, int width, int height, TextureFormat format, int mipCount = 1) : base(name, width, height)
    {
        var full = FullMipCount(width, height);
        if (mipCount < 1 || mipCount > full)
            throw new ArgumentOutOfRangeException(nameof(mipCount), $"{name} of {width}x{height} has 1 to {full} mip levels, not {mipCount}.");
        Format = format;
        MipCount = mipCount;
        _pixels = new uint[]?[mipCount];
        if (format == TextureFormat.RGBA32)
            for (var m = 0; m < mipCount; m++) _pixels[m] = new uint[Math.Max(1, width >> m) * Math.Max(1, height >> m)];
        else if (BlockLayout(format) is { } block)
            _raw = new ulong[RawWords(block, width, height, mipCount)];
        else
            _raw = [];
    }

    public TextureFormat Format { get; }
    public int MipCount { get; }
    public bool IsReadable { get; private set; } = true;

    /// <summary>Bumped by every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public static int FullMipCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Block width and height in texels and 64-bit words per block of a block format; none for others.</summary>
    public static (int Width, int Height, int Words)? BlockLayout(TextureFormat format) => format switch
    {
        TextureFormat.DXT1 or TextureFormat.ETC_RGB4 or TextureFormat.ETC2_RGB or TextureFormat.ETC2_RGBA1 or TextureFormat.DXT1Crunched => (4, 4, 1),
        TextureFormat.DXT5 or TextureFormat.BC7 or TextureFormat.ETC2_RGBA8 or TextureFormat.ASTC_4x4 or TextureFormat.DXT5Crunched
            or TextureFormat.ETC2_RGBA8Crunched => (4, 4, 2),
        TextureFormat.PVRTC_RGB2 or TextureFormat.PVRTC_RGBA2 => (8, 4, 1),
        TextureFormat.PVRTC_RGB4 or TextureFormat.PVRTC_RGBA4 => (4, 4, 1),
        TextureFormat.ASTC_5x5 => (5, 5, 2),
        TextureFormat.ASTC_6x6 => (6, 6, 2),
        TextureFormat.ASTC_8x8 => (8, 8, 2),
        TextureFormat.ASTC_10x10 => (10, 10, 2),
        TextureFormat.ASTC_12x12 => (12, 12, 2),
        _ => null,
    };

    /// <summary>The words of one level: its size in blocks (at least one each way) times the words per block.</summary>
    public static int LevelWords((int Width, int Height, int Words) block, int width, int height, int mip)
    {
        var w = Math.Max(1, width >> mip);
        var h = Math.Max(1, height >> mip);
        return (w + block.Width - 1) / block.Width * ((h + block.Height - 1) / block.Height) * block.Words;
    }

    private static int RawWords((int Width, int Height, int Words) block, int width, int height, int mips)
    {
        var words = 0;
        for (var m = 0; m < mips; m++) words += LevelWords(block, width, height, m);
        return words;
    }

    /// <summary>The raw data over all levels, written in place; none for RGBA32, which is read by pixels.</summary>
    public ulong[]? GetRawData()
    {
        CheckReadable();
        return _raw;
    }

    /// <summary>The decoded texels of one level (a copy). Block formats have them only when given with <see cref="SetPixels32"/>.</summary>
    public uint[] GetPixels32(int mip = 0)
    {
        CheckReadable();
        if ((uint)mip >= (uint)MipCount) throw new ArgumentOutOfRangeException(nameof(mip), $"{Name} has {MipCount} mip levels, not level {mip}.");
        return _pixels[mip] is { } p ? (uint[])p.Clone()
            : throw new InvalidOperationException($"{Name}: no decoded texels of level {mip} in {Format}.");
    }

    /// <summary>Writes the decoded texels of one level; for a block format they stand beside its raw blocks.</summary>
    public void SetPixels32(uint[] pixels, int mip = 0)
    {
        CheckReadable();
        var count = Math.Max(1, Width >> mip) * Math.Max(1, Height >> mip);
        if (pixels.Length != count) throw new ArgumentException($"{Name} level {mip} takes {count} texels, not {pixels.Length}.", nameof(pixels));
        _pixels[mip] = (uint[])pixels.Clone();
    }

    /// <summary>
    /// Hands the texture to the device. Mip regeneration rebuilds the levels below 0 by averaging, which only
    /// decoded texels allow; block data keeps its levels as written.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        CheckReadable();
        if (updateMipmaps && _pixels[0] is not null)
            for (var m = 1; m < MipCount; m++) _pixels[m] = Downsample(_pixels[m - 1]!, Math.Max(1, Width >> (m - 1)), Math.Max(1, Height >> (m - 1)));
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    private void CheckReadable()
    {
        if (!IsReadable) throw new InvalidOperationException($"{Name} is no longer readable.");
    }

    private static uint[] Downsample(uint[] source, int w, int h)
    {
        var nw = Math.Max(1, w >> 1);
        var nh = Math.Max(1, h >> 1);
        var result = new uint[nw * nh];
        for (var y = 0; y < nh; y++)
            for (var x = 0; x < nw; x++)
            {
                uint r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var dy = 0; dy < 2; dy++)
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var sx = Math.Min(w - 1, x * 2 + dx);
                        var sy = Math.Min(h - 1, y * 2 + dy);
                        var c = source[sy * w + sx];
                        r += c & 255; g += (c >> 8) & 255; b += (c >> 16) & 255; a += c >> 24;
                        n++;
                    }
                result[y * nw + x] = (r / n) | (g / n) << 8 | (b / n) << 16 | (a / n) << 24;
            }
        return result;
    }

    public static uint Pack(Color c) => Color.ToByte(c.R) | (uint)Color.ToByte(c.G) << 8 | (uint)Color.ToByte(c.B) << 16 | (uint)Color.ToByte(c.A) << 24;

    public static Color Unpack(uint c) => Color.FromBytes((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    /// <summary>
    /// The texture as the device samples it, with every level that has decoded texels from level 0 down, made again
    /// after each <see cref="Apply"/>; none without decoded texels of level 0.
    /// </summary>
    public override GpuTexture? Gpu
    {
        get
        {
            if (_pixels[0] is null) return null;
            if (_gpu is not null && _gpuVersion == Version) return _gpu;
            _gpu ??= new GpuTexture(Name, Width, Height);
            var levels = new List<Color[]>(MipCount);
            for (var m = 0; m < MipCount && _pixels[m] is { } level; m++) levels.Add(Array.ConvertAll(level, Unpack));
            _gpu.SetPixels(levels);
            _gpuVersion = Version;
            return _gpu;
        }
    }

    public override void Destroy()
    {
        if (IsDestroyed) return;
        base.Destroy();
        if (_gpu is not null) Platform.Engine.Rendering.Gpu.Current.Destroy(_gpu);
        _gpu = null;
    }
}
