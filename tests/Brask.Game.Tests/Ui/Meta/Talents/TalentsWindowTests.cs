using Brask.Game.Tests.Meta;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Meta.Talents;

namespace Brask.Game.Tests.Ui.Meta.Talents;

/// <summary>The talents screen from the hub of a normal start, driven by real clicks on the window.</summary>
public sealed class TalentsWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's talents button, the first talent's cell and the tooltip's buy button.
    private static readonly (int X, int Y) TalentsButton = (640, 524), FirstTalent = (360, 160), Buy = (1053, 503);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-talents-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_hubs_talents_button_opens_the_talents_and_a_click_on_buy_buys_the_first_talent_for_good()
    {
        var data = Path.Combine(_dir, "data");
        // Level 2 with the talents tutorial done: the first talent can be bought with the starting coins.
        ReturningPlayer.PlantProgress(data, 30, 2, "tutorial_talents");
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        var before = File.ReadAllText(save);

        var opened = Path.Combine(_dir, "opened.png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(300, GameProcess.ClickFromMenu(TalentsButton, 260)), "--screenshot", opened, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu: Talents", output);
        Assert.True(RegionSelectWindowTests.CountAround(opened, FirstTalent, TalentsTemplates.CanBePurchased) > 5000, "the first talent's cell shows it can be bought\n" + output);

        var bought = Path.Combine(_dir, "bought.png");
        ReturningPlayer.CollectIdleRewards(data);
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(380, GameProcess.ClickFromMenu(TalentsButton, 260), GameProcess.ClickFromMenu(FirstTalent, 300),
            GameProcess.ClickFromMenu(Buy, 340)), "--screenshot", bought, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(RegionSelectWindowTests.CountAround(bought, FirstTalent, TalentsTemplates.Purchased) > 5000, "the bought talent's cell turns green\n" + output);
        Assert.NotEqual(before, File.ReadAllText(save));
        Assert.Contains("talent_toughness", File.ReadAllText(save));

        // A second start over the same folder shows the talent bought.
        var again = Path.Combine(_dir, "again.png");
        ReturningPlayer.CollectIdleRewards(data);
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(300, GameProcess.ClickFromMenu(TalentsButton, 260)), "--screenshot", again, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(RegionSelectWindowTests.CountAround(again, FirstTalent, TalentsTemplates.Purchased) > 5000, "the talent stays bought after a restart\n" + output);
    }
}
