using System.Diagnostics;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_executable_draws_the_placeholder_scene_and_exits_cleanly()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");
        var (exit, output) = RunGame("--frames", "120", "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot\n{output}");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "preferences are saved on quit");
        // The executable starts through the real root scope and logs each boot step.
        Assert.Contains("Boot: opening the root scope", output);
        Assert.Contains("Boot: done", output);

        var (width, height, pixels) = ReadPng(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(pixels.Distinct().Count() > 50, "the picture is more than a few flat colours");

        // Sky at the top, floor at the bottom, and the primitives between them differ from both.
        var sky = At(pixels, width, width / 2, height / 10);
        var floor = At(pixels, width, width / 2, height * 9 / 10);
        Assert.True(Distance(sky, floor) > 60, $"sky {sky} and floor {floor} look alike");
        var band = Enumerable.Range(0, width).Select(x => At(pixels, width, x, height * 53 / 100)).ToArray();
        Assert.True(band.Count(p => Distance(p, floor) > 80 && Distance(p, sky) > 80) > 40, "no primitive stands out on the floor");
    }

    [WindowFact]
    public void A_bad_option_exits_with_a_message_and_no_window()
    {
        var (exit, output) = RunGame("--frames", "zero");
        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a positive whole number, not 'zero'.", output);
    }

    private static (int Exit, string Output) RunGame(params string[] args)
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
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static unsafe (int Width, int Height, (byte R, byte G, byte B)[] Pixels) ReadPng(string path)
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
    private static (byte R, byte G, byte B) At((byte R, byte G, byte B)[] pixels, int width, int x, int y) => pixels[y * width + x];

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
