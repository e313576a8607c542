/*
 * Checks shell screens by their drawn pixels, in two ways. The quit test runs a world in this
 * process, with a Script that feeds Escape and a click by frame number and a hook that reads the
 * open dialog in between. The scene tests start the game as a separate process and judge its exit
 * code, output and screenshot. Both save their pictures in a temporary folder that Dispose
 * removes. Script is also used by the suspend window test.
 */
using System.Diagnostics;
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

/// <summary>Shell windows under the virtual display, drawn by the real renderer.</summary>
[Collection(EngineCollection.Name)]
public sealed class QuitConfirmationWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-shell-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Escape_with_no_dialog_opens_the_quit_confirmation_over_the_blur_and_quit_ends_the_run()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var s = ShellScene.Create(world);
        using var window = DesktopWindow.TryOpen("Quit confirmation window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        var shot = Path.Combine(_dir, "quit.png");
        Directory.CreateDirectory(_dir);

        // One run: the runner quits the world when a run ends. Escape held for several frames opens the confirmation
        // once; a real click on the red button then quits at once, before the frame limit.
        GenericDialogViewModel? dialog = null;
        // Starts at -1 so that a hook which never ran can't be mistaken for an empty dialog list.
        int dialogs = -1;
        bool postEffect = false, blurActive = false;
        Rect quitRect = default;
        // Order matters: Escape is held in frames 5 to 11, the hook reads the dialog in frame 20,
        // and the click is held in frames 25 to 27. The lambda captures the quitRect variable, not
        // its value, so the click uses the rectangle the hook stored.
        var script = new Script(world, frame => frame switch
        {
            >= 5 and < 12 => (Key.Escape, false, Vector2.Zero),
            >= 25 and < 28 => (null, true, quitRect.Center),
            _ => (null, false, Vector2.Zero),
        });
        script.Install();
        using var watch = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // The state has to be read while the dialog is up, after Escape is released and before
            // the click ends the run.
            if (world.Time.FrameCount != 20) return;
            dialogs = s.Root.dialogs.Count;
            dialog = s.Root.dialogs.FirstOrDefault()?.dialog as GenericDialogViewModel;
            postEffect = s.View.isPostEffectOn;
            blurActive = s.View.blurLayer!.ActiveSelf;
            // Single throws unless exactly one button has this name prefix, so a missing or
            // doubled red button stops the test here.
            var quit = SceneObject.FindAll<GenericDialogButtonView>().Single(v => v.SceneObject.Name.StartsWith("GenericDialogButtonRedText"));
            quitRect = UiSystem.ScreenRect(quit.SceneObject.GetComponent<RectTransform>()!, s.Canvas);
        });
        var frames = DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 60, ScreenshotPath: shot));
        Assert.Equal(1, dialogs);
        Assert.Equal("Quit", dialog!.header.Value);
        Assert.True(postEffect);
        Assert.True(blurActive);
        // More than 25 frames means the run did not end before the click; fewer than 60 means the
        // button ended it and not the frame limit.
        Assert.True(frames is > 25 and < 60, $"the run went on for {frames} frames");
        Assert.True(world.Lifecycle.IsQuitRequested);

        // The red button quits without closing the dialog first: the last picture still shows it.
        var image = R.Raylib.LoadImage(shot);
        try
        {
            // Counts pixels near the button's colour inside the rectangle stored in frame 20,
            // which still fits because the dialog has not moved.
            Assert.True(ScreenPixels.CountNear(image, quitRect, ShellTemplates.ButtonRed) > 200, "the red quit button is drawn");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData(ShellScene.Loading)]
    [InlineData(ShellScene.Error)]
    [InlineData(ShellScene.Maintenance)]
    public void The_executable_shows_the_shell_scene(string scene)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        // The data folder lies inside the temporary one, so the process keeps its data apart from
        // other runs and Dispose clears it too.
        var (exit, output) = GameProcess.Run("--ui-scene", scene, "--frames", "30", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("UI scene: " + scene, output);
        var image = R.Raylib.LoadImage(shot);
        try
        {
            // A 580 by 330 area around the middle of a 1280 by 720 picture: x from 350 to 930 and
            // y from 195 to 525.
            var centre = new Rect(Width / 2f - 290, Height / 2f - 165, 580, 330);
            if (scene == ShellScene.Loading)
            {
                // More than half of the window's pixels, 460,800 of 921,600, must be near the
                // background colour, which leaves room for what is drawn on top.
                Assert.True(ScreenPixels.CountNear(image, new Rect(0, 0, Width, Height), ShellTemplates.LoadingBackground) > Width * Height / 2, "the loading screen covers the window");
            }
            else
            {
                Assert.True(ScreenPixels.CountNear(image, centre, ShellTemplates.Panel) > 5000, "the dialog panel is drawn in the middle");
                Assert.True(ScreenPixels.CountNear(image, centre, Color.White) > 50, "the dialog's texts are drawn");
            }
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
        if (scene == ShellScene.Error)
            Assert.Contains("Error window: System.InvalidOperationException: The sample failure of the error scene", output);
    }

    /// <summary>The real device with a key, the left button and the pointer set by a per-frame script.</summary>
    internal sealed class Script(World world, Func<long, (Key? Key, bool Held, Vector2 At)> script) : IInputDevice
    {
        private IInputDevice? _inner;
        private Func<long, (Key? Key, bool Held, Vector2 At)> _script = script;
        /// <summary>
        /// Null until the script first holds the button or gives a point, and until then the real
        /// pointer position stands.
        /// </summary>
        private Vector2? _at;

        public void Install()
        {
            // The window puts its device in place when it opens; this wraps it on the first frame.
            world.Hooks.Add(FramePhase.EarlyUpdate, () =>
            {
                // The hook runs every frame but must wrap only once. Wrapping again would make
                // this device its own inner one, and Sample would call itself without end. The
                // second test covers a world that had no device, where _inner stays null.
                if (_inner != null || world.Input.Device == this) return;
                _inner = world.Input.Device;
                world.Input.Device = this;
            });
        }

        public void Set(Func<long, (Key? Key, bool Held, Vector2 At)> next) => _script = next;

        public void Sample(InputSnapshot snapshot)
        {
            // The real device fills the snapshot first, so the script has the last word. Its key
            // is added to those really held, while the left button is overwritten even when the
            // script says it is up.
            _inner?.Sample(snapshot);
            var (key, held, at) = _script(world.Time.FrameCount);
            if (key is { } k) snapshot.HeldKeys.Add(k);
            snapshot.MouseHeld[0] = held;
            // The pointer stays where the script last put it, so a release lands where its press did.
            if (held || at != Vector2.Zero) _at = at;
            if (_at is { } p) snapshot.MousePosition = p;
        }
    }
}
