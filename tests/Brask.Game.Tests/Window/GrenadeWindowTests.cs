using System.Globalization;
using System.Text.RegularExpressions;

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

    /// <summary>
    /// The player turns to the test room's south wall with the arrow keys, walks into it with W until the body stops,
    /// and throws the frag grenade with Q, all through the X server: the grenade, released by the wall's face, bounces
    /// back and goes off in the room above the floor, not beyond the wall.
    /// </summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_grenade_thrown_at_the_wall_the_player_walked_into_goes_off_on_the_player_s_side_above_the_floor(int down)
    {
        // The static target alone, at the far side of the room: it stays behind the player's back.
        using var x = GameProcess.Start("--debug-run", "--map", "map_test", "--test-bot-count", "0", "--grenade", "grenade_frag",
            "--frames", "1000000", "--data", Path.Combine(_dir, "data"));
        var room = x.WaitForMatch(@"^level: room 1 ").Index;
        x.Click((1150, 150));
        room = x.WaitFor("Pointer captured", room).Index;

        // The arrow keys turn the view a degree a frame; from facing +z a half turn faces the south wall.
        Hold(x, "Right", $@"look yaw ({Around(180)})\.", room);
        if (down > 0) Hold(x, "Down", $@"look yaw \S+ pitch ({Around(down)})\.", room);
        x.KeyDown("w");
        try
        {
            // The key events come in order: once W is read, the turn has ended.
            var walk = x.WaitFor("Joystick finger down", room).Index;
            var look = Regex.Match(x.Lines.Take(walk).Last(l => l.Contains("look yaw", StringComparison.Ordinal)), @"look yaw (\S+) pitch (\S+)");
            var (yaw, pitch) = (Coordinate(look, 1), Coordinate(look, 2));
            Assert.True(Math.Abs(yaw - 180f) < 20f && Math.Abs(pitch - down) < 10f,
                x.Report($"the turn ended at yaw {yaw} pitch {pitch}, not at the south wall {down} degrees down"));
            // The hands go idle when the body stops moving, with W still held: the player stands at the wall.
            var moving = x.WaitFor("logic Move", walk).Index;
            var stopped = x.WaitFor("logic Idle", moving).Index;
            x.Press("q");
            var (_, blast) = x.WaitForMatch(@"Grenade grenade_frag went off at <([^,]+), ([^,]+), ([^>]+)>", stopped);
            var (bx, by, bz) = (Coordinate(blast, 1), Coordinate(blast, 2), Coordinate(blast, 3));
            // The wall's room-side face is at z = -2.75 and the floor's top at y = 0.
            Assert.True(bz > -2.75f && by > -0.1f, x.Report($"the grenade went off at ({bx}, {by}, {bz}), beyond the south wall or below the floor"));
        }
        finally
        {
            x.KeyUp("w");
        }
    }

    /// <summary>
    /// A fresh start's tutorial room: from the entry the player turns to one of the room's walls with the arrow keys
    /// and throws the frag grenade with Q, all through the X server. The grenade goes off inside the room, above its
    /// floor, whichever wall it was thrown at.
    /// </summary>
    [WindowTheory]
    [InlineData(90)]
    [InlineData(270)]
    [InlineData(180)]
    [InlineData(0)]
    public void A_grenade_thrown_at_a_wall_of_the_tutorial_room_goes_off_inside_the_room(int yaw)
    {
        // The development build logs the view's turns.
        using var x = GameProcess.Start("--data", Path.Combine(_dir, "data"), "--dev");
        // The room is up once its first hint shows.
        TutorialHintLine.WaitForNew(x, [], "the first hint");
        var at = x.Until(() => x.Click((640, 300)), "Pointer captured", 0).Index;
        // The view starts facing north (+z); the arrow keys turn it a degree a frame.
        if (yaw == 90) Hold(x, "Right", $@"look yaw ({Around(yaw)})\.", at);
        else if (yaw != 0) Hold(x, "Left", $@"look yaw ({Around(yaw)})\.", at);
        x.Press("q");
        var (_, blast) = x.WaitForMatch(@"Grenade \S+ went off at <([^,]+), ([^,]+), ([^>]+)>", at);
        var (bx, by, bz) = (Coordinate(blast, 1), Coordinate(blast, 2), Coordinate(blast, 3));
        const float halfWidth = Brask.Game.Battle.Loop.TutorialRoomScene.Width / 2f, halfLength = Brask.Game.Battle.Loop.TutorialRoomScene.Length / 2f;
        Assert.True(Math.Abs(bx) < halfWidth && Math.Abs(bz) < halfLength && by > -0.1f,
            x.Report($"thrown at yaw {yaw}, the grenade went off at ({bx}, {by}, {bz}), outside the room ({halfWidth * 2} by {halfLength * 2} m)"));
    }

    /// <summary>Holds a look key until a look line matches, then lets it go.</summary>
    private static void Hold(RunningGame x, string key, string look, int from)
    {
        x.KeyDown(key);
        try
        {
            x.WaitForMatch(look, from);
        }
        finally
        {
            x.KeyUp(key);
        }
    }

    // Whole degrees within 4 of the given one, as a regular expression's alternatives.
    private static string Around(int degrees) => string.Join("|", Enumerable.Range(degrees - 4, 9));

    private static float Coordinate(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
