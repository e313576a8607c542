namespace Brask.Game.Tests.Window;

/// <summary>
/// A fresh start's tutorial run played with real input through the X server: the tutorial room cleared step by
/// step, the player falling in the next room, and the run ending there as any run ends.
/// </summary>
public sealed class TutorialReplayWindowTests : IDisposable
{
    // In the 1280 by 720 window: a click in the room, the cheats dialog's first row and its oneShotKill toggle, the
    // tutorial's ability card.
    private static readonly (int X, int Y) Room = (640, 300), CheatsFirstRow = (213, 83), OneShotKillToggle = (365, 176),
        AbilityCard = (640, 330);
    private const string Captured = "Pointer captured: the mouse looks";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-tutorial-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // White pixels in a band of the screen: the tutorial's hint at the top, the result screen's tap line at the bottom.
    private static int WhitePixels(RunningGame game, int top, int bottom) => GameProcess.WhitePixels(game.Capture(), (300, top, 980, bottom));

    private static void WaitForWhite(RunningGame game, int top, int bottom, string what)
    {
        var shown = 0;
        for (var i = 0; i < 120 && shown <= 150; i++)
        {
            shown = WhitePixels(game, top, bottom);
            if (shown <= 150) Thread.Sleep(250);
        }
        Assert.True(shown > 150, game.Report($"{what} is on screen ({shown} white pixels)"));
    }

