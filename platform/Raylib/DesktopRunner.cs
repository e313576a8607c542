using Platform.Engine;
using Platform.Engine.Rendering;

namespace Platform.Raylib;

/// <param name="FirstFrameShown">Called once, right after the first frame is shown.</param>
public sealed record DesktopRunOptions(int? Frames = null, string? ScreenshotPath = null, Action? FirstFrameShown = null);

/// <summary>
/// Drives a world from the desktop window: real frame times and focus (fixed steps and kept focus when the frames are counted), Raylib input, drawing in the render phase, focus and
/// window size each frame. Stops when the window is closed, the game asks to quit, or the frame count is reached.
/// </summary>
public static class DesktopRunner
{
    /// <summary>Runs until the end; returns the frames run.</summary>
    public static int Run(World world, DesktopWindow window, DesktopRunOptions options)
    {
        using var device = new RaylibInputDevice();
        world.Input.Device = device;
        using var renderer = new RaylibRenderer();
        // The window's device serves what draws through the engine's device layer (the camera effect stacks).
        using var gpu = new RaylibGpu();
        var previousGpu = Gpu.Current;
        Gpu.Current = gpu;
        using var hook = world.Hooks.Add(FramePhase.Render, () => renderer.Render(world), order: int.MaxValue);
        // Silent, with one warning, when no sound device opens; sources keep their timing either way.
        using var audio = RaylibAudio.Open(world);
        StartupStats.Mark("renderer and sound device");
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.Tasks.Context);
        var frames = 0;
        int? frameRate = null;
        var stats = FrameStats.FromEnvironment();
        var captured = false;
        try
        {
            while (true)
            {
                // The game may set the rate at any frame (its start-up reads it from the preferences).
                if (frameRate != world.Screen.TargetFrameRate)
                {
                    frameRate = world.Screen.TargetFrameRate;
                    window.SetTargetFrameRate(stats?.Uncapped == true ? 0 : frameRate.Value);
                }
                if (window.CloseRequested) world.Lifecycle.RequestQuit();
                if (world.Lifecycle.IsQuitRequested) break;
                if (options.Frames is { } limit && frames >= limit) break;
                world.Screen.Width = window.Width;
                world.Screen.Height = window.Height;
                if (world.Input.PointerCaptured != captured)
                {
                    captured = world.Input.PointerCaptured;
                    window.SetPointerCaptured(captured);
                }
                world.Lifecycle.SetFocus(HasFocus(options.Frames, window.IsFocused));
                // A minimised window is the desktop's "in the background".
                world.Lifecycle.SetPaused(window.IsMinimized);
                var last = options.Frames is { } n && frames == n - 1;
                if (last && options.ScreenshotPath is not null) renderer.ScreenshotPath = options.ScreenshotPath;
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                world.Step(frames == 0 ? 0 : StepTime(options.Frames, window.FrameTime, frameRate));
                stats?.Add(started, renderer);
                if (frames == 0)
                {
                    StartupStats.Done("first frame shown");
                    options.FirstFrameShown?.Invoke();
                }
                frames++;
            }
            // Closed before the frame limit (or without one): the last frame shown is drawn once more for the picture.
            if (options.ScreenshotPath is not null && !renderer.ScreenshotTaken)
            {
                renderer.ScreenshotPath = options.ScreenshotPath;
                world.Step(StepTime(options.Frames, window.FrameTime, frameRate));
            }
            world.Lifecycle.Quit();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            Gpu.Current = previousGpu;
        }
        return frames;
    }

    // A run of counted frames is scripted (its keys are given by frame), so each frame is one step of the target
    // rate: what happens at frame N must not depend on how loaded the machine is.
    // Nor on which window of a shared display has the focus: a scripted run keeps it (losing it pauses a room).
    internal static bool HasFocus(int? frames, bool windowFocused) => frames is not null || windowFocused;

    internal static float StepTime(int? frames, float realFrameTime, int? frameRate) =>
        frames is null ? realFrameTime : 1f / (frameRate is > 0 ? frameRate.Value : 60);
}
