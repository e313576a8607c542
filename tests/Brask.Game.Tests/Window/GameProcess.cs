using System.Diagnostics;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

/// <summary>Runs the built game executable as a player would, and reads the screenshots it saves.</summary>
public static class GameProcess
{
    // A loaded machine slows a run well past two minutes.
    public static (int Exit, string Output) Run(params string[] args) => Run(TimeSpan.FromMinutes(5), args);

    /// <summary>The same with a longer limit, for runs that play whole regions.</summary>
    public static (int Exit, string Output) Run(TimeSpan limit, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brask.Game.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {limit.TotalMinutes} minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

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

    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
