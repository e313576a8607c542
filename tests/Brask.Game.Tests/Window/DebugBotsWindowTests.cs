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

    // The napalm zone's flames on the floor, in the band just below the horizon.
    private static int Fire(string png)
    {
        var (w, h, pixels) = GameProcess.ReadPng(png);
        return Enumerable.Range(h / 2, h / 6).SelectMany(y => Enumerable.Range(0, w).Select(x => pixels[y * w + x]))
            .Count(p => p.R > 180 && p.G is > 60 and < 190 && p.B < 90);
    }

    // The chain bolts' pale blue.
    private static int Bolts(string png) => GameProcess.ReadPng(png).Pixels.Count(p => p.R > 140 && p.G > 170 && p.B > 210);

    // The moving test bots stand in a row from (15, 0.2, 10). Backed into the room's south-west corner the player is
    // 29 units from the first, and turned 48° right it has that bot about 17° to the right of the view.
    private const string ToCorner = "RightArrow@5-52,S@5-200,A@5-200";

    private static readonly string[] NewUserRun =
        { "--debug-run", "--bots", "Joe,Joe,AcidSpitter", "--grenade", "grenade_napalm", "--abilities", "ability_chain_lightning", "--seed", "brask" };

    [WindowFact]
    public void Bots_named_by_type_play_live_beside_a_napalm_grenade_and_chain_lightning()
    {
        // Q throws the napalm grenade once the view has tilted down a little (L), so its zone lands in sight.
        var shot = Path.Combine(_dir, "napalm.png");
        var output = Run([.. NewUserRun, "--keys", "RightArrow@40-46,Q@60", "--frames", "300", "--screenshot", shot]);
        Assert.Contains("level: room 1 \"room_test\"", output);
        foreach (var bot in new[] { "bot_proto_joe #2", "bot_proto_joe #3", "bot_proto_spitter #4" })
            Assert.True(States(output, bot).Contains("Pursuit"), $"{bot} never pursues\n{output}");
        Assert.DoesNotContain("bot_dummy", output);
        Assert.Contains("Grenade grenade_napalm went off", output);
        Assert.True(Fire(shot) > 300, $"the napalm zone burns on the floor ({Fire(shot)} pixels)");
    }

    [WindowFact]
    public void The_chain_lightning_ability_strikes_the_bots_near_the_player_every_four_seconds()
    {
        // The Time trigger fires every 4 s; by the fourth, at 16 s, the Joes from the test row have come within the
        // chain's reach of the player in the corner.
        var before = Path.Combine(_dir, "before-chain.png");
        Run([.. NewUserRun, "--keys", ToCorner, "--frames", "955", "--screenshot", before]);
        var during = Path.Combine(_dir, "chain.png");
        Run([.. NewUserRun, "--keys", ToCorner, "--frames", "975", "--screenshot", during]);
        // Before, only the Joes' highlights and the HUD's pale buttons come near the bolts' colour.
        Assert.True(Bolts(before) < 5000, $"bolts before the chain ({Bolts(before)} pixels)");
        Assert.True(Bolts(during) > 4 * Bolts(before) + 10000, $"the chain's bolts show {Bolts(during)} pale blue pixels, {Bolts(before)} before");
    }

    // The acid zone's bright green, also under the red tint the HUD lays over a hurt player; the room's floor is
    // olive and its walls grey.
    private static int AcidGreen(string png)
    {
        var (_, _, pixels) = GameProcess.ReadPng(png);
        return pixels.Count(p => p.G > 150 && p.G - p.R > 40 && p.G - p.B > 90);
    }

    [WindowFact]
    public void The_spitter_holds_fires_its_spit_and_leaves_acid_by_the_player()
    {
        var shot = Path.Combine(_dir, "acid.png");
        // The player first steps left to the west wall, 28 units from the spitter. The spit strikes the player, so its
        // acid lies at the player's feet: a step back brings it into view.
        var output = Run("--debug-run", "--bots", "AcidSpitter", "--seed", "brask", "--frames", "900", "--keys", "A@5-200,S@780-830", "--screenshot", shot);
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
        var output = Run("--debug-run", "--bots", "Brute", "--keys", ToCorner, "--frames", "600");
        var states = States(output, "bot_proto_brute #2");
        var pursuit = states.IndexOf("Pursuit");
        Assert.True(states.FirstOrDefault() == "Emerge" && pursuit > 0 && states.IndexOf("Shoot") > pursuit,
            $"brute states {string.Join(" → ", states)}\n{output}");
    }

    /// <summary>Every logged mind of one bot, in order.</summary>
    private static List<string> Minds(string output, string bot) =>
        output.Split('\n').Where(l => l.Contains("mind: " + bot + ": ", StringComparison.Ordinal)).ToList();

    [WindowFact]
    public void The_flyer_rises_pursues_and_launches_spits_beside_other_bots()
    {
        // Third in the row: it must still start inside the room, where its grid is.
        var output = Run("--debug-run", "--bots", "Brute,Sniper,FlyerRanged", "--seed", "brask", "--frames", "600");
        var states = States(output, "bot_proto_flyer #4");
        var up = states.IndexOf("MoveUp");
        Assert.True(up == 0 && states.IndexOf("Pursuit") > up, $"flyer states {string.Join(" → ", states)}\n{output}");
        var minds = Minds(output, "bot_proto_flyer #4");
        Assert.True(minds.Any(m => m.Contains("Pursuit(Melee) [Fire]")), $"the flyer never launches\n{output}");
        Assert.True(minds.Any(m => m.Contains("Pursuit(Melee) [PostAttack]")), $"the flyer's spit never leaves\n{output}");
    }

    [WindowFact]
    public void The_flying_menace_circles_its_route_while_minions_spawn()
    {
        // The route's centre lies in the generated rooms' quarter of the world, outside the test room.
        var output = Run("--debug-run", "--map", "map_generated", "--room", "1", "--seed", "brask", "--scenario", "scenario_p95", "--frames", "600");
        var lines = output.Split('\n').ToList();
        var circling = lines.FindIndex(l => l.Contains("mind: bot_proto_menace") && l.Contains("SpawnFlyStrategyFlyingMenace: MoveInCircle;"));
        Assert.True(circling >= 0, $"the menace never circles\n{output}");
        var minions = lines.Skip(circling).Where(l => l.Contains("mind: bot_proto_flyer #"))
            .Select(l => l[l.IndexOf("#", StringComparison.Ordinal)..l.IndexOf(": ", l.IndexOf("#", StringComparison.Ordinal), StringComparison.Ordinal)])
            .Distinct().Count();
        Assert.True(minions >= 2, $"{minions} minions spawn while the menace circles\n{output}");
    }

    // The tease laser's pure red, away from the HUD's red bars (top and bottom) and the minimap's dots.
    private static int LaserRed(string png)
    {
        var (w, h, pixels) = GameProcess.ReadPng(png);
        var count = 0;
        for (var y = 90; y < Math.Min(h, 650); y++)
        for (var x = 0; x < w; x++)
        {
            if (x > w - 190 && y < 270) continue;
            var p = GameProcess.At(pixels, w, x, y);
            if (p.R > 200 && p.G < 50 && p.B < 50) count++;
        }
        return count;
    }

    // The red fill of the player's health bar along its middle row.
    private static int HealthFill(string png)
    {
        var (w, h, pixels) = GameProcess.ReadPng(png);
        var count = 0;
        for (var x = w / 2 - 160; x < w / 2 + 160; x++)
        {
            var p = GameProcess.At(pixels, w, x, h - 30);
            if (p.R > 180 && p.G < 90 && p.B < 90) count++;
        }
        return count;
    }

    [WindowFact]
    public void The_sniper_teases_with_its_laser_then_the_players_health_falls()
    {
        var tease = Path.Combine(_dir, "tease.png");
        var early = Run("--debug-run", "--bots", "Sniper", "--seed", "brask", "--keys", ToCorner, "--frames", "140", "--screenshot", tease);
        var minds = Minds(early, "bot_proto_sniper #2");
        Assert.True(minds.Count > 0 && minds[^1].Contains("Shoot [Tease]"), $"the sniper is not teasing at the screenshot\n{early}");
        Assert.True(LaserRed(tease) > 300, $"the laser shows {LaserRed(tease)} red pixels");
        var full = HealthFill(tease);

        var after = Path.Combine(_dir, "after.png");
        var late = Run("--debug-run", "--bots", "Sniper", "--seed", "brask", "--keys", ToCorner, "--frames", "900", "--screenshot", after);
        Assert.Contains("Shoot [Attack]", late);
        Assert.True(HealthFill(after) < full - 20, $"the health bar fills {HealthFill(after)} of {full} pixels after the shots");
    }

    [WindowFact]
    public void The_brute_out_of_reach_pursues_shoots_then_defends()
    {
        // The player stays in the corner, far beyond the brute's stomp and melee reach.
        var output = Run("--debug-run", "--bots", "Brute", "--seed", "brask", "--keys", ToCorner, "--frames", "900");
        var states = States(output, "bot_proto_brute #2");
        var pursuit = states.IndexOf("Pursuit");
        var shoot = states.FindIndex(s => s is "Shoot" or "MultiShoot");
        var defense = states.IndexOf("Defense");
        Assert.True(pursuit >= 0 && shoot > pursuit && defense > shoot, $"brute states {string.Join(" → ", states)}\n{output}");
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
