/*
 * Starts the game and the tools program as separate processes through ToolProcess and checks their
 * exit codes and messages. The program column of each case picks the launcher: "game" goes to
 * RunGame and any other value to Run, whose first argument may name a tool.
 */
using Brask.Tools.Tests.Support;

namespace Brask.Tools.Tests.Server;

/// <summary>The game and each tool read their command lines alike: --help prints usage, a bad option exits 2 naming it.</summary>
public class CommandLineHelpTests
{
    [Theory]
    [InlineData("game", new[] { "--help" }, "--frames <N>")]
    [InlineData("tools", new[] { "server", "--help" }, "--data <DIR>")]
    [InlineData("tools", new[] { "levelgen", "--help" }, "--seed <LETTERS|INT>")]
    [InlineData("tools", new[] { "--help" }, "server")]
    public void Help_prints_usage_and_exits_0(string program, string[] args, string expected)
    {
        var run = program == "game" ? ToolProcess.RunGame(args) : ToolProcess.Run(args);
        // The error text is passed as the assertion message, so a failed run shows its reason and
        // not just a wrong code.
        Assert.True(run.code == 0, run.error);
        Assert.Contains(expected, run.output);
    }

    [Theory]
    [InlineData("game", new[] { "--fast" }, "'--fast'")]
    [InlineData("game", new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'.")]
    [InlineData("tools", new[] { "server", "--fast", "state" }, "'--fast'")]
    [InlineData("tools", new[] { "levelgen", "--fast" }, "'--fast'")]
    [InlineData("tools", new[] { "dance" }, "'dance'")]
    public void An_unknown_or_bad_option_exits_2_naming_it(string program, string[] args, string expected)
    {
        var run = program == "game" ? ToolProcess.RunGame(args) : ToolProcess.Run(args);
        // Help is looked for in the output, but these messages must be on the error stream.
        Assert.Equal(2, run.code);
        Assert.Contains(expected, run.error);
    }
}
