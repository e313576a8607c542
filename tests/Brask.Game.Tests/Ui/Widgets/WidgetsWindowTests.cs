/*
 * Runs the widget scenes in a desktop window for a fixed number of frames and checks what was
 * drawn and typed. Pointer wraps the window's input device and adds a scripted mouse press or text
 * by frame number, so the widgets receive it along the normal input path. The first test then
 * counts coloured pixels in a screenshot, and the second reads the result of the keyboard task.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Tests.Ui.Widgets;

/// <summary>The shared widgets drawn by the real renderer, pressed and typed into by real input.</summary>
[Collection(EngineCollection.Name)]
public sealed class WidgetsWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// A fresh name per instance keeps screenshots of different tests and runs apart, and lets
    /// Dispose delete the whole directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-widgets-" + Guid.NewGuid().ToString("N"));

    public WidgetsWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Fillers_particles_the_skin_and_a_pressed_combined_button_are_drawn()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var s = WidgetsScene.Build(world);
        using var window = DesktopWindow.TryOpen("Widgets window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        // Gives a widget's rectangle on the screen, used both to aim the press and to limit the
        // pixel counts to that widget.
        Rect Of(Component c) => UiSystem.ScreenRect(c.SceneObject.GetComponent<RectTransform>()!, s.Canvas);
        Vector2 button = default;
        Color pressedTint = default;
        // The press starts at frame 10 and is never released, so the button is still down when the
        // run ends after 30 frames.
        var input = new Pointer(world, f => f >= 10 ? button : null);
        input.Install();
        using var hook = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // The centre is read at frame 3, once some frames have run, and well before the
            // pointer first uses it at frame 10. The tint is read at frame 25, fifteen frames into
            // the press, to give it time to settle.
            if (world.Time.FrameCount == 3) button = Of(s.Button).Center;
            if (world.Time.FrameCount == 25) pressedTint = s.Lent.CanvasRendererColor;
        });
        var shot = Path.Combine(_dir, "widgets.png");
        DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 30, ScreenshotPath: shot));

        Assert.Equal(2, s.Grid.fillers.Count(f => f.ActiveSelf));
        Assert.Equal(WidgetsScene.PressedColor.R, pressedTint.R, 3);
        Assert.Equal(WidgetsScene.PressedColor.G, pressedTint.G, 3);
        Assert.Equal(WidgetsScene.PressedColor.B, pressedTint.B, 3);
        var image = R.Raylib.LoadImage(shot);
        // The loaded image is native memory that the garbage collector does not free, so it is
        // unloaded even when an assertion throws.
        try
        {
            // The pixel counts are lower bounds, which leaves room for small differences in how
            // edges are drawn.
            Assert.True(ScreenPixels.CountNear(image, Of(s.Grid), WidgetsScene.FillerColor) > 2000, "two grey fillers complete the grid's last row");
            Assert.True(ScreenPixels.CountNear(image, Of(s.Grid), WidgetsScene.ItemColor) > 6000, "the six items are drawn");
            Assert.True(ScreenPixels.CountNear(image, Of(s.Particles), WidgetsScene.ParticleColor) > 1500, "the ring of particles is drawn");
            Assert.True(ScreenPixels.CountNear(image, Of(s.Skin), WidgetsScene.SkinColor) > 20000, "the skinned sprite fills its rectangle");
            Assert.True(ScreenPixels.CountNear(image, Of(s.Button), WidgetsScene.PressedColor) > 5000, "the lent graphic shows the pressed tint");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_keyboard_overlay_returns_what_was_typed_when_enter_confirms_it()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var s = WidgetsScene.BuildKeyboard(world);
        using var window = DesktopWindow.TryOpen("Keyboard window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        // The text arrives in two pieces, so the field must append "sk" to "Bra"; the line break
        // at frame 12 then confirms "Brask".
        var input = new Pointer(world, _ => null, f => f switch { 6 => "Bra", 8 => "sk", 12 => "\n", _ => null });
        input.Install();
        DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 20));
        // Completion is checked first, because reading the result of an unfinished task could hang
        // the test.
        Assert.True(s.Typed!.IsCompletedSuccessfully);
        Assert.Equal(new KeyboardResult("Brask", KeyboardStatus.Done), s.Typed.Result);
        // Confirming must also take the overlay away: no input field may remain that is both
        // active and not destroyed.
        Assert.DoesNotContain(SceneObject.FindAll<InputField>(), f => f.SceneObject.ActiveInHierarchy && !f.IsDestroyed);
    }

    /// <summary>The real device with the left button held where the script says, and typed text.</summary>
    private sealed class Pointer(World world, Func<long, Vector2?> held, Func<long, string?>? typed = null) : IInputDevice
    {
        private IInputDevice? _inner;

        /// <summary>
        /// The swap waits for an EarlyUpdate, so it wraps whatever device is in place once frames
        /// are running.
        /// </summary>
        public void Install() =>
            world.Hooks.Add(FramePhase.EarlyUpdate, () =>
            {
                // The hook runs every frame but must swap only once. The second test covers a
                // device that was null at the swap: without it the pointer would wrap itself, and
                // Sample would recurse without end.
                if (_inner != null || world.Input.Device == this) return;
                _inner = world.Input.Device;
                world.Input.Device = this;
            });

        public void Sample(InputSnapshot snapshot)
        {
            // The real device is sampled first so that the script has the last word: a scripted
            // press overrides the mouse position, and scripted text follows real text. On frames
            // without a script entry the real input stands.
            _inner?.Sample(snapshot);
            var frame = world.Time.FrameCount;
            if (held(frame) is { } at)
            {
                snapshot.MouseHeld[0] = true;
                snapshot.MousePosition = at;
            }
            if (typed?.Invoke(frame) is { } text) snapshot.Text.Append(text);
        }
    }
}
