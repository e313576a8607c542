using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>The cheat-command tree over the menus of a development build, driven by real keys and clicks.</summary>
public sealed class CheatTreeWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-cheat-tree-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The tree panel's first row, and on a command's row its Run button (1280 x 720).
    private static readonly (int X, int Y) FirstRow = (950, 93);
    private static readonly (int X, int Y) Run = (1192, 93);
    private static readonly (int X, int Y) AmountField = (947, 93);

    private static long SoftCurrency(string data) =>
        long.Parse(Regex.Match(File.ReadAllText(Directory.GetFiles(data, "offlineGameState_v10_*").Single()), "\"persistent\":\\{\"sc\":\\{\"count\":(\\d+)").Groups[1].Value);

    /// <summary>Opens the tree on the hub and walks to the currency commands.</summary>
    private static RunningGame OpenCurrencyCommands(string data)
    {
        var game = GameProcess.Start("--dev", "--data", data);
        var (at, _) = game.WaitFor("Main menu shown");
        (at, _) = game.Until(() => game.Press("grave"), "Cheat tree shows root", at);
        (at, _) = game.Until(() => game.Click(FirstRow), "Cheat tree shows root.Meta", at);
        game.Until(() => game.Click(FirstRow), "Cheat tree shows root.Meta.Currency", at);
        return game;
    }

    [WindowFact]
    public void The_back_quote_key_opens_the_tree_whose_AddCoins_gives_soft_currency_kept_in_the_save()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using (var game = OpenCurrencyCommands(data))
        {
            var (at, line) = game.WaitFor("Cheat tree shows root.Meta.Currency");
            (at, line) = game.Until(() => game.Click(Run), "Cheats: AddCoins 100, soft currency", at + 1, tries: 1);
            var first = long.Parse(Regex.Match(line, @"soft currency (\d+)").Groups[1].Value);
            Assert.Equal(first, SoftCurrency(data));
            (at, line) = game.Until(() => game.Click(Run), "Cheats: AddCoins 100, soft currency " + (first + 100), at + 1, tries: 1);
            Assert.Equal(first + 100, SoftCurrency(data));
            // Ended as a crash would end it: what was run is kept all the same.
            game.Kill();
        }
        // After a restart the server's save holds what the tree gave, and the tree opens again.
        using var again = OpenCurrencyCommands(data);
        var index = again.WaitFor("Cheat tree shows root.Meta.Currency").Index;
        again.Until(() => again.Click(Run), "Cheats: AddCoins 100, soft currency " + (SoftCurrency(data) + 100), index, tries: 1);
    }

    [WindowFact]
    public void A_parameter_typed_into_the_tree_is_kept_across_a_restart()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using (var game = OpenCurrencyCommands(data))
        {
            var (at, _) = game.WaitFor("Cheat tree shows root.Meta.Currency");
            game.Click(AmountField);
            // Select the default "100" and type over it.
            game.Press("ctrl+a");
            foreach (var key in new[] { "2", "5", "0" }) game.Press(key);
            // Run is clicked again if a loaded frame missed the click: a second run only adds coins again.
            (at, _) = game.Until(() => game.Click(Run), "Cheats: AddCoins 250, soft currency", at + 1);
            game.WaitFor("Cheat tree: values kept", at);
            game.Kill();
        }
        var kept = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(kept, "\"cheats\\.[^\"]*AddCoins[^\"]*amount\""), kept);

        using var again = OpenCurrencyCommands(data);
        var index = again.WaitFor("Cheat tree shows root.Meta.Currency").Index;
        again.Until(() => again.Click(Run), "Cheats: AddCoins 250, soft currency", index);
    }

    // A row's bookmark at its left end; below the rows the list-mode and bookmarked-only switches.
    private static readonly (int X, int Y) FirstBookmark = (677, 93), ListMode = (973, 537), BookmarkedOnly = (1160, 537);
    // The hub's cheats button at the bottom left.
    private static readonly (int X, int Y) CheatsButton = (146, 692);

    [WindowFact]
    public void A_bookmark_set_in_the_tree_is_kept_across_a_restart_and_filters_the_list()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        using (var game = OpenCurrencyCommands(data))
        {
            var (at, _) = game.WaitFor("Cheat tree shows root.Meta.Currency");
            (at, _) = game.Until(() => game.Click(FirstBookmark), "Cheat tree: AddCoins bookmarked", at);
            game.Kill();
        }
        Assert.Contains("\"cheats.bookmarkedIds\"", File.ReadAllText(Path.Combine(data, "preferences.json")));

        using var again = GameProcess.Start("--dev", "--data", data);
        var (from, _) = again.WaitFor("Main menu shown");
        // This time the tree opens from its button on the hub.
        (from, _) = again.Until(() => again.Click(CheatsButton), "Cheat tree shows root", from);
        // The folder above the kept bookmark shows as bookmarked.
        var (_, rows) = again.WaitFor("Cheat tree rows:", from);
        Assert.EndsWith("Cheat tree rows: Meta*", rows.Trim());
        (from, _) = again.Until(() => again.Click(BookmarkedOnly), "Cheat tree: bookmarked on", from);
        // The rows are listed anew as the switch turns, before it reports itself.
        again.Until(() => again.Click(ListMode), "Cheat tree: list on", from);
        (_, rows) = again.WaitFor("Cheat tree rows:", from);
        Assert.EndsWith("Cheat tree rows: AddCoins*", rows.Trim());
    }

    // The digits of the hub's own coins in its top panel, right of their coin.
    private static readonly (int Left, int Top, int Right, int Bottom) HubCoins = (543, 15, 720, 60);

    [WindowFact]
    public void AddCoins_shows_its_hundred_on_the_hubs_coins()
    {
        var data = Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(Path.Combine(_dir, "data"));
        // The same scripted walk to the currency commands twice, AddCoins run in the second only.
        (int X, int Y)[] Picture(string name, bool run, out string output)
        {
            var shot = Path.Combine(_dir, name + ".png");
            var keys = new List<string> { "BackQuote@menu+60", GameProcess.ClickFromMenu(FirstRow, 90), GameProcess.ClickFromMenu(FirstRow, 120) };
            if (run) keys.Add(GameProcess.ClickFromMenu(Run, 150));
            int exit;
            (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(200, keys), "--screenshot", shot, "--data", data]);
            Assert.True(exit == 0, $"exit code {exit}\n{output}");
            Assert.Contains("Cheat tree shows root.Meta.Currency", output);
            var (width, _, pixels) = GameProcess.ReadPng(shot);
            var digits = Brask.Game.Ui.Meta.Landing.LandingTemplates.Currency;
            var colour = ((byte)(digits.R * 255), (byte)(digits.G * 255), (byte)(digits.B * 255));
            return [.. from y in Enumerable.Range(HubCoins.Top, HubCoins.Bottom - HubCoins.Top)
                from x in Enumerable.Range(HubCoins.Left, HubCoins.Right - HubCoins.Left)
                where GameProcess.Distance(GameProcess.At(pixels, width, x, y), colour) < 60 select (x, y)];
        }

        var before = Picture("before", run: false, out var first);
        var coins = SoftCurrency(data);
        Assert.DoesNotContain("Cheats: AddCoins", first);
        var after = Picture("after", run: true, out var second);
        Assert.Contains($"Cheats: AddCoins 100, soft currency {coins + 100}", second);
        Assert.Equal(coins + 100, SoftCurrency(data));
        // Other digits, drawn where the old ones stood.
        var changed = before.Except(after).Count() + after.Except(before).Count();
        Assert.True(before.Length > 50 && after.Length > 50 && changed > 40,
            $"the hub's coins did not change on screen: {before.Length} lit pixels before, {after.Length} after, {changed} differing\n{second}");
    }
}
