/*
 * Measures how much RaylibRenderer redraws, using its counters beside screenshots that show
 * whether the result is right. One test points a camera at a render texture and counts the
 * pictures drawn as objects and the camera change; the other reads the share of the screen drawn
 * and copied as panels and a blur change. In both, a local Frame steps the world, renders to a new
 * file and returns the counters with what the picture shows. Each check compares with the state
 * left by the frames before it, so an extra or missing Frame call changes the meaning of later
 * ones.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R = Raylib_cs;

namespace Platform.Raylib.Tests.UI;

/// <summary>
/// A camera with a target texture draws its picture again only when something it sees changes (a mesh it sees moves
/// or changes colour, the camera itself turns); the kept picture shows on screen meanwhile. An interface over cameras
/// that only clear is drawn again only where it changed, and a blur keeps its copy while nothing under it changes.
/// </summary>
public sealed class PictureWindowTests : IDisposable
{
    /// <summary>
    /// Layer 9 ties the boxes to the cameras through the culling mask 1 &lt;&lt; 9. In the
    /// interface test nothing is put on that layer, so its camera only clears.
    /// </summary>
    private const int Width = 320, Height = 180, Layer = 9;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-picture-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static MeshRenderer Box(string name, Vector3 at, Color color)
    {
        // The layer must match the camera's culling mask, or the box would not appear in the
        // picture.
        var box = new SceneObject(name) { Layer = Layer };
        box.Transform.Position = at;
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box();
        var renderer = box.AddComponent<MeshRenderer>();
        // Each box gets a material of its own, so recolouring one later leaves the other as it
        // was.
        renderer.SharedMaterial = new Material("Unlit") { Color = color };
        return renderer;
    }

    [WindowFact]
    public void A_picture_is_drawn_again_only_when_what_its_camera_sees_changes()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        // The camera stays at the origin facing +Z, which puts this box five units in front of it.
        var seen = Box("Seen", new Vector3(0, 0, 5), new Color(0.9f, 0.1f, 0.1f));
        // On the camera's layer but far behind it: the camera cannot see it move.
        var behind = Box("Behind", new Vector3(0, 0, -200), Color.White);
        var texture = new RenderTexture(64, 64);
        var camera = new SceneObject("Picture Camera").AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.CullingMask = new LayerMask(1 << Layer);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        var canvas = UiObjects.CreateCanvas("Picture Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Width, Height);
        // The 64 by 64 picture is stretched over the whole 320 by 180 screen, so one of its pixels
        // spans five screen columns and box moves are easy to measure.
        UiObjects.Create("Picture", canvas.RectTransform).Stretch().SceneObject.AddComponent<RawImage>().RenderTexture = texture;

        using var window = DesktopWindow.TryOpen("Picture window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        // Declared after the window, so it is disposed first, while the window's graphics context
        // still exists.
        using var renderer = new RaylibRenderer();
        var shots = 0;
        (int Drawn, double RedX, double Red) Frame()
        {
            world.Step(1 / 60.0);
            var shot = Path.Combine(_dir, $"frame{shots++}.png");
            renderer.ScreenshotPath = shot;
            renderer.Render(world);
            // Reads the screen, not the render texture, so a kept picture must also still be shown
            // to pass.
            var (x, red) = RedCentre(shot);
            return (renderer.LastPicturesDrawn, x, red);
        }

        var first = Frame();
        Assert.Equal(1, first.Drawn);
        Assert.True(first.Red > 200, $"the picture shows the red box on screen: {first.Red} red pixels");
        var steady = Frame();
        Assert.Equal(0, steady.Drawn);
        // No picture was drawn, yet the same number of red pixels shows: the kept one is still on
        // screen.
        Assert.Equal(first.Red, steady.Red);
        behind.Transform.Position += new Vector3(3, 0, 0);
        // Sharing the camera's layer is not enough to cause a redraw; the moved mesh must also be
        // in its view.
        Assert.Equal(0, Frame().Drawn);
        seen.Transform.Position += new Vector3(1.5f, 0, 0);
        var moved = Frame();
        Assert.Equal(1, moved.Drawn);
        Assert.True(Math.Abs(moved.RedX - first.RedX) > 20, $"the box moved across the picture: red centre at {first.RedX:F0}, then {moved.RedX:F0}");
        // One redraw settles the change: the next frame, with nothing moved, goes back to the kept
        // picture.
        Assert.Equal(0, Frame().Drawn);
        // Changes the colour inside the same material object, so noticing only a swapped material
        // would miss it.
        seen.SharedMaterial!.Color = new Color(0.1f, 0.9f, 0.1f);
        var recoloured = Frame();
        Assert.Equal(1, recoloured.Drawn);
        Assert.True(recoloured.Red < 20, $"the box turned green: {recoloured.Red} red pixels left");
        // No mesh changes here. The camera turns a quarter away from the box, and its own new view
        // is reason enough to draw.
        camera.Transform.Rotation = QuaternionMath.AngleAxis(90, Vector3.UnitY);
        Assert.Equal(1, Frame().Drawn);
    }

    [WindowFact]
    public void A_frame_of_an_interface_draws_again_only_what_changed_and_shows_the_rest_as_before()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var camera = new SceneObject("Screen Camera").AddComponent<Camera>();
        // No object sits on this layer, so the picture under the interface is the plain clear
        // colour.
        camera.CullingMask = new LayerMask(1 << Layer);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var canvas = UiObjects.CreateCanvas("Frame Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Width, Height);
        // Returns the Image so that the test can recolour it later. The anchors min..max are
        // shares of the canvas with y from the bottom: Left covers columns 16 to 96 and rows 18 to
        // 162.
        Image Panel(string name, Vector2 min, Vector2 max, Color color)
        {
            var rect = UiObjects.Create(name, canvas.RectTransform).Stretch();
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = color;
            return image;
        }
        var left = Panel("Left", new Vector2(0.05f, 0.1f), new Vector2(0.3f, 0.9f), new Color(0.9f, 0.1f, 0.1f));
        var right = Panel("Right", new Vector2(0.7f, 0.1f), new Vector2(0.95f, 0.9f), new Color(0.1f, 0.9f, 0.1f));
        // Half see-through over both panels: what lies under a changed graphic is drawn again with it.
        Panel("Veil", new Vector2(0, 0.4f), new Vector2(1, 0.6f), new Color(1, 1, 1, 0.5f));

        using var window = DesktopWindow.TryOpen("Frame window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        var shots = 0;
        (float Share, Func<int, int, R.Color> At, float Copied) Frame()
        {
            world.Step(1 / 60.0);
            var shot = Path.Combine(_dir, $"frame{shots++}.png");
            renderer.ScreenshotPath = shot;
            renderer.Render(world);
            var colors = Screenshots.Pixels(shot, Width, Height);
            // Gives the share of the screen drawn, a reader over this frame's own pixels, and the
            // share copied to the window.
            return (renderer.LastDrawnShare, (x, y) => colors[y * Width + x], renderer.LastCopiedShare);
        }

        var first = Frame();
        // Nothing is kept before the first frame, so the whole screen is both drawn and copied.
        Assert.Equal(1f, first.Share);
        Assert.Equal(1f, first.Copied);
        var steady = Frame();
        Assert.Equal(0f, steady.Share);
        // A software rasteriser's back buffer keeps the picture over the swap: nothing is copied to it again, and
        // the screen still shows the whole frame.
        if (GraphicsDevice.KeepsBackBuffer) Assert.Equal(0f, steady.Copied);
        else Assert.Equal(1f, steady.Copied);
        // A grid of every seventh pixel, 46 by 26 points, stands for the whole screen and crosses
        // the panels, the veil and the clear.
        for (var y = 0; y < Height; y += 7)
            for (var x = 0; x < Width; x += 7)
                Assert.True(steady.At(x, y).Equals(first.At(x, y)), $"({x}, {y}) shows the same picture on an unchanged frame");
        left.Color = new Color(0.1f, 0.1f, 0.9f);
        var changed = Frame();
        // The left panel covers 80 by 144 pixels, 11520 of 57600, or 0.2 of the screen. The range
        // leaves room for a wider redrawn area but rules out a full redraw.
        Assert.InRange(changed.Share, 0.05f, 0.5f);
        // With a back buffer that keeps its picture, just the redrawn part has to be copied.
        if (GraphicsDevice.KeepsBackBuffer) Assert.Equal(changed.Share, changed.Copied);
        // Two heights in each third of the screen: row 45 lies above the veil, row 90 inside it.
        // The left pair must turn blue, and the other four must match the first frame exactly.
        foreach (var (x, y) in new[] { (Width / 6, Height / 4), (Width / 6, Height / 2), (Width * 5 / 6, Height / 4), (Width * 5 / 6, Height / 2), (Width / 2, Height / 4), (Width / 2, Height / 2) })
        {
            var now = changed.At(x, y);
            // Holds under the veil too, where half white lifts red to about 140 but blue to about
            // 242.
            if (x < Width / 3) Assert.True(now.B > now.R, $"the left panel turned blue at ({x}, {y}), not ({now.R}, {now.G}, {now.B})");
            else Assert.True(now.R == first.At(x, y).R && now.G == first.At(x, y).G && now.B == first.At(x, y).B,
                $"({x}, {y}) keeps its picture ({first.At(x, y).R}, {first.At(x, y).G}, {first.At(x, y).B}), not ({now.R}, {now.G}, {now.B})");
        }
        // Gone from sight: what was under it shows again.
        left.Color = new Color(0.1f, 0.1f, 0.9f, 0);
        // A graphic with alpha 0 adds nothing to the picture, but the area it used to cover must
        // still be drawn again.
        var gone = Frame();
        Assert.InRange(gone.Share, 0.05f, 0.5f);
        var under = gone.At(Width / 6, Height / 4);
        Assert.True(under.R < 60 && under.G < 60 && under.B < 60, $"the cleared grey shows where the left panel was, not ({under.R}, {under.G}, {under.B})");
        // Half white over grey 0.1 gives 0.55, about 140 in all channels. Blue left behind under
        // the veil would push blue well above red.
        var veiled = gone.At(Width / 6, Height / 2);
        Assert.True(veiled.R is > 100 and < 160 && Math.Abs(veiled.R - veiled.B) < 10, $"the veil over the grey where the panel was, not ({veiled.R}, {veiled.G}, {veiled.B})");

        // A blur over it all keeps its copy; the camera's clear colour under it is part of what it keeps.
        var blur = UiObjects.Create("Blur", canvas.RectTransform).Stretch();
        blur.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        blur.SceneObject.AddComponent<UiBlur>();
        // Takes in the new blur, so that the next frame is an unchanged one and must draw nothing.
        Frame();
        Assert.Equal(0f, Frame().Share);
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.9f);
        var blue = Frame();
        // The clear colour fills the screen under a blur that also covers it all, so no part can
        // be kept.
        Assert.Equal(1f, blue.Share);
        // The point (160, 36) lies between the panels and above the veil, so the blurred clear
        // colour is what shows there.
        var centre = blue.At(Width / 2, Height / 5);
        Assert.True(centre.B > 150 && centre.R < 100, $"the blurred copy shows the new blue clear, not ({centre.R}, {centre.G}, {centre.B})");
    }

    /// <summary>The mean x of the clearly red pixels of a screenshot, and their count.</summary>
    private static (double X, double Count) RedCentre(string path)
    {
        // LoadImage's pixels are unmanaged memory, released in the finally block even if reading
        // fails.
        var image = R.Raylib.LoadImage(path);
        try
        {
            double sum = 0, count = 0;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var c = R.Raylib.GetImageColor(image, x, y);
                    // The box's red, 0.9 and 0.1, reads about 230 and 26, well inside these
                    // limits, while the white box, the green one and the black clear all fall
                    // outside.
                    if (c.R > 150 && c.G < 80 && c.B < 80)
                    {
                        sum += x;
                        count++;
                    }
                }
            // With no red pixel the mean would divide by zero, so -1, which is no column of the
            // image, is returned with a count of 0.
            return (count > 0 ? sum / count : -1, count);
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }
}
