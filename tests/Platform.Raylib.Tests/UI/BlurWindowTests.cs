/*
 * Runs a whole world through DesktopRunner for 30 frames with a blur laid over the screen, and
 * changes what lies under the blur part-way. The first frames let the blur settle on a red
 * picture; a hook then changes colour, size and text together. The screenshot is read back and
 * sampled in three places, one for each change, so a stale blurred copy fails by showing red or by
 * lacking the letter.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R = Raylib_cs;

namespace Platform.Raylib.Tests.UI;

/// <summary>
/// A blur pass keeps its blurred copy while the picture under it stays the same; a change under it (colour, place,
/// text) shows in the next blurred copy.
/// </summary>
public sealed class BlurWindowTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-blur-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that stops before its screenshot may leave no folder, and Directory.Delete throws
        // on a missing path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_change_under_the_blur_shows_through_it_on_the_next_frame()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var canvas = UiObjects.CreateCanvas("Blur Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Width, Height);
        var under = UiObjects.Create("Under", canvas.RectTransform).Stretch();
        var image = under.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.9f, 0.1f, 0.1f);
        var text = UiObjects.Create("Text", canvas.RectTransform).Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 200), new Vector2(1, 0.5f));
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = 180;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        // Empty at first, so that the letter's pixels can reach the blurred copy only through the
        // later change of text.
        label.Text = "";
        var blur = UiObjects.Create("Blur", canvas.RectTransform).Stretch();
        blur.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        blur.SceneObject.AddComponent<UiBlur>();

        // Red over the whole screen for a while, then blue over the left half only, and a large white letter on the right.
        using var change = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // Acts on one frame only, late enough for a blurred copy of the red picture to exist
            // and early enough for later frames to replace it.
            if (world.Time.FrameCount != 20) return;
            image.Color = new Color(0.1f, 0.1f, 0.9f);
            // The right edge moves from 640 to 320, which uncovers the black clear on the right
            // half.
            under.AnchorMax = new Vector2(0.5f, 1);
            label.Text = "M";
        });

        using var window = DesktopWindow.TryOpen("Blur window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        var shot = Path.Combine(_dir, "blur.png");
        Assert.Equal(30, DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 30, ScreenshotPath: shot)));

        var picture = R.Raylib.LoadImage(shot);
        try
        {
            R.Color At(int x, int y) => R.Raylib.GetImageColor(picture, x, y);
            var left = At(Width / 4, Height / 2);
            Assert.True(left.B > 150 && left.R < 100, $"the left half is the blurred blue, not ({left.R}, {left.G}, {left.B})");
            // The point (400, 60) lies right of the blue's edge at 320, and left of and above the
            // letter's box, so neither should colour it.
            var middle = At(Width * 5 / 8, Height / 6);
            Assert.True(middle.R < 60 && middle.G < 60 && middle.B < 60, $"the right half's top is the cleared black, not ({middle.R}, {middle.G}, {middle.B})");
            var strokes = 0.0;
            for (var y = Height / 2 - 60; y < Height / 2 + 60; y++)
                for (var x = Width - 200; x < Width - 40; x++)
                    strokes += At(x, y).G;
            // The mean over the 120 by 160 samples holds up under blurring, which spreads the
            // strokes but keeps most of their light. White on black passes 40 of 255 once about a
            // sixth of the area is lit.
            strokes /= 120 * 160;
            Assert.True(strokes > 40, $"the letter's strokes show through as grey, not a mean green of {strokes:F1}");
        }
        finally
        {
            // LoadImage's pixels are unmanaged memory, so they are released even when an assertion
            // throws.
            R.Raylib.UnloadImage(picture);
        }
    }
}
