/*
 * Runs LevelGenTool inside the test process and checks what it prints and which exit code it
 * returns. Run hands the tool two string writers and returns the code with both texts, and Lines
 * turns a text into a list that the assertions index by position. The successful runs check the
 * layout of the report and that a seed repeats its grid. The failing runs check the exit code and
 * the first line on the error writer.
 */
using Brask.Tools.LevelGen;

namespace Brask.Tools.Tests.LevelGen;

public sealed class LevelGenToolTests
{
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new LevelGenTool().Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Drops the carriage return and the empty lines, so a fixed index such as lines[2] finds the
    /// same line whichever newline the writer uses.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();

    [Fact]
    public void A_seed_and_size_print_the_same_grid_every_time_with_the_profiler_line()
    {
        var first = Run("--seed", "brask", "--size", "4x3");
        var second = Run("--seed", "brask", "--size", "4x3");

        Assert.Equal(0, first.code);
        Assert.Equal("", first.error);
        var lines = Lines(first.output);
        // The integer is computed with the game's own seed conversion, so this checks that the
        // tool reports that number without pinning its value here.
        Assert.Equal("config Basic, seed brask (" + Brask.Game.Battle.Level.HumanReadableSeed.ToInt("brask") + ")", lines[0]);
        Assert.Matches(@"^\d+ tries, \d+ms$", lines[1]);
        Assert.Matches(@"^size 4x3, tries \d+$", lines[2]);
        // Three text rows per grid row, each three characters per cell, then the legend and one name line per row.
        var grid = lines.Skip(3).Take(9).ToArray();
        // For 4x3 the grid is 3 rows of 3 text lines, hence Take(9), and each line is 4 cells of 3
        // characters, hence 12.
        Assert.All(grid, l => Assert.Equal(12, l.Length));
        Assert.DoesNotContain(grid, l => l.Contains('?'));
        Assert.Single(grid, l => l.Contains('E'));
        Assert.Single(grid, l => l.Contains('X'));
        Assert.Equal(3, lines.Count(l => l.StartsWith("row ", StringComparison.Ordinal)));

        // The tries line holds a time; everything else must repeat exactly.
        Assert.Equal(lines.Where((_, i) => i != 1), Lines(second.output).Where((_, i) => i != 1));
    }

    [Fact]
    public void Profiling_runs_prints_one_line_per_generation_and_the_totals()
    {
        var (code, output, error) = Run("--runs", "5", "--seed", "a");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        var lines = Lines(output);
        Assert.Equal(5, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d+ tries, \d+ms$")));
        Assert.Contains("succeeded 5, failed 0", lines);
    }

    /// <summary>
    /// Code 2 goes with arguments that cannot be accepted as written, code 1 with a well-formed
    /// configuration name that is not found.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "4" }, 2, "A size is WIDTHxHEIGHT, such as 5x4, not \"4\".")]
    [InlineData(new[] { "--size", "0x3" }, 2, "A size is WIDTHxHEIGHT, such as 5x4, not \"0x3\".")]
    [InlineData(new[] { "--seed", "Abc" }, 2, "A seed is lowercase letters or an integer, not \"Abc\".")]
    [InlineData(new[] { "--tries", "-1" }, 2, "--tries needs a positive integer, not \"-1\".")]
    [InlineData(new[] { "--seed" }, 2, "Required argument missing for option: '--seed'.")]
    [InlineData(new[] { "--colour", "red" }, 2, "Unrecognized command or argument '--colour'.")]
    [InlineData(new[] { "--config", "Nowhere" }, 1, "There is no level generator configuration \"LevelGenerator/Conf/Nowhere\".")]
    public void Bad_arguments_fail_with_a_message_and_print_no_level(string[] args, int expectedCode, string message)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(expectedCode, code);
        Assert.Equal(message, Lines(error)[0]);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_missing_tile_folder_is_reported()
    {
        // The new GUID makes a path that nothing has created, so the folder is missing on any
        // machine.
        var folder = Path.Combine(Path.GetTempPath(), "brask-no-tiles-" + Guid.NewGuid().ToString("N"));

        var (code, _, error) = Run("--tiles", folder);

        Assert.Equal(1, code);
        Assert.Equal($"There is no tile set folder \"{folder}\".", Lines(error)[0]);
    }
}
