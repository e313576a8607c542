namespace Brask.Game.Tests.Window;

/// <summary>
/// The result screen at a run's end, read from the 1280 by 720 window: its backdrop tinted green for a win and red
/// for a loss, the level bar across the middle, the tap hint at the bottom, and the rewards panel's green Take
/// rewards button.
/// </summary>
internal static class ResultScreenPicture
{
    private static (byte R, byte G, byte B) At((int Width, int Height, (byte R, byte G, byte B)[] Pixels) p, int x, int y) => p.Pixels[y * p.Width + x];

    private static int Count((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture, (int Left, int Top, int Right, int Bottom) area,
        Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
                if (match(At(picture, x, y))) n++;
        return n;
    }

    /// <summary>"win" or "loss" while the screen shows (its tinted backdrop at the left edge and its level bar), else none.</summary>
    public static string? Outcome((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture)
    {
        var bar = Count(picture, (450, 344, 950, 346), p => (p.R > 200 && p.G > 150 && p.B < 100) || (p.B > 85 && Math.Abs(p.R - p.B) < 30 && p.R < 130));
        if (bar < 800) return null;
        const int Edge = 100 * 60;
        if (Count(picture, (10, 560, 110, 620), p => p.G > p.R + 12 && p.G > p.B && p.R < 60) > Edge * 9 / 10) return "win";
        if (Count(picture, (10, 560, 110, 620), p => p.R > p.G + 12 && p.R > p.B && p.G < 50) > Edge * 9 / 10) return "loss";
        return null;
    }

    /// <summary>Whether the screen shows its tap hint ("Click to continue") at the bottom.</summary>
    public static bool TapHint((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Outcome(picture) is not null && GameProcess.WhitePixels(picture, (300, 620, 980, 665)) > 150;

    /// <summary>Whether the rewards panel shows: its green Take rewards button.</summary>
    public static bool RewardsPanel((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Count(picture, (440, 565, 840, 622), p => Math.Abs(p.R - 64) < 10 && Math.Abs(p.G - 178) < 12 && Math.Abs(p.B - 77) < 10) > 8000;

    /// <summary>Whether a result screen of that outcome shows.</summary>
    public static Func<(int Width, int Height, (byte R, byte G, byte B)[] Pixels), bool> Shown(string? outcome = null) =>
        p => Outcome(p) is { } o && (outcome is null || o == outcome);

    /// <summary>Waits until the picture shows what is wanted; the output's length then.</summary>
    public static int WaitForScreen(this RunningGame game, Func<(int Width, int Height, (byte R, byte G, byte B)[] Pixels), bool> shown, string what,
        TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? GameProcess.DefaultLimit);
        while (true)
        {
            var at = game.LineCount;
            if (shown(game.Capture())) return at;
            Assert.True(DateTime.UtcNow < deadline, game.Report($"{what} never showed"));
            Thread.Sleep(200);
        }
    }

    /// <summary>Whether the picture shows what is wanted within the limit.</summary>
    public static bool TryWaitForScreen(this RunningGame game, Func<(int Width, int Height, (byte R, byte G, byte B)[] Pixels), bool> shown, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            if (shown(game.Capture())) return true;
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(200);
        }
    }

    /// <summary>
    /// Clicks until the picture shows what is wanted, as <see cref="RunningGame.ClickUntil"/> does for a line: a screen
    /// just shown may miss the first click. The output's length when it showed.
    /// </summary>
    public static int ClickUntilScreen(this RunningGame game, (int X, int Y) at, Func<(int Width, int Height, (byte R, byte G, byte B)[] Pixels), bool> shown,
        string what, int tries = 10)
    {
        for (var i = 1; ; i++)
        {
            game.Click(at);
            if (game.TryWaitForScreen(shown, TimeSpan.FromSeconds(10))) return game.LineCount;
            Assert.True(i < tries, game.Report($"clicks at {at} never brought {what}"));
        }
    }

    /// <summary>The screen's tap hint, then a tap that opens the rewards panel; the output's length when it showed.</summary>
    public static int TapToTheRewards(this RunningGame game, (int X, int Y) tap)
    {
        game.WaitForScreen(TapHint, "the result screen's tap hint");
        return game.ClickUntilScreen(tap, RewardsPanel, "the rewards panel");
    }

    /// <summary>Take rewards pressed until the rewards panel has gone; the output's length then.</summary>
    public static int TakeTheRewards(this RunningGame game, (int X, int Y) button) =>
        game.ClickUntilScreen(button, p => !RewardsPanel(p), "the rewards panel's close");

    /// <summary>
    /// A shown result screen left as a player leaves it: at the tap hint a tap, then Take rewards when the run brought
    /// a card, else the tap closes the screen.
    /// </summary>
    public static void LeaveTheScreen(this RunningGame game, (int X, int Y) tap, (int X, int Y) takeRewards)
    {
        game.WaitForScreen(Shown(), "the result screen");
        game.WaitForScreen(TapHint, "the result screen's tap hint");
        game.ClickUntilScreen(tap, p => RewardsPanel(p) || Outcome(p) is null, "the rewards panel or the screen's close");
        if (RewardsPanel(game.Capture())) game.TakeTheRewards(takeRewards);
    }

    /// <summary>Whether the pointer is free now: the last change the game told of released it (or none captured it).</summary>
    public static bool PointerFree(RunningGame game) =>
        game.Lines.LastOrDefault(l => l.Contains("Pointer captured", StringComparison.Ordinal) || l.Contains("Pointer released", StringComparison.Ordinal)) is not { } last
        || last.Contains("Pointer released", StringComparison.Ordinal);
}
