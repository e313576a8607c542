using System.Runtime.InteropServices;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The GPU copies of engine textures: uploaded on first use and again when the texture's version changes,
/// so the scene and the canvases share one upload of a texture.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, (R.Texture2D Texture, int Version, bool Opaque)> _textures = new(ReferenceEqualityComparer.Instance);

    public R.Texture2D Get(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var cached))
        {
            if (cached.Version != texture.Version)
            {
                var buffer = new byte[texture.Pixels.Length];
                fixed (byte* p = buffer)
                {
                    CopyFlipped(texture, p);
                    R.Raylib.UpdateTexture(cached.Texture, p);
                }
                _textures[texture] = (cached.Texture, texture.Version, AllOpaque(texture));
            }
            return cached.Texture;
        }
        var image = new R.Image
        {
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = R.PixelFormat.UncompressedR8G8B8A8,
            Data = R.Raylib.MemAlloc((uint)texture.Pixels.Length),
        };
        CopyFlipped(texture, (byte*)image.Data);
        var gpu = R.Raylib.LoadTextureFromImage(image);
        R.Raylib.UnloadImage(image);
        R.Raylib.SetTextureFilter(gpu, R.TextureFilter.Bilinear);
        _textures[texture] = (gpu, texture.Version, AllOpaque(texture));
        return gpu;
    }

    /// <summary>Whether every pixel of the texture's upload has an alpha of one (false before its first upload).</summary>
    public bool IsOpaque(Texture2D texture) => _textures.TryGetValue(texture, out var cached) && cached.Opaque && cached.Version == texture.Version;

    private static bool AllOpaque(Texture2D texture)
    {
        var pixels = texture.Pixels;
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    /// <summary>Rows bottom-up (engine) to top-down (Raylib images).</summary>
    private static void CopyFlipped(Texture2D texture, byte* into)
    {
        var row = texture.Width * 4;
        for (var y = 0; y < texture.Height; y++)
            Marshal.Copy(texture.Pixels, (texture.Height - 1 - y) * row, (nint)(into + y * row), row);
    }

    public void Dispose()
    {
        foreach (var (tex, _, _) in _textures.Values) R.Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
