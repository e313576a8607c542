using System.Runtime.CompilerServices;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>The device copy of an engine image, made on first use and refreshed after the image's <c>Apply</c>.</summary>
public static class UiTextures
{
    private sealed class Entry
    {
        public GpuTexture Texture = null!;
        public int Version = -1;
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> Copies = new();

    public static GpuTexture For(Texture2D image)
    {
        var entry = Copies.GetOrCreateValue(image);
        if (entry.Version == image.Version) return entry.Texture;
        entry.Texture ??= new GpuTexture(image.Name, image.Width, image.Height);
        // Both keep their rows from the bottom up.
        var pixels = new Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = image.GetPixel(x, y);
        entry.Texture.SetPixels(pixels);
        entry.Version = image.Version;
        return entry.Texture;
    }
}
