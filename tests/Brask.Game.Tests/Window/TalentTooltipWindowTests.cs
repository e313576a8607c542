using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A talent's tooltip across a close of the talents screen, with real clicks and keys: the screen left with its
/// tooltip open, the tooltip of that talent opens again on the next visit and its Buy button still buys.
/// </summary>
public sealed class TalentTooltipWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's talents button, the first talent's cell, the screen's X and the tooltip's Buy.
    private static readonly (int X, int Y) TalentsButton = (640, 524), FirstTalent = (360, 160), Close = (1213, 67), Buy = (1053, 503);
    private const string HubAlone = "Root dialogs: shown [LandingScreenContent (Clone)]";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-talent-tooltip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static List<string> Texts(RunningGame game)
    {
        var at = RunEndWindowTests.ReadTexts(game);
        var line = game.Lines[at];
        return line[(line.IndexOf("Screen texts: ", StringComparison.Ordinal) + "Screen texts: ".Length)..].Split(" | ").ToList();
    }

    private static void OpenFirstTooltip(RunningGame game)
    {
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {FirstTalent} never opened the talent's tooltip"));
            game.Click(FirstTalent);
            if (Texts(game).Any(t => t.StartsWith("Buy for", StringComparison.Ordinal))) return;
        }
    }

    [WindowTheory]
    [InlineData("the X")]
    [InlineData("Escape")]
    public void A_talents_tooltip_left_open_with_its_screen_opens_again_on_the_next_visit_and_buys(string leaveBy)
    {
        var data = Path.Combine(_dir, "data");
        // Level 2 after three runs, the talents tutorial over: the first talent is affordable and nothing is highlighted.
        ReturningPlayer.PlantProgress(data, 30, 2, 3, "tutorial_open_meta", "tutorial_equip", "tutorial_upgrade", "tutorial_talents");
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        // Scripted input (an entry that never comes) lets F9 log what the screen shows.
        using var game = RunningGame.Start("--data", data, "--keys", "Texts@menu+100000000");
        game.WaitFor(HubAlone);

        RunEndWindowTests.ClickUntilAny(game, TalentsButton, "Main menu: Talents");
        OpenFirstTooltip(game);
        var from = game.LineCount;
        for (var tries = 0; !game.TryWaitFor(HubAlone, out _, from, TimeSpan.FromSeconds(10)); tries++)
        {
            Assert.True(tries < 10, game.Report($"{leaveBy} never closed the talents screen"));
            if (leaveBy == "Escape") game.Press("Escape");
            else game.Click(Close);
        }

        RunEndWindowTests.ClickUntilAny(game, TalentsButton, "Main menu: Talents");
        OpenFirstTooltip(game);
        for (var tries = 0; !File.ReadAllText(save).Contains("\"purchasedTalents\":[\"talent_toughness\"]"); tries++)
        {
            Assert.True(tries < 10, game.Report($"clicks at {Buy} never bought the talent"));
            game.Click(Buy);
            Texts(game);
        }
        Assert.DoesNotContain("Error window", game.Output);
    }
}
