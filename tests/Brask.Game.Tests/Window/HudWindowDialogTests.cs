namespace Brask.Game.Tests.Window;

/// <summary>The battle's dialogs in the real window, driven by scripted keys in a debug run.</summary>
public sealed class HudWindowDialogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-dialogs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (byte R, byte G, byte B)[] Shot(string name, out int width, params string[] args) => Shot(name, out width, out _, args);

    private (byte R, byte G, byte B)[] Shot(string name, out int width, out string output, params string[] args)
    {
        var shot = Path.Combine(_dir, name + ".png");
        int exit;
        (exit, output) = GameProcess.Run(args.Concat(new[] { "--screenshot", shot, "--data", Path.Combine(_dir, "data-" + name) }).ToArray());
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var (w, _, pixels) = GameProcess.ReadPng(shot);
        width = w;
        return pixels;
    }

    [WindowFact]
    public void Escape_pauses_the_room_under_the_pause_dialog_with_its_continue_and_leave_buttons()
    {
        var pixels = Shot("pause", out var w, "--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--keys", "Escape@60", "--frames", "100");
        var continueButton = GameProcess.At(pixels, w, 395, 565);
        var leaveButton = GameProcess.At(pixels, w, 690, 565);
        Assert.True(continueButton.B > 180 && continueButton.R < 110, $"the blue continue button, not {continueButton}");
        Assert.True(leaveButton.R > 170 && leaveButton.G < 90, $"the red leave button, not {leaveButton}");
    }

    [WindowFact]
    public void The_headshot_banner_keeps_its_dark_background_behind_the_whole_word()
    {
        // The seeded room's opening shots hit a head; at frame 200 its banner has faded for a while.
        var pixels = Shot("headshot", out var w, out var output, "--debug-run", "--map", "map_generated", "--region", "region_1", "--seed", "brask", "--keys", "Texts@199", "--frames", "200");
        Assert.Contains("Headshot!", output);
        // Just inside the word's left and right ends the banner's background, darker than the sky beside it.
        foreach (var (inside, outside) in new[] { ((578, 203), (560, 203)), ((702, 203), (720, 203)) })
        {
            var box = GameProcess.At(pixels, w, inside.Item1, inside.Item2);
            var sky = GameProcess.At(pixels, w, outside.Item1, outside.Item2);
            Assert.True(box.R + box.G + box.B + 60 < sky.R + sky.G + sky.B, $"the background at {inside} is {box}, the sky at {outside} {sky}");
        }
    }

    [WindowFact]
    public void The_developer_ability_key_opens_three_cards_over_the_paused_room()
    {
        var pixels = Shot("ability", out var w, "--debug-run", "--map", "map_generated", "--region", "region_1", "--seed", "brask",
            "--keys", "P@60", "--frames", "200");
        foreach (var x in new[] { 298, 640, 982 })
        {
            // The icon sits inside its card, below the card's top edge, with the card's colour above and below it; its
            // picture (the ability's own, from the content's sprite set) is not the card's colour.
            var above = GameProcess.At(pixels, w, x, 218);
            var icon = GameProcess.At(pixels, w, x, 300);
            var card = GameProcess.At(pixels, w, x, 520);
            Assert.True(GameProcess.Distance(icon, card) > 120, $"a card's icon at x {x}, not {icon} on the card's {card}");
            Assert.True(above.B > above.R + 20 && above.B > 70, $"the card above its icon at x {x}, not {above}");
            Assert.True(card.B > card.R + 20 && card.B > 70, $"a card at x {x}, not {card}");
        }
    }

    [WindowFact]
    public void Leaving_the_last_room_shows_the_result_screen_of_a_win()
    {
        var pixels = Shot("result", out var w, "--debug-run", "--map", "map_generated", "--region", "region_1", "--room", "5", "--seed", "brask",
            "--keys", "G@60,G@200,G@340,G@480,G@620", "--frames", "1600");
        var background = GameProcess.At(pixels, w, 100, 600);
        Assert.True(background.G > background.R + 10 && background.G > background.B, $"the win's green backdrop, not {background}");
        // The meta level bar: its gold fill and its grey track across the middle of the screen.
        var row = Enumerable.Range(450, 500).Select(x => GameProcess.At(pixels, w, x, 345)).ToList();
        var gold = row.Count(p => p.R > 200 && p.G > 150 && p.B < 100);
        var track = row.Count(p => p.B > 85 && Math.Abs(p.R - p.B) < 30 && p.R < 130);
        Assert.True(gold + track > 400, $"the meta level bar: {gold} gold and {track} grey pixels of 500");
    }

    [WindowFact]
    public void The_result_screens_reward_cards_sit_below_the_region_line()
    {
        // A tap after the level bar opens the rewards panel.
        var pixels = Shot("rewards", out var w, out var output, "--debug-run", "--map", "map_generated", "--region", "region_1", "--room", "5", "--seed", "brask",
            "--keys", "G@60,G@200,G@340,G@480,G@620,Click:640:660@1500,Texts@1590", "--frames", "1600");
        var line = output.Split('\n').LastOrDefault(l => l.Contains("Screen texts: ", StringComparison.Ordinal));
        Assert.True(line is not null, output);
        // Experience first, then the coins, each currency card named by its reward's id in upper case, with its amount,
        // then the panel's button.
        Assert.Matches(@"\| XP \| \d+ \| [A-Z0-9_]+ \| \d+ \| Take rewards", line);

        static bool IsCard((byte R, byte G, byte B) p) => p.B > p.R + 25 && p.B is > 70 and < 120;
        int Count(int fromY, int toY, Func<(byte R, byte G, byte B), bool> match) =>
            Enumerable.Range(fromY, toY - fromY).Sum(y => Enumerable.Range(200, 880).Count(x => match(GameProcess.At(pixels, w, x, y))));
        // The cards fill a row between the level bar and the take-rewards button …
        var cards = Count(400, 530, IsCard);
        Assert.True(cards > 20000, $"the reward cards' row: {cards} card pixels");
        // … and none reaches the lines above: the caption, the stage, the region, the players beaten and the level bar.
        Assert.Equal(0, Count(20, 370, IsCard));
        var regionText = Count(236, 266, p => p.R > 90 && p.G > 90 && p.B > 90);
        Assert.True(regionText > 30, $"the region line's text is visible ({regionText} light pixels)");
    }
}
