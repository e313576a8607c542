using Brask.Game.Debug;
using Platform.Engine.Devices;

namespace Brask.Game.Tests.Window;

/// <summary>Scripted clicks land where the window shows things, counted from the window's top-left as screenshots are.</summary>
public sealed class MenuClickWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-clicks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(1200, 37, 720, 683)]
    [InlineData(640, 360, 720, 360)]
    [InlineData(10, 700, 800, 100)]
    public void A_scripted_click_is_turned_from_window_pixels_into_the_engines_pointer(int x, int y, int height, int engineY)
    {
        var device = new ScriptedKeys(new SizedDevice(height), ScriptedKeys.Parse($"Click:{x}:{y}@5"), () => 5);
        var snapshot = new InputSnapshot();
        device.Sample(snapshot);
        Assert.Equal(new System.Numerics.Vector2(x, engineY), snapshot.MousePosition);
        Assert.True(snapshot.MouseHeld[0]);
    }

    [WindowTheory]
    // Top right, bottom left and the bottom row's middle of the hub, below its centre; equipment and talents are
    // still locked for a player who has not met them in the menu tutorial, so their buttons show why.
    [InlineData(1200, 37, "Main menu: Settings")]
    [InlineData(347, 524, "Hint: LID_INVENTORY_LOCKED")]
    [InlineData(640, 524, "Hint: LID_TALENTS_LOCKED")]
    public void After_a_normal_boot_a_click_away_from_the_centre_reaches_its_hub_button(int x, int y, string logged)
    {
        var data = Path.Combine(_dir, "data");
        Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(data);
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(320, GameProcess.ClickFromMenu((x, y), 260)), "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var menu = output.IndexOf("Main menu shown", StringComparison.Ordinal);
        var click = output.IndexOf(logged, StringComparison.Ordinal);
        Assert.True(menu >= 0 && click > menu, output);
    }

    private sealed class SizedDevice(int height) : IInputDevice
    {
        public void Sample(InputSnapshot snapshot) => snapshot.ScreenSize = new System.Numerics.Vector2(1280, height);
    }
}
