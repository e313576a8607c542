using Brask.Game.Tests.Meta;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A save the game cannot read or write, on the real hub with real clicks: the player is told what is wrong and
/// where, once, and goes on or quits.
/// </summary>
public sealed class SaveFileWindowTests : IDisposable
{
    // In the 1280 by 720 window: the first chest of the row, the one-button dialogs' OK and the two buttons of a
    // two-button dialog.
    private static readonly (int X, int Y) FirstChest = (340, 175), Ok = (640, 476), FirstOfTwo = (544, 476), SecondOfTwo = (736, 476);
    private const string MenuShown = "Main menu shown";
    private const string HubOnTop = "Root dialogs: shown [LandingScreenContent (Clone)], hidden [";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-save-file-" + Guid.NewGuid().ToString("N"));
    private ReadOnlyBind? _readOnly;

    public void Dispose()
    {
        _readOnly?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowTheory]
    [InlineData("cut to half")]
    [InlineData("zero-filled")]
    public void A_damaged_save_is_told_on_the_hub_with_where_its_copy_lies(string damage)
    {
        ChestsWindowTests.PlantChestProgress(_dir);
        ReturningPlayer.HoldIdleRewards(_dir);
        var save = Directory.GetFiles(_dir, "offlineGameState_v10_*").Single();
        var bytes = File.ReadAllBytes(save);
        var damaged = damage == "cut to half" ? bytes[..(bytes.Length / 2)] : new byte[bytes.Length];
        File.WriteAllBytes(save, damaged);

        using var game = RunningGame.Start("--data", _dir, "--dev");
        var (told, notice) = game.WaitFor("Save notice: ");
        var aside = Directory.GetFiles(_dir, Path.GetFileName(save) + ".corrupt-*").Single();
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(notice.Contains("The save could not be read / The save was damaged, so a new game has started. A copy of the old save is kept at " + aside + ".", StringComparison.Ordinal),
            game.Report("the notice does not name the copy " + aside));
        // It is on top before the new game's hub comes, and its OK (a real click) lets the hub come.
        game.WaitForMatch(@"Root dialogs: shown \[[^\]]*GenericDialog \(Clone\)\]", told);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Main menu shown", StringComparison.Ordinal));
        var (closed, _) = game.Until(() => game.Click(Ok), "Save notice closed", told);
        game.WaitFor("Main menu shown", closed);
        Assert.StartsWith("{", File.ReadAllText(save));
    }

    [WindowTheory]
    [InlineData("go on")]
    [InlineData("quit")]
    public void A_save_the_game_cannot_write_is_told_once_and_the_player_goes_on_or_quits(string choice)
    {
        ChestsWindowTests.PlantChestProgress(_dir);
        ReturningPlayer.HoldIdleRewards(_dir);
        var save = Directory.GetFiles(_dir, "offlineGameState_v10_*").Single();
        // The player's build: the development build's own tools also write to the folder when the menus restart.
        using var game = RunningGame.Start("--data", _dir);
        var (hub, _) = game.WaitFor(MenuShown);
        _readOnly = new ReadOnlyBind(_dir);
        var before = File.ReadAllText(save);

        // The claim's save fails: the window names the save and says it cannot be written.
        var (error, said) = game.Until(() => game.Click(FirstChest), "Error window says: ", hub);
        Assert.True(said.Contains($"The game cannot save / The save {save} cannot be written (", StringComparison.Ordinal), game.Report("the window does not name the save"));
        Assert.Contains("Read-only file system", said);
        Assert.Equal(before, File.ReadAllText(save));

        if (choice == "quit")
        {
            game.Until(() => game.Click(SecondOfTwo), "Error window: the player quits", error);
            var exit = game.WaitForExit();
            Assert.True(exit == 0, game.Report($"exit code {exit}"));
            return;
        }

        // Go on: the menus come back from what the save holds; the next claim fails the same way and the window
        // does not come back: the menus come back again, from the save.
        var (restart, _) = game.Until(() => game.Click(FirstOfTwo), "Meta: Opening Scope", error);
        (hub, _) = game.WaitFor(MenuShown, restart);
        var (again, _) = game.Until(() => game.Click(FirstChest), "Meta: Opening Scope", hub);
        game.WaitFor(MenuShown, again);
        // Errors come through their own stream, so the first window's error line may be read after its other
        // lines: count each kind over the whole output.
        var opened = game.Lines.Where(l => l.Contains("[Error] Error window: ", StringComparison.Ordinal)).ToList();
        var told = game.Lines.Where(l => l.Contains("Error window says: ", StringComparison.Ordinal)).ToList();
        Assert.True(opened.Count == 1 && told.Count == 1, game.Report("the window came back: " + string.Join(" / ", opened.Concat(told))));
        Assert.Equal(before, File.ReadAllText(save));
    }

    [WindowFact]
    public void A_save_that_cannot_be_read_stops_the_start_with_its_name_and_Try_again_finds_the_game()
    {
        ChestsWindowTests.PlantChestProgress(_dir);
        ReturningPlayer.HoldIdleRewards(_dir);
        var save = Directory.GetFiles(_dir, "offlineGameState_v10_*").Single();
        var stash = Path.Combine(_dir, "stash");
        File.Move(save, stash);
        // A folder in the save's place: every read of it fails, as a failing disk's would, and nothing in it is damaged.
        Directory.CreateDirectory(save);

        using var game = RunningGame.Start("--data", _dir, "--dev");
        var (error, said) = game.WaitFor("Error window says: ");
        Assert.True(said.Contains($"The save could not be read / The game could not read its save {save} (", StringComparison.Ordinal), game.Report("the window does not name the save"));
        Assert.Contains("is a folder, not a file", said);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_dir), e => e.Contains(".corrupt", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("Main menu shown", StringComparison.Ordinal));

        // The disk is mended; Try again (a real click) starts the menus on the player's own game.
        Directory.Delete(save);
        File.Move(stash, save);
        var (restart, _) = game.Until(() => game.Click(FirstOfTwo), "Meta: Opening Scope", error);
        game.WaitFor(HubOnTop, restart);
        Assert.DoesNotContain("starting a new state", game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Save notice", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_lock_file_the_game_cannot_write_still_locks_the_folder_and_the_game_starts()
    {
        ChestsWindowTests.PlantChestProgress(_dir);
        ReturningPlayer.HoldIdleRewards(_dir);
        var lockFile = Path.Combine(_dir, DataFolder.Lock.Name);
        File.WriteAllBytes(lockFile, []);
        _readOnly = new ReadOnlyBind(lockFile);

        using var game = RunningGame.Start("--data", _dir, "--dev");
        var (hub, _) = game.WaitFor(HubOnTop);
        Assert.Contains($"The lock file {lockFile} cannot be written", game.Output);
        // The folder is the game's all the same: another process is kept out.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir, TimeSpan.Zero).Dispose());
        // And the hub answers the player.
        game.Press("Escape");
        game.WaitForScreen(ShellPicture.QuitQuestion, "the quit question");
    }
}
