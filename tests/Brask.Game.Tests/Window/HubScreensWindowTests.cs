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
        Region = (640, 423), Settings = (1200, 36), Help = (346, 646), Collect = (527, 540), Double = (753, 540), FanfareTap = (640, 650),
        SelectedRegionCard = (373, 387), ClaimFirst = (953, 432), FirstChest = (340, 175), Equipment = (347, 523), Rifle = (702, 423), Quests = (933, 523),
        MainTab = (540, 215), BarCoin = (1045, 41);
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
    public void A_returning_players_challenge_dialogs_explain_the_challenge_count_each_milestones_reward_and_show_a_claim()
    {
        var data = ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"), endChallenge: false);
        using var game = Start(data);
        // The information opens by itself over the challenge the first time: a title, the explanation and OK.
        game.WaitFor("Root dialogs: shown [ChallengeInfo (Clone)]");
        var (info, _) = ReadUntil(game, t => t.Contains("OK"), "the information's OK");
        Assert.Contains("How the challenge works", info);
        Assert.Contains(info, t => t.Contains("milestone", StringComparison.Ordinal) && t.Length > 60);

        game.ClickUntil(InfoOk, "Root dialogs: shown [ChallengeDialog (Clone)]");
        // Every challenge of the content gives 5 gems, then 10 gems, then a silver chest: each row shows the bare count,
        // neither the reward's name nor its icon.
        var (texts, icons) = ReadUntil(game, t => t.Contains("1") && t.Contains("3") && t.Contains("10"), "the milestones' numbers and counts");
        Assert.Contains("5", texts);
        foreach (var named in new[] { "5 Gems", "10 Gems", "1 Silver chest" }) Assert.DoesNotContain(named, texts);
        Assert.DoesNotContain("icon_gems", icons);

        // The first milestone can be claimed at once: its claim says what it gave, then that it is claimed.
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {ClaimFirst} never showed what the claim gave"));
            game.Click(ClaimFirst);
            if (ReadScreen(game).Texts.Contains("+5")) break;
        }
        ReadUntil(game, t => t.Contains("Claimed") && !t.Contains("+5"), "the claimed milestone");
        game.ClickUntil(ChallengeClose, HubAlone);
        Assert.Empty(Brask.Game.Tests.Ui.Meta.Screens.MetaScreensWindowTests.IdsShown(game.Output));
        Assert.DoesNotContain("Error window", game.Output);
    }

    // The pale card of a currency tooltip over the spot, as the display shows it now.
    private static bool CardAt(RunningGame game, (int X, int Y) at)
    {
        var (width, _, pixels) = game.Capture();
        var n = 0;
        for (var y = at.Y - 15; y <= at.Y + 15; y++)
            for (var x = at.X - 15; x <= at.X + 15; x++)
                if (pixels[y * width + x] is { R: > 230, G: > 230, B: > 212 and < 240 }) n++;
        // Most of the spot: the card's text leaves gaps in it.
        return n > 400;
    }

    private static bool WaitForCardAt(RunningGame game, (int X, int Y) at, bool shown)
    {
        for (var i = 0; i < 40; i++)
        {
            if (CardAt(game, at) == shown) return true;
            Thread.Sleep(250);
        }
        return false;
    }

    [WindowFact]
    public void With_the_coins_tooltip_open_over_the_challenge_dialogs_X_a_click_on_the_X_closes_the_dialog()
    {
        var data = ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"), endChallenge: false);
        using var game = Start(data);
        game.WaitFor("Root dialogs: shown [ChallengeInfo (Clone)]");
        ReadUntil(game, t => t.Contains("OK"), "the information's OK");
        game.ClickUntil(InfoOk, "Root dialogs: shown [ChallengeDialog (Clone)]");

        // The coins of the dialog's own bar show their tooltip below them, where the dialog's X is.
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {BarCoin} never showed the coins' tooltip over the dialog's X"));
            game.Click(BarCoin);
            if (WaitForCardAt(game, ChallengeClose, shown: true)) break;
        }

        // The X under the tooltip still closes the dialog, and the tooltip goes with it.
        game.Until(() => game.Click(ChallengeClose), HubAlone, game.LineCount);
        Assert.True(WaitForCardAt(game, ChallengeClose, shown: false), game.Report("the coins' tooltip stayed after its dialog closed"));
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
        // The open region is the selected one: its yellow card's name and rooms are written dark, not in white.
        var yellow = Brask.Game.Ui.Meta.Regions.RegionSelectTemplates.Selected;
        (byte, byte, byte) card = ((byte)(yellow.R * 255), (byte)(yellow.G * 255), (byte)(yellow.B * 255));
        for (var tries = 0; ; tries++)
        {
            var (width, _, pixels) = game.Capture();
            if (GameProcess.Distance(GameProcess.At(pixels, width, SelectedRegionCard.X, SelectedRegionCard.Y), card) < 30)
            {
                int dark = 0, white = 0;
                for (var y = 265; y < 500; y++)
                    for (var x = SelectedRegionCard.X - 110; x < SelectedRegionCard.X + 110; x++)
                    {
                        var p = GameProcess.At(pixels, width, x, y);
                        if (p.R < 80 && p.G < 80 && p.B < 80) dark++;
                        else if (p.R > 235 && p.G > 235 && p.B > 235) white++;
                    }
                Assert.True(dark > 300 && white < 30, game.Report($"the selected card's text: {dark} dark and {white} white pixels"));
                break;
            }
            Assert.True(tries < 100, game.Report("the selected region's card never showed in yellow"));
            Thread.Sleep(100);
        }
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void Help_in_the_settings_opens_nothing_over_the_menu_in_a_build_without_a_support_widget()
    {
        var data = ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using var game = Start(data);
        game.WaitFor(HubAlone);
        game.ClickUntil(Settings, "Main menu: Settings");
        var (shown, _) = game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu (Clone)]");
        game.ClickRapidly(Help, 3);
        // The presses come before the key in the game's input: the menu they left open is the one the key closes.
        game.Press("Escape");
        var (closedAt, _) = game.WaitFor(HubAlone, shown);
        // Until the key closed it, the menu was the top dialog: Help put nothing over it.
        Assert.All(game.Lines.Skip(shown).Take(closedAt - shown).Where(l => l.Contains("Root dialogs:")),
            l => Assert.Contains("shown [LandingScreenContent (Clone), SettingsMenu (Clone)]", l));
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

    [WindowFact]
    public void Reward_cards_and_the_hubs_counters_show_their_icons_and_the_item_dialog_names_its_item()
    {
        var data = Path.Combine(_dir, "data");
        // Level 3 with its fanfare still to see, and the first chest earned by two runs of two rooms.
        ReturningPlayer.PlantProgress(data, 50, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.PlayRuns(data, 2, roomsCleared: 2);
        using var game = Start(data);
        game.WaitFor("Root dialogs: shown [LevelUpFanfare (Clone)]");
        // The fanfare's cards: each reward's icon above its name and count ("×300").
        var (fanfare, fanfareIcons) = ReadUntil(game, t => t.Any(c => c.StartsWith('×')), "the fanfare's first card");
        game.ClickUntil(FanfareTap, HubAlone);
        var (hub, hubIcons) = ReadScreen(game);
        Assert.Contains("icon_coins", hubIcons);
        Assert.Contains("icon_lives", hubIcons);
        var cardIcons = Added(fanfareIcons, hubIcons);
        Assert.True(cardIcons.Count >= Added(fanfare, hub).Count(t => t.StartsWith('×')), game.Report($"the fanfare's cards show the icons [{string.Join(", ", cardIcons)}]"));

        // The earned chest's reward dialog: its cards likewise.
        game.ClickUntil(FirstChest, "Chest reward: ");
        var (chest, chestIcons) = ReadUntil(game, t => t.Count(c => c.StartsWith('×')) >= 1, "the chest's reward cards");
        var counts = Added(chest, hub).Count(t => t.StartsWith('×'));
        Assert.True(Added(chestIcons, hubIcons).Count >= counts, game.Report($"{counts} chest reward cards with the icons [{string.Join(", ", Added(chestIcons, hubIcons))}]"));
        game.ClickUntil(FanfareTap, HubAlone);

        // The starting kit's rifle, the list's second card after the vest of level 3: its dialog is headed by its name.
        game.ClickUntil(Equipment, "Main menu: Equipment");
        game.ClickUntil(Rifle, "ItemDetailsDialog (Clone)]", tries: 5);
        Assert.Contains("Assault rifle", ReadUntil(game, t => t.Contains("Recycle"), "the item dialog's buttons").Texts);
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void In_a_4_to_3_window_the_hub_keeps_Fight_below_the_chests_and_the_rows_scroll_arrow_in_view()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        using var game = Start(data);
        game.WaitFor(HubAlone);
        var window = game.XDo("search", "--sync", "--onlyvisible", "--name", "Brask").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        game.XDo("windowsize", window, "800", "600");
        // Fight's green at the window's middle column, and above it the hub's background before the chests' panel.
        static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.G > p.B + 60;
        var background = Brask.Game.Ui.Meta.Landing.LandingTemplates.Background;
        (byte, byte, byte) hub = ((byte)(background.R * 255), (byte)(background.G * 255), (byte)(background.B * 255));
        for (var tries = 0; ; tries++)
        {
            var (width, height, pixels) = game.Capture();
            // Outside the shrunk window the screen is the X server's own black.
            var shrunk = GameProcess.Distance(GameProcess.At(pixels, width, 1000, 650), (0, 0, 0)) < 10;
            var top = Enumerable.Range(0, 600).FirstOrDefault(y => Green(GameProcess.At(pixels, width, 400, y)), -1);
            var gap = 0;
            for (var y = top - 1; y > 0 && GameProcess.Distance(GameProcess.At(pixels, width, 400, y), hub) < 30; y--) gap++;
            // The row's arrow: the white ">" at the right end of the chests, inside the window.
            var arrow = 0;
            for (var y = 150; y < 230; y++)
                for (var x = 740; x < 800; x++)
                    if (GameProcess.At(pixels, width, x, y) is { R: > 220, G: > 220, B: > 220 }) arrow++;
            if (shrunk && top > 150 && top < 400 && gap >= 3 && arrow > 8) break;
            Assert.True(tries < 100, game.Report($"at 800 by 600: Fight's top at {top}, {gap} rows of background above it, {arrow} pixels of the arrow (shrunk: {shrunk})"));
            Thread.Sleep(100);
        }
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void A_quest_done_reads_no_progress_of_zero_and_the_main_quests_fit_their_panel()
    {
        var data = Path.Combine(_dir, "data");
        // Level 3, where the quests open, then five runs (the quest counts from its start): "Start 3 runs" is done and waits for its claim.
        ReturningPlayer.PlantProgress(data, 50, 3, "tutorial_open_meta", "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.PlayRuns(data, 5, roomsCleared: 0);
        using var game = Start(data);
        game.WaitFor(HubAlone);
        game.ClickUntil(Quests, "Main menu: Quests");
        var (daily, _) = ReadUntil(game, t => t.Contains("Main"), "the quest pools' tabs");
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {MainTab} never showed the main quests"));
            game.Click(MainTab);
            var texts = ReadScreen(game).Texts;
            var done = texts.IndexOf("Start 3 runs");
            if (done < 0 || !texts.Contains("Claim")) continue;
            // The row's next text is its reward, not a count of progress.
            Assert.DoesNotMatch(@"^\d+ / \d+$", texts[done + 1]);
            break;
        }
        // Five rows, each inside the panel: below its lower edge only the dimmed hub shows.
        var row = Brask.Game.Ui.Meta.Quests.QuestsTemplates.Row;
        (byte, byte, byte) rowColor = ((byte)(row.R * 255), (byte)(row.G * 255), (byte)(row.B * 255));
        var (width, _, pixels) = game.Capture();
        var below = 0;
        for (var y = 684; y < 720; y++)
            for (var x = 210; x < 1070; x++)
                if (GameProcess.Distance(GameProcess.At(pixels, width, x, y), rowColor) < 12) below++;
        Assert.True(below < 200, game.Report($"{below} pixels of quest rows below the panel"));
        Assert.DoesNotContain("Error window", game.Output);
    }
}
