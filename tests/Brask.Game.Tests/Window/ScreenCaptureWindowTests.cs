/*
 * Runs a world holding only a solid-colour camera for three frames in a real window, then checks
 * the kept frame's size and centre pixel.
 */
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Raylib;

namespace Brask.Game.Tests.Window;

[Collection(EngineCollection.Name)]
public sealed class ScreenCaptureWindowTests
{
    [WindowFact]
    public void The_capture_is_the_last_frame_shown_at_the_windows_size()
    {
        using var world = new World();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.8f, 0.1f, 0.2f);
        using var window = DesktopWindow.TryOpen("Screen capture window test", 1280, 720, out var error);
        Assert.True(window is not null, error);
        ScreenCapture.KeepLastFrame = true;
        try
        {
            DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 3));
        }
        finally
        {
            // The flag is static, so it is cleared even when the run throws; otherwise it would
            // stay on for later tests.
            ScreenCapture.KeepLastFrame = false;
        }
        // Read with the flag already off, so turning it off must not drop the kept frame.
        var capture = ScreenCapture.LastFrame();
        Assert.Equal((1280, 720), (capture.Width, capture.Height));
        var centre = capture.GetPixel(640, 360);
        // Black fails on red (0 is 0.8 away), white on green.
        Assert.True(Math.Abs(centre.R - 0.8f) < 0.05f && centre.G < 0.2f && Math.Abs(centre.B - 0.2f) < 0.05f, $"the capture's centre is {centre}, not the camera's red");
    }
}
