/*
 * Presses X on a manual input device and reads the restart key source in the early update of three
 * steps, expecting true only in the second.
 */
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Tests.Ui.Shell;

[Collection(EngineCollection.Name)]
public sealed class ShellSuspendKeyTests
{
    // Every build has the key, the player's too.
    [Fact]
    public void The_X_key_fakes_a_time_out_on_the_frame_it_goes_down()
    {
        using var world = new World();
        world.MakeCurrent();
        var device = new ManualInputDevice();
        world.Input.Device = device;
        var sources = SuspendResumeSources.Of(world);
        var seen = new List<bool>();
        using var hook = world.Hooks.Add(FramePhase.EarlyUpdate, () => seen.Add(sources.restartKeyDown()));
        world.Step(1 / 60.0);
        device.Press(Key.X);
        world.Step(1 / 60.0);
        // X is still held here, so the false expected from this step shows that the source reports
        // the press, not the hold.
        world.Step(1 / 60.0);
        Assert.Equal(new[] { false, true, false }, seen);
    }
}
