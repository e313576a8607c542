using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

/// <summary>
/// Dialogs and the running room, read from the 1280 by 720 window: the pause dialog by its blue Continue and red
/// Leave, the quit question by its red Quit beside its blue Cancel, the running room by its bright health bar (a
/// dialog's dim darkens it), the challenge's dialogs by their buttons, the hub by its bright Fight.
/// </summary>
internal static class ShellPicture
{
    private static int Count((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture, (int Left, int Top, int Right, int Bottom) area,
        (int R, int G, int B) colour, int tolerance = 12)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
            {
                var p = picture.Pixels[y * picture.Width + x];
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) n++;
            }
        return n;
    }

    // The dialogs' button colours: blue, the shell's plain blue, and red.
    private static readonly (int R, int G, int B) Blue = (64, 115, 217), Red = (204, 64, 56);

    /// <summary>Whether the pause dialog shows, with its Continue and Leave buttons.</summary>
    public static bool PauseDialog((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Count(picture, (385, 560, 600, 612), Blue) > 6000 && Count(picture, (680, 560, 895, 612), Red) > 6000;

    /// <summary>Whether the room runs: its health bar bright, no pause dialog over it.</summary>
    public static bool RoomRuns((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        !PauseDialog(picture) && Count(picture, (500, 685, 780, 696), (217, 51, 51), 25) > 1000;

    /// <summary>Whether the quit question shows: its red Quit beside its blue Cancel.</summary>
    public static bool QuitQuestion((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Count(picture, (465, 455, 620, 498), Red) > 4000 && Count(picture, (658, 455, 813, 498), Blue) > 4000;

    // The challenge's OK and the hub's Fight: the same green.
    private static readonly (int R, int G, int B) Green = (64, 178, 76);

    /// <summary>Whether the challenge's information shows, with its green OK.</summary>
    public static bool ChallengeInfo((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Count(picture, (560, 455, 720, 500), Green) > 6000 && Count(picture, (500, 290, 780, 365), Green) == 0;

    /// <summary>Whether the challenge dialog shows: its blue question mark and red close button at the top corners.</summary>
    public static bool ChallengeDialog((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Count(picture, (1008, 122, 1058, 172), Red) > 2000 && Count(picture, (222, 122, 272, 172), Blue) > 2000;

    /// <summary>Whether the hub shows with nothing over it: its Fight bright, no dialog's dim on it.</summary>
    public static bool HubAlone((int Width, int Height, (byte R, byte G, byte B)[] Pixels) picture) =>
        Count(picture, (500, 290, 780, 365), Green) > 18000 && !ChallengeDialog(picture);

    /// <summary>Whether a line of the root's dialogs has a generic dialog (a question) among those shown.</summary>
    public static bool AsksAQuestion(string line) => Regex.IsMatch(line, @"Root dialogs: shown \[[^\]]*GenericDialog \(Clone\)");

    /// <summary>An input played until the picture shows what is wanted; the output's length then.</summary>
    public static int UntilScreen(this RunningGame game, Action input, Func<(int Width, int Height, (byte R, byte G, byte B)[] Pixels), bool> shown,
        string what, int tries = 6)
    {
        for (var i = 1; ; i++)
        {
            input();
            if (game.TryWaitForScreen(shown, TimeSpan.FromSeconds(20))) return game.LineCount;
            Assert.True(i < tries, game.Report($"{what} never showed"));
        }
    }
}
