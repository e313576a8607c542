using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>The pause dialog opened and closed again and again in one room, with real keys and clicks.</summary>
public sealed class PauseDialogWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's Fight, the launcher's next map and Play, the pause dialog's Continue and Leave, and
    // the cheats dialog's first row and its first toggle (god mode).
    private static readonly (int X, int Y) Fight = (640, 360), LauncherPlay = (166, 663), LauncherNextMap = (760, 94), PauseContinue = (493, 586), PauseLeave = (787, 586),
        CheatsFirstRow = (213, 83), CheatsFirstToggle = (365, 83);
    private const string HubOnTop = "Root dialogs: shown [LandingScreenContent (Clone)], hidden [";
    private const string Paused = "Root dialogs: shown [PauseDialog (Clone)]";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-pause-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // The room running, from the hub's Fight (with god mode on) or from the launcher's test room; the line it ran from.
    private RunningGame Start(string start, out int at)
    {
        var data = Path.Combine(_dir, "data");
        RunningGame game;
        if (start == "hub")
        {
            ReturningPlayer.PlantProgress(data, 0, 0);
            // The development build, for its god mode: a loaded machine plays the room long enough for its bots to win.
            game = RunningGame.Start("--data", data, "--dev");
            (at, _) = game.WaitFor(HubOnTop);
            (at, _) = game.Until(() => game.Click(Fight), "Main menu: Play", at);
            at = game.WaitForScreen(ShellPicture.RoomRuns, "the running room");
            (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog opened", at);
            (at, _) = game.Until(() => game.Click(CheatsFirstRow), "Cheats menu shows CheatConfig", at);
            (at, _) = game.Until(() => game.Click(CheatsFirstToggle), "Cheats: godMode on", at);
            (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog closed", at);
        }
        else
        {
            game = RunningGame.Start("--debug-launcher", "--data", data);
            (at, _) = game.WaitFor("Launcher shown:");
            // The test room and no test bot: nothing ends the run while the test pauses it again and again.
            (at, _) = game.Until(() => game.Click(LauncherNextMap), "Launcher: map Test room", at);
            at = game.UntilScreen(() => game.Click(LauncherPlay), ShellPicture.RoomRuns, "the launcher's running room");
        }
        return game;
    }

    [WindowTheory]
    [InlineData("hub")]
    [InlineData("launcher")]
    public void Escape_and_Continue_five_times_open_and_close_the_pause_dialog_each_time(string start)
    {
        var game = Start(start, out var at);
        using (game)
        {
            for (var i = 1; i <= 5; i++)
            {
                (at, _) = game.Until(() => game.Press("Escape"), Paused, at);
                // A dialog still fading in may miss a click: Continue is pressed until the room runs again.
                at = game.UntilScreen(() => game.Click(PauseContinue), ShellPicture.RoomRuns, "the room running again");
                Assert.False(game.Output.Contains("Error window", StringComparison.Ordinal), game.Report($"an error window at the {i}. opening"));
            }
            Assert.DoesNotContain("ObjectDisposedException", game.Output);
        }
    }

    /// <summary>
    /// Escape, the back key, closes what the pause dialog and the leave question over it close as any dialog does:
    /// the question goes and the pause dialog stays, then the pause dialog goes and the room runs on.
    /// </summary>
    [WindowTheory]
    [InlineData("hub")]
    [InlineData("launcher")]
    public void Escape_closes_the_leave_question_and_then_the_pause_dialog(string start)
    {
        using var game = Start(start, out var at);
        (at, _) = game.Until(() => game.Press("Escape"), Paused, at);
        // Escape on the pause dialog closes it: the room runs again.
        at = game.UntilScreen(() => game.Press("Escape"), ShellPicture.RoomRuns, "the room running again");

        // Leave asks first; Escape closes the question and leaves the pause dialog up, and a second one closes that.
        (at, _) = game.Until(() => game.Press("Escape"), Paused, at);
        (at, _) = game.Until(() => game.Click(PauseLeave), "GenericDialog (Clone)", at);
        (at, _) = game.Until(() => game.Press("Escape"), Paused, at);
        at = game.UntilScreen(() => game.Press("Escape"), ShellPicture.RoomRuns, "the room running again");
        foreach (var fault in new[] { "Error window", "Run finished" })
            Assert.False(game.Output.Contains(fault, StringComparison.Ordinal), game.Report($"\"{fault}\" in the output"));
    }
}
