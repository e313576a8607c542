namespace Platform.Engine.Rendering;

/// <summary>
/// A picture that a camera draws into instead of the screen (<see cref="Camera.TargetTexture"/>) and that the
/// interface shows (<see cref="UI.RawImage.RenderTexture"/>). The pixels live in the backend only; headless, it is
/// a size and a lifetime.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, int depth = 16, string name = "RenderTexture") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), depth, "A render texture's depth buffer has 0, 16, 24 or 32 bits.");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer; 0 means none.</summary>
    public int Depth { get; }

    public GpuTextureFormat Format { get; init; } = GpuTextureFormat.ARGB32;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>True once released: the backend frees its copy and cameras aiming at it draw nothing.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    /// <summary>The render target that code draws into directly; none is the screen. Main thread only.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>Whether a backend should still draw into and show it.</summary>
    public static bool IsUsable(RenderTexture? texture) => texture is not null && IsAlive(texture) && !texture.IsReleased;
}
