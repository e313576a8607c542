/*
 * Tests the game-starting helper against real game processes, and its search for the test's name
 * without one. The games get a huge frame count or a bad argument, and the tests then read the
 * display name, the command line or the text of the failed wait. The using declarations end each
 * game before Dispose deletes the folder that holds its data.
 */
using Xunit.Sdk;

namespace Brask.Game.Tests.Window;

/// <summary>The helper that starts the game for window tests: own displays, waits on lines, failures that say enough.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-game-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Far more frames than any wait below lasts: the games are ended by the test, not by their frame count.
    private string[] Endless(string name) => ["--frames", "1000000", "--data", Path.Combine(_dir, name)];

    [WindowFact]
    public void Two_games_started_together_each_get_a_display_of_their_own()
    {
        using var first = GameProcess.Start(Endless("first"));
        using var second = GameProcess.Start(Endless("second"));
        Assert.NotEqual(first.DisplayName, second.DisplayName);
        first.WaitFor("Boot: done");
        second.WaitFor("Boot: done");
        Assert.StartsWith($"DISPLAY={first.DisplayName} ", first.CommandLine);
    }

    [WindowFact]
    public void A_wait_that_runs_out_names_the_test_the_command_line_and_the_output_tail()
    {
        using var game = GameProcess.Start(Endless("tail"));
        game.WaitFor("Boot: done");
        // The first wait puts a known line into the output; one millisecond and a text that is
        // never printed then make this wait run out.
        var failure = Assert.Throws<FailException>(() => game.WaitFor("a line the game never prints", limit: TimeSpan.FromMilliseconds(1)));
        Assert.StartsWith($"{nameof(GameProcessTests)}.{nameof(A_wait_that_runs_out_names_the_test_the_command_line_and_the_output_tail)}: no line containing", failure.Message);
        Assert.Contains("\ncommand: DISPLAY=:", failure.Message);
        Assert.Contains("Brask.Game.dll --frames 1000000 --data ", failure.Message);
        // Searching only from the "last 60 lines" heading on proves that the line stands in the
        // output tail, not just somewhere in the message.
        Assert.Contains("Boot: done", failure.Message[failure.Message.IndexOf("last 60 lines", StringComparison.Ordinal)..]);
    }

    [WindowFact]
    public void A_game_that_exits_before_the_line_fails_the_wait_at_once_with_its_output()
    {
        // "zero" is no number, so the game ends with exit code 2 and never logs the awaited line.
        using var game = GameProcess.Start("--frames", "zero");
        var failure = Assert.Throws<FailException>(() => game.WaitFor("Boot: done"));
        Assert.Contains("the game's output ended without a line containing \"Boot: done\"", failure.Message);
        Assert.Contains("--frames needs a positive whole number, not 'zero'.", failure.Message);
        Assert.Equal(2, game.WaitForExit());
    }

    [Fact]
    public async Task An_async_test_is_named_too()
    {
        // After the yield the method goes on as a continuation, so the stack holds the state
        // machine's MoveNext and not the test method itself.
        await Task.Yield();
        Assert.Equal($"{nameof(GameProcessTests)}.{nameof(An_async_test_is_named_too)}", GameProcess.TestName());
    }
}
