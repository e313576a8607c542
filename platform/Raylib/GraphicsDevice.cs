using System.Runtime.InteropServices;
using Platform.Engine.Devices;

namespace Platform.Raylib;

/// <summary>What the OpenGL driver says of itself, read once the window's context is current.</summary>
public static partial class GraphicsDevice
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;
    private const uint GL_MAX_TEXTURE_SIZE = 0x0D33;

    /// <summary>The driver's version text; empty before a window opened.</summary>
    public static string Version { get; private set; } = "";

    /// <summary>
    /// True for a software rasteriser (Mesa's llvmpipe, softpipe, swrast): its swap copies the back buffer out to the
    /// window and leaves it as it was, so a frame need only draw into it what changed.
    /// </summary>
    public static bool KeepsBackBuffer { get; private set; }

    /// <summary>Whether a renderer of this name keeps its back buffer over a swap.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Fills the system information's graphics vendor, device name and maximum texture size.</summary>
    public static void Describe()
    {
        try
        {
            SystemInfo.GraphicsDeviceVendor = Text(glGetString(GL_VENDOR));
            SystemInfo.GraphicsDeviceName = Text(glGetString(GL_RENDERER));
            KeepsBackBuffer = IsSoftware(SystemInfo.GraphicsDeviceName);
            Version = Text(glGetString(GL_VERSION));
            (SystemInfo.GraphicsDeviceType, SystemInfo.GraphicsDeviceVersion) = Describe(Version);
            var size = 0;
            glGetIntegerv(GL_MAX_TEXTURE_SIZE, ref size);
            if (size > 0) SystemInfo.MaxTextureSize = size;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the library keeps the empty descriptions; the hardware map then matches on the rest.
        }
    }

    /// <summary>The interface kind and version text of a driver version string: "OpenGL ES 3.2 …" or a desktop "4.6 (Core Profile) …".</summary>
    internal static (string Type, string Version) Describe(string version)
    {
        if (version.Length == 0) return ("", "");
        if (version.StartsWith("OpenGL ES", StringComparison.Ordinal)) return ("OpenGLES3", version);
        return ("OpenGLCore", version.StartsWith("OpenGL", StringComparison.Ordinal) ? version : "OpenGL " + version);
    }

    private static string Text(IntPtr text) => text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(uint name, ref int value);
}
