/*
 * Checks that a lockstep run gives the same hashes whatever the culture of its process, and
 * whether it goes straight through, resumes from a snapshot or starts from a saved state file.
 * Process starts the built tools program with a chosen environment, which the culture test needs,
 * while InProcess calls LockstepTool directly for the rest. AbandonRun is the shared scenario, and
 * the culture and saved state tests both end at PinnedFinalHash. The remaining tests check that
 * bad input is refused with an empty output and a message that names it.
 */
using System.Diagnostics;
using Brask.Tools.Lockstep;

namespace Brask.Tools.Tests.Lockstep;

public sealed class LockstepToolTests
{
    /// <summary>
    /// The first element is the command name that the tools program needs. In-process calls skip it
    /// with AbandonRun[1..], because LockstepTool takes only the options.
    /// </summary>
    private static readonly string[] AbandonRun = ["lockstep", "--fixture", "sandbox", "--frames", "4000", "--script", "abandon@3000", "--hash-every", "100"];

    /// <summary>
    /// The hash after frame 4000 of the sandbox fixture with the abandon at frame 3000. Any change
    /// that alters the simulated state of that run changes this value too.
    /// </summary>
    private const string PinnedFinalHash = "a588510bc059e87c69d040fbd101a44752691f21fe95a70fbd97f9e9d207cbfe";

