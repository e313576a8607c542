using Brask.Game.Tests.Window;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Brask.Tests.Shared;

/// <summary>Counts the pixels of a window's picture that are near a colour, to tell whether something was drawn.</summary>
public static class ScreenPixels
{
    /// <summary>
    /// The pixels inside <paramref name="r"/> (interface coordinates, y up; its one-pixel border left out) whose colour
    /// is within <paramref name="tolerance"/> of <paramref name="color"/>, summed over the three channels.
    /// </summary>
    public static int CountNear(R.Image image, Rect r, Color color, int tolerance = 40)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y + 1); y < Math.Min(image.Height, (int)r.YMax - 1); y++)
            for (var x = Math.Max(0, (int)r.X + 1); x < Math.Min(image.Width, (int)r.XMax - 1); x++)
            {
                var c = R.Raylib.GetImageColor(image, x, image.Height - 1 - y);
                if (Math.Abs(color.R * 255 - c.R) + Math.Abs(color.G * 255 - c.G) + Math.Abs(color.B * 255 - c.B) < tolerance) n++;
            }
        return n;
    }

    /// <summary>The same over a saved picture.</summary>
    public static int CountNear(string path, Rect r, Color color, int tolerance = 40)
    {
        var image = R.Raylib.LoadImage(path);
        try
        {
            return CountNear(image, r, color, tolerance);
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The pixels of a screenshot read by <see cref="GameProcess.ReadPng"/> (rows from the top) in x0..x1, y0..y1
    /// (ends excluded) within <see cref="GameProcess.Distance"/> 30 of <paramref name="color"/>.
    /// </summary>
    public static int CountNear((byte R, byte G, byte B)[] pixels, int width, int x0, int y0, int x1, int y1, Color color) =>
        Enumerable.Range(y0, y1 - y0).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x =>
            GameProcess.Distance(GameProcess.At(pixels, width, x, y), ((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255))) < 30));
}
