using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>The hub's lives bar: a click shows its tooltip below the bar through the binder, a click elsewhere closes it.</summary>
public sealed class LivesTooltipWindowTests : IDisposable
{
    // In the 1280 by 720 window: the lives count in the top bar, and an empty spot of the hub's left side.
    private static readonly (int X, int Y) Lives = (810, 37), Elsewhere = (200, 400);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-lives-tooltip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The tooltip's pale card, somewhere below the bar.
    private static int Card(string shot)
    {
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var n = 0;
        for (var y = 60; y < 200; y++)
            for (var x = 560; x < 1100; x++)
                if (GameProcess.At(pixels, width, x, y) is var p && p.R > 230 && p.G > 230 && p.B is > 212 and < 240) n++;
        return n;
    }

    [WindowFact]
    public void A_click_on_the_lives_shows_their_tooltip_and_a_click_elsewhere_closes_it()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        (string Shot, string Output) Play(string name, int frames, params string[] clicks)
        {
            // What the idle rewards gathered since the last start, whose dialog would cover the hub on a slow machine.
            ReturningPlayer.CollectIdleRewards(data);
            var shot = Path.Combine(_dir, name + ".png");
            ReturningPlayer.HoldIdleRewards(data);
            var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(frames, clicks), "--screenshot", shot, "--data", data]);
            Assert.True(exit == 0, $"exit code {exit}\n{output}");
            return (shot, output);
        }

        var (before, output) = Play("before", 120);
        Assert.Contains("Main menu shown", output);
        Assert.True(Card(before) < 500, $"no tooltip before the click: {Card(before)} pale pixels\n{output}");

        var (shown, shownOutput) = Play("shown", 120, GameProcess.ClickFromMenu(Lives, 60));
        Assert.True(Card(shown) > 8000, $"the lives tooltip below the bar: {Card(shown)} pale pixels\n{shownOutput}");

        var (closed, closedOutput) = Play("closed", 160, GameProcess.ClickFromMenu(Lives, 60), GameProcess.ClickFromMenu(Elsewhere, 110));
        Assert.True(Card(closed) < 500, $"closed by the click elsewhere: {Card(closed)} pale pixels\n{closedOutput}");
    }
}
