using Platform.Engine.Storage;
using Platform.Raylib;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A data folder the game cannot use: each reason gets its own message, on standard error and in a window the
/// player closes with OK, and the game then stops with it.
/// </summary>
public sealed class DataFolderMessagesWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-folder-messages-" + Guid.NewGuid().ToString("N"));
    private TmpfsMount? _mount;

    public void Dispose()
    {
        _mount?.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Each message names the folder and its reason, says what to do, and starts as a sentence does.
    [WindowTheory]
    [InlineData("read-only", "is read-only: the game cannot keep anything there. Choose a folder you can write (--data <DIR>), then start the game again.")]
    [InlineData("held", "is in use by another game. Close the other game, then start this one again.")]
    public void A_folder_the_game_cannot_use_names_its_reason_and_what_to_do(string kind, string message)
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
            var expected = $"The data folder {Path.GetFullPath(_dir)} {message}";
            using var game = RunningGame.Start("--data", _dir);
            var (_, shown) = game.WaitFor("Message window shown: ");
            // The window's lines are the message broken where it fills a line (a long path may be cut mid-word).
            var drawn = shown[(shown.IndexOf("shown: ", StringComparison.Ordinal) + 7)..];
            Assert.True(Squeeze(drawn) == Squeeze(expected), game.Report($"the window shows \"{drawn}\", not \"{expected}\""));
            var (_, ok) = game.WaitForMatch(@"Message window OK at (\d+),(\d+)");
            Assert.True(ShowsButton(game), game.Report("no OK button on the display"));

            // The window waits for the player: it closes only after the click.
            var beforeClick = game.LineCount;
            Assert.DoesNotContain(game.Lines, l => l.Contains("Message window closed", StringComparison.Ordinal));
            game.Click((int.Parse(ok.Groups[1].Value), int.Parse(ok.Groups[2].Value)));
            game.WaitFor("Message window closed", beforeClick);
            var exit = game.WaitForExit();
            Assert.True(exit == 1, game.Report($"exit code {exit}"));
            Assert.Contains(expected, game.Output);
            if (kind == "read-only") Assert.DoesNotContain("is in use", game.Output);
        }
    }

    private static string Squeeze(string text) => string.Concat(text.Where(c => c != ' '));

    // The frame is drawn by the time its log line shows; the display may take a moment to have it.
    private static bool ShowsButton(RunningGame game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            if (game.Capture().Pixels.Count(p => p == MessageWindow.ButtonColor) > 1000) return true;
        } while (clock.Elapsed < TimeSpan.FromSeconds(20));
        return false;
    }
}
