/*
 * Changes two settings through scripted pointer input in a real window, then starts the game as a
 * second process over the same data folder and checks what it reports and draws. The first half
 * builds the settings scene, lays it out, presses the music switch and the slider, and saves. The
 * JSON file is inspected between the two halves, so a failed write can be told from a failed read.
 * The preference store is a process-wide static, set before the scene is built and cleared in a
 * finally block.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.Storage;
using Platform.Engine.UI;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>Settings changed by real input in one run are what the next run over the same data folder shows.</summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsPersistWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Music_off_and_sensitivity_70_survive_into_a_second_process()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        PlayerPreferences.Store = PreferencesStore.InFolder(data);
        Rect musicSwitch;
        try
        {
            using var world = new World();
            world.Screen.Width = Width;
            world.Screen.Height = Height;
            var s = ShellScene.Build(world, ShellScene.Settings);
            using var window = DesktopWindow.TryOpen("Settings window test", Width, Height, out var error);
            // TryOpen reports failure by returning null and filling error, which becomes the
            // assertion's message.
            Assert.True(window is not null, error);

            var menu = s.SettingsMenu!;
            Rect Of(Component c) => UiSystem.ScreenRect(c.SceneObject.GetComponent<RectTransform>()!, s.Canvas);
            var music = SceneObject.FindAll<SettingsMenuToggleView>().Single(v => v.label!.Text == "Music");
            var slider = SceneObject.FindFirst<SettingsMenuView>()!.slider!;
            Vector2 musicAt = default, sliderAt = default;
            // Frames 10 to 12 hold the pointer down on the switch and frames 20 to 22 on the
            // slider; the gaps release it. The lambda captures the two points as variables, so it
            // sees the values filled in later.
            var script = new QuitConfirmationWindowTests.Script(world, frame => frame switch
            {
                >= 10 and < 13 => (null, true, musicAt),
                >= 20 and < 23 => (null, true, sliderAt),
                _ => (null, false, Vector2.Zero),
            });
            script.Install();
            // Once laid out, aim at the music switch and at 70 % along the slider's track.
            using var aim = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
            {
                // Runs once, after layout has had some frames and well before the first press at
                // frame 10.
                if (world.Time.FrameCount != 3) return;
                musicAt = Of(music.button!).Center;
                var track = Of(slider);
                // A track starting at 100 and 200 wide gives 100 + 140 + 0.5 = 240.5.
                sliderAt = new Vector2(track.X + track.Width * 0.70f + 0.5f, track.Center.Y);
            });
            Assert.Equal(40, DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 40)));
            // Measured while the scene still exists, because the screenshot check needs it after
            // the world is gone.
            musicSwitch = Of(music.button!);
            Assert.False(s.SavedSettings!.music.Value);
            Assert.Equal(70, s.SavedSettings.sensitivity.Value);
            menu.Dispose();
            PlayerPreferences.Save();
        }
        finally
        {
            // Back to unset: the next user picks its own folder.
            PlayerPreferences.Store = null!;
        }

        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        Assert.Equal(0, (int)file["values"]!["music"]!["value"]!);
        Assert.Equal(70, (int)file["values"]!["sensitivity"]!["value"]!);

        var shot = Path.Combine(_dir, "second.png");
        var (exit, output) = GameProcess.Run("--ui-scene", "settings", "--data", data, "--frames", "20", "--screenshot", shot);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Settings shown: music off, sound on, sensitivity 70", output);
        var image = R.Raylib.LoadImage(shot);
        try
        {
            // Screen rectangles count y from the bottom and image rows from the top, so a centre
            // at y 700 reads row 720 - 1 - 700 = 19.
            var c = R.Raylib.GetImageColor(image, (int)musicSwitch.Center.X - 60, Height - 1 - (int)musicSwitch.Center.Y);
            var off = SettingsMenuTemplates.ToggleOff;
            // The colour is stored as 0 to 1 and the pixel as 0 to 255. The three channel
            // differences are summed: 10 each gives 30 and passes, 15 each gives 45 and fails.
            Assert.True(Math.Abs(off.R * 255 - c.R) + Math.Abs(off.G * 255 - c.G) + Math.Abs(off.B * 255 - c.B) < 40, $"the music switch shows off ({c.R}, {c.G}, {c.B})");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }
}
