using Brask.Game.Tests.Meta;
using Brask.Game.Tests.Ui.Meta;
using Brask.Game.Ui.Meta.Fanfare;

namespace Brask.Game.Tests.Window;

/// <summary>The player's loop in the window with real clicks and keys: hub, region select, a run, its result, the hub again.</summary>
public sealed class PlayerLoopWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's region and play buttons, the first region's card on the region select screen.
    private static readonly (int X, int Y) RegionButton = (640, 423), FirstRegion = (373, 387), Play = (640, 348), FanfareTitle = (640, 160),
        Continue = (640, 660), TakeRewards = (640, 593), LevelUpTap = (640, 650), RegionContinue = (640, 653);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [RunsLong]
    [WindowFact]
    public void A_run_from_the_hub_brings_its_rewards_and_level_back_to_the_hub_and_to_the_next_start()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        var before = File.ReadAllText(save);

        // The developer key G leaves each room as soon as it has loaded; the first region's five rooms make a whole run.
        var keys = new List<string> { GameProcess.ClickFromMenu(RegionButton, 260), GameProcess.ClickFromMenu(FirstRegion, 290), GameProcess.ClickFromMenu(Play, 330) };
        for (var frame = 380; frame <= 2260; frame += 4) keys.Add($"G@menu+{frame}");
        // The result screen, up well before the 1460th frame from the menu after the last room: a tap shows the rewards,
        // then their button takes them. No click follows, so the hub's level-up fanfare stays up for the screenshot.
        keys.AddRange([GameProcess.ClickFromMenu(Continue, 1460), "Texts@menu+1530", GameProcess.ClickFromMenu(TakeRewards, 1540)]);
        var shot = Path.Combine(_dir, "back.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(12), [.. GameProcess.FromMenu(2260, keys), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        int At(string text, int from = 0) => output.IndexOf(text, from, StringComparison.Ordinal);
        var regions = At("Main menu: Regions");
        var start = At("Run start: Common, region region_1");
        var finished = At("Run finished: rooms cleared 5");
        var levelUp = At("Level-up fanfare: 1 to 2");
        var menuAgain = At("Main menu shown", finished);
        Assert.True(regions >= 0 && start > regions && finished > start && levelUp > finished && menuAgain > finished, output);
        Assert.DoesNotContain("Error window", output);
        // The result screen's cards showed the run's rewards, experience first.
        var cards = output.Split('\n').FirstOrDefault(l => l.Contains("Screen texts: ", StringComparison.Ordinal) && l.Contains("| Take rewards", StringComparison.Ordinal)) ?? "";
        Assert.Matches(@"\| XP \| \d+ \| [A-Z0-9_]+ \| \d+ \| Take rewards", cards);
        // The hub greets the new level over itself.
        Assert.True(RegionSelectWindowTests.CountAround(shot, FanfareTitle, LevelUpFanfareTemplates.Card) > 300, "the level-up fanfare's gold title\n" + output);
        var after = File.ReadAllText(save);
        Assert.NotEqual(before, after);

        // A second start shows the same state: the level and the region are greeted once, and the hub is up.
        var again = Path.Combine(_dir, "again.png");
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(300), "--screenshot", again, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu shown", output);
        Assert.DoesNotContain("Level-up fanfare", output);
        Assert.DoesNotContain("Region unlocked fanfare", output);
        var (width, height, pixels) = GameProcess.ReadPng(again);
        var green = Enumerable.Range(height / 2 - 40, 80).Sum(y => Enumerable.Range(width * 4 / 10, width / 5)
            .Count(x => GameProcess.At(pixels, width, x, y) is var p && p.G > p.R + 60 && p.G > p.B + 40));
        Assert.True(green > 5000, $"the hub's green play button ({green} pixels)\n" + output);
    }

    [RunsLong]
    [WindowFact]
    public void Closing_the_level_up_and_region_fanfares_after_a_run_brings_the_hub_back()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);

        // The first region's five rooms level the player up and unlock the second region: both fanfares follow the result.
        var keys = new List<string> { GameProcess.ClickFromMenu(RegionButton, 260), GameProcess.ClickFromMenu(FirstRegion, 290), GameProcess.ClickFromMenu(Play, 330) };
        for (var frame = 380; frame <= 2260; frame += 4) keys.Add($"G@menu+{frame}");
        keys.AddRange([GameProcess.ClickFromMenu(Continue, 1460), GameProcess.ClickFromMenu(TakeRewards, 1540),
            GameProcess.ClickFromMenu(LevelUpTap, 1860), GameProcess.ClickFromMenu(RegionContinue, 2010)]);
        var shot = Path.Combine(_dir, "hub.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(12), [.. GameProcess.FromMenu(2260, keys), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var finished = output.IndexOf("Run finished: rooms cleared 5", StringComparison.Ordinal);
        Assert.True(finished >= 0, output);
        Assert.Contains("Level-up fanfare: 1 to 2", output[finished..]);
        Assert.Contains("Region unlocked fanfare: region_2", output[finished..]);
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        var green = Enumerable.Range(height / 2 - 40, 80).Sum(y => Enumerable.Range(width * 4 / 10, width / 5)
            .Count(x => GameProcess.At(pixels, width, x, y) is var p && p.G > p.R + 60 && p.G > p.B + 40));
        Assert.True(green > 5000, $"the hub's green play button after both fanfares ({green} pixels)\n" + output);
    }
}
