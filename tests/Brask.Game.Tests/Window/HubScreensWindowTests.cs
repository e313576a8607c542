using System.Text.RegularExpressions;
using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>
/// What the hub's own dialogs show a returning player, driven through the X server with real clicks: the challenge's
/// two dialogs at the start, a chest card's tooltip and the region list; each read off the screen's texts and icons.
/// </summary>
public sealed class HubScreensWindowTests : IDisposable
{
    // In the 1280 by 720 window: the challenge information's OK, the challenge dialog's X, the hub's second chest card,
    // an empty spot below the hub's bottom row and the region button.
    private static readonly (int X, int Y) InfoOk = (640, 476), ChallengeClose = (1033, 147), SecondChest = (484, 175), Elsewhere = (200, 650),
        Region = (640, 423), Settings = (1200, 36), Help = (346, 646), Collect = (527, 540), Double = (753, 540);
    private const string HubAlone = "Root dialogs: shown [LandingScreenContent (Clone)], hidden []";
    // A tooltip's line of contents: each reward by its name and count ("Coins x300").
    private static readonly Regex TooltipItems = new(@"\| [A-Z][A-Za-z ]* x\d+");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-hub-screens-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static RunningGame Start(string data) =>
        // Scripted input (an entry that never comes) lets F9 log what the screen shows.
        RunningGame.Start("--data", data, "--keys", "Texts@menu+100000000");

    /// <summary>The texts on screen now, one per label, and the names of the icons drawn.</summary>
    private static (List<string> Texts, List<string> Icons) ReadScreen(RunningGame game)
    {
        var at = RunEndWindowTests.ReadTexts(game);
        var icons = game.WaitFor("Screen icons: ", at).Line;
        static List<string> Items(string line, string mark) => line[(line.IndexOf(mark, StringComparison.Ordinal) + mark.Length)..].Split(" | ").ToList();
        return (Items(game.Lines[at], "Screen texts: "), Items(icons, "Screen icons: "));
    }

    /// <summary>The screen read again until it holds what <paramref name="done"/> looks for (a list fills after its dialog shows).</summary>
    private static (List<string> Texts, List<string> Icons) ReadUntil(RunningGame game, Func<List<string>, bool> done, string what)
    {
        for (var tries = 0; ; tries++)
        {
            var screen = ReadScreen(game);
            if (done(screen.Texts)) return screen;
            Assert.True(tries < 20, game.Report("the screen never showed " + what));
        }
    }

    /// <summary>The items of <paramref name="all"/> left once each one of <paramref name="under"/> is taken out: what a dialog adds.</summary>
    private static List<string> Added(List<string> all, List<string> under)
    {
        var left = all.ToList();
        foreach (var item in under) left.Remove(item);
        return left;
    }

    [WindowFact]
    public void A_returning_players_challenge_dialogs_explain_the_challenge_and_name_each_milestones_reward_with_its_icon()
    {
        var data = ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"), endChallenge: false);
        using var game = Start(data);
        // The information opens by itself over the challenge the first time: a title, the explanation and OK.
        game.WaitFor("Root dialogs: shown [ChallengeInfo (Clone)]");
        var (info, _) = ReadUntil(game, t => t.Contains("OK"), "the information's OK");
        Assert.Contains("How the challenge works", info);
        Assert.Contains(info, t => t.Contains("milestone", StringComparison.Ordinal) && t.Length > 60);

        game.ClickUntil(InfoOk, "Root dialogs: shown [ChallengeDialog (Clone)]");
        // Every challenge of the content gives 5 gems, then 10 gems, then a silver chest: each row says its count and
        // what it is of, the reward's icon beside it.
        var (texts, icons) = ReadUntil(game, t => t.Contains("1") && t.Contains("3"), "the milestones' numbers");
        foreach (var reward in new[] { "5 Gems", "10 Gems", "1 Silver chest" }) Assert.Contains(reward, texts);
        Assert.Equal(2, icons.Count(i => i == "icon_gems"));
        Assert.Contains("icon_chest_silver", icons);

        game.ClickUntil(ChallengeClose, HubAlone);
        Assert.Empty(Brask.Game.Tests.Ui.Meta.Screens.MetaScreensWindowTests.IdsShown(game.Output));
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void A_chest_cards_tooltip_names_its_contents_and_closes_on_a_click_elsewhere_and_locked_regions_say_so()
    {
        var data = ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using var game = Start(data);
        game.WaitFor(HubAlone);

        // A locked chest's card opens its tooltip: the chest's name, its hint and what it may hold, by name.
        List<string> shown, hub;
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {SecondChest} never opened the chest's tooltip"));
            game.Click(SecondChest);
            shown = ReadScreen(game).Texts;
            if (TooltipItems.IsMatch(" | " + string.Join(" | ", shown))) break;
        }
        Assert.Empty(Brask.Game.Tests.Ui.Meta.Screens.MetaScreensWindowTests.IdsShown(game.Output));

        // A click elsewhere on the hub closes it.
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {Elsewhere} never closed the chest's tooltip"));
            game.Click(Elsewhere);
            hub = ReadScreen(game).Texts;
            if (!TooltipItems.IsMatch(" | " + string.Join(" | ", hub))) break;
        }
        Assert.True(Added(shown, hub).Count >= 3, game.Report("the tooltip shows its name, hint and contents"));

        // The region list: the open region counts its rooms, the two regions still locked say so instead.
        RunEndWindowTests.ClickUntilAny(game, Region, "Main menu: Regions");
        game.WaitFor("Root dialogs: shown [RegionSelectScreen (Clone)]");
        var cards = Added(ReadUntil(game, t => t.Contains("Choose a region"), "the region cards").Texts, hub);
        Assert.Equal(2, cards.Count(t => t == "Locked"));
        Assert.Single(cards, t => t.StartsWith("Rooms ", StringComparison.Ordinal));
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void Help_in_the_settings_says_that_support_is_not_available_in_this_version()
    {
        var data = ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using var game = Start(data);
        game.WaitFor(HubAlone);
        game.ClickUntil(Settings, "Main menu: Settings");
        game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu (Clone)]");
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {Help} never said anything"));
            game.Click(Help);
            if (ReadScreen(game).Texts.Contains("Support is not available in this version.")) break;
        }
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void The_idle_rewards_Double_button_is_greyed_while_no_video_can_be_watched()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        RunEndWindowTests.GatherAnHourOfIdleRewards(data);
        using var game = Start(data);
        game.WaitFor("Root dialogs: shown [AfkRewardsDialog (Clone)]");
        Assert.Contains("Double", ReadUntil(game, t => t.Contains("Double"), "the Double button").Texts);
        // Once the dialog has opened (Collect in its green), Double is grey, not the blue of a button that answers.
        for (var tries = 0; ; tries++)
        {
            var (width, _, pixels) = game.Capture();
            var collect = GameProcess.At(pixels, width, Collect.X, Collect.Y);
            if (collect.G > collect.R + 60 && collect.G > collect.B + 60)
            {
                var (r, g, b) = GameProcess.At(pixels, width, Double.X, Double.Y);
                Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 40 && r > 40, $"Double drawn in ({r}, {g}, {b})");
                break;
            }
            Assert.True(tries < 100, game.Report($"Collect never showed in green: {collect}"));
            Thread.Sleep(100);
        }
        Assert.DoesNotContain("Error window", game.Output);
    }
}