    /// <summary>The tools program as a process of its own, with extra environment.</summary>
    private static (int code, string output, string error) Process(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brask.Tools.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read at the same time as the process runs. If one were left unread, the
        // child could fill its pipe and block, and the wait below would run to its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            // Killing the process closes its end of the pipes, which lets output.Result complete.
            // Math.Min keeps the range valid when there are fewer than 2000 characters, so 300
            // characters are shown whole and 5000 are cut to the last 2000.
            throw new TimeoutException($"dotnet Brask.Tools.dll {string.Join(" ", args)} did not finish in 120 s; output so far: {output.Result[^Math.Min(2000, output.Result.Length)..]}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    private static (int code, string output, string error) InProcess(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new LockstepTool().Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();

    [Theory]
    [InlineData("de_DE.UTF-8", "culture de-DE, decimal separator ','")]
    [InlineData("tr_TR.UTF-8", "culture tr-TR, decimal separator ','")]
    [InlineData("ar_SA.UTF-8", "culture ar-SA")]
    [InlineData("en_US.UTF-8", "culture en-US, decimal separator '.'")]
    public void A_process_in_a_real_culture_prints_the_hashes_of_one_in_the_invariant_culture_ending_with_the_pinned_hash(string lang, string culture)
    {
        // LC_ALL overrides LANG, so both are set; otherwise a value inherited from the machine
        // could decide the culture.
        var invariant = Process(new Dictionary<string, string> { ["LANG"] = "C", ["LC_ALL"] = "C" }, AbandonRun);
        var local = Process(new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = lang }, AbandonRun);
        Assert.True(invariant.code == 0, invariant.error);
        Assert.Contains("culture invariant", invariant.error);
        // The run had the culture it was given, not the invariant one.
        Assert.Contains(culture, local.error);
        // The culture line goes to the error stream, so the standard outputs can be compared whole
        // although the cultures differ.
        Assert.Equal(invariant.output, local.output);
        var lines = Lines(invariant.output);
        // Hashing every 100 of 4000 frames makes 40 intervals, and the expected count is one more
        // than that, 41.
        Assert.Equal(41, lines.Count(l => l.StartsWith("frame ", StringComparison.Ordinal)));
        Assert.Contains("phase Finished", lines);
        Assert.Contains("results [2]", lines);
        Assert.Contains("posted player=0 isWin=False abandoned=True mission=sandbox_mission rewards=currency_coins:100", lines);
        Assert.Equal($"final 4000 {PinnedFinalHash}", lines[^1]);
    }

    [Fact]
    public void A_run_resumed_from_its_snapshot_reaches_the_same_final_hash()
    {
        var straight = InProcess(AbandonRun[1..]);
        // The snapshot at 2000 comes before the scripted abandon at 3000, so the resumed part must
        // still carry out the script to reach the same output.
        var resumed = InProcess([.. AbandonRun[1..], "--snapshot-at", "2000", "--resume"]);
        Assert.Equal(0, resumed.code);
        Assert.Equal(straight.output, resumed.output);
    }

    [Fact]
    public void A_saved_state_file_starts_a_run_that_ends_where_the_straight_run_does()
    {
        var file = Path.Combine(Path.GetTempPath(), $"lockstep-{Guid.NewGuid():N}.state");
        try
        {
            // The run has 2001 frames because a snapshot must come before the last frame: 2000 of
            // 2000 would be refused.
            var saving = InProcess("--fixture", "sandbox", "--frames", "2001", "--snapshot-at", "2000", "--snapshot", file);
            Assert.Equal(0, saving.code);
            // Without --hash-every the output differs from that of AbandonRun, so only the final
            // line is compared. The script is given again here, as the saving run had none.
            var fromFile = InProcess("--fixture", "sandbox", "--frames", "4000", "--script", "abandon@3000", "--from", file);
            Assert.Equal(0, fromFile.code);
            Assert.Equal($"final 4000 {PinnedFinalHash}", Lines(fromFile.output)[^1]);

            // The frames count from the match's start: a saved state at or past them, or past the snapshot, steps nothing.
            foreach (var (args, message) in new[]
            {
                (new[] { "--frames", "100" }, "--frames 100 is not after the saved state's frame 2000"),
                (new[] { "--frames", "2000" }, "--frames 2000 is not after the saved state's frame 2000"),
                (new[] { "--frames", "3000", "--snapshot-at", "1500" }, "--snapshot-at 1500 is not after the saved state's frame 2000"),
            })
            {
                var refused = InProcess(["--fixture", "sandbox", .. args, "--from", file]);
                // Code 2 and an empty output together show that the run was refused before it
                // printed a single frame.
                Assert.Equal((2, ""), (refused.code, refused.output));
                Assert.Contains(message, refused.error);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The option and its value are joined by an equals sign so that each case fits in one string
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("--script=cast:nosuch@5", "names the effect record \"nosuch\"")]
    [InlineData("--script=dance@5", "names the event \"dance\"")]
    [InlineData("--from=/nonexistent/lockstep.state", "/nonexistent/lockstep.state")]
    public void Bad_input_is_refused_naming_it_before_anything_is_stepped(string arg, string message)
    {
        var (code, output, error) = InProcess("--fixture", "sandbox", "--frames", "10", arg);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_file_that_is_not_a_state_is_refused_naming_it()
    {
        var file = Path.Combine(Path.GetTempPath(), $"lockstep-{Guid.NewGuid():N}.txt");
        // The file exists and can be read, so the refusal must come from its content, unlike the
        // missing path given to --from above.
        File.WriteAllText(file, "not a state");
        try
        {
            var (code, output, error) = InProcess("--fixture", "sandbox", "--frames", "10", "--from", file);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Contains($"{file} is not a lockstep state file", error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Only the unknown fixture gives code 1; the wrong or missing options give 2. The last case is
    /// the boundary: a snapshot at frame 10 of 10 is already too late.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fixture", "arena", "--frames", "10" }, 1, "There is no lockstep fixture \"arena\"")]
    [InlineData(new[] { "--fixture", "sandbox" }, 2, "--frames")]
    [InlineData(new[] { "--fixture", "sandbox", "--frames", "0" }, 2, "--frames needs a whole number of 1 or more")]
    [InlineData(new[] { "--fixture", "sandbox", "--frames", "10", "--resume" }, 2, "--snapshot-at")]
    [InlineData(new[] { "--fixture", "sandbox", "--frames", "10", "--snapshot-at", "10" }, 2, "is not before the last frame")]
    public void Usage_errors_name_the_option(string[] args, int expectedCode, string message)
    {
        var (code, output, error) = InProcess(args);
        Assert.Equal(expectedCode, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }
}
