/*
 * Steps a lockstep match from a named fixture, or from a saved state of it, and prints frame
 * hashes, posted results and the final state as plain lines that two runs can be compared by. The
 * private Run first checks which options go together, then reads the fixture, the script and the
 * saved state in that order, and leaves the stepping to LockstepRun. Frame numbers count from the
 * match's start throughout, so a saved state, a snapshot and the last frame must follow one
 * another strictly. Wrong combinations return the usage error code, unreadable or invalid input
 * returns 1, and a finished run returns 0.
 */
using System.CommandLine;
using System.Globalization;
using Brask.Simulation;
using Brask.Simulation.Fixtures;

namespace Brask.Tools.Lockstep;

/// <summary>Runs a code-built lockstep fixture headless and prints the state hashes and the results.</summary>
public sealed class LockstepTool : ITool
{
    public string Name => "lockstep";

    public string Usage =>
        "--fixture NAME --frames N [--script EVENT@FRAME,...] [--hash-every K] [--snapshot-at F [--resume] [--snapshot FILE]] [--from FILE]: step a lockstep match and print its hashes";

    private static readonly Option<string?> FixtureOption =
        ToolCommandLine.Option<string?>("--fixture", "NAME", "The fixture to run (sandbox)", v => v.Length > 0 ? v : throw new FormatException("--fixture needs a name."));
    private static readonly Option<int?> FramesOption =
        ToolCommandLine.Option<int?>("--frames", "N", "The last frame (25 ms each) to step to, counted from the match's start step, also from a saved state", v => Count("--frames", v, 1));
    /// <summary>
    /// The text passes through unchanged, because ParseScript needs the fixture as well and that is
    /// not known until Run.
    /// </summary>
    private static readonly Option<string?> ScriptOption =
        ToolCommandLine.Option<string?>("--script", "EVENT@FRAME,...", "Inputs: abandon, restart, pause, resume, skip, coins[:N], zerocoins, timer, win, cast:ID; #P after the event names player P", v => v);
    /// <summary>
    /// The default 0 cannot be typed, since the smallest accepted value is 1, so 0 tells the run
    /// that no interval was given.
    /// </summary>
    private static readonly Option<int> HashEveryOption =
        ToolCommandLine.Option("--hash-every", "K", "Print the hash every K frames (the last frame always)", v => Count("--hash-every", v, 1), 0);
    /// <summary>
    /// Frame 0 is allowed here, unlike in --frames, where the count starts at 1.
    /// </summary>
    private static readonly Option<int?> SnapshotAtOption =
        ToolCommandLine.Option<int?>("--snapshot-at", "F", "Save the state after frame F", v => Count("--snapshot-at", v, 0));
    private static readonly Option<bool> ResumeOption = new("--resume") { Description = "Continue from the saved state in a fresh simulation" };
    private static readonly Option<string?> SnapshotOption =
        ToolCommandLine.Option<string?>("--snapshot", "FILE", "Write the saved state to FILE", v => v.Length > 0 ? v : throw new FormatException("--snapshot needs a file."));
    private static readonly Option<string?> FromOption =
        ToolCommandLine.Option<string?>("--from", "FILE", "Start from a saved state instead of the fixture's start", v => v.Length > 0 ? v : throw new FormatException("--from needs a file."));

