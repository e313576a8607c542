/*
 * Drives the lists scene in a real desktop window and checks both the scene's state and the pixels
 * it draws. Run is the shared path: it builds a fresh world and scene, swaps in a ScriptedPointer,
 * runs a fixed number of frames, then hands the scene and the final screenshot to the test's check
 * while both are still alive. A script maps a frame number to a pointer position and button state,
 * and an optional watch callback reads the scene between frames for values the last frame no
 * longer shows. A second test starts the game as a separate process and judges it by exit code,
 * output and screenshot.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Tests.Ui.Collections;

/// <summary>The lists scene in the window, driven through the real input device with a scripted pointer.</summary>
[Collection(EngineCollection.Name)]
public sealed class ListsSceneWindowTests : IDisposable
{
    /// <summary>
    /// World screen and window share this size, so rectangles computed by the UI can be used
    /// directly as regions of the screenshot.
    /// </summary>
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// The random suffix gives each test instance its own directory, so concurrent runs never read
    /// each other's screenshots.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-lists-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Nothing here creates the directory up front, so it can be missing if a test stops before
    /// writing a screenshot; deleting a missing directory would throw and hide the real failure.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Rows_are_added_and_removed_the_virtual_list_coasts_and_settles_and_the_tooltip_opens_and_closes()
    {
        // One window serves the four runs below, while each run gets its own world and scene, so
        // rows, scroll position and tooltip state do not carry over.
        using var window = DesktopWindow.TryOpen("Lists window test", Width, Height, out var error);
        Assert.True(window is not null, error);

        // Two adds and one remove: four rows.
        Run(window!, 40, s => frame => frame switch
        {
            >= 10 and < 12 or >= 16 and < 18 => (true, Center(s, s.AddButton)),
            >= 22 and < 24 => (true, Center(s, s.RemoveButton)),
            // A click needs the release over the same button.
            < 20 => (false, Center(s, s.AddButton)),
            _ => (false, Center(s, s.RemoveButton)),
        }, (s, image) =>
        {
            // Presses on frames 10-11 and 16-17 add rows and the press on 22-23 removes one, so
            // the net change is one more row than at the start.
            Assert.Equal(4, s.ChildrenList.ChildrenCount);
            for (var i = 0; i < 4; i++)
                Assert.True(ScreenPixels.CountNear(image, Rect(s, s.ChildrenList.Transform.GetChild(i)), ListsScene.RowColor, tolerance: 60) > 3000, $"row {i} is drawn");
            // GetChild(3) is the last of the four rows. Screen Y grows upwards here, so
            // subtracting 44 gives the place just below it, where a further row would show.
            var fifth = Rect(s, s.ChildrenList.Transform.GetChild(3));
            var below = new Rect(fifth.X, fifth.Y - 44, fifth.Width, fifth.Height);
            Assert.True(ScreenPixels.CountNear(image, below, ListsScene.RowColor, tolerance: 60) < 100, "no fifth row");
        });

        // A fling upwards: the list keeps moving after release, then comes to rest with whole rows in view.
        int released = -1, later = -1;
        // The pointer presses at the list's centre on frame 10 and climbs 25 pixels a frame,
        // reaching 250 on frame 20; frame 21 releases it there while still at speed. The centre is
        // read once, when the script is created, so the drag path stays fixed.
        Run(window!, 160, s =>
        {
            var at = Center(s, s.VirtualList);
            return frame => frame switch
            {
                >= 10 and <= 20 => (true, at + new Vector2(0, 25 * (frame - 10))),
                _ => (false, at + new Vector2(0, 250)),
            };
        }, (s, image) =>
        {
            // If either sample were missed, its -1 would fail this line. A head index that grows
            // with the button up can come only from coasting, not from the drag.
            Assert.True(later > released && released > 3, $"head {released} at release, {later} ten frames on");
            Assert.Equal(0f, s.VirtualList.Speed, 3);
            Assert.False(s.VirtualList.IsDragging);
            var viewport = Rect(s, s.VirtualList.Transform.Parent!);
            Assert.True(ScreenPixels.CountNear(image, viewport, ListsScene.VirtualRowColor, tolerance: 60) > viewport.Width * viewport.Height * 0.6f, "the window is filled with rows");
        }, (s, frame) =>
        {
            // Frame 22 follows the release on frame 21, and frame 32 is well before the run's end
            // at 160, so both samples fall in the coasting phase.
            if (frame == 22) released = s.VirtualList.headIndex;
            if (frame == 32) later = s.VirtualList.headIndex;
        });

        // The tooltip opens below its button.
        Run(window!, 30, s => frame => (frame is >= 10 and < 12, Center(s, s.HelpButton)), (s, image) =>
        {
            Assert.NotNull(s.OpenTooltip);
            var tip = Rect(s, s.OpenTooltip!.Transform);
            var button = Rect(s, s.HelpButton.Transform);
            // The tooltip's top may overlap the button's bottom edge by one pixel and their
            // centres may differ by under two, which leaves room for rounding in the layout.
            Assert.True(tip.YMax <= button.Y + 1 && Math.Abs(tip.Center.X - button.Center.X) < 2, $"tooltip {tip} below button {button}");
            Assert.True(ScreenPixels.CountNear(image, tip, ListsScene.TooltipColor, tolerance: 60) > tip.Width * tip.Height * 0.3f, "the tooltip is drawn");
        });

        // A click outside closes it.
        Rect shown = default;
        // The pointer moves outside on frame 20 but presses only on frame 24, so the tooltip is
        // still open on the frames between and its rectangle can be recorded.
        Run(window!, 40, s => frame => frame switch
        {
            >= 10 and < 12 => (true, Center(s, s.HelpButton)),
            >= 24 and < 26 => (true, new Vector2(1200, 60)),
            < 20 => (false, Center(s, s.HelpButton)),
            _ => (false, new Vector2(1200, 60)),
        }, (s, image) =>
        {
            Assert.Null(s.OpenTooltip);
            // Without this check, a tooltip that never opened would also satisfy the null check
            // above.
            Assert.True(shown.Width > 0, "it was open before the click");
            Assert.True(ScreenPixels.CountNear(image, shown, ListsScene.TooltipColor, tolerance: 60) < 100, "the tooltip is gone");
        }, (s, frame) =>
        {
            if (frame == 20 && s.OpenTooltip is { } t) shown = Rect(s, t.Transform);
        });
    }

    /// <summary>
    /// Covers the command-line route into the scene, which the in-process runs bypass by calling
    /// UiScenes.Build themselves.
    /// </summary>
    [WindowFact]
    public void The_executable_opens_the_lists_scene()
    {
        var shot = Path.Combine(_dir, "run.png");
        // The data directory lies under the test's temporary directory too, so Dispose removes
        // what the process leaves there.
        var (exit, output) = GameProcess.Run("--ui-scene", ListsScene.Name, "--frames", "20", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("UI scene: lists", output);
        var image = R.Raylib.LoadImage(shot);
        try
        {
            // The middle list's rows fill its window.
            Assert.True(ScreenPixels.CountNear(image, new Rect(380, 120, 300, 500), ListsScene.VirtualRowColor, tolerance: 60) > 60_000, "the virtual list's rows are drawn");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The script factory is called with the built scene, so scripts can aim at its components. The
    /// check runs after the last frame but before the scene and world are disposed, which lets it
    /// compare live layout with the saved image.
    /// </summary>
    private void Run(DesktopWindow window, int frames, Func<ListsScene, Func<long, (bool Held, Vector2 At)>> script,
        Action<ListsScene, R.Image> check, Action<ListsScene, long>? watch = null)
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var s = (ListsScene)UiScenes.Build(world, ListsScene.Name);
        var shot = Path.Combine(_dir, "lists-" + Guid.NewGuid().ToString("N") + ".png");
        // Once the first frame has laid the screen out, the pointer follows the script.
        using var install = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // The equality makes the swap happen once; a wider condition would wrap the wrapper
            // again on each later frame.
            if (world.Time.FrameCount == 2) world.Input.Device = new ScriptedPointer(world.Input.Device, world, script(s));
            // Watching is done in the early update, so a sample shows the scene as the frame
            // begins.
            watch?.Invoke(s, world.Time.FrameCount);
        });
        // The runner returns the number of frames it ran, so a window that closes early fails here
        // and not in a later, less clear pixel check.
        Assert.Equal(frames, DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: frames, ScreenshotPath: shot)));
        var image = R.Raylib.LoadImage(shot);
        try
        {
            // Pixel regions come from UI rectangles, so a screenshot of another size would make
            // the later counts meaningless.
            Assert.Equal((Width, Height), (image.Width, image.Height));
            check(s, image);
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when a check fails.
            R.Raylib.UnloadImage(image);
            s.Dispose();
        }
    }

    private static Vector2 Center(ListsScene s, Component c) => Rect(s, c.Transform).Center;

    /// <summary>
    /// The conversion goes through the scene's canvas to get screen pixels. The object must carry a
    /// RectTransform; the null-forgiving operator hides a missing one until it is used.
    /// </summary>
    private static Rect Rect(ListsScene s, Transform t) => UiSystem.ScreenRect(t.SceneObject.GetComponent<RectTransform>()!, s.Canvas);

    /// <summary>The real device, with the pointer placed and the left button held by a per-frame script.</summary>
    private sealed class ScriptedPointer(IInputDevice inner, World world, Func<long, (bool Held, Vector2 At)> script) : IInputDevice
    {
        /// <summary>
        /// The inner device samples first so that the scripted values win. Only the position and
        /// the left button are replaced; whatever else the real device wrote stays in the snapshot.
        /// </summary>
        public void Sample(InputSnapshot snapshot)
        {
            inner.Sample(snapshot);
            var (held, at) = script(world.Time.FrameCount);
            snapshot.MousePosition = at;
            snapshot.MouseHeld[0] = held;
        }
    }
}
