namespace Brask.Game.Tests.Window;

public sealed class GrenadeWindowTests : IDisposable
{
    // The player stands at the origin facing +z, the test bot 11 units ahead, 26.6° to the right. Turned 15° right
    // and 20° down the gun stays quiet (the crosshair rests on the floor), and a frag grenade thrown by Q lands about
    // two and a half units beyond the bot.
    private const string Turn = "RightArrow@40-54,DownArrow@40-59";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-grenade-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int Exit, string Output) Run(string keys, int frames, string? screenshot = null)
    {
        var args = new List<string> { "--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--grenade", "grenade_frag", "--keys", keys,
            "--frames", frames.ToString(), "--data", Path.Combine(_dir, "data") };
        if (screenshot is not null) args.AddRange(["--screenshot", screenshot]);
        var result = GameProcess.Run(args.ToArray());
        Assert.True(result.Exit == 0, $"exit code {result.Exit}\n{result.Output}");
        return result;
    }

    // The grenade view's orange under the scene's light; the room's walls and floor are grey and olive.
    private static int Orange(string png)
    {
        var (_, _, pixels) = GameProcess.ReadPng(png);
        return pixels.Count(p => p.R > 120 && p.R - p.G > 60 && p.G > p.B + 25 && p.B < 90);
    }

    [WindowFact]
    public void Q_throws_a_frag_grenade_that_is_seen_in_flight_and_whose_blasts_kill_a_bot_the_gun_never_hurt()
    {
        var quiet = Path.Combine(_dir, "quiet.png");
        var flying = Path.Combine(_dir, "flying.png");
        var (_, calm) = Run(Turn, 400, quiet);
        Assert.DoesNotContain("died", calm);
        Assert.DoesNotContain("went off", calm);

        Run(Turn + ",Q@60", 88, flying);
        Assert.True(Orange(quiet) < 5, $"orange without a grenade ({Orange(quiet)} pixels)");
        Assert.True(Orange(flying) > 20, $"the grenade in flight shows {Orange(flying)} orange pixels");

        var (_, output) = Run(Turn + ",Q@60,Q@200", 400);
        var lines = output.Split('\n');
        var blasts = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains("Grenade grenade_frag went off")).Select(x => x.i).ToList();
        var death = Array.FindIndex(lines, l => l.Contains("died (bot_proto_joe)"));
        Assert.True(blasts.Count == 2, $"two blasts expected\n{output}");
        Assert.True(death > blasts[1], $"the bot dies after the second blast\n{output}");
    }
}
