/*
 * Runs the sample screen in a real window for 40 frames under a scripted pointer, then checks the
 * widgets' state and the pixels of the saved screenshot. A frame hook waits for the layout, works
 * out where the button and dropdown are, and wraps the input device in ScriptedPointer, which
 * replays a press and release on each. After the run, rectangles from UiSystem tell where to look
 * in the image: Near checks one point of a flat area, while CountNear counts pixels of a colour to
 * show that text was drawn.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R = Raylib_cs;

namespace Platform.Raylib.Tests.UI;

public sealed class UiWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-ui-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_sample_screen_draws_its_widgets_and_a_scripted_click_changes_a_label()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var screen = SampleScreen.Build();
        var shot = Path.Combine(_dir, "ui.png");

        using var window = DesktopWindow.TryOpen("UI window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        Assert.Equal((Width, Height), (window!.Width, window.Height));

        // Once the first frame has laid the screen out: click the button, then open the dropdown and leave it open.
        using var install = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // Acts on one frame only, so the device is wrapped once and the two centres stay fixed
            // for the rest of the run.
            if (world.Time.FrameCount != 2) return;
            var button = UiSystem.ScreenRect(screen.ButtonRect, screen.Canvas).Center;
            var dropdown = UiSystem.ScreenRect(screen.Dropdown.RectTransformOf(), screen.Canvas).Center;
            // The button is held on frames 10 and 11 and released from 12 at the same point, so
            // press and release meet the same widget; the dropdown follows on 24 to 29. On other
            // frames the pointer rests unpressed near the bottom-left corner, off the widgets.
            world.Input.Device = new ScriptedPointer(world.Input.Device, world, frame => frame switch
            {
                >= 10 and < 12 => (true, button),
                >= 12 and < 20 => (false, button),
                >= 24 and < 26 => (true, dropdown),
                >= 26 and < 30 => (false, dropdown),
                _ => (false, new Vector2(5, 5)),
            });
        });

        var frames = DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: 40, ScreenshotPath: shot));
        Assert.Equal(40, frames);
        Assert.Equal(1, screen.Clicks);
        Assert.Equal("Clicked 1", screen.ClickLabel.Text);
        Assert.True(screen.Dropdown.IsExpanded, "the scripted click opened the dropdown");
        Assert.True(File.Exists(shot), "no screenshot");

        // Layout measures with the TrueType reader; the window draws with Raylib's rasterised face of the same file.
        var fontPath = Font.FindSystemFont();
        Assert.True(fontPath is not null, "DejaVu Sans is installed (fonts-dejavu-core)");
        var ascii = Enumerable.Range(32, 95).ToArray();
        var face = R.Raylib.LoadFontEx(fontPath!, 64, ascii, ascii.Length);
        try
        {
            // Raylib keeps whole-pixel advances (cut down); the reader's exact ones lie within a pixel above them.
            foreach (var ch in "Sample screen: widgets, 0123456789 WMil")
            {
                // The metric is per unit of font size, so times 64 it matches the face loaded at
                // 64. An exact advance of 38.4 drawn as 38 differs by 0.4 and passes; the extra
                // 0.01 at both ends absorbs rounding.
                var exact = Font.Default.Metrics.Advance(ch) * 64;
                var rasterised = R.Raylib.GetGlyphInfo(face, ch).AdvanceX;
                Assert.True(exact - rasterised is >= -0.01f and <= 1.01f, $"'{ch}': laid out {exact}, drawn {rasterised}");
            }
        }
        finally
        {
            R.Raylib.UnloadFont(face);
        }

        var image = R.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((Width, Height), (image.Width, image.Height));
            // Canvas y grows from the bottom but image rows count from the top, so y 550 is read
            // from row 719 - 550 = 169.
            R.Color At(Vector2 p) => R.Raylib.GetImageColor(image, (int)p.X, Height - 1 - (int)p.Y);
            Rect Of(string path) => UiSystem.ScreenRect(screen.Canvas.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!, screen.Canvas);

            var button = Of("Button");
            Near(SampleScreen.ButtonColor, At(new Vector2(button.X + 12, button.Center.Y)), "button face");
            Assert.True(CountNear(image, button, Color.White) > 30, "the button caption is drawn");

            var clicked = Of("Click Label");
            Assert.True(CountNear(image, clicked, Color.Yellow) > 30, "the clicked label is drawn in yellow");

            var field = Of("Input Field");
            // Eight pixels from the right edge is outside the text, which is inset by 12.
            Near(SampleScreen.FieldColor, At(new Vector2(field.XMax - 8, field.Center.Y)), "input field box");
            Assert.True(CountNear(image, field, new Color(0.1f, 0.1f, 0.1f)) > 30, "the field's text is drawn");

            var dropdown = Of("Dropdown");
            Near(SampleScreen.DropdownColor, At(new Vector2(dropdown.Center.X + 60, dropdown.Y + 6)), "dropdown box");
            Assert.True(CountNear(image, dropdown, new Color(0.1f, 0.1f, 0.1f)) > 30, "the dropdown caption is drawn");

            // The first rows are inside the viewport; rows past its bottom are clipped away.
            var view = Of("Scroll View");
            var row0 = Of("Scroll View/Content/Row 0");
            var row1 = Of("Scroll View/Content/Row 1");
            Near(SampleScreen.RowA, At(new Vector2(row0.XMax - 10, row0.Center.Y)), "first row");
            Near(SampleScreen.RowB, At(new Vector2(row1.XMax - 10, row1.Center.Y)), "second row");
            Assert.True(CountNear(image, row0, Color.White) > 20, "the first row's label is drawn");
            Assert.True(Of("Scroll View/Content/Row 29").YMax < view.Y, "the last row lies below the viewport");
            // This point is 440 units below the content's top, inside row 9 (438 to 482), so
            // without the mask it would show RowB instead of the background.
            Near(SampleScreen.Background, At(new Vector2(view.Center.X, view.Y - 20)), "below the viewport, rows are clipped");

            // The opened list lies under the dropdown with one row per option, its text drawn.
            var list = UiSystem.ScreenRect(screen.Dropdown.OpenedList!, screen.Canvas);
            Assert.True(list.YMax <= dropdown.Y + 1 && list.Height > 100, $"list at {list}");
            Near(screen.Dropdown.ListColor, At(new Vector2(list.XMax - 6, list.Center.Y)), "opened list");
            Assert.True(CountNear(image, list, screen.Dropdown.ItemTextColor) > 60, "the options' texts are drawn");
            // Only the chosen option carries a checkmark.
            var checks = screen.Dropdown.Items.Select(t => CountNear(image, UiSystem.ScreenRect(t.Graphic!.RectTransformOf(), screen.Canvas), screen.Dropdown.ItemTextColor)).ToList();
            Assert.True(checks[0] > 20 && checks[1] == 0 && checks[2] == 0, $"checkmarks: {string.Join(", ", checks)}");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sums the differences of the three channels on the 0 to 255 scale and ignores alpha: 13 off
    /// on each gives 39 and passes, 14 on each gives 42 and fails.
    /// </summary>
    private static void Near(Color expected, R.Color actual, string what)
    {
        var d = Math.Abs(expected.R * 255 - actual.R) + Math.Abs(expected.G * 255 - actual.G) + Math.Abs(expected.B * 255 - actual.B);
        Assert.True(d < 40, $"{what}: expected about {expected}, got ({actual.R}, {actual.G}, {actual.B})");
    }

    /// <summary>
    /// Skips a one-pixel rim so that pixels of neighbours are not counted; a rectangle two pixels
    /// wide therefore gives 0. The limit of 60 is looser than in Near, so slightly blended glyph
    /// edges still count.
    /// </summary>
    private static int CountNear(R.Image image, Rect r, Color color)
    {
        var n = 0;
        for (var y = (int)r.Y + 1; y < (int)r.YMax - 1; y++)
            for (var x = (int)r.X + 1; x < (int)r.XMax - 1; x++)
            {
                var c = R.Raylib.GetImageColor(image, x, Height - 1 - y);
                if (Math.Abs(color.R * 255 - c.R) + Math.Abs(color.G * 255 - c.G) + Math.Abs(color.B * 255 - c.B) < 60) n++;
            }
        return n;
    }

    /// <summary>The real device, with the pointer placed and the left button held by a per-frame script.</summary>
    private sealed class ScriptedPointer(IInputDevice inner, World world, Func<long, (bool Held, Vector2 At)> script) : IInputDevice
    {
        public void Sample(InputSnapshot snapshot)
        {
            // The real device samples first, so its other input is kept while the script's
            // position and left button overwrite what it wrote.
            inner.Sample(snapshot);
            var (held, at) = script(world.Time.FrameCount);
            snapshot.MousePosition = at;
            snapshot.MouseHeld[0] = held;
        }
    }
}
