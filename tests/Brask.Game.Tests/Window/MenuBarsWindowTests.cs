using Brask.Game.Tests.Meta;
using Brask.Game.Ui.Meta.TopPanel;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The bars of the hub's windows, reached from the hub as a player reaches them: the challenge dialog that a running
/// challenge opens over the hub, and the quests window with its level, currency bar and currency tooltip.
/// </summary>
public sealed class MenuBarsWindowTests : IDisposable
{
    // In the 1280 by 720 window: the challenge information's OK, the hub's quests button, the soft currency's coin in
    // the top bar of a full-screen window, and the hub's own coins.
    private static readonly (int X, int Y) InfoOk = (640, 476), QuestsButton = (933, 524), BarCoin = (1045, 41), HubCoins = (570, 37);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-menu-bars-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static int Count(string shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(GameProcess.At(pixels, width, x, y))) n++;
        return n;
    }

    private static Func<(byte R, byte G, byte B), bool> Near(Platform.Engine.Rendering.Color color) =>
        p => GameProcess.Distance(p, ((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255))) < 30;

    private (string Shot, string Output) Play(string data, string name, int frames, params string[] clicks)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(frames, clicks), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu shown", output);
        Assert.DoesNotContain("[Exception]", output);
        return (shot, output);
    }

    [WindowFact]
    public void A_running_challenge_opens_its_dialog_over_the_hub_with_the_currency_bar_above_it()
    {
        // A returning player whose first challenge is under way: the tutorials are done, so nothing else opens.
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.OnServer(data, (server, reference) =>
        {
            foreach (var step in new[] { "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests" })
                server.FinishMetaTutorialStep(reference.Get<Portable.Reference.TutorialMetaStepRef>(new Brask.Reference.EntityRefId(step))).GetAwaiter().GetResult();
        });

        // The challenge's explanation opens by itself the first time, above the challenge dialog.
        var (info, output) = Play(data, "info", 90);
        Assert.True(Count(info, 560, 445, 720, 505, Near(Brask.Game.Ui.Shell.ShellTemplates.ButtonGreen)) > 3000, "no OK of the challenge's explanation\n" + output);

        // Its OK leaves the challenge dialog: the milestones, and the soft currency at the right of the bar above.
        var (dialog, dialogOutput) = Play(data, "dialog", 120, GameProcess.ClickFromMenu(InfoOk, 60));
        Assert.True(Count(dialog, 1020, 20, 1190, 62, Near(TopBarTemplates.Coin)) > 500, "no soft currency above the challenge dialog\n" + dialogOutput);
        Assert.True(Count(dialog, 230, 200, 1050, 650, Near(Brask.Game.Ui.Meta.HubDialogs.HubDialogTemplates.Milestone)) > 20000,
            "no milestone rows in the challenge dialog\n" + dialogOutput);
        // The hub's own coins (left of the bar's) lie under the dialog's bar.
        Assert.True(Count(dialog, 500, 15, 600, 60, Near(Brask.Game.Ui.Meta.Landing.LandingTemplates.Currency)) < 100, "the hub's coins show through\n" + dialogOutput);
    }

    [WindowFact]
    public void The_hubs_quests_button_opens_the_quests_window_with_level_and_coins_and_a_click_on_the_coins_shows_their_tooltip()
    {
        var data = Path.Combine(_dir, "data");
        // Level 3, where the quests open, with its fanfare seen.
        ReturningPlayer.PlantProgress(data, 50, 3, "tutorial_open_meta", "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        static int Pale((byte R, byte G, byte B) p) => p.R > 230 && p.G > 230 && p.B is > 212 and < 240 ? 1 : 0;

        var (window, output) = Play(data, "quests", 120, GameProcess.ClickFromMenu(QuestsButton, 60));
        Assert.Contains("Main menu: Quests", output);
        Assert.True(Count(window, 1020, 20, 1190, 62, Near(TopBarTemplates.Coin)) > 500, "no soft currency in the quests window's bar\n" + output);
        // The level's label at the left of the bar, white on the dark strip.
        Assert.True(Count(window, 20, 10, 230, 45, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "no level in the quests window's bar\n" + output);
        Assert.True(Count(window, 560, 62, 1280, 200, p => Pale(p) == 1) < 500, "a tooltip before the click\n" + output);

        ReturningPlayer.CollectIdleRewards(data);
        var (tooltip, tooltipOutput) = Play(data, "tooltip", 160, GameProcess.ClickFromMenu(QuestsButton, 60), GameProcess.ClickFromMenu(BarCoin, 110));
        Assert.True(Count(tooltip, 560, 62, 1280, 200, p => Pale(p) == 1) > 8000, "no currency tooltip below the coins\n" + tooltipOutput);

        // The hub's own coins show the same tooltip below them.
        ReturningPlayer.CollectIdleRewards(data);
        var (hub, hubOutput) = Play(data, "hub", 120, GameProcess.ClickFromMenu(HubCoins, 60));
        Assert.True(Count(hub, 400, 62, 1000, 200, p => Pale(p) == 1) > 8000, "no currency tooltip below the hub's coins\n" + hubOutput);
        // The hub's one top panel: the level at the left, the coins' digits and the lives' count.
        Assert.True(Count(hub, 27, 10, 227, 60, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "no level in the hub's top panel\n" + hubOutput);
        Assert.True(Count(hub, 547, 15, 720, 60, Near(Brask.Game.Ui.Meta.Landing.LandingTemplates.Currency)) > 50, "no coins in the hub's top panel\n" + hubOutput);
        Assert.True(Count(hub, 787, 15, 840, 60, Near(Brask.Game.Ui.Meta.Landing.LandingTemplates.Lives)) > 15, "no lives in the hub's top panel\n" + hubOutput);
    }
}
