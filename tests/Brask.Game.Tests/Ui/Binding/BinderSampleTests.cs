/*
 * Plays the binder sample scene and checks that clicks count up and that the language switch
 * changes the labels. The scene tests feed manual input and step the world themselves; the window
 * tests run the same clicks through a real window, check the pixels of a screenshot, and start the
 * game executable. Button positions come from the laid-out rectangles, so frames have to run
 * before the first click is aimed.
 */
using System.Diagnostics;
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(EngineCollection.Name)]
public sealed class BinderSampleSceneTests : IDisposable
{
    private readonly World _world = new();

    public BinderSampleSceneTests()
    {
        // The world's screen and the manual input get the same size, because the click positions
        // are taken from screen rectangles and passed on as mouse positions.
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        _world.Input.Manual.ScreenSize = new Vector2(1280, 720);
        _world.Input.SimulateTouchesWithMouse = false;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Press and release each get a frame of their own, so the event system sees the button held
    /// and then let go. When this returns the click is complete and the labels can be read.
    /// </summary>
    private void Click(BinderSampleScene s, Component target)
    {
        var at = UiSystem.ScreenRect(target.SceneObject.GetComponent<RectTransform>()!, s.Canvas).Center;
        _world.Input.Manual.MousePosition = at;
        _world.Input.Manual.SetMouseButton(MouseButton.Left, true);
        _world.Step(1, 1 / 60.0);
        _world.Input.Manual.SetMouseButton(MouseButton.Left, false);
        _world.Step(1, 1 / 60.0);
    }

    [Fact]
    public void Clicks_count_through_the_event_system_and_the_language_switch_relabels()
    {
        var s = (BinderSampleScene)UiScenes.Build(_world, BinderSampleScene.Name);
        _world.Step(2, 1 / 60.0);
        Assert.Equal("0", s.CounterLabel.Text);
        Assert.Equal("Clicks: 0", s.DesignerLabel.Text);
        // The caption names the language that a click would switch to, so it reads "Deutsch" while
        // the texts are English.
        Assert.Equal("Deutsch", s.LanguageCaption.Text);

        for (var i = 0; i < 3; i++) Click(s, s.PlusButton);
        Assert.Equal("3", s.CounterLabel.Text);
        Assert.Equal("Clicks: 3", s.DesignerLabel.Text);

        // The switch must relabel at once and keep the count: 3 stays 3 under the German text, and
        // the next click makes it 4.
        Click(s, s.LanguageButton);
        Assert.Equal("Klicks: 3", s.DesignerLabel.Text);
        Assert.Equal("English", s.LanguageCaption.Text);
        Click(s, s.PlusButton);
        Assert.Equal("Klicks: 4", s.DesignerLabel.Text);
    }

    [Fact]
    public void Unknown_scene_names_list_the_known_ones()
    {
        // The result is an exit code: 2 for an unknown name, and also for a known scene outside a
        // development build. A null name means that no scene was asked for and gives null.
        Assert.Equal(2, UiScenes.Open(_world, "nope", isDevelopmentBuild: true));
        Assert.Equal("Unknown UI scene 'nope'. Scenes: " + string.Join(", ", UiScenes.Names) + ".", UiScenes.UnknownMessage("nope"));
        Assert.Contains(BinderSampleScene.Name, UiScenes.Names);
        Assert.Contains("lists", UiScenes.Names);
        Assert.Equal(2, UiScenes.Open(_world, BinderSampleScene.Name, isDevelopmentBuild: false));
        Assert.Null(UiScenes.Open(_world, null, isDevelopmentBuild: true));
    }
}

[Collection(EngineCollection.Name)]
public sealed class BinderSampleWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Only the path is made here. Dispose checks that the folder exists, since a test that ends
    /// early may not have created it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-binder-sample-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Three_clicks_and_a_language_switch_through_the_window_input()
    {
        using var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var s = (BinderSampleScene)UiScenes.Build(world, BinderSampleScene.Name);
        var shot = Path.Combine(_dir, "binder-sample.png");
        using var window = DesktopWindow.TryOpen("Binder sample window test", Width, Height, out var error);
        Assert.True(window is not null, error);

        // Once the first frame has laid the screen out: three clicks on +1, then one on the language switch.
        using var install = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // The hook runs each frame, but the device must be wrapped only once, or the scripted
            // pointers would nest. The rectangles are measured at this moment and reused for the
            // whole script.
            if (world.Time.FrameCount != 2) return;
            var plus = UiSystem.ScreenRect(s.PlusButton.SceneObject.GetComponent<RectTransform>()!, s.Canvas).Center;
            var language = UiSystem.ScreenRect(s.LanguageButton.SceneObject.GetComponent<RectTransform>()!, s.Canvas).Center;
            // The button is held in frames 10-11, 16-17 and 22-23 over +1, which makes three
            // clicks, and in 28-29 over the language switch. The pointer stays on the switch from
            // frame 30 after the release, because moving away in that same frame would let go over
            // another target.
            world.Input.Device = new ScriptedPointer(world.Input.Device, world, frame => frame switch
            {
                >= 10 and < 12 or >= 16 and < 18 or >= 22 and < 24 => (true, plus),
                >= 28 and < 30 => (true, language),
                >= 30 and < 40 => (false, language),
                _ => (false, plus),
            });
        });

        // The run of 45 frames outlasts the script, whose last change comes at frame 40, so the
        // labels and the screenshot show the final state.
        Assert.Equal(45, DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 45, ScreenshotPath: shot)));
        Assert.Equal("3", s.CounterLabel.Text);
        Assert.Equal("Klicks: 3", s.DesignerLabel.Text);
        Assert.Equal("English", s.LanguageCaption.Text);

        // Raylib holds the image in native memory, so it is unloaded in the finally block even
        // when an assertion fails.
        var image = R.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((Width, Height), (image.Width, image.Height));
            Rect Of(Component c) => UiSystem.ScreenRect(c.SceneObject.GetComponent<RectTransform>()!, s.Canvas);
            // Counting pixels near a colour inside a component's rectangle tolerates smoothed
            // edges, which an exact image comparison would not. The minimum shows only that the
            // part is drawn there, not that it looks right.
            Assert.True(ScreenPixels.CountNear(image, Of(s.CounterLabel), BinderSampleScene.CounterColor, tolerance: 60) > 30, "the counter is drawn in yellow");
            Assert.True(ScreenPixels.CountNear(image, Of(s.PlusButton), BinderSampleScene.ButtonColor, tolerance: 60) > 200, "the +1 button is drawn");
            Assert.True(ScreenPixels.CountNear(image, Of(s.PlusButton), Color.White, tolerance: 60) > 20, "the +1 caption is drawn");
            Assert.True(ScreenPixels.CountNear(image, Of(s.LanguageButton), BinderSampleScene.SwitchColor, tolerance: 60) > 200, "the language switch is drawn");
            Assert.True(ScreenPixels.CountNear(image, Of(s.DesignerLabel), Color.White, tolerance: 60) > 60, "the designer-bound label is drawn");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_executable_opens_the_sample_and_an_unknown_scene_exits_2_naming_the_scenes()
    {
        var shot = Path.Combine(_dir, "run.png");
        // The game runs as its own process and is told to keep its data in the test's folder. Its
        // output doubles as the failure message.
        var (exit, output) = GameProcess.Run("--ui-scene", BinderSampleScene.Name, "--frames", "20", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("UI scene: binder-sample", output);
        Assert.True(File.Exists(shot), output);

        var (bad, message) = GameProcess.Run("--ui-scene", "nope");
        Assert.Equal(2, bad);
        Assert.Contains("Unknown UI scene 'nope'. Scenes: " + string.Join(", ", UiScenes.Names) + ".", message);
    }

    /// <summary>The real device, with the pointer placed and the left button held by a per-frame script.</summary>
    private sealed class ScriptedPointer(IInputDevice inner, World world, Func<long, (bool Held, Vector2 At)> script) : IInputDevice
    {
        /// <summary>
        /// The real device is sampled first, so the script's position and left button overwrite its
        /// values while the rest of the snapshot stays as sampled.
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
