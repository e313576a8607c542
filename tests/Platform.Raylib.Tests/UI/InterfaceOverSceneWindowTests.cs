/*
 * Drives RaylibRenderer frame by frame over a scene with a box and three interface panels, and
 * compares screenshots with the renderer's own report of whether it drew the interface. The local
 * Frame steps the world, renders to a new file and returns that report with a pixel reader. The
 * test first brings the interface to its kept state, then moves the box under it, then applies a
 * list of changes in turn. After each change it expects one drawn frame and, two frames later, a
 * kept one. The changes build on each other, so their order matters.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R = Raylib_cs;

namespace Platform.Raylib.Tests.UI;

/// <summary>
/// An interface over a 3D scene is kept as a picture once it stayed unchanged over a frame and laid over the scene
/// from then on: the screen shows what drawing it there gives, the scene under it still moves, and any change to the
/// interface (a colour, a move, a group's alpha, a texture's pixels) is drawn on the frame it happens.
/// </summary>
public sealed class InterfaceOverSceneWindowTests : IDisposable
{
    private const int Width = 320, Height = 180;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-interface-over-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_kept_interface_shows_as_drawn_over_a_moving_scene_and_every_change_shows_on_its_frame()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -6);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.2f, 0.2f);
        var box = new SceneObject("Box");
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(2, 2, 2));
        // Unlit, so the box has one known colour and the veil's blend over it can be worked out.
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color") { Color = new Color(0.9f, 0.8f, 0.1f) };

        var canvas = UiObjects.CreateCanvas("Hud");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Width, Height);
        // Stretches a panel and then narrows its anchors to min..max, given as shares of the
        // canvas with y counted from the bottom. Corner, at 0.7 to 0.95, thus covers rows 9 to 54
        // from the top of the 180.
        RectTransform Panel(string name, Vector2 min, Vector2 max, Color color, out Image image)
        {
            var rect = UiObjects.Create(name, canvas.RectTransform).Stretch();
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            image = rect.SceneObject.AddComponent<Image>();
            image.Color = color;
            return rect;
        }
        var corner = Panel("Corner", new Vector2(0.02f, 0.7f), new Vector2(0.2f, 0.95f), new Color(0.9f, 0.1f, 0.1f), out var cornerImage);
        var group = corner.SceneObject.AddComponent<CanvasGroup>();
        // Half see-through over the box: laid over the scene, it must blend as drawing it there does.
        Panel("Veil", new Vector2(0.3f, 0.4f), new Vector2(0.7f, 0.6f), new Color(0.1f, 0.3f, 1f, 0.5f), out _);
        // Alpha 0.75 makes the textured panel blend too, so the comparison of drawn and laid
        // pixels also covers a see-through texture.
        var pattern = new Texture2D(2, 2, "Pattern");
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++) pattern.SetPixel(x, y, new Color(0.1f, 0.9f, 0.1f, 0.75f));
        pattern.Apply();
        Panel("Textured", new Vector2(0.8f, 0.05f), new Vector2(0.98f, 0.3f), Color.White, out var textured);
        textured.Material = new Material("UI/Default") { MainTexture = pattern };

        using var window = DesktopWindow.TryOpen("Interface over a scene window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        // Declared after the window, so it is disposed first, while the window's graphics context
        // still exists.
        using var renderer = new RaylibRenderer();
        var shots = 0;
        (bool Drawn, Func<int, int, R.Color> At) Frame()
        {
            // The step comes before the render, so a change made just before calling Frame is in
            // the picture that Frame returns.
            world.Step(1 / 60.0);
            var shot = Path.Combine(_dir, $"frame{shots++}.png");
            renderer.ScreenshotPath = shot;
            renderer.Render(world);
            var colors = Screenshots.Pixels(shot, Width, Height);
            // The reader holds this frame's own pixel array, row after row, so earlier frames can
            // still be compared after later ones are rendered.
            return (renderer.LastInterfaceDrawn, (x, y) => colors[y * Width + x]);
        }
        // Two levels of slack a channel: blending through a kept picture may round differently
        // from blending straight onto the scene. Alpha is not compared.
        static bool Near(R.Color a, R.Color b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;
        (int X, int Y) cornerAt = (Width / 10, Height / 6), veilAt = (Width / 2, Height / 2), texturedAt = (Width * 9 / 10, Height * 5 / 6);

        var drawn = Frame();
        Assert.True(drawn.Drawn);
        // The first unchanged frame draws it into its picture, and the next lays that picture.
        Assert.True(Frame().Drawn);
        var laid = Frame();
        Assert.False(laid.Drawn);
        var differing = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (!Near(drawn.At(x, y), laid.At(x, y))) differing++;
        Assert.True(differing == 0, $"{differing} pixels of the laid picture differ from the drawn one by more than 2 levels");
        // Half veil and half box: red is (0.1 + 0.9) / 2 = 0.5, about 128, and blue is (1 + 0.1) /
        // 2 = 0.55, about 140.
        var veil = laid.At(veilAt.X, veilAt.Y);
        Assert.True(veil.R is > 110 and < 140 && veil.B > 130, $"the veil blends with the yellow box, not ({veil.R}, {veil.G}, {veil.B})");

        // The scene moves under the kept interface.
        box.Transform.Position = new Vector3(-3, 0, 0);
        var moved = Frame();
        Assert.False(moved.Drawn);
        // With grey 0.2 underneath, red falls to (0.1 + 0.2) / 2 = 0.15, about 38. A picture that
        // had kept the box in it would still read about 128.
        var uncovered = moved.At(veilAt.X, veilAt.Y);
        Assert.True(uncovered.R < 80, $"the veil over the grey clear where the box was, not ({uncovered.R}, {uncovered.G}, {uncovered.B})");
        // The corner panel is opaque, so the moving scene must leave its pixel exactly as it was.
        Assert.Equal(laid.At(cornerAt.X, cornerAt.Y), moved.At(cornerAt.X, cornerAt.Y));

        // Each entry holds a name for the messages, the change, and a test of the one pixel where
        // it must show. Grey 0.2 reads 51, hence the limits of 70 where the corner panel should be
        // gone.
        var changes = new (string What, Action Change, Func<R.Color, bool> Shows)[]
        {
            ("a colour", () => cornerImage.Color = new Color(0.1f, 0.1f, 0.9f), c => c.B > 200 && c.R < 60),
            ("a group's alpha", () => group.Alpha = 0, c => c.R < 70 && c.B < 70),
            ("a texture's pixels", () =>
            {
                for (var y = 0; y < 2; y++)
                    for (var x = 0; x < 2; x++) pattern.SetPixel(x, y, new Color(0.9f, 0.1f, 0.9f));
                // The panel and its material stay the same objects here; the pixels inside the
                // texture are what differ.
                pattern.Apply();
            }, c => c.R > 200 && c.G < 60),
            ("a move", () =>
            {
                // The group was hidden by an earlier entry. Showing it again makes the move
                // matter: a blue panel still in place would read about 230 in blue and fail.
                group.Alpha = 1;
                // Moves the panel down by 72, from rows 9 to 54 to rows 81 to 126, clear of the
                // sampled row 30.
                corner.AnchoredPosition += new Vector2(0, -Height * 0.4f);
            }, c => c.R < 70 && c.B < 70),
        };
        foreach (var (what, change, shows) in changes)
        {
            change();
            var now = Frame();
            Assert.True(now.Drawn, $"the interface is drawn again after {what}");
            var at = what == "a texture's pixels" ? texturedAt : cornerAt;
            var c = now.At(at.X, at.Y);
            Assert.True(shows(c), $"{what} shows on its frame: ({c.R}, {c.G}, {c.B}) at {at}");
            // This first unchanged frame still draws, into the picture to be kept, so the check
            // for a kept interface waits for the next one.
            Frame();
            var kept = Frame();
            Assert.False(kept.Drawn, $"after {what} the interface is kept again");
            Assert.True(Near(kept.At(at.X, at.Y), c), $"the kept picture after {what} shows what was drawn");
        }
    }
}
