/*
 * Runs hints and popups in a real window and checks them through the view models, the root's lists
 * and the pixels of screenshots. An in-process test opens a World and a DesktopWindow, puts up a
 * ShellScene, registers hooks and then makes one DesktopRunner.Run; the asserts come after it.
 * Where a test clicks, an early frame hook reads the controls' positions, and the Typist's script
 * uses them a few frames later to press and type by frame number. The last test starts the game as
 * its own process and judges its output and screenshot.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>The hints and settings popups in the window, driven by real clicks and typing.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShellPopupsWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a directory of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-popups-" + Guid.NewGuid().ToString("N"));

    public ShellPopupsWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Gives the world the same size as the window, so rectangles in world units match screenshot
    /// pixels. A window that cannot open fails the test with the reported error. The caller owns
    /// and disposes both.
    /// </summary>
    private static (World World, DesktopWindow Window) Open(string title)
    {
        var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        world.MakeCurrent();
        var window = DesktopWindow.TryOpen(title, Width, Height, out var error);
        Assert.True(window is not null, error);
        return (world, window!);
    }

    /// <summary>
    /// Reads the rectangle as it is laid out now, so call it after the scene has run a few frames.
    /// </summary>
    private static Rect Of(ShellScene s, Component c) => UiSystem.ScreenRect(c.SceneObject.GetComponent<RectTransform>()!, s.Canvas);

    /// <summary>
    /// Searches by name among active objects and takes the first match; First throws if there is
    /// none. Two active objects with one name would make the choice depend on search order.
    /// </summary>
    private static Rect Of(ShellScene s, string name) =>
        UiSystem.ScreenRect(SceneObject.FindAll<RectTransform>().First(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy), s.Canvas);

    // The runner quits the world at the end of a run, so each test drives its whole story in one run.
    [WindowFact]
    public void A_typed_name_applied_by_a_click_becomes_the_players_name()
    {
        var (world, window) = Open("Change name window test");
        // Using declarations are disposed in reverse, so the window goes before the world.
        using var _w = world;
        using var _d = window;
        var s = ShellScene.Create(world);
        s.OpenPopup(ShellScene.ChangeName);
        var popup = Assert.IsType<ChangeNamePopupViewModel>(Assert.Single(s.Root.dialogs).dialog);
        var proposed = popup.newName.Value;
        // The script captures these variables, not their values: they are filled at frame 3 and
        // first used at frame 5.
        Vector2 field = default, apply = default;
        string? typed = null;
        // Frames 5 to 7 press the name field to focus it, frame 10 types, and frames 16 to 18
        // press Apply. Six backspaces clear a proposal of five or six digits before Brask goes in.
        var script = new Typist(world, f => f switch
        {
            >= 5 and < 8 => (true, field, null),
            10 => (false, Vector2.Zero, "\b\b\b\b\b\bBrask"),
            >= 16 and < 19 => (true, apply, null),
            _ => (false, Vector2.Zero, null),
        });
        script.Install();
        using var aim = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (world.Time.FrameCount == 3)
            {
                field = Of(s, "Name Field").Center;
                apply = Of(s, "Apply Button").Center;
            }
            // Frame 14 lies after the typing and before the click on Apply, so this catches what
            // the field passed to the view model.
            if (world.Time.FrameCount == 14)
                typed = popup.newName.Value;
        });
        DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: 60));
        Assert.Matches("^[0-9]{5,6}$", proposed);
        Assert.Equal("Brask", typed);
        Assert.Equal("Brask", s.Meta.nickname);
        Assert.Equal(new[] { "Brask" }, s.Meta.sent);
        Assert.Empty(s.Root.dialogs);
        Assert.True(s.Shown!.IsCompletedSuccessfully);
    }

    [WindowFact]
    public void Clicking_the_About_corners_in_the_secret_order_opens_the_hidden_page_once()
    {
        var (world, window) = Open("About window test");
        using var _w = world;
        using var _d = window;
        var s = ShellScene.Create(world);
        s.OpenPopup(ShellScene.About);
        var corners = new Vector2[4];
        // The position in this list is the area number used by SecretSequence, so the order
        // matters: a 2 in the sequence presses Secret RU.
        var names = new[] { "Secret LU", "Secret LD", "Secret RU", "Secret RD" };
        var sequence = AboutPopupViewModel.SecretSequence;
        var script = new Typist(world, f =>
        {
            // One press of three frames every six frames, from frame 6 on.
            var step = (int)(f - 6) / 6;
            // Frame 13 gives step 1 and remainder 1, so the second corner is held; frame 16 gives
            // step 1 and remainder 4, so the button is up. Division rounds toward zero, so frames
            // just before 6 also give step 0 and need their own test.
            var press = f >= 6 && step < sequence.Length && (f - 6) % 6 < 3;
            return (press, press ? corners[sequence[step]] : Vector2.Zero, null);
        });
        script.Install();
        using var aim = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (world.Time.FrameCount != 3) return;
            for (var i = 0; i < 4; i++)
                corners[i] = Of(s, names[i]).Center;
        });
        // Six frames to lay out, six for each tap and six to finish: 42 for a sequence of five.
        DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: 6 + 6 * sequence.Length + 6));
        Assert.Equal(1, s.SecretPagesOpened);
        // The About popup itself stays open behind the hidden page.
        Assert.Single(s.Root.dialogs);
    }

    [WindowFact]
    public void A_hint_draws_its_text_at_the_top_of_the_window()
    {
        var (world, window) = Open("Hint drawing window test");
        using var _w = world;
        using var _d = window;
        ShellScene.Build(world, ShellScene.Hint);
        var shot = Path.Combine(_dir, "hint.png");
        DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: 30, ScreenshotPath: shot));
        // Screen rectangles count y from the bottom: the upper quarter of the window, around its middle.
        Assert.True(ScreenPixels.CountNear(shot, new Rect(Width / 2f - 300, Height * 0.75f, 600, Height * 0.22f), Color.White) > 100, "the hint's text is drawn at the top");
        // The area spans x from 340 to 940 and y from 540 to about 698. The box fills far more of
        // it than the letters do, hence the higher count.
        Assert.True(ScreenPixels.CountNear(shot, new Rect(Width / 2f - 300, Height * 0.75f, 600, Height * 0.22f), PopupTemplates.HintBackground) > 5000, "the hint's box is drawn");
    }

    [WindowFact]
    public void A_hint_shows_its_text_at_the_top_and_hides_itself_after_its_time()
    {
        var (world, window) = Open("Hint window test");
        using var _w = world;
        using var _d = window;
        var s = ShellScene.Build(world, ShellScene.Hint);
        TextHintViewModel? hint = null;
        Rect rect = default;
        long goneAt = 0;
        using var watch = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // The model and the view's rectangle are taken while the hint is up, since both have
            // left their lists by the end of the run.
            if (world.Time.FrameCount == 20)
            {
                hint = (TextHintViewModel)s.Root.hints.Single();
                rect = UiSystem.ScreenRect(s.View.hintViews[0].view.sceneObject.GetComponent<RectTransform>()!, s.Canvas);
            }
            // Waiting until after frame 20 keeps an empty list before the hint was seen from
            // counting as its hiding. The check on goneAt keeps the first such frame and asks to
            // quit once.
            if (world.Time.FrameCount > 20 && s.Root.hints.Count == 0 && goneAt == 0)
            {
                goneAt = world.Time.FrameCount;
                world.Lifecycle.RequestQuit();
            }
        });
        // The hint's view hides it after its time on the real clock; ten seconds at most.
        DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: 600));
        // Still null if the run ended before frame 20, in which case the checks below would mean
        // nothing.
        Assert.NotNull(hint);
        Assert.Equal("Reach level 3 to unlock this", hint!.text);
        // Screen rectangles count y from the bottom.
        Assert.True(rect.Center.Y > Height * 2 / 3f, $"the hint sits in the upper third ({rect})");
        Assert.True(goneAt > 20, "the hint hid itself");
        Assert.True(hint.IsDisposed);
        Assert.Empty(s.View.hintViews);
    }

    [WindowFact]
    public void The_connection_time_out_closes_by_its_button_and_reports_it()
    {
        var (world, window) = Open("Connection time-out window test");
        using var _w = world;
        using var _d = window;
        var s = ShellScene.Create(world);
        var closes = 0;
        var provider = new ConnectionTimeoutProvider(s.Root, ConnectionTimeoutProvider.DefaultFactory);
        // The dialog is opened before the run, and its task can end only through the click made
        // during the run.
        var task = provider.ShowDialog(DialogsStack.common, true, () => closes++);
        Vector2 ok = default;
        // The button is pressed in frames 6 to 8, after its position was read at frame 3.
        var script = new Typist(world, f => (f is >= 6 and < 9, ok, null));
        script.Install();
        using var aim = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (world.Time.FrameCount == 3) ok = Of(s, "Ok Button").Center;
        });
        DesktopRunner.Run(world, window, new DesktopRunOptions(Frames: 60));
        Assert.Equal(1, closes);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(s.Root.dialogs);
    }

    [WindowTheory]
    [InlineData(ShellScene.ChangeName)]
    [InlineData(ShellScene.Profile)]
    [InlineData(ShellScene.PlayerInfo)]
    [InlineData(ShellScene.About)]
    [InlineData(ShellScene.Credits)]
    [InlineData(ShellScene.Licence)]
    [InlineData(ShellScene.News)]
    [InlineData(ShellScene.ConnectionTimeout)]
    [InlineData(ShellScene.BlockScreen)]
    [InlineData(ShellScene.Hint)]
    public void The_executable_shows_the_popup_scene(string scene)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        // The process keeps its data below the test's own directory, so it goes away with the
        // screenshots.
        var (exit, output) = GameProcess.Run("--ui-scene", scene, "--frames", "30", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("UI scene: " + scene, output);
        var centre = new Rect(Width / 2f - 280, Height / 2f - 140, 560, 280);
        if (scene == ShellScene.Hint)
            return; // drawn and timed by the in-process tests: a slow start-up may outlast the hint
        // The block screen is judged by its waiting text alone; it leaves before the checks for a
        // shown popup and its panel.
        if (scene == ShellScene.BlockScreen)
        {
            Assert.True(ScreenPixels.CountNear(shot, centre, Color.White) > 100, "the waiting text is drawn");
            return;
        }
        Assert.Contains("Popup shown: " + scene, output);
        // The middle area holds 560 by 280, or 156800, pixels, so 5000 panel pixels leave plenty
        // of room for text and controls on top.
        Assert.True(ScreenPixels.CountNear(shot, centre, ShellTemplates.Panel) > 5000, "the popup's panel is drawn in the middle");
        Assert.True(ScreenPixels.CountNear(shot, new Rect(0, 0, Width, Height), Color.White) > 50, "the popup's texts are drawn");
    }

    /// <summary>The real device with the left button, the pointer and typed text set by a per-frame script.</summary>
    private sealed class Typist(World world, Func<long, (bool Held, Vector2 At, string? Text)> script) : IInputDevice
    {
        /// <summary>
        /// The device found at installation; null until then.
        /// </summary>
        private IInputDevice? _inner;
        private Func<long, (bool Held, Vector2 At, string? Text)> _script = script;
        /// <summary>
        /// The last scripted position, so the pointer stays put after a release. While it is null
        /// the real pointer shows through.
        /// </summary>
        private Vector2? _at;

        /// <summary>
        /// The swap is made inside a frame, so the device wrapped is the one the world uses while
        /// running. The guard makes later frames leave it alone, which also keeps the Typist from
        /// wrapping itself.
        /// </summary>
        public void Install() =>
            world.Hooks.Add(FramePhase.EarlyUpdate, () =>
            {
                if (_inner != null || world.Input.Device == this) return;
                _inner = world.Input.Device;
                world.Input.Device = this;
            });

        public void Set(Func<long, (bool Held, Vector2 At, string? Text)> next) => _script = next;

        /// <summary>
        /// The real device samples first and the script writes over it, so a real press of the left
        /// button cannot disturb a test. A zero position without a press means no move, and
        /// scripted text is added to what was typed.
        /// </summary>
        public void Sample(InputSnapshot snapshot)
        {
            _inner?.Sample(snapshot);
            var (held, at, text) = _script(world.Time.FrameCount);
            snapshot.MouseHeld[0] = held;
            if (held || at != Vector2.Zero) _at = at;
            if (_at is { } p) snapshot.MousePosition = p;
            if (text != null) snapshot.Text.Append(text);
        }
    }
}
