using System.Diagnostics;
using System.Reflection;
using System.Text;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

/// <summary>
/// Runs the built game executable as a player would, and reads the screenshots it saves. Every run has a virtual
/// display of its own, so window tests run side by side and share no display.
/// </summary>
public static class GameProcess
{
    // A heavily loaded machine slows a run of a minute to ten; the limit only ends a game that hangs.
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(15);

    public static (int Exit, string Output) Run(params string[] args) => Run(DefaultLimit, args);

    /// <summary>The same with a longer limit, for runs that play whole regions.</summary>
    public static (int Exit, string Output) Run(TimeSpan limit, params string[] args)
    {
        using var game = Start(args);
        var exit = game.WaitForExit(limit);
        return (exit, game.Output);
    }

    /// <summary>The same for a build in another folder, with extra environment variables.</summary>
    public static (int Exit, string Output) RunIn(string folder, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var game = RunningGame.Start(TestName(), args, folder, environment);
        var exit = game.WaitForExit(DefaultLimit);
        return (exit, game.Output);
    }

    /// <summary>
    /// Starts the game on a display of its own and returns at once; the test waits on its log lines or its exit.
    /// Disposing ends the game and its display.
    /// </summary>
    public static RunningGame Start(params string[] args) => RunningGame.Start(TestName(), args);

    /// <summary>
    /// The arguments of a run scripted from the main menu's first frame: the entries of <paramref name="keys"/> count
    /// their frames from it ("Click:X:Y@menu+N"), and the game quits <paramref name="frames"/> frames after it, its
    /// screenshot showing that frame. Start-up takes a varying number of frames on a loaded machine; a cap on the
    /// frames ends a run whose menu never shows.
    /// </summary>
    public static string[] FromMenu(int frames, params IEnumerable<string> keys) =>
        ["--frames", (frames + StartUpCap).ToString(), "--keys", string.Join(",", keys.Append($"Quit@menu+{frames}"))];

    private const int StartUpCap = 3000;

    /// <summary>A click on window pixels counted from the top-left, <paramref name="frame"/> frames after the menu first showed.</summary>
    public static string ClickFromMenu((int X, int Y) at, int frame) => $"Click:{at.X}:{at.Y}@menu+{frame}";

    public static unsafe (int Width, int Height, (byte R, byte G, byte B)[] Pixels) ReadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "the screenshot is not a readable PNG");
            var colors = Raylib.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixel at x and y counted from the top.</summary>
    public static (byte R, byte G, byte B) At((byte R, byte G, byte B)[] pixels, int width, int x, int y) => pixels[y * width + x];

    /// <summary>How many near-white pixels (text drawn in white) a screenshot holds inside a window rectangle.</summary>
    public static int WhitePixels(string png, (int Left, int Top, int Right, int Bottom) area) => WhitePixels(ReadPng(png), area);

    /// <summary>The same for a picture already read, such as <see cref="RunningGame.Capture"/> gives.</summary>
    public static int WhitePixels((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture, (int Left, int Top, int Right, int Bottom) area)
    {
        var (width, _, pixels) = picture;
        var lit = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
                if (At(pixels, width, x, y) is { R: > 200, G: > 200, B: > 200 }) lit++;
        return lit;
    }

    /// <summary>The last "Screen texts: " line of a run's output (a "Texts@A" key logs one); fails when there is none.</summary>
    public static string LastScreenTexts(string output)
    {
        var line = output.Split('\n').LastOrDefault(l => l.Contains("Screen texts: ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no texts were logged\n{output}");
        return line;
    }

    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The test method on the calling stack, named in failure reports ("Class.Method").</summary>
    internal static string TestName()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            if (frame.GetMethod() is not { } method) continue;
            // An async test runs in its state machine's MoveNext; the test is the method that made the machine.
            if (method.DeclaringType is { } type && type.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null
                && type.DeclaringType is { } owner && type.Name.StartsWith('<') && type.Name.IndexOf('>') is > 1 and var end)
            {
                var name = type.Name[1..end];
                if (owner.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                    .FirstOrDefault(m => m.Name == name) is { } made && IsTest(made)) return owner.Name + "." + made.Name;
            }
            if (IsTest(method)) return method.DeclaringType?.Name + "." + method.Name;
        }
        return "(no test on the stack)";
    }

    private static bool IsTest(MemberInfo method) => method.GetCustomAttributes<FactAttribute>(inherit: true).Any();
}
