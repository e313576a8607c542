using System.Globalization;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>The mouse and keys of a desktop player, sent through the X server to the game's window.</summary>
public sealed class DesktopInputWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-input-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static readonly Regex Look = new(@"look yaw (-?[\d.]+) pitch (-?[\d.]+)");

    /// <summary>The yaw and pitch of each look line from <paramref name="from"/> on.</summary>
    private static List<(float Yaw, float Pitch)> Looks(RunningGame x, int from) =>
        x.Lines.Skip(from).Select(l => Look.Match(l)).Where(m => m.Success)
            .Select(m => (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();

    private static long Frame(string line) => long.Parse(Regex.Match(line, @"frame (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);

    private static float Turn(float from, float to) => (to - from + 540f) % 360f - 180f;

    private static float Turned(List<(float Yaw, float Pitch)> looks, float from) =>
        looks.Aggregate((Last: from, Sum: 0f), (a, l) => (l.Yaw, a.Sum + Turn(a.Last, l.Yaw))).Sum;



    [WindowFact]
    public void A_1000_px_mouse_sweep_turns_the_view_by_the_sensitivity_times_the_distance_and_the_capturing_click_turns_nothing()
    {
        // Counted frames step the game by a fixed time, so that a loaded machine's long frames do not change how the
        // smoothed look adds up; the run is ended by the test long before the count.
        using var x = GameProcess.Start("--debug-run", "--map", "map_test", "--frames", "1000000", "--data", Path.Combine(_dir, "data"));
        x.WaitForMatch(@"^level: room 1 ");
        // The click lands far from the window's centre, where the captured pointer is put: neither may turn the view.
        x.Click((1150, 150));
        var (start, captured) = x.WaitForMatch(@"Pointer captured: the mouse looks, ([\d.]+) degrees a pixel");
        var perPixel = float.Parse(captured.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(perPixel > 0f, x.Tail(60));
        // Up at the sky first, where nothing draws the automatic fire (whose recoil kicks the view).
        x.XDo("keydown", "Up");
        x.WaitForMatch(@"look yaw \S+ pitch -(6\d|7\d|8\d)\.", start);
        x.XDo("keyup", "Up");
        var looks = Looks(x, start);
        var turnedEarly = x.Lines.Skip(start).Where(l => Regex.IsMatch(l, @"look yaw .* by (?!0\.0000$)")).ToList();
        Assert.True(turnedEarly.Count == 0, "the capturing click or the look up turned the view: " + string.Join("\n", turnedEarly) + "\n" + x.Tail(60));

        // Steps of 20 px, the next sent once the game has turned by all but 40 px of the sweep so far: a steady hand.
        var sweep = x.LineCount;
        var yaw0 = looks[^1].Yaw;
        var seen = sweep;
        void TurnedAtLeast(float degrees)
        {
            while (Turned(Looks(x, sweep), yaw0) < degrees) seen = x.WaitFor("look yaw", seen).Index + 1;
        }
        for (var moved = 0; moved < 1000; moved += 20)
        {
            TurnedAtLeast((moved - 40) * perPixel);
            // The test device's motion is cut at the screen's edge, where a mouse would go on: the pointer is put
            // back at the centre (a warp, no motion of the device) long before it gets there.
            if (moved % 300 == 0) x.MoveTo((640, 360));
            x.MoveBy(20, 0);
        }
        var expected = 1000f * perPixel;
        // The smoothed turn settles over a few frames after the last step: its steps shrink below a thousandth of a
        // degree, well after the last step was taken in.
        var lastFrame = Frame(x.Lines.Last(l => l.Contains("look yaw", StringComparison.Ordinal)));
        for (var i = sweep; ; i++)
        {
            i = x.WaitForMatch(@"look yaw .* by 0\.000\d", i).Index;
            if (Frame(x.Lines[i]) > lastFrame + 5) break;
        }
        var all = Looks(x, sweep);
        var last = yaw0;
        var total = 0f;
        foreach (var (yaw, _) in all)
        {
            var by = Turn(last, yaw);
            Assert.True(by > -0.01f, $"the view turned back by {by} degrees after {total}\n{x.Tail(200)}");
            total += by;
            last = yaw;
        }
        Assert.True(Math.Abs(total - expected) < expected * 0.02f, $"turned {total} degrees for 1,000 px, not {expected}\n{x.Tail(60)}");
    }

    [WindowFact]
    public void A_mouse_move_over_slow_uneven_frames_turns_the_view_by_the_whole_distance()
    {
        // No counted frames: each frame takes the time it takes, and the test makes them slow and uneven.
        using var x = GameProcess.Start("--debug-run", "--map", "map_test", "--data", Path.Combine(_dir, "data"));
        x.WaitForMatch(@"^level: room 1 ");
        x.Click((1150, 150));
        var (start, captured) = x.WaitForMatch(@"Pointer captured: the mouse looks, ([\d.]+) degrees a pixel");
        var perPixel = float.Parse(captured.Groups[1].Value, CultureInfo.InvariantCulture);
        // Up at the sky first, where nothing draws the automatic fire (whose recoil kicks the view).
        x.KeyDown("Up");
        x.WaitForMatch(@"look yaw \S+ pitch -(6\d|7\d|8\d)\.", start);
        x.KeyUp("Up");
        // The arrow key's turn ends with a step of its own; the move starts after it.
        var looks = Looks(x, start);
        var sweep = x.LineCount;
        var yaw0 = looks[^1].Yaw;

        // 125 px in steps of 5, sent as fast as xdotool goes while the game stops and runs in turns.
        using (x.SlowFrames())
            for (var i = 0; i < 25; i++) x.MoveBy(5, 0);
        var sent = x.LineCount;
        var expected = 125f * perPixel;
        // The smoothed turn has settled once its steps are below a thousandth of a degree, five frames after the move.
        var lastFrame = Frame(x.WaitFor("look yaw", sweep).Line);
        foreach (var l in x.Lines.Skip(sweep).Where(l => l.Contains("look yaw", StringComparison.Ordinal))) lastFrame = Frame(l);
        for (var i = sent; ; i++)
        {
            i = x.WaitForMatch(@"look yaw .* by -?0\.000\d", i).Index;
            if (Frame(x.Lines[i]) > lastFrame + 5) break;
        }
        var total = Turned(Looks(x, sweep), yaw0);
        Assert.True(Math.Abs(total - expected) < expected * 0.02f, $"turned {total} degrees for 125 px, not {expected}\n{x.Tail(80)}");
    }

    [WindowFact]
    public void In_a_run_from_the_hub_equal_mouse_moves_turn_the_view_equally_and_a_double_move_twice_as_far()
    {
        var data = Path.Combine(_dir, "data");
        Meta.ReturningPlayer.PlantProgress(data, 0, 0);
        // Counted frames step the game by a fixed time: the look's smoothing runs on each frame's time, so a loaded
        // machine's uneven frames would change how much a move adds up to. The development build logs the look.
        using var x = GameProcess.Start("--data", data, "--dev", "--frames", "1000000");
        var (at, _) = x.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)], hidden [");
        (at, _) = x.Until(() => x.Click((640, 360)), "Main menu: Play", at);
        (at, _) = x.WaitFor("[LevelInfo] room 0", at);
        (at, _) = x.Until(() => x.Click((640, 300)), "Pointer captured: the mouse looks", at);
        var perPixel = float.Parse(Regex.Match(x.Lines[at], @"([\d.]+) degrees a pixel").Groups[1].Value, CultureInfo.InvariantCulture);
        // Up at the sky, away from the enemies: nothing there for the aim assist to hold or the automatic fire to shoot at.
        x.KeyDown("Up");
        x.WaitForMatch(@"look yaw \S+ pitch -(6\d|7\d|8\d)\.", at);
        x.KeyUp("Up");
        x.MoveTo((640, 360));

        // Each move is taken in and has faded out (a step below a thousandth of a degree) before the next one; the
        // right-hand moves together run the look finger past its area's edge, where another finger takes over.
        var moves = new[] { 30, 30, 30, 30, 30, 30, 30, 30, 30, 30, 60, -30, -60 };
        var starts = new List<int>();
        foreach (var dx in moves)
        {
            var sent = x.LineCount;
            starts.Add(sent);
            x.MoveBy(dx, 0);
            var (seen, _) = x.WaitForMatch(@"look yaw .* by -?([1-9]|0\.[1-9]|0\.0[1-9])", sent);
            x.WaitForMatch(@"look yaw .* by -?0\.000\d$", seen);
        }
        starts.Add(x.LineCount);
        var lines = x.Lines;
        // The view's yaw as the last look line before the given line left it (the look up wrote the first).
        float YawBefore(int line) => float.Parse(lines.Take(line).Select(l => Look.Match(l)).Last(m => m.Success).Groups[1].Value, CultureInfo.InvariantCulture);
        var turns = Enumerable.Range(0, moves.Length).Select(i => Turn(YawBefore(starts[i]), YawBefore(starts[i + 1]))).ToArray();
        var unit = turns[0];
        var report = string.Join(", ", moves.Zip(turns, (m, t) => $"{m} px: {t:0.000}"));
        Assert.True(Math.Abs(unit - 30 * perPixel) < 30 * perPixel * 0.02f, $"30 px turned {unit} degrees, not {30 * perPixel} ({report})\n{x.Tail(80)}");
        for (var i = 1; i < moves.Length; i++)
        {
            var expected = unit * moves[i] / 30f;
            Assert.True(Math.Abs(turns[i] - expected) < Math.Abs(expected) * 0.01f + 0.01f,
                $"move {i + 1} of {moves[i]} px turned {turns[i]} degrees, not {expected} ({report})\n{x.Tail(80)}");
        }
    }

    [WindowFact]
    public void Another_window_taking_the_focus_mid_drag_lets_the_joystick_go()
    {
        var data = Path.Combine(_dir, "data");
        Meta.ReturningPlayer.PlantProgress(data, 0, 0);
        using var x = GameProcess.Start("--data", data);
        x.WaitFor("Main menu shown");
        x.ClickUntil((640, 360), "Run start: ");
        var room = x.WaitForMatch(@"-- Scenario \S+ started").Index;
        x.Click((1000, 300));
        x.WaitFor("Pointer captured", room);
        x.KeyDown("w");
        var down = x.WaitFor("Joystick finger down", room).Index;
        var psi = new System.Diagnostics.ProcessStartInfo("xmessage", "-name focusthief elsewhere") { UseShellExecute = false };
        psi.Environment["DISPLAY"] = x.DisplayName;
        psi.Environment.Remove("XAUTHORITY");
        using var other = System.Diagnostics.Process.Start(psi)!;
        try
        {
            var window = "";
            for (var tries = 0; window == ""; tries++)
            {
                Assert.True(tries < 60, x.Report("the other window did not show"));
                var (exit, found) = x.AskXDo("search", "--onlyvisible", "--classname", "focusthief");
                if (exit == 0) window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
                else Thread.Sleep(TimeSpan.FromMilliseconds(500));
            }
            x.XDo("windowfocus", "--sync", window);
            x.WaitFor("Joystick drag stopped: the window lost the focus", down);
        }
        finally
        {
            x.KeyUp("w");
            other.Kill();
        }
    }

    // The player's build has no developer keys; the development build, asked for by --dev, keeps them.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void G_P_and_L_do_nothing_in_a_room_of_the_players_build(bool development)
    {
        var data = Path.Combine(_dir, "data");
        Meta.ReturningPlayer.PlantProgress(data, 0, 0);
        using var x = GameProcess.Start(development ? ["--dev", "--data", data] : ["--data", data]);
        x.WaitFor("Main menu shown");
        x.ClickUntil((640, 360), "Run start: ");
        var room = x.WaitForMatch(@"-- Scenario \S+ started").Index;
        x.Click((1000, 300));
        x.WaitFor("Pointer captured", room);
        var keys = x.LineCount;
        if (development)
        {
            // One key after the other has been read: G leaves the room, so a key pressed during the next room's
            // loading would be lost, and it goes last.
            foreach (var (key, line) in new[] { ("l", "Developer key L"), ("p", "Developer key P"), ("g", "Developer key G") })
            {
                x.Press(key);
                x.WaitFor(line, keys);
            }
            return;
        }
        // Each key is held for a frame to see, as a player's press is.
        foreach (var key in new[] { "l", "g", "p" }) x.Press(key);
        // Escape comes after the three keys and gives the pointer back: by then the room has read them.
        x.Press("Escape");
        var released = x.WaitFor("Pointer released", keys).Index;
        var after = x.Lines.Skip(keys).Take(released - keys + 1).ToList();
        Assert.DoesNotContain(after, l => l.Contains("Developer key", StringComparison.Ordinal));
        Assert.DoesNotContain(after, l => Regex.IsMatch(l, @"-- Scenario \S+ (started|completed)|Trying with seed"));
    }
}
