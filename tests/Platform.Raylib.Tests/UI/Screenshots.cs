/*
 * Copies a saved image into a flat managed array, where pixel (x, y) sits at y * width + x. The
 * caller's size must match the image; the native copy is released even if reading throws.
 */
using R = Raylib_cs;

namespace Platform.Raylib.Tests.UI;

internal static class Screenshots
{
    /// <summary>A screenshot's pixels, row by row from the top.</summary>
    public static R.Color[] Pixels(string path, int width, int height)
    {
        var image = R.Raylib.LoadImage(path);
        try
        {
            var colors = new R.Color[width * height];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++) colors[y * width + x] = R.Raylib.GetImageColor(image, x, y);
            return colors;
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }
}
