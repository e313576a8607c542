using Brask.Demk.Meta.Protocol;
using Brask.Game.Tests.Meta;
using Brask.Game.Tests.Ui.Meta;
using Brask.Game.Ui.Meta.Chests;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>The hub's region chests from a normal start: a chest earned by region progress is claimed with a real click.</summary>
public sealed class ChestsWindowTests : IDisposable
{
    // In the 1280 by 720 window: the first chest slot of the row (region 1's chest after room 2).
    private static readonly (int X, int Y) FirstChest = (340, 175);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-chests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A returning player with two runs that cleared two rooms of the first region, every menu tutorial but the
    /// chests one done: the first chest is earned and the chests tutorial points at it.
    /// </summary>
    internal static void PlantChestProgress(string data)
    {
        ReturningPlayer.PlantProgress(data, 0, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.PlayRuns(data, 2, roomsCleared: 2);
    }

    [WindowFact]
    public void An_earned_chest_is_highlighted_by_the_tutorial_and_a_click_claims_it_into_the_save()
    {
        var data = Path.Combine(_dir, "data");
        PlantChestProgress(data);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();

        var ready = Path.Combine(_dir, "ready.png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(280), "--screenshot", ready, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu shown", output);
        Assert.True(RegionSelectWindowTests.CountAround(ready, FirstChest, ChestsTemplates.Claimable) > 3000, "the earned chest's slot shows it can be opened\n" + output);
        Assert.True(RegionSelectWindowTests.CountAround(ready, FirstChest, ChestsTemplates.Highlight) > 500, "the tutorial highlights the chest\n" + output);
        Assert.True(RegionSelectWindowTests.CountAround(ready, FirstChest, Brask.Game.Ui.Meta.Icons.IconSprites.Set["icon_chest_wood"].Color) > 500,
            "the slot shows its chest's icon\n" + output);
        var before = File.ReadAllText(save);
        Assert.DoesNotContain("tutorial_region_chests", before);

        var claimed = Path.Combine(_dir, "claimed.png");
        ReturningPlayer.CollectIdleRewards(data);
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(340, GameProcess.ClickFromMenu(FirstChest, 280)), "--screenshot", claimed, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var menu = output.IndexOf("Main menu shown", StringComparison.Ordinal);
        var reward = output.IndexOf("Chest reward: ", StringComparison.Ordinal);
        Assert.True(menu >= 0 && reward > menu, "the claim shows the chest's reward\n" + output);
        Assert.True(RegionSelectWindowTests.CountAround(claimed, (640, 360), Brask.Game.Ui.Meta.Widgets.WidgetTemplates.Card) > 5000, "the reward dialog shows its cards\n" + output);
        var after = File.ReadAllText(save);
        Assert.NotEqual(before, after);
        Assert.Contains("tutorial_region_chests", after);
    }

    /// <summary>
    /// A Level 1 hub, no chest earned: the row runs past the window's edge and may be scrolled. The wheel over the row
    /// moves it on, and a drag across it pulls it back to its start, through the X server.
    /// </summary>
    [WindowFact]
    public void The_chest_row_of_a_level_1_hub_scrolls_by_the_wheel_and_by_a_drag()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        using var game = RunningGame.Start("--data", data);
        var (at, _) = game.WaitFor("Chest row at 0: arrows left off, right on");

        // The wheel turned away from the player moves the row on, as in the other lists.
        game.MoveTo((800, 175));
        (at, _) = game.Until(() => game.XDo("click", "--repeat", "3", "--delay", "80", "4"), "arrows left on, right on", at);

        // A drag to the right pulls the row back to its start.
        (at, _) = game.Until(() =>
        {
            game.MoveTo((400, 175));
            game.XDo("mousedown", "1");
            for (var x = 400; x <= 1200; x += 50) game.MoveTo((x, 175));
            game.XDo("mouseup", "1");
        }, "arrows left off, right on", at);
        Assert.DoesNotContain("Error window", game.Output);
    }
}
