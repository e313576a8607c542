using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brask.Tests.Shared;

/// <summary>
/// A test process that opens window after window holds one connection to its display, with the display's OpenGL
/// set up on it, from before its first test to its end; nothing is read from or drawn on it. An X server started
/// without -noreset (plain xvfb-run) resets whenever its last client leaves, and a window opened during the reset
/// finds no display or no OpenGL configuration: the engine's window opening goes on regardless and the process dies
/// natively (a null window, null OpenGL entry points). Held, the display always has a client. The OpenGL libraries
/// also stay loaded once instead of being unloaded and loaded again with each window (they keep data in the static
/// thread-local block, which a reload does not always give back).
/// </summary>
public static class DisplayHold
{
    private static IntPtr s_display;

    /// <summary>Whether this process holds its display.</summary>
    public static bool Held => s_display != IntPtr.Zero;

    [ModuleInitializer]
    internal static void Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XInitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            // No display to hold: the window tests report it when they open their windows.
            if (display == IntPtr.Zero) return;
            var configs = glXGetFBConfigs(display, XDefaultScreen(display), out _);
            if (configs != IntPtr.Zero) XFree(configs);
            s_display = display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X or no OpenGL library: no window opens in this process either, and its tests say so.
        }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern int XInitThreads();
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    // The same library the window layer loads OpenGL through.
    [DllImport("libGLX.so.0")] private static extern IntPtr glXGetFBConfigs(IntPtr display, int screen, out int count);
}
