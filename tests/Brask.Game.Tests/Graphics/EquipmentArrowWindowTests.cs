using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Graphics;

/// <summary>The equipment screen's sort arrow, reached through the hub with real clicks.</summary>
public sealed class EquipmentArrowWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-equipment-arrow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // In the 1280 by 720 window: the hub's equipment button, the equipment screen's sort button and its arrow.
    public static readonly (int X, int Y) HubEquipment = (347, 524), Sort = (173, 243), Arrow = (239, 243);

    private (int Width, int Height, (byte R, byte G, byte B)[] Pixels) Shot(string name, string data, params string[] clicks)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(460, clicks), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu shown", output);
        return GameProcess.ReadPng(shot);
    }

    [RunsLong]
    [WindowFact]
    public void The_sort_arrow_points_down_while_closed_and_flips_up_while_the_options_are_open()
    {
        var data = Path.Combine(_dir, "data");
        // Both equipment tutorials done: the screen opens without a highlight in the way.
        EquipmentTutorialWindowTests.Plant(data, 2, new(), "tutorial_equip", "tutorial_region_chests", "tutorial_upgrade");
        var closed = Shot("closed", data, GameProcess.ClickFromMenu(HubEquipment, 200));
        var open = Shot("open", data, GameProcess.ClickFromMenu(HubEquipment, 200), GameProcess.ClickFromMenu(Sort, 360));
        // White arrow pixels above and below the arrow's middle row: a down arrow is wide at its top.
        (int Upper, int Lower) Halves((int Width, int Height, (byte R, byte G, byte B)[] Pixels) shot)
        {
            var (upper, lower) = (0, 0);
            for (var y = Arrow.Y - 12; y < Arrow.Y + 12; y++)
                for (var x = Arrow.X - 14; x < Arrow.X + 14; x++)
                    if (GameProcess.At(shot.Pixels, shot.Width, x, y) is { R: > 220, G: > 220, B: > 220 })
                    {
                        if (y < Arrow.Y) upper++;
                        else lower++;
                    }
            return (upper, lower);
        }
        var (closedUp, closedDown) = Halves(closed);
        var (openUp, openDown) = Halves(open);
        var counts = $"closed {closedUp} above and {closedDown} below, open {openUp} above and {openDown} below";
        Assert.True(closedUp + closedDown > 30 && openUp + openDown > 30, "no arrow on the sort button: " + counts);
        Assert.True(closedUp > closedDown * 2, counts);
        Assert.True(openDown > openUp * 2, counts);
    }
}