    /// <summary>
    /// The minimum itself is accepted: with a minimum of 1, "1" passes and "0" throws. Signs,
    /// spaces and numbers beyond the int range throw too.
    /// </summary>
    private static int Count(string name, string text, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new FormatException($"{name} needs a whole number of {min} or more, not \"{text}\".");

    private static Command CreateCommand()
    {
        var command = new Command("lockstep", "Step a lockstep fixture headless and print its state hashes");
        foreach (var option in new Option[] { FixtureOption, FramesOption, ScriptOption, HashEveryOption, SnapshotAtOption, ResumeOption, SnapshotOption, FromOption })
            command.Options.Add(option);
        return command;
    }

    /// <summary>
    /// The values are passed by position and several share a type, the snapshot file and the start
    /// file for one, so a swapped pair would still compile.
    /// </summary>
    public int Run(string[] args, TextWriter output, TextWriter error) =>
        ToolCommandLine.Run(CreateCommand(), args, output, error, r => Run(r.GetValue(FixtureOption), r.GetValue(FramesOption), r.GetValue(ScriptOption),
            r.GetValue(HashEveryOption), r.GetValue(SnapshotAtOption), r.GetValue(ResumeOption), r.GetValue(SnapshotOption), r.GetValue(FromOption), output, error));

    private static int Run(string? fixtureName, int? frames, string? scriptText, int hashEvery, int? snapshotAt, bool resume, string? snapshotFile, string? fromFile,
        TextWriter output, TextWriter error)
    {
        // Both options are nullable and so may be left out as far as their types go; this check
        // makes them required, and the code below relies on it when it reads frames.Value.
        if (fixtureName is null || frames is null)
        {
            error.WriteLine("lockstep needs --fixture NAME and --frames N.");
            return ToolCommandLine.UsageError;
        }
        // A snapshot frame alone is fine, but resuming or writing a file has nothing to work with
        // unless a frame says when to save.
        if ((resume || snapshotFile is not null) && snapshotAt is null)
        {
            error.WriteLine("--resume and --snapshot need --snapshot-at F.");
            return ToolCommandLine.UsageError;
        }
        try
        {
            // Everything is read and checked before the first step.
            var fixture = LockstepRun.Fixture(fixtureName);
            // The fixture has to be loaded first: the script is parsed against it, and the saved
            // state is decoded with its reference data.
            var script = LockstepRun.ParseScript(scriptText, fixture);
            var from = fromFile is null ? null : StateCodec.Load(ReadFile(fromFile), fixture.Reference, fromFile);
            // With --frames 100 the latest snapshot accepted is 99, so at least one frame follows
            // it.
            if (snapshotAt is { } at && at >= frames)
            {
                error.WriteLine($"--snapshot-at {at} is not before the last frame {frames}.");
                return ToolCommandLine.UsageError;
            }
            // The frames count from the match's start, so a saved state at or past the last frame, or past the
            // snapshot's frame, would step nothing or never snapshot.
            if (from is not null && LockstepRun.FrameOf(from) is var saved)
            {
                // The var pattern above matches any value and just names the frame, so having a
                // saved state is the whole condition. From a state at frame 40, --frames 40 is
                // refused and 41 accepted.
                if (saved >= frames)
                {
                    error.WriteLine($"--frames {frames} is not after the saved state's frame {saved}: the frames count from the match's start.");
                    return ToolCommandLine.UsageError;
                }
                // With the check against the last frame this gives saved < snapshot < frames; from
                // a state at frame 40 the tightest valid choice is --snapshot-at 41 --frames 42.
                if (snapshotAt is { } snap && snap <= saved)
                {
                    error.WriteLine($"--snapshot-at {snap} is not after the saved state's frame {saved}.");
                    return ToolCommandLine.UsageError;
                }
            }
            // On the error stream, which the hash lists leave out: the culture the run had.
            error.WriteLine($"lockstep: culture {(System.Globalization.CultureInfo.CurrentCulture.Name is { Length: > 0 } name ? name : "invariant")}, decimal separator '{System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator}'");
            // The match is stepped to its end before anything goes to the output, so a run that
            // throws leaves no partial hash list there.
            var result = new LockstepRun(fixture, script).Run(frames.Value, hashEvery, snapshotAt, resume, from);
            // Written ahead of the printing, so an IOException here ends with code 1 and no
            // hashes. An existing file is overwritten.
            if (snapshotFile is not null && result.Snapshot is { } snapshot) File.WriteAllBytes(snapshotFile, snapshot);
            foreach (var (frame, hash) in result.Hashes) output.WriteLine($"frame {frame} {hash}");
            // Rewards are sorted by id in ordinal order, so the line depends neither on the
            // collection's own order nor on the culture. Missing rewards print as an empty list.
            foreach (var posted in result.Posted)
                output.WriteLine($"posted player={posted.playerWorldIndex} isWin={posted.isWin} abandoned={posted.abandoned} mission={posted.playedMission}"
                    + " rewards=" + string.Join(";", (posted.rewardsReceived ?? new()).OrderBy(p => p.Key.id, StringComparer.Ordinal).Select(p => $"{p.Key}:{p.Value}")));
            var state = result.FinalState;
            output.WriteLine($"phase {state.phase}");
            output.WriteLine($"results [{string.Join(", ", state.gameplayResults.results)}]");
            // The frame comes from the final state itself, not from the --frames argument.
            output.WriteLine($"final {LockstepRun.FrameOf(state)} {result.FinalHash}");
            return 0;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidDataException or IOException or Brask.Reference.Battle.ExpressionException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller's filter lets IOException through but not UnauthorizedAccessException, so
            // wrapping both turns a denied read into a message with exit code 1. It also adds the
            // path, and keeps the first error as the inner one.
            throw new IOException($"Cannot read the state file {path}: {e.Message}", e);
        }
    }
}
