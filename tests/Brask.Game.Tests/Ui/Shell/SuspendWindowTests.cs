/*
 * Runs the suspend scene in a real window and presses X twice, before and after a click gives the
 * text field the keyboard. The per-frame script supplies the input, a hook records state between
 * the presses, and the scene's own records show that only the first press was taken as a time-out.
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

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>The suspend handler's developer key by real key presses in the window.</summary>
[Collection(EngineCollection.Name)]
public sealed class SuspendWindowTests
{
    [WindowFact]
    public void X_fakes_a_suspend_time_out_but_not_while_a_text_field_has_the_keyboard()
    {
        using var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var s = SuspendScene.Build(world);
        using var window = DesktopWindow.TryOpen("Suspend window test", 1280, 720, out var error);
        Assert.True(window is not null, error);
        var canvas = s.Field.SceneObject.GetComponentInParent<Canvas>()!;
        Vector2 field = default;
        var afterFirstX = -1;
        // X is held in frames 5 to 7 and again in 20 to 22, with the click in 12 to 14. The idle
        // frames between them release the key, so the second X is a new press.
        var script = new QuitConfirmationWindowTests.Script(world, frame => frame switch
        {
            >= 5 and < 8 => (Key.X, false, Vector2.Zero),
            >= 12 and < 15 => (null, true, field),
            >= 20 and < 23 => (Key.X, false, Vector2.Zero),
            _ => (null, false, Vector2.Zero),
        });
        script.Install();
        using var hook = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            // The click target must be known before frame 12, when the script first uses it.
            if (world.Time.FrameCount == 3) field = UiSystem.ScreenRect(s.Field.SceneObject.GetComponent<RectTransform>()!, canvas).Center;
            // Read between the two presses, so the one call found at the end can be pinned on the
            // first.
            if (world.Time.FrameCount == 10) afterFirstX = s.Processed.Count;
        });
        DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 30));

        Assert.Equal(1, s.Validations);
        Assert.Equal(1, afterFirstX);
        Assert.True(s.Field.IsFocused, "the click gave the field the keyboard");
        var call = Assert.Single(s.Processed);
        Assert.IsType<SuspendTimeoutException>(call.Error);
        Assert.False(call.ShowWindow);
    }
}
