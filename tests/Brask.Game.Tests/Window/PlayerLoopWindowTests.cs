using Brask.Game.Tests.Meta;
using Brask.Game.Tests.Ui.Meta;
using Brask.Game.Ui.Meta.Fanfare;

namespace Brask.Game.Tests.Window;

/// <summary>The player's loop in the window with real clicks and keys: hub, region select, a run, its result, the hub again.</summary>
public sealed class PlayerLoopWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's region and play buttons, the first region's card on the region select screen.
    private static readonly (int X, int Y) RegionButton = (640, 460), FirstRegion = (373, 387), Play = (640, 348), FanfareTitle = (640, 160),
        Continue = (640, 660), TakeRewards = (640, 593), LevelUpTap = (640, 650), RegionContinue = (640, 653);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_run_from_the_hub_brings_its_rewards_and_level_back_to_the_hub_and_to_the_next_start()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        var before = File.ReadAllText(save);

        // The developer key G leaves each room as soon as it has loaded; the first region's five rooms make a whole run.
        var keys = new List<string> { $"Click:{RegionButton.X}:{RegionButton.Y}@400", $"Click:{FirstRegion.X}:{FirstRegion.Y}@430", $"Click:{Play.X}:{Play.Y}@470" };
        for (var frame = 520; frame <= 2400; frame += 4) keys.Add($"G@{frame}");
        // The result screen, up well before frame 1600 after the last room: a tap shows the rewards, then their button
        // takes them. No click follows, so the hub's level-up fanfare stays up for the screenshot.
        keys.AddRange([$"Click:{Continue.X}:{Continue.Y}@1600", $"Click:{TakeRewards.X}:{TakeRewards.Y}@1680"]);
        var shot = Path.Combine(_dir, "back.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(6), "--frames", "2400", "--keys", string.Join(",", keys), "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        int At(string text, int from = 0) => output.IndexOf(text, from, StringComparison.Ordinal);
        var regions = At("Main menu: Regions");
        var start = At("Run start: Common, region region_1");
        var finished = At("Run finished: rooms cleared 5");
        var levelUp = At("Level-up fanfare: 1 to 2");
        var menuAgain = At("Main menu shown", finished);
        Assert.True(regions >= 0 && start > regions && finished > start && levelUp > finished && menuAgain > finished, output);
        Assert.DoesNotContain("Error window", output);
        // The hub greets the new level over itself.
        Assert.True(RegionSelectWindowTests.CountAround(shot, FanfareTitle, LevelUpFanfareTemplates.Card) > 300, "the level-up fanfare's gold title\n" + output);
        var after = File.ReadAllText(save);
        Assert.NotEqual(before, after);

        // A second start shows the same state: the level and the region are greeted once, and the hub is up.
        var again = Path.Combine(_dir, "again.png");
        (exit, output) = GameProcess.Run("--frames", "440", "--screenshot", again, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu shown", output);
        Assert.DoesNotContain("Level-up fanfare", output);
        Assert.DoesNotContain("Region unlocked fanfare", output);
        var (width, height, pixels) = GameProcess.ReadPng(again);
        var green = Enumerable.Range(height / 2 - 40, 80).Sum(y => Enumerable.Range(width * 4 / 10, width / 5)
            .Count(x => GameProcess.At(pixels, width, x, y) is var p && p.G > p.R + 60 && p.G > p.B + 40));
        Assert.True(green > 5000, $"the hub's green play button ({green} pixels)\n" + output);
    }

    [WindowFact]
    public void Closing_the_level_up_and_region_fanfares_after_a_run_brings_the_hub_back()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);

        // The first region's five rooms level the player up and unlock the second region: both fanfares follow the result.
        var keys = new List<string> { $"Click:{RegionButton.X}:{RegionButton.Y}@400", $"Click:{FirstRegion.X}:{FirstRegion.Y}@430", $"Click:{Play.X}:{Play.Y}@470" };
        for (var frame = 520; frame <= 2400; frame += 4) keys.Add($"G@{frame}");
        keys.AddRange([$"Click:{Continue.X}:{Continue.Y}@1600", $"Click:{TakeRewards.X}:{TakeRewards.Y}@1680",
            $"Click:{LevelUpTap.X}:{LevelUpTap.Y}@2000", $"Click:{RegionContinue.X}:{RegionContinue.Y}@2150"]);
        var shot = Path.Combine(_dir, "hub.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromMinutes(6), "--frames", "2400", "--keys", string.Join(",", keys), "--screenshot", shot, "--data", data);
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
