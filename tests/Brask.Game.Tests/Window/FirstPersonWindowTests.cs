/*
 * Plays scripted debug runs of the game and checks the hands and the camera from the log alone.
 * Each test goes through Run, which starts the game, demands exit code 0 and keeps just the
 * "fpview: " lines. The tests then look for events with Index or read numbers out of the lines
 * with Holders and F. The lines stay in the order they were logged, so comparing two indices
 * compares the order of two events.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>The first-person hands and camera rig in the debug room, read back from the debug run's "fpview:" lines.</summary>
public sealed class FirstPersonWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-fpview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The frame count and a data folder under this instance's own directory follow the caller's
    /// arguments. The exit code is checked before the filtering, so a failed run reports its whole
    /// output.
    /// </summary>
    private string[] Run(int frames, params string[] args)
    {
        var all = new List<string> { "--debug-run" };
        all.AddRange(args);
        all.AddRange(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(_dir, "data")]);
        var result = GameProcess.Run(all.ToArray());
        Assert.True(result.Exit == 0, $"exit code {result.Exit}\n{result.Output}");
        return result.Output.Split('\n').Where(l => l.Contains("fpview: ", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// The search includes the line at from and gives -1 when nothing matches, which fails every
    /// "later &gt; found" check. A from of -1 would read before the array, so the tests assert that
    /// an index was found before they search on from it.
    /// </summary>
    private static int Index(string[] lines, string text, int from = 0)
    {
        for (var i = from; i < lines.Length; i++)
            if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Group 1 is the state, groups 2 to 4 the weapon holder's three values, groups 5 to 7 the
    /// camera's. The tests use 4 for the move back and 6 for the yaw.
    /// </summary>
    private static readonly Regex Holders = new(@"holders state (\S+) weapon (\S+) (\S+) (\S+) camera rotation (\S+) (\S+) (\S+)");

    private static float F(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [WindowFact]
    public void Shots_kick_the_weapon_holder_R_reloads_until_the_reload_part_ends_and_Q_raises_and_lowers_the_left_hand()
    {
        // The test bot stands 26.6° to the right of the player's view: turned onto it, the gun fires by itself.
        var lines = Run(700, "--map", "map_test", "--test-bot", "bot_joe", "--grenade", "grenade_frag", "--keys", "RightArrow@40-66,R@200,Q@420");
        var log = string.Join("\n", lines);
        var shot = lines.Select(l => Holders.Match(l)).Where(m => m.Success && m.Groups[1].Value == "HipShot").ToList();
        Assert.True(shot.Count > 0, $"no holder move during a shot\n{log}");
        Assert.True(shot.Min(m => F(m, 4)) < -0.02f, $"the weapon holder never moved back\n{log}");
        Assert.True(Index(lines, "fire finished") > Index(lines, "logic Fire"), log);

        var reload = Index(lines, "logic Reload");
        Assert.True(reload >= 0, $"R started no reload\n{log}");
        var finished = Index(lines, "reload finished", reload);
        Assert.True(finished > reload, $"the reload never reached its end\n{log}");
        Assert.True(Index(lines, "logic Idle", finished) > finished, $"the hands did not return from the reload\n{log}");

        var raised = Index(lines, "layer 1 weight 1");
        Assert.True(raised > finished, $"Q did not raise the left hand\n{log}");
        Assert.True(Index(lines, "layer 1 weight 0", raised) > raised, $"the left hand was not lowered\n{log}");
    }

    [WindowFact]
    public void Hits_from_the_left_and_from_the_right_turn_the_camera_holder_in_opposite_directions()
    {
        // Joe comes at the player from ahead; turned a quarter right first, his blows land from the left, turned left from the right.
        float FirstJolt(string turn, out float angle)
        {
            // Holding the key over frames 100-189 makes the quarter turn, about one degree a
            // frame, as 40-66 does for 26.6° in the shots test.
            var lines = Run(1400, "--bots", "Joe", "--seed", "brask", "--keys", turn + "@100-189");
            var log = string.Join("\n", lines);
            var hit = Index(lines, "hit from ");
            Assert.True(hit >= 0, $"no hit reached the camera\n{log}");
            angle = float.Parse(lines[hit][(lines[hit].IndexOf("hit from ", StringComparison.Ordinal) + 9)..].Trim(), CultureInfo.InvariantCulture);
            // The strongest yaw of the jolt's first frames.
            var yaws = lines.Skip(hit).Take(8).Select(l => Holders.Match(l)).Where(m => m.Success).Select(m => F(m, 6)).ToList();
            Assert.True(yaws.Count > 0, $"the hit moved no holder\n{log}");
            // Sorted by size but returned with its sign: 0.1, -0.5, 0.3 gives -0.5, so the caller
            // can tell the direction.
            return yaws.OrderByDescending(MathF.Abs).First();
        }

        var fromLeftYaw = FirstJolt("RightArrow", out var left);
        var fromRightYaw = FirstJolt("LeftArrow", out var right);
        Assert.True(left < -30f && right > 30f, $"hits at {left} and {right}");
        Assert.True(fromLeftYaw > 0.3f && fromRightYaw < -0.3f, $"jolts of {fromLeftYaw} (hit from the left) and {fromRightYaw} (from the right)");
    }
}