    // A toggle of the cheats dialog's first page, which each opening of the dialog reaches from its main page.
    private static int Cheat(RunningGame game, (int X, int Y) toggle, string turnedOn, int from)
    {
        var (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog opened", from);
        (at, _) = game.Until(() => game.Click(CheatsFirstRow), "Cheats menu shows CheatConfig", at);
        (at, _) = game.Until(() => game.Click(toggle), turnedOn, at);
        (at, _) = game.Until(() => game.Press("F10"), "Cheats dialog closed", at);
        return game.Until(() => game.Click(Room), Captured, at).Index;
    }

    // The view turned right and back until the next hint shows: the camera step counts the turn both ways. The
    // index of the next line of output.
    private static int Look(RunningGame game, List<HashSet<int>> seen)
    {
        TutorialHintLine.WaitForNew(game, seen, "the walking hint", () =>
        {
            for (var i = 0; i < 10; i++) game.MoveBy(15, 0);
            for (var i = 0; i < 10; i++) game.MoveBy(-15, 0);
        });
        return game.LineCount;
    }

    // Short steps until the player has arrived; a frame that outlasts a step may carry the player past the spot, so
    // the steps turn back after a while. The index of the next line of output.
    private static int Walk(RunningGame game, Func<bool> arrived, string where, int stepsEachWay)
    {
        for (var round = 0; round < 8; round++)
        {
            var key = round % 2 == 0 ? "w" : "s";
            for (var i = 0; i < stepsEachWay * (round == 0 ? 1 : 2); i++)
            {
                game.KeyDown(key);
                Thread.Sleep(100);
                game.KeyUp(key);
                if (arrived()) return game.LineCount;
            }
        }
        Assert.Fail(game.Report($"the player never reached {where}"));
        return -1;
    }

    // The next hint, looked for a few times over a short while after a step.
    private static Func<bool> NextHint(RunningGame game, List<HashSet<int>> seen) => () =>
    {
        for (var i = 0; i < 3; i++)
        {
            if (TutorialHintLine.New(game, seen) is { } hint)
            {
                seen.Add(hint);
                return true;
            }
        }
        return false;
    };

    // The weapon fires by itself at a bot under the crosshair: the view turns to the bot in sight, or on to find one,
    // until enough have died. Recoil throws the view about after each shot, so the bot is looked for again each time.
    // The hints shown on the way are added to those seen.
    private static int Hunt(RunningGame game, int kills, int from, List<HashSet<int>> seen)
    {
        var wanted = $"; enemies killed {kills}";
        for (var i = 0; i < 1500; i++)
        {
            if (game.TryWaitFor(wanted, out var found, from, TimeSpan.FromMilliseconds(150))) return found.Index;
            var picture = game.Capture();
            if (TutorialHintLine.Mask(picture) is { } hint && !seen.Any(s => TutorialHintLine.Same(s, hint))) seen.Add(hint);
            if (BotInSight(picture) is { } bot)
            {
                // Half the way each time (the picture read may be a frame old); about three screen pixels to a
                // pixel of mouse motion.
                var (dx, dy) = ((bot.X - 640) / 6, (bot.Y - 360) / 6);
                if (dx != 0 || dy != 0) game.MoveBy(dx, dy);
            }
            else game.MoveBy(40, 0);
        }
        return game.WaitFor(wanted, from, TimeSpan.FromSeconds(1)).Index;
    }

    // The middle of the patch of strong colour nearest the crosshair in the room's part of the screen (the walls and floor are
    // grey, the bots are not), leaving out the exit door's green and the HUD's corners; none when no bot is in sight.
    private static (int X, int Y)? BotInSight((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture)
    {
        var (width, _, pixels) = picture;
        var columns = new int[width];
        var rows = new long[width];
        for (var y = 90; y < 600; y++)
            for (var x = 150; x < 1100; x++)
            {
                if ((x < 300 && y > 420) || (x > 760 && y > 540)) continue;
                var (r, g, b) = pixels[y * width + x];
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 100) continue;
                if (r < 120 && g > 150 && b < 130) continue;
                columns[x]++;
                rows[x] += y;
            }
        int Off((int From, int To, int Count) r) => Math.Abs((r.From + r.To) / 2 - width / 2);
        // Runs of columns with colour, a few empty columns allowed inside a run.
        (int From, int To, int Count) best = default, run = default;
        var gap = 0;
        for (var x = 0; x <= width; x++)
        {
            var n = x < width ? columns[x] : 0;
            if (n > 0)
            {
                if (run.Count == 0) run = (x, x, 0);
                run = (run.From, x, run.Count + n);
                gap = 0;
            }
            else if (run.Count > 0 && ++gap > 3)
            {
                // The patch nearest the crosshair, so that the view keeps to one bot of two alike.
                if (run.Count >= 40 && (best.Count == 0 || Off(run) < Off(best))) best = run;
                run = default;
            }
        }
        if (best.Count == 0) return null;
        long sumX = 0, sumY = 0;
        for (var x = best.From; x <= best.To; x++)
        {
            sumX += (long)x * columns[x];
            sumY += rows[x];
        }
        return ((int)(sumX / best.Count), (int)(sumY / best.Count));
    }

    // The turn to the nearest enemy the minimap shows (red on the round map, the view pointing up), in degrees
    // to the right; none without one.
    private static float? BotOnMinimap((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture)
    {
        var (width, _, pixels) = picture;
        const int Cx = 1180, Cy = 180, Radius = 72;
        (int X, int Y, int Distance)? nearest = null;
        for (var y = Cy - Radius; y <= Cy + Radius; y++)
            for (var x = Cx - Radius; x <= Cx + Radius; x++)
            {
                var d = (x - Cx) * (x - Cx) + (y - Cy) * (y - Cy);
                if (d > Radius * Radius || d < 16) continue;
                if (pixels[y * width + x] is { R: > 170, G: < 90, B: < 90 } && (nearest is null || d < nearest.Value.Distance)) nearest = (x, y, d);
            }
        return nearest is { } n ? MathF.Atan2(n.X - Cx, Cy - n.Y) * 180f / MathF.PI : null;
    }

    // Turns until the exit door's green stands under the crosshair (the walk target is on the way).
    private static void FaceTheDoor(RunningGame game)
    {
        for (var i = 0; i < 6; i++)
        {
            var (width, _, pixels) = game.Capture();
            long sum = 0, count = 0;
            for (var y = 250; y < 450; y++)
                for (var x = 0; x < width; x++)
                    if (pixels[y * width + x] is { R: < 110, G: > 140, B: < 120 } p && p.G - p.R > 80) { sum += x; count++; }
            if (count < 50) return;
            var off = (int)(sum / count) - width / 2;
            if (Math.Abs(off) < 20) return;
            // About three screen pixels to a pixel of mouse motion.
            game.MoveBy(off / 3, 0);
            Thread.Sleep(500);
        }
    }

    // The ability dialog's cards: their plain lower halves, in the card colour.
    private static bool AbilityCards(RunningGame game)
    {
        var (width, _, pixels) = game.Capture();
        var card = 0;
        for (var y = 480; y < 620; y++)
            for (var x = 140; x < 1140; x++)
                if (pixels[y * width + x] is { R: >= 47 and <= 55, G: >= 57 and <= 65, B: >= 83 and <= 91 }) card++;
        return card > 50_000;
    }

    // The tutorial room cleared as a player clears it, up to the ability card's click: the output's length when the
    // ability dialog showed and when the door's hint showed after the pick.
    private static (int Abilities, int Door) ToTheAbilityPick(RunningGame game)
    {
        var (run, _) = game.WaitFor("Run start: Tutorial, region region_1");
        var seen = new List<HashSet<int>>();
        TutorialHintLine.WaitForNew(game, seen, "the first hint");
        var at = Cheat(game, OneShotKillToggle, "Cheats: oneShotKill on", run);
        Look(game, seen);
        // The marker stands between the entry and the door.
        FaceTheDoor(game);
        Walk(game, NextHint(game, seen), "the walk target", 12);
        at = Hunt(game, 4, game.LineCount, seen);
        // The hints of the steps on the way to the ability dialog are seen as they come, so that the door's is new.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!AbilityCards(game))
        {
            Assert.True(DateTime.UtcNow < deadline, game.Report("the ability dialog never showed"));
            if (TutorialHintLine.New(game, seen) is { } hint) seen.Add(hint);
        }
        var abilities = game.LineCount;
        TutorialHintLine.WaitForNew(game, seen, "the door's hint", () => { if (AbilityCards(game)) game.Click(AbilityCard); });
        return (abilities, game.LineCount);
    }

    [WindowFact]
    public void After_the_tutorials_ability_pick_the_look_prompt_asks_for_a_click_that_looks_again_and_the_door_hint_comes_back_at_rest()
    {
        var data = Path.Combine(_dir, "data");
        using var game = RunningGame.Start("--data", data, "--dev");
        var (abilities, door) = ToTheAbilityPick(game);

        // The card's dialog gave the pointer back; the door's hint says nothing of the click, the prompt does (it may
        // come in the frame the dialog closes, before the door's step is logged).
        var (shown, _) = game.WaitFor("Look prompt shown: Click to look around", abilities);
        Assert.False(game.Lines.Skip(shown).Take(Math.Max(0, door - shown)).Any(l => l.Contains("Look prompt hidden", StringComparison.Ordinal)),
            game.Report("the prompt was gone again when the door's step began"));
        var (looking, _) = game.Until(() => game.Click(Room), Captured, door);
        game.WaitFor("Look prompt hidden", shown);
        // Looking around hides the door's hint once the hints have felt no touch in the door's step (a touch held
        // over from the card's click keeps it), so the looks come with longer and longer rests between them, as a
        // player reads the hint first. With the mouse at rest it comes back, the pointer still captured.
        var hidden = false;
        for (var rest = 250; !hidden && rest <= 8000; rest *= 2)
        {
            for (var i = 0; i < 40 && !hidden; i++)
            {
                game.MoveBy(i % 2 == 0 ? 15 : -15, 0);
                hidden = WhitePixels(game, 130, 160) <= 150;
            }
            if (!hidden) Thread.Sleep(rest);
        }
        Assert.True(hidden, game.Report("the door's hint stayed while the mouse looked around"));
        WaitForWhite(game, 130, 160, "the door's hint with the mouse at rest");
        Assert.DoesNotContain(game.Lines.Skip(looking), l => l.Contains("Pointer released", StringComparison.Ordinal));
        Assert.False(game.Output.Contains("Error window", StringComparison.Ordinal), game.Report("an error window"));
    }

    // The walk target's yellow and the guide line's cyan, in the room's part of the screen below the hints.
    private static (int Marker, int Line) WalkTargetPixels((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture)
    {
        var (width, height, pixels) = picture;
        int marker = 0, line = 0;
        for (var y = 200; y < height; y++)
            for (var x = 300; x < 980; x++)
            {
                var (r, g, b) = pixels[y * width + x];
                if (r > 200 && g > 140 && b < 90) marker++;
                else if (r < 140 && g > 180 && b > 200) line++;
            }
        return (marker, line);
    }

    [WindowFact]
    public void The_walk_step_shows_its_target_on_the_floor_and_the_guide_line_to_it()
    {
        var data = Path.Combine(_dir, "data");
        using var game = RunningGame.Start("--data", data);
        var hints = new List<HashSet<int>>();
        TutorialHintLine.WaitForNew(game, hints, "the first hint");
        game.Until(() => game.Click(Room), Captured, 0);
        Look(game, hints);
        // The view faces the hall again, the target six metres ahead of the entry; a frame or two may pass before it is drawn.
        var seen = (Marker: 0, Line: 0);
        for (var i = 0; i < 40 && (seen.Marker <= 200 || seen.Line <= 200); i++)
        {
            seen = WalkTargetPixels(game.Capture());
            if (seen.Marker <= 200 || seen.Line <= 200) Thread.Sleep(250);
        }
        Assert.True(seen.Marker > 200, game.Report($"the walk target shows {seen.Marker} of its pixels"));
        Assert.True(seen.Line > 200, game.Report($"the guide line shows {seen.Line} of its pixels"));
        // Still the walking step: its hint, not the next one, shows with the player at rest.
        var now = TutorialHintLine.Mask(game.Capture());
        Assert.True(now is null || hints.Any(s => TutorialHintLine.Same(s, now)), game.Report("the hint after the walking one shows"));
    }

    [WindowFact]
    public void A_tutorial_run_resumed_after_the_game_was_ended_on_its_first_hint_shows_its_hints()
    {
        var data = Path.Combine(_dir, "data");
        using (var first = RunningGame.Start("--data", data))
        {
            var (run, _) = first.WaitFor("Run start: Tutorial, region region_1");
            TutorialHintLine.WaitForNew(first, [], "the first hint");
            first.Kill();
        }

        // The next start takes the same run up again, in the tutorial's room, with the same hints as before.
        using var game = RunningGame.Start("--data", data);
        var (resumed, _) = game.WaitFor("Meta: Resuming unfinished tutorial game");
        var (at, _) = game.WaitFor("Run start: Tutorial, region region_1", resumed);
        game.WaitFor("[LevelInfo] room name room_r1_1", resumed);
        // A fresh run's first hint comes within seconds of its start.
        var seen = new List<HashSet<int>>();
        TutorialHintLine.WaitForNew(game, seen, "the resumed run's first hint", limit: TimeSpan.FromMinutes(3));
        game.Until(() => game.Click(Room), Captured, at);
        Look(game, seen);
        Assert.False(game.Output.Contains("Error window", StringComparison.Ordinal), game.Report("an error window"));
    }

    [WindowFact]
    public void A_tutorial_run_lost_in_its_second_room_ends_there_and_the_hub_comes_back_without_an_error()
    {
        var data = Path.Combine(_dir, "data");
        // The development build, for its cheats: one shot kills, so a view turned to each bot clears the room.
        using var game = RunningGame.Start("--data", data, "--dev");
        // The tutorial room, as a player clears it: look, walk to the marker, shoot the four bots, pick the ability,
        // go through the door.
        var (_, at) = ToTheAbilityPick(game);
        // From here a shot no longer kills: the next room's bots must live to win it.
        at = Cheat(game, OneShotKillToggle, "Cheats: oneShotKill off", at);
        FaceTheDoor(game);
        var second = Walk(game, () => game.TryWaitFor("[LevelInfo] scenario scenario_tutorial", out _, at, TimeSpan.FromMilliseconds(400)), "the next room", 40);
        // Up at the sky, where the automatic fire finds no bot to shoot at however slow the frames come.
        game.KeyDown("Up");
        game.WaitForMatch(@"look yaw \S+ pitch -(6\d|7\d|8\d)\.", second);
        game.KeyUp("Up");

        // The next room's bots win: the player stands and turns his back on the nearest of them, so that the
        // weapon, which fires by itself at what is under the crosshair, leaves them be.
        var lost = -1;
        for (var i = 0; i < 900 && lost < 0; i++)
        {
            if (game.TryWaitForScreen(ResultScreenPicture.Shown("loss"), TimeSpan.FromSeconds(1))) lost = game.LineCount;
            else if (BotOnMinimap(game.Capture()) is { } bearing && Math.Abs(bearing) < 150f)
                game.MoveBy((int)((bearing > 0 ? bearing - 180f : bearing + 180f) / 0.2f), 0);
        }
        Assert.True(lost >= 0, game.Report("the player never fell in the room after the tutorial's"));

        // The loss keeps what the run brought: at the tap hint ("Click to continue") the tap shows its rewards, Take
        // rewards ends the run in the region's first room (the tutorial's room is not one of them), and the hub opens
        // once the run is over. Nothing starts the run again.
        at = RunEndWindowTests.LeaveTheLossScreen(game);
        var (finished, _) = game.WaitFor("Run finished: rooms cleared 0", at);
        var (hub, _) = game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)", finished);
        Assert.Single(game.Lines.Take(hub + 1), l => l.Contains("Run start: ", StringComparison.Ordinal));
        foreach (var fault in new[] { "Error window", "Something went wrong", "ObjectDisposedException" })
            Assert.False(game.Output.Contains(fault, StringComparison.Ordinal), game.Report($"\"{fault}\" in the output"));
    }
}
