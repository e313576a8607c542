namespace Brask.Game.Tests.Window;

/// <summary>What the real window shows: the number over a shot bot and the first battle's hint.</summary>
public sealed class HudWindowFeedbackTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-feedback-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int W, int H, (byte R, byte G, byte B)[] Pixels) Shot(string name, params string[] args)
    {
        var path = Path.Combine(_dir, name + ".png");
        var (exit, output) = GameProcess.Run([.. args, "--screenshot", path, "--data", Path.Combine(_dir, "data-" + name)]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("Error window", output);
        return GameProcess.ReadPng(path);
    }

    private static int Count((int W, int H, (byte R, byte G, byte B)[] Pixels) shot, Func<int, int, bool> where, Func<(byte R, byte G, byte B), bool> colour)
    {
        var n = 0;
        for (var y = 0; y < shot.H; y++)
            for (var x = 0; x < shot.W; x++)
                if (where(x, y) && colour(shot.Pixels[y * shot.W + x])) n++;
        return n;
    }

    [WindowFact]
    public void Shooting_the_test_bot_puts_its_damage_number_over_it()
    {
        // The player turns onto the bot (L) and the weapon fires by itself; the first shot is a headshot, whose
        // number is gold, a few frames before the screenshot.
        var shot = Shot("label", "--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--seed", "brask", "--keys", "RightArrow@24-50,W@70-140", "--frames", "64");
        int cx = shot.W / 2, cy = shot.H / 2;
        var gold = Count(shot, (x, y) => x > cx && x < cx + 120 && y > cy - 40 && y < cy + 40 && (y < cy - 4 || y > cy + 8),
            p => p.R > 220 && p.G > 170 && p.G < 240 && p.B < 110);
        Assert.True(gold > 80, $"the damage number over the bot: {gold} gold pixels");
    }

    [WindowFact]
    public void The_first_launch_plays_the_first_battle_with_its_look_around_hint()
    {
        var shot = Shot("tutorial", "--frames", "700");
        // The camera step's hint: white text across the middle of the upper fifth.
        var white = Count(shot, (x, y) => x > 420 && x < 860 && y > 128 && y < 160, p => p.R > 230 && p.G > 230 && p.B > 230);
        Assert.True(white > 400, $"the look-around hint: {white} white pixels");
    }

    [WindowFact]
    public void A_sniper_shot_on_the_player_shows_a_red_hit_arrow_round_the_crosshair()
    {
        // Backed into the room's south-west corner and turned right, the player has the sniper 29 units away and 17° to
        // the right. With this seed its first shot lands on frame 268; the arrow sits 130 pixels out from the centre.
        static bool Ring(int x, int y, int w, int h)
        {
            var d = Math.Sqrt(Math.Pow(x - w / 2.0, 2) + Math.Pow(y - h / 2.0, 2));
            return d > 105 && d < 160;
        }
        static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 90 && p.B < 90;
        const string toCorner = "RightArrow@5-52,S@5-200,A@5-200";
        var before = Shot("before-hit", "--debug-run", "--bots", "Sniper", "--seed", "brask", "--keys", toCorner, "--frames", "265");
        var after = Shot("after-hit", "--debug-run", "--bots", "Sniper", "--seed", "brask", "--keys", toCorner, "--frames", "275");
        var redBefore = Count(before, (x, y) => Ring(x, y, before.W, before.H), Red);
        var redAfter = Count(after, (x, y) => Ring(x, y, after.W, after.H), Red);
        Assert.True(redBefore < 20 && redAfter > 40, $"red arrow pixels round the crosshair: {redBefore} before the hit, {redAfter} after");
    }
}
