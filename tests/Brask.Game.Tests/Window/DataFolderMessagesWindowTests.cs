using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>A data folder the game cannot use: each reason gets its own message, and the game stops with it.</summary>
public sealed class DataFolderMessagesWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-folder-messages-" + Guid.NewGuid().ToString("N"));
    private TmpfsMount? _mount;

    public void Dispose()
    {
        _mount?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowTheory]
    [InlineData("read-only", "is read-only: the game cannot keep anything there")]
    [InlineData("held", "is in use")]
    public void A_folder_the_game_cannot_use_names_its_reason(string kind, string message)
    {
        DataFolderLock? held = null;
        if (kind == "read-only") _mount = new TmpfsMount(_dir, "size=64k,ro");
        else
        {
            Directory.CreateDirectory(_dir);
            held = DataFolderLock.Acquire(_dir, TimeSpan.Zero);
        }
        using (held)
        {
            using var game = RunningGame.Start("--data", _dir);
            var exit = game.WaitForExit();
            Assert.True(exit == 1, game.Report($"exit code {exit}"));
            Assert.Contains($"the data folder {Path.GetFullPath(_dir)} {message}", game.Output);
            if (kind == "read-only") Assert.DoesNotContain("is in use", game.Output);
        }
    }
}
