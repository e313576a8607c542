/*
 * Starts the game's executable on the regions scene and checks the result from outside, through
 * screenshots and log lines. One test compares the three cards' colours at fixed window positions;
 * the other sends clicks at chosen frames and reads the order of events from the output.
 * CountAround measures how much of a colour surrounds a point and also serves the level-up window
 * tests.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Meta.Regions;
using Platform.Engine.Rendering;
using R = Raylib_cs;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>The region select scene in the executable's window, driven by real clicks.</summary>
public sealed class RegionSelectWindowTests : IDisposable
{
    // Card centres in the 1280 by 720 window: completed region 1, selected region 2, locked region 3.
    private static readonly (int X, int Y) Completed = (373, 387), Selected = (640, 387), Locked = (906, 387);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-regions-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_cards_show_completed_selected_and_locked_regions()
    {
        var shot = Path.Combine(_dir, "regions.png");
        var (exit, output) = GameProcess.Run("--ui-scene", RegionsScene.Name, "--frames", "30", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(CountAround(shot, Completed, RegionSelectTemplates.Completed) > 10000, "the completed region's card is green");
        Assert.True(CountAround(shot, Selected, RegionSelectTemplates.Selected) > 10000, "the selected region's card is gold");
        Assert.True(CountAround(shot, Locked, RegionSelectTemplates.Locked) > 10000, "the locked region's card is grey");
    }

    [WindowFact]
    public void A_click_on_a_locked_card_shows_the_hint_and_a_click_on_an_unlocked_one_selects_it_and_closes()
    {
        var shot = Path.Combine(_dir, "closed.png");
        // The clicks land at frames 15 and 30 of 60, so the locked card is tried while the screen
        // is still open, and frames remain after the second click for the screen to close.
        var (exit, output) = GameProcess.Run("--ui-scene", RegionsScene.Name, "--frames", "60",
            "--keys", $"Click:{Locked.X}:{Locked.Y}@15,Click:{Completed.X}:{Completed.Y}@30", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var hint = output.IndexOf("Regions scene: hint LID_CLEAR_ALL_ROOMS_TO_UNLOCK_NEXT_REGION", StringComparison.Ordinal);
        var selected = output.IndexOf("Regions scene: selected region_1", StringComparison.Ordinal);
        var closed = output.IndexOf("Regions scene: closed", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. Requiring the hint at 0 or later and each next
        // position to be greater proves that the three lines exist and come in this order.
        Assert.True(hint >= 0 && selected > hint && closed > selected, output);
        Assert.DoesNotContain("Regions scene: selected region_3", output);
        Assert.True(CountAround(shot, Selected, RegionSelectTemplates.Selected) < 100, "the screen is closed");
    }

    /// <summary>Pixels near <paramref name="color"/> within 100 pixels of a card centre (image rows run top down).</summary>
    internal static int CountAround(string shot, (int X, int Y) at, Color color)
    {
        Assert.True(File.Exists(shot), "no screenshot");
        var image = R.Raylib.LoadImage(shot);
        try
        {
            var n = 0;
            // The area is a square of 200 by 200 pixels, so 40,000 is the highest count and a
            // threshold of 10000 is a quarter of it. A centre needs at least 100 pixels of image
            // to its left and above.
            for (var y = at.Y - 100; y < at.Y + 100; y++)
                for (var x = at.X - 100; x < at.X + 100; x++)
                {
                    var c = R.Raylib.GetImageColor(image, x, y);
                    // The engine colour runs from 0 to 1 and is scaled to bytes. The three channel
                    // differences are added up: 13 off in each gives 39 and counts, 14 off in each
                    // gives 42 and does not.
                    if (Math.Abs(color.R * 255 - c.R) + Math.Abs(color.G * 255 - c.G) + Math.Abs(color.B * 255 - c.B) < 40) n++;
                }
            return n;
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // unloaded even when reading a pixel throws.
            R.Raylib.UnloadImage(image);
        }
    }
}
