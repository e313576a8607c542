namespace Brask.Game.Tests.Window;

/// <summary>
/// A debug run from a manual seed replays in any process: two games started side by side with the same seed and
/// the same scripted input print the same rooms, spawns, bot minds, deaths and result.
/// </summary>
public sealed class SeededReplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Two rooms of region 1 played where the bots come to the player (the first long enough for its side exploders to
    // reach the player), left by the developer key; then the result
    // screen's tap and its take-rewards button end the run, which prints its result line.
    private static readonly string[] Script =
    [
        "--debug-run", "--map", "map_generated", "--region", "region_1", "--room", "4", "--seed", "brask",
        "--keys", "G@1500,G@2100,Click:640:660@2400,Click:640:593@2500", "--frames", "2800",
    ];

    // What the run did, without the lines that carry durations or paths of this process.
    private static readonly string[] Kept = ["level: ", "mind: ", "Spawn: ", "Bot spawned at", " died (", "Wave ", "{\"isWin\""];

    private static List<string> Replayed(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => Kept.Any(k => l.Contains(k, StringComparison.Ordinal))).ToList();

    [WindowFact]
    public void Two_processes_with_one_seed_play_the_same_run()
    {
        using var first = GameProcess.Start([.. Script, "--data", Path.Combine(_dir, "first")]);
        using var second = GameProcess.Start([.. Script, "--data", Path.Combine(_dir, "second")]);
        var exits = (first.WaitForExit(GameProcess.DefaultLimit), second.WaitForExit(GameProcess.DefaultLimit));
        Assert.True(exits == (0, 0), $"exit codes {exits}\n--- first\n{first.Output}\n--- second\n{second.Output}");

        var a = Replayed(first.Output);
        var b = Replayed(second.Output);
        Assert.True(a.Count(l => l.StartsWith("level: ", StringComparison.Ordinal)) == 2, $"two rooms played\n{first.Output}");
        Assert.True(a.Any(l => l.Contains(" died (", StringComparison.Ordinal)), $"the player killed a bot\n{first.Output}");
        Assert.True(a[^1].StartsWith("{\"isWin\":true", StringComparison.Ordinal), $"the run ends with its result line\n{first.Output}");
        var at = Enumerable.Range(0, Math.Min(a.Count, b.Count)).FirstOrDefault(i => a[i] != b[i], Math.Min(a.Count, b.Count));
        Assert.True(a.SequenceEqual(b),
            $"the runs part at line {at}: \"{(at < a.Count ? a[at] : "(end)")}\" against \"{(at < b.Count ? b[at] : "(end)")}\"\n" +
            $"--- first\n{string.Join('\n', a)}\n--- second\n{string.Join('\n', b)}");
    }
}
