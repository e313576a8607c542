/*
 * Checks that X counts as the restart key only while no text field is focused, using a manual
 * input device instead of a window. Focus is set directly on the field, then X goes down and a
 * hook reads the key source during the next step.
 */
using Brask.Game.Ui.Shell;
using Brask.Tests.Shared;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Shell;

[Collection(EngineCollection.Name)]
public sealed class SuspendKeyTests
{
    // Typing an x into the nickname field must not restart the menu.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_X_key_fakes_a_time_out_unless_a_text_field_has_the_keyboard(bool focused, bool restarts)
    {
        using var world = new World();
        world.MakeCurrent();
        var device = new ManualInputDevice();
        world.Input.Device = device;
        var events = new SceneObject("Events").AddComponent<EventSystem>();
        var field = new SceneObject("Field").AddComponent<InputField>();
        world.Step(1 / 60.0);
        if (focused)
        {
            events.SetSelectedObject(field.SceneObject);
            field.ActivateInputField();
            Assert.True(field.IsFocused);
        }
        var sources = SuspendResumeSources.Of(world);
        var seen = new List<bool>();
        using var hook = world.Hooks.Add(FramePhase.EarlyUpdate, () => seen.Add(sources.restartKeyDown()));
        device.Press(Key.X);
        world.Step(1 / 60.0);
        // Only one step runs after the hook is added, so the list holds a single reading: true
        // without focus, false with it.
        Assert.Equal(new[] { restarts }, seen);
    }
}
