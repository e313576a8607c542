/*
 * Renders the on-screen log in a real window and judges it by the pixels of a screenshot. The test
 * gives a world a grey camera and a log with six records, runs it for ten frames, then counts
 * colours in the bottom three tenths of the saved image and in the part above. The image lies in a
 * temporary folder that Dispose removes.
 */
using Brask.Game.Services.Logging;
using Brask.Game.Tests.Window;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Raylib;
using LogLevel = Brask.Game.Services.Logging.LogLevel;
using R = Raylib_cs;

namespace Brask.Game.Tests.Services.Logging;

[Collection(EngineCollection.Name)]
public sealed class OnScreenLogWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-onscreenlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once the test has come as far as creating it, and
        // Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_visible_log_draws_coloured_lines_in_the_bottom_of_the_screen()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Mid grey, about 128 per channel, matches none of the three colour tests below, so the
        // background adds nothing to the counts.
        cam.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        var log = new SceneObject("Log").AddComponent<OnScreenLog>();
        for (var i = 0; i < 6; i++)
        {
            var level = i % 2 == 0 ? LogLevel.Info : LogLevel.Warn;
            log.Handle("L", level, "m", $"[12:00:0{i}] {(level == LogLevel.Info ? "INFO    :" : "WARNING :")} record number {i} with some words", null, null, null, -1, null);
        }
        log.Visible = true;
        var shot = Path.Combine(_dir, "log.png");
        Directory.CreateDirectory(_dir);
        using var window = DesktopWindow.TryOpen("On-screen log test", Width, Height, out var error);
        Assert.True(window is not null, error);
        DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 10, ScreenshotPath: shot));
        Assert.True(File.Exists(shot), "no screenshot");

        var image = R.Raylib.LoadImage(shot);
        try
        {
            int Count(int fromRow, int toRow, Func<R.Color, bool> match)
            {
                var n = 0;
                // Columns go by twos, so a count is about half the matching pixels.
                for (var y = fromRow; y < toRow; y++)
                for (var x = 0; x < image.Width; x += 2)
                    if (match(R.Raylib.GetImageColor(image, x, y))) n++;
                return n;
            }
            bool Cyan(R.Color c) => c.R < 90 && c.G > 170 && c.B > 170;
            bool Orange(R.Color c) => c.R > 200 && c.G is > 60 and < 160 && c.B < 80;
            bool Dark(R.Color c) => c.R < 60 && c.G < 60 && c.B < 60;
            var top = image.Height * 7 / 10;
            Assert.True(Count(top, image.Height, Cyan) > 50, "info lines are cyan");
            Assert.True(Count(top, image.Height, Orange) > 50, "warning lines are orange");
            // At 1280 by 720 the panel starts at row 504 and 138240 of its pixels are sampled; the
            // limit is 34560, a quarter of them.
            Assert.True(Count(top, image.Height, Dark) > image.Width * (image.Height - top) / 8, "the window is a dark panel");
            Assert.Equal(0, Count(0, top - 4, Cyan));
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }
}
