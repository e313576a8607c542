using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.Shop;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>The quests window and the shop in the executable's window, driven by real clicks.</summary>
public sealed class MetaScreensWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-meta-screens-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_quests_window_claims_a_completed_quest_and_shows_the_reward_dialog()
    {
        var before = Path.Combine(_dir, "quests.png");
        var (exit, output) = GameProcess.Run("--ui-scene", MetaScreensScenes.Quests, "--frames", "40", "--screenshot", before, "--data", Path.Combine(_dir, "a"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var (width, _, pixels) = GameProcess.ReadPng(before);
        // The completed quest's row comes first, with its green claim button on the right.
        Assert.True(ScreenPixels.CountNear(pixels, width, 930, 275, 1050, 330, Brask.Game.Ui.Shell.ShellTemplates.ButtonGreen) > 2000, "no claim button on the first row");
        Assert.True(ScreenPixels.CountNear(pixels, width, 210, 260, 1070, 345, QuestsTemplates.RowCompleted) > 5000, "the first row is not the completed quest's");

        var after = Path.Combine(_dir, "claimed.png");
        (exit, output) = GameProcess.Run("--ui-scene", MetaScreensScenes.Quests, "--frames", "90", "--keys", "Click:990:303@30,Click:990:303@40",
            "--screenshot", after, "--data", Path.Combine(_dir, "b"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var claim = output.IndexOf("Quests scene: claim quest_rooms_10", StringComparison.Ordinal);
        var reward = output.IndexOf("Quests scene: reward dialog LID_QUEST_CLAIM_REWARD_CAPTION", StringComparison.Ordinal);
        Assert.True(claim >= 0 && reward > claim, output);
        // Granted once: the second press lands on the open reward dialog, not on a second claim.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(output, "Quests scene: reward dialog"));
        Assert.Contains("sc=50", output[reward..]);
        Assert.DoesNotContain("[Exception]", output);
        (width, _, pixels) = GameProcess.ReadPng(after);
        Assert.True(ScreenPixels.CountNear(pixels, width, 930, 275, 1050, 330, Brask.Game.Ui.Shell.ShellTemplates.ButtonGreen) < 500, "the claim button still shows");
    }

    private string PlantReturningPlayer()
    {
        return Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
    }

    private int GreenButtons((byte R, byte G, byte B)[] pixels, int width, params int[] xs) =>
        xs.Count(x => ScreenPixels.CountNear(pixels, width, x - 80, 315, x + 80, 360, Brask.Game.Ui.Shell.ShellTemplates.ButtonGreen) > 3000);

    [WindowFact]
    public void The_shop_opens_from_its_debug_entry_with_the_starter_pack_beside_show_more_and_sells_it_once()
    {
        var data = PlantReturningPlayer();
        Brask.Game.Tests.Meta.ReturningPlayer.PlantStarterOffer(data);
        var opened = Path.Combine(_dir, "opened.png");
        // F7 opens the shop once the menu is up.
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(120, "F7@menu+40"), "--screenshot", opened, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var menu = output.IndexOf("Main menu shown", StringComparison.Ordinal);
        var shop = output.IndexOf("Debug: shop", StringComparison.Ordinal);
        Assert.True(menu >= 0 && shop > menu, output);
        Assert.DoesNotContain("could not be shown", output);
        Assert.DoesNotContain("[Exception]", output);
        var (width, _, pixels) = GameProcess.ReadPng(opened);
        // The priority row: the two-place starter pack with its buy button, then the blue show-more button.
        Assert.Equal(1, GreenButtons(pixels, width, 480));
        Assert.Equal(0, GreenButtons(pixels, width, 900));
        Assert.True(ScreenPixels.CountNear(pixels, width, 780, 190, 1020, 360, Brask.Game.Ui.Shell.ShellTemplates.ButtonBlue) > 20000, "no show-more button beside the starter pack");
        // The shop's top panel: the soft currency's coin and count at the right of the strip along the top.
        Assert.True(ScreenPixels.CountNear(pixels, width, 1020, 20, 1190, 62, Brask.Game.Ui.Meta.TopPanel.TopBarTemplates.Coin) > 500, "no soft currency in the shop's top panel");

        var bought = Path.Combine(_dir, "starter.png");
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(320, "F7@menu+40", GameProcess.ClickFromMenu((480, 337), 120)), "--screenshot", bought, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Purchase rewards shown: currency_gems=200, sc=2000, immortality_1h=1", output);
        Assert.DoesNotContain("[Exception]", output);
        (width, _, pixels) = GameProcess.ReadPng(bought);
        Assert.True(ScreenPixels.CountNear(pixels, width, 560, 300, 720, 390, ShopTemplates.Reward) > 3000, "no reward card in the purchase rewards dialog");
        var gems = Gems(data);

        // Bought once, the starter pack is gone from the shop while its offer still runs: the show-more button leads
        // the priority row alone, and a click where its buy button was buys nothing.
        var again = Path.Combine(_dir, "again.png");
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(320, "F7@menu+40", GameProcess.ClickFromMenu((480, 337), 120)), "--screenshot", again, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        Assert.DoesNotContain("Purchase rewards shown", output);
        Assert.DoesNotContain("is pending.", output);
        (width, _, pixels) = GameProcess.ReadPng(again);
        Assert.Equal(0, GreenButtons(pixels, width, 340, 480, 620, 900));
        Assert.True(ScreenPixels.CountNear(pixels, width, 220, 190, 460, 360, Brask.Game.Ui.Shell.ShellTemplates.ButtonBlue) > 20000, "no show-more button leading the priority row");
        Assert.Equal(gems, Gems(data));
    }

    private static long Gems(string data) => long.Parse(System.Text.RegularExpressions.Regex.Match(
        File.ReadAllText(Assert.Single(Directory.GetFiles(data, "offlineGameState_*"))), "\"currency_gems\":\\{\"count\":(\\d+)").Groups[1].Value);

    /// <summary>
    /// Words of the "Screen texts: " lines that are record ids, as they are or in upper case, or that are written in
    /// snake case: what a player would read as an internal name.
    /// </summary>
    internal static List<string> IdsShown(string output)
    {
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in reference.GetAll<Brask.Reference.EntityRef>())
            if (record.id.id is { Length: > 1 } id) ids.UnionWith([id, id.ToUpperInvariant()]);
        var found = new List<string>();
        foreach (var line in output.Split('\n').Where(l => l.Contains("Screen texts: ", StringComparison.Ordinal)))
            foreach (var word in System.Text.RegularExpressions.Regex.Split(line[(line.IndexOf("Screen texts: ", StringComparison.Ordinal) + 14)..], "[^A-Za-z0-9_]+"))
                if (word.Trim('_').Contains('_') || ids.Contains(word)) found.Add(word);
        return found;
    }

    [WindowFact]
    public void The_shop_its_whole_list_and_its_purchase_rewards_name_what_they_sell_by_no_record_id()
    {
        var data = PlantReturningPlayer();
        Brask.Game.Tests.Meta.ReturningPlayer.PlantStarterOffer(data);
        // The priority row, then the whole list behind show-more.
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(260, "F7@menu+40", "Texts@menu+130", GameProcess.ClickFromMenu((900, 273), 140), "Texts@menu+250"),
            "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(output, "Screen texts: ").Count);
        Assert.Contains("Shop: every item shown", output);
        var shop = output.Split('\n').First(l => l.Contains("Screen texts: ", StringComparison.Ordinal));
        // The starter pack's row names itself and shows its rewards' counts (their icons beside them).
        Assert.Contains("2000", shop);
        Assert.Empty(IdsShown(output));

        // The purchase rewards dialog of the starter pack.
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(320, "F7@menu+40", GameProcess.ClickFromMenu((480, 337), 120), "Texts@menu+310"), "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var shown = output.IndexOf("Purchase rewards shown", StringComparison.Ordinal);
        Assert.True(shown >= 0 && output.IndexOf("Screen texts: ", shown, StringComparison.Ordinal) > shown, output);
        Assert.Empty(IdsShown(output));
        Assert.DoesNotContain("[Exception]", output);
    }

    [WindowFact]
    public void The_shops_show_more_button_reveals_every_product_and_a_purchase_shows_what_it_granted()
    {
        var data = PlantReturningPlayer();
        var listed = Path.Combine(_dir, "shop.png");
        // With no starter offer running, the show-more button leads the priority row alone; it reveals the full list,
        // which scrolls to its last row: the small, medium and large gem packs.
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(220, "F7@menu+40", GameProcess.ClickFromMenu((340, 273), 100)), "--screenshot", listed, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        var (width, _, pixels) = GameProcess.ReadPng(listed);
        Assert.Equal(3, GreenButtons(pixels, width, 340, 620, 900));
        Assert.True(ScreenPixels.CountNear(pixels, width, 220, 190, 1020, 300, Brask.Game.Ui.Shell.ShellTemplates.ButtonBlue) < 2000, "the show-more button is still shown");

        var bought = Path.Combine(_dir, "bought.png");
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(420, "F7@menu+40", GameProcess.ClickFromMenu((340, 273), 100), GameProcess.ClickFromMenu((620, 337), 220)),
            "--screenshot", bought, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Purchase rewards shown: currency_gems=500", output);
        (width, _, pixels) = GameProcess.ReadPng(bought);
        Assert.True(ScreenPixels.CountNear(pixels, width, 560, 300, 720, 390, ShopTemplates.Reward) > 3000, "no reward card in the purchase rewards dialog");
    }
}
