namespace Brask.Game.Tests.Window;

/// <summary>
/// The first battle's hint, read from the screen: one line of white text centred near the top of the 1280 by 720
/// window. Each step has its own text, so a hint is told from another by the pixels its text lights.
/// </summary>
internal static class TutorialHintLine
{
    private const int Left = 290, Right = 990, Top = 128, Bottom = 162, Lit = 150;

    /// <summary>The lit pixels of the hint line, none while no hint shows (a fading hint lights few or none).</summary>
    public static HashSet<int>? Mask((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture)
    {
        var (width, _, pixels) = picture;
        var lit = new HashSet<int>();
        for (var y = Top; y < Bottom; y++)
            for (var x = Left; x < Right; x++)
                if (pixels[y * width + x] is { R: > 200, G: > 200, B: > 200 }) lit.Add(y * width + x);
        return lit.Count > Lit ? lit : null;
    }

    /// <summary>Whether a hint shows now.</summary>
    public static bool Shown(RunningGame game) => Mask(game.Capture()) is not null;

    /// <summary>Whether two hints are one text: most pixels of the smaller one are lit in the other.</summary>
    public static bool Same(HashSet<int> a, HashSet<int> b)
    {
        var (small, large) = a.Count <= b.Count ? (a, b) : (b, a);
        return small.Count(large.Contains) >= small.Count * 0.6;
    }

    /// <summary>
    /// A hint shown now whose text is none of <paramref name="seen"/>, held in every picture for a third of a second:
    /// the hint of a step just ended fades out faster than that.
    /// </summary>
    public static HashSet<int>? New(RunningGame game, IReadOnlyCollection<HashSet<int>> seen)
    {
        if (Mask(game.Capture()) is not { } hint || seen.Any(s => Same(s, hint))) return null;
        for (var held = System.Diagnostics.Stopwatch.StartNew(); held.ElapsedMilliseconds < 330; )
        {
            if (Mask(game.Capture()) is not { } next || !Same(hint, next)) return null;
            if (next.Count > hint.Count) hint = next;
        }
        return hint;
    }

    /// <summary>
    /// Waits for a hint none of <paramref name="seen"/> and adds it to them; <paramref name="input"/>, when given, is
    /// played before each look, as often as it takes.
    /// </summary>
    public static HashSet<int> WaitForNew(RunningGame game, List<HashSet<int>> seen, string what, Action? input = null, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromMinutes(2));
        while (true)
        {
            input?.Invoke();
            if (New(game, seen) is { } hint)
            {
                seen.Add(hint);
                return hint;
            }
            Assert.True(DateTime.UtcNow < deadline, game.Report($"{what} never showed at the top of the screen"));
            if (input is null) Thread.Sleep(200);
        }
    }
}
