using Platform.Engine;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>The resizable desktop window. Sound is not opened here: the window path must work with no audio device.</summary>
public sealed class DesktopWindow : IDisposable
{
    private bool _open;

    private DesktopWindow() => _open = true;

    /// <summary>Opens the window; on failure (no display) returns none and says why.</summary>
    public static DesktopWindow? TryOpen(string title, int width, int height, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display found (DISPLAY is not set); run under a desktop session or xvfb-run.";
            return null;
        }
        R.Raylib.SetTraceLogLevel(R.TraceLogLevel.Warning);
        // A minimised window keeps running frames (Raylib would wait for events inside the frame until it is restored),
        // so the game sees the minimise as its pause while it lasts, and the restore as its resume.
        R.Raylib.SetConfigFlags(R.ConfigFlags.ResizableWindow | R.ConfigFlags.AlwaysRunWindow);
        R.Raylib.InitWindow(width, height, title);
        if (!R.Raylib.IsWindowReady())
        {
            error = "The window could not be opened (no usable OpenGL 3.3 display).";
            return null;
        }
        GraphicsDevice.Describe();
        // Escape is the game's back key, not a way to close the window.
        R.Raylib.SetExitKey(R.KeyboardKey.Null);
        R.Raylib.SetWindowMinSize(320, 240);
        return new DesktopWindow();
    }

    public bool CloseRequested => R.Raylib.WindowShouldClose();

    public bool IsFocused => R.Raylib.IsWindowFocused();

    public bool IsMinimized => R.Raylib.IsWindowMinimized();

    public int Width => R.Raylib.GetScreenWidth();

    public int Height => R.Raylib.GetScreenHeight();

    /// <summary>Seconds the last frame took (0 before the first).</summary>
    public float FrameTime => R.Raylib.GetFrameTime();

    public void SetTargetFrameRate(int fps) => R.Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Hides the cursor and locks it to the window (the mouse then reports only movement), or gives it back.</summary>
    public void SetPointerCaptured(bool captured)
    {
        if (captured) R.Raylib.DisableCursor();
        else R.Raylib.EnableCursor();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        R.Raylib.CloseWindow();
    }
}
