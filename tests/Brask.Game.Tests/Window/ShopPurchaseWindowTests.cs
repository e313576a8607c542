using System.Text.RegularExpressions;
using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>The shop under a player's rapid clicks: each burst buys a gem pack once, and a second purchase in the session shows its rewards like the first.</summary>
public sealed class ShopPurchaseWindowTests : IDisposable
{
    // In the 1280 by 720 window, in the shop below its top panel: the show-more button of a shop without a starter
    // offer running, the small gem pack's buy button in the whole list, the purchase rewards' OK.
    private static readonly (int X, int Y) ShowMore = (340, 273), Buy = (340, 337), RewardsOk = (640, 483);
    private const string ShopOnTop = "Root dialogs: shown [Bank (Clone)], hidden [LandingScreenContent (Clone)]";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-shop-purchase-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Twenty_rapid_clicks_on_a_buy_button_buy_once_and_a_second_purchase_shows_its_rewards_without_an_error()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.HoldIdleRewards(data);
        // The development build, for its key that opens the shop.
        using var game = RunningGame.Start("--data", data, "--dev");
        var (hub, _) = game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)], hidden [");
        game.Press("F7");
        var (shop, _) = game.WaitFor(ShopOnTop, hub);
        // A player the starter offer is not for: the gem packs are behind the show-more button.
        game.ClickUntil(ShowMore, "Shop: every item shown");
        var from = game.WaitFor("Shop: every item shown", shop).Index;
        for (var burst = 1; burst <= 2; burst++)
        {
            game.ClickRapidly(Buy, 20);
            var (shown, _) = game.WaitFor("Purchase rewards shown: ", from);
            var (ended, _) = game.WaitFor("ended: Successed", from);
            var ok = game.WaitFor("Root dialogs: shown [IapRewardsReceived (Clone)]", from).Index;
            for (var tries = 0; !game.TryWaitFor(ShopOnTop, out var back, Math.Max(shown, ended) + 1, TimeSpan.FromSeconds(5)); tries++)
            {
                Assert.True(tries < 60, game.Report("the purchase rewards' OK never brought the shop back"));
                game.Click(RewardsOk);
            }
            from = game.WaitFor(ShopOnTop, Math.Max(ok, Math.Max(shown, ended)) + 1).Index;
            Assert.Equal(burst, Regex.Matches(game.Output, "is pending\\.").Count);
        }
        Assert.DoesNotContain("Error window", game.Output);
        Assert.DoesNotContain("ObjectDisposedException", game.Output);
    }
}
