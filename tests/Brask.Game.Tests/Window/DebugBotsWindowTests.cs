namespace Brask.Game.Tests.Window;

/// <summary>The debug room with bots chosen by type name, read back through the logged mind descriptions.</summary>
public sealed class DebugBotsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-debug-bots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Run(params string[] args)
    {
        var result = GameProcess.Run([.. args, "--data", Path.Combine(_dir, "data")]);
        Assert.True(result.Exit == 0, $"exit code {result.Exit}\n{result.Output}");
        return result.Output;
    }

    /// <summary>The bracketed states of one bot's logged minds, in order, repeats folded.</summary>
    private static List<string> States(string output, string bot)
    {
        var states = new List<string>();
        foreach (var line in output.Split('\n'))
        {
            var at = line.IndexOf("mind: " + bot + ": ", StringComparison.Ordinal);
            if (at < 0) continue;
            var text = line[(at + bot.Length + 8)..];
            var open = text.IndexOf('[');
            var close = text.IndexOf(']');
            if (open < 0 || close < open) continue;
            var state = text[(open + 1)..close];
            if (states.Count == 0 || states[^1] != state) states.Add(state);
        }
        return states;
    }

    [WindowFact]
    public void Bots_named_by_type_play_live_beside_a_napalm_grenade_and_chain_lightning()
    {
        var output = Run("--debug-run", "--bots", "Joe,Joe,AcidSpitter", "--grenade", "grenade_napalm", "--abilities", "ability_chain_lightning",
            "--frames", "300");
        Assert.Contains("level: room 1 \"room_test\"", output);
        foreach (var bot in new[] { "bot_proto_joe #2", "bot_proto_joe #3", "bot_proto_spitter #4" })
            Assert.True(States(output, bot).Contains("Pursuit"), $"{bot} never pursues\n{output}");
        Assert.DoesNotContain("bot_dummy", output);
    }

    // The acid zone's bright green; the room's floor is olive and its walls grey.
    private static int AcidGreen(string png)
    {
        var (_, _, pixels) = GameProcess.ReadPng(png);
        return pixels.Count(p => p.G > 170 && p.G - p.R > 70 && p.G - p.B > 100);
    }

    [WindowFact]
    public void The_spitter_holds_fires_its_spit_and_leaves_acid_by_the_player()
    {
        var shot = Path.Combine(_dir, "acid.png");
        // The first-person camera's 65° view shows the acid at the player's feet after a glance down (K tilts it).
        var output = Run("--debug-run", "--bots", "AcidSpitter", "--seed", "brask", "--frames", "900", "--keys", "K@880-889", "--screenshot", shot);
        var states = States(output, "bot_proto_spitter #2");
        Assert.True(states.Contains("Pursuit"), $"spitter states {string.Join(" → ", states)}\n{output}");
        Assert.True(output.Contains("Pursuit(Melee) [Fire]"), $"the spitter never fires\n{output}");
        Assert.True(AcidGreen(shot) > 2000, $"acid shows {AcidGreen(shot)} green pixels");
    }

    [WindowFact]
    public void The_flyer_rises_then_chases_through_the_air()
    {
        var output = Run("--debug-run", "--bots", "FlyerRanged", "--frames", "300");
        var states = States(output, "bot_proto_flyer #2");
        var up = states.IndexOf("MoveUp");
        Assert.True(up == 0 && states.IndexOf("Pursuit") > up, $"flyer states {string.Join(" → ", states)}\n{output}");
        Assert.Contains("[MoveUp] | Fly: Move", output);
        Assert.Contains("FlyChase: Move", output);
    }

    [WindowFact]
    public void The_brute_emerges_pursues_and_shoots()
    {
        var output = Run("--debug-run", "--bots", "Brute", "--frames", "600");
        var states = States(output, "bot_proto_brute #2");
        var pursuit = states.IndexOf("Pursuit");
        Assert.True(states.FirstOrDefault() == "Emerge" && pursuit > 0 && states.IndexOf("Shoot") > pursuit,
            $"brute states {string.Join(" → ", states)}\n{output}");
    }

    [WindowFact]
    public void An_unknown_bot_exits_2_naming_the_known_ids_and_types()
    {
        var result = GameProcess.Run("--debug-run", "--bots", "Joe,Nobody", "--frames", "5", "--data", Path.Combine(_dir, "data"));
        Assert.Equal(2, result.Exit);
        Assert.Contains("--bots: there is no bot \"Nobody\"; known ids: ", result.Output);
        Assert.Contains("known types: ", result.Output);
    }
}
