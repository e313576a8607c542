using System.Text.RegularExpressions;
using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>A data folder on a full disk: what the on-device server could not keep is neither kept nor shown.</summary>
public sealed class FullDataFolderWindowTests : IDisposable
{
    // In the 1280 by 720 window: the idle rewards' Collect and the save window's Go on (its first of two buttons).
    private static readonly (int X, int Y) Collect = (527, 523), GoOn = (544, 476), FirstChest = (340, 175);
    private const string HubOnTop = "Root dialogs: shown [LandingScreenContent (Clone)], hidden [";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-full-folder-" + Guid.NewGuid().ToString("N"));
    private TmpfsMount? _mount;

    public void Dispose() => _mount?.Dispose();

    private static long SoftCurrency(string save) => long.Parse(Regex.Match(save, "\"persistent\":\\{\"sc\":\\{\"count\":(\\d+)").Groups[1].Value);

    [WindowFact]
    public void Collecting_idle_rewards_on_a_full_disk_shows_the_error_and_keeps_the_coins_the_save_holds()
    {
        // A small disk of its own, holding the player's save; it fills up once the game runs.
        _mount = new TmpfsMount(_dir, "size=512k");
        ReturningPlayer.PlantProgress(_dir, 0, 0);
        RunEndWindowTests.GatherAnHourOfIdleRewards(_dir);
        var saveFile = Directory.GetFiles(_dir, "offlineGameState_v10_*").Single();
        var before = SoftCurrency(File.ReadAllText(saveFile));
        // The player's build: the development build's own tools also write to the folder when the menus restart.
        using var game = RunningGame.Start("--data", _dir);
        var (shown, _) = game.WaitFor("Main menu shown");
        // The disk fills up while the game runs.
        using (var filler = new FileStream(Path.Combine(_dir, "filler"), FileMode.Create))
            filler.Write(new byte[new DriveInfo(_dir).AvailableFreeSpace]);
        // The collection's save fails: the window names the save that cannot be written, and the save holds the
        // coins it held.
        var (error, _) = game.Until(() => game.Click(Collect), "Error window says: The game cannot save / The save " + saveFile + " cannot be written (", shown);
        Assert.Equal(before, SoftCurrency(File.ReadAllText(saveFile)));
        // Go on restarts the menu from what the on-device server kept: the idle rewards wait again, uncollected.
        var (restart, _) = game.Until(() => game.Click(GoOn), "Meta: Opening Scope", error);
        game.WaitFor("Main menu shown", restart);
        Assert.Equal(before, SoftCurrency(File.ReadAllText(saveFile)));
    }

    [WindowFact]
    public void Claiming_a_chest_on_a_full_disk_shows_the_error_and_no_reward_and_the_chest_waits_after_the_restart()
    {
        // The first chest of the first region is earned; the disk fills up once the hub is there.
        _mount = new TmpfsMount(_dir, "size=512k");
        ChestsWindowTests.PlantChestProgress(_dir);
        ReturningPlayer.HoldIdleRewards(_dir);
        var saveFile = Directory.GetFiles(_dir, "offlineGameState_v10_*").Single();
        var before = SoftCurrency(File.ReadAllText(saveFile));
        using var game = RunningGame.Start("--data", _dir, "--dev");
        var (hub, _) = game.WaitFor(HubOnTop);
        var filler = Path.Combine(_dir, "filler");
        using (var stream = new FileStream(filler, FileMode.Create))
            stream.Write(new byte[new DriveInfo(_dir).AvailableFreeSpace]);

        // The claim's save fails: the window names the save, and no reward dialog shows what the save does not hold.
        var (error, _) = game.Until(() => game.Click(FirstChest), "Error window says: The game cannot save / The save " + saveFile + " cannot be written (", hub);
        Assert.Equal(before, SoftCurrency(File.ReadAllText(saveFile)));
        var shown = game.Lines.Skip(hub).Where(l => l.Contains("Chest reward: ", StringComparison.Ordinal) || l.Contains("GenericReward", StringComparison.Ordinal)).ToList();
        Assert.True(shown.Count == 0, game.Report("a reward was shown for the claim the server did not keep: " + string.Join(" / ", shown)));

        // With room on the disk again, Go on restarts the menus from the save: the chest still waits, and its claim
        // now shows its reward and reaches the save.
        File.Delete(filler);
        var (restart, _) = game.Until(() => game.Click(GoOn), "Meta: Opening Scope", error);
        (hub, _) = game.WaitFor(HubOnTop, restart);
        var (_, reward) = game.Until(() => game.Click(FirstChest), "Chest reward: ", hub);
        var coins = long.Parse(Regex.Match(reward, @"\bsc x(\d+)").Groups[1].Value);
        var after = before;
        for (var i = 0; i < 240 && after == before; i++)
        {
            Thread.Sleep(250);
            after = SoftCurrency(File.ReadAllText(saveFile));
        }
        Assert.Equal(before + coins, after);
    }
}
