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
    internal static void HoldOwnDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // No display to hold: the window tests report it when they open their windows.
        s_display = Open(null);
        if (s_display != IntPtr.Zero) ReportXlibExits();
    }

    // Xlib ends the process on a broken connection, and by default on any protocol error, with a line of its own
    // and no word of the test: the report comes first, then Xlib's own handler goes on as before and ends it.
    private delegate int IoErrorHandler(IntPtr display);
    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    // Held for the process's life: Xlib calls them from any thread at any time.
    private static IoErrorHandler? s_onIoError;
    private static ErrorHandler? s_onError;
    private static IntPtr s_previousIoError, s_previousError;

    private static void ReportXlibExits()
    {
        s_onIoError = display =>
        {
            CrashReport.ReportFault("the connection to the X server broke (Xlib's fatal I/O error), and Xlib ends the process");
            return s_previousIoError != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<IoErrorHandler>(s_previousIoError)(display) : 0;
        };
        s_onError = (display, error) =>
        {
            var previous = s_previousError;
            // Only the default handler ends the process; a library's own handler set over this one never calls it.
            CrashReport.ReportFault($"an X protocol error (error code {Marshal.ReadByte(error, ErrorCodeOffset)}, request {Marshal.ReadByte(error, RequestCodeOffset)}), and Xlib's default handler ends the process");
            return previous != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<ErrorHandler>(previous)(display, error) : 0;
        };
        s_previousIoError = XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(s_onIoError));
        s_previousError = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(s_onError));
    }

    // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the error, request and minor codes.
    private const int ErrorCodeOffset = 32, RequestCodeOffset = 33;

    /// <summary>A connection to the display named (DISPLAY when null) with its OpenGL set up, or zero when there is none.</summary>
    public static IntPtr Open(string? name)
    {
        try
        {
            XInitThreads();
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return IntPtr.Zero;
            var configs = glXGetFBConfigs(display, XDefaultScreen(display), out _);
            if (configs != IntPtr.Zero) XFree(configs);
            return display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X or no OpenGL library: no window opens in this process either, and its tests say so.
            return IntPtr.Zero;
        }
    }

    public static void Close(IntPtr display) => XCloseDisplay(display);

    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern int XInitThreads();
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern IntPtr XSetIOErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    // The same library the window layer loads OpenGL through.
    [DllImport("libGLX.so.0")] private static extern IntPtr glXGetFBConfigs(IntPtr display, int screen, out int count);
}
