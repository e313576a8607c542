using System.Runtime.InteropServices;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The window's picture as a texture. A picture is only readable before the buffers are swapped, so while
/// <see cref="KeepLastFrame"/> is on the renderer reads each frame back as it ends, and <see cref="LastFrame"/>
/// hands out the one last shown. Off, nothing is read and a capture is 1 x 1.
/// </summary>
public static unsafe partial class ScreenCapture
{
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    private static byte[] s_pixels = [];
    private static int s_width, s_height;

    /// <summary>Whether each frame is read back for a later capture (it costs a read of the whole window per frame).</summary>
    public static bool KeepLastFrame { get; set; }

    /// <summary>The last frame shown, as RGBA rows from the bottom up; 1 x 1 when none was kept.</summary>
    public static Texture2D LastFrame()
    {
        if (s_width == 0 || s_height == 0) return new Texture2D(1, 1, "Screen capture");
        var texture = new Texture2D(s_width, s_height, "Screen capture");
        s_pixels.AsSpan(0, s_width * s_height * 4).CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Reads the window's picture as drawn so far; the renderer calls it at the end of each frame.</summary>
    internal static void Keep()
    {
        if (!KeepLastFrame) return;
        var width = Math.Max(1, R.Raylib.GetRenderWidth());
        var height = Math.Max(1, R.Raylib.GetRenderHeight());
        R.Rlgl.DrawRenderBatchActive();
        if (s_pixels.Length < width * height * 4) s_pixels = new byte[width * height * 4];
        fixed (byte* pixels = s_pixels) glReadPixels(0, 0, width, height, Rgba, UnsignedByte, pixels);
        (s_width, s_height) = (width, height);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
