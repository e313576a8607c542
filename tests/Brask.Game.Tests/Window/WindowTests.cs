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
        var (exit, output) = GameProcess.Run("--frames", "120", "--screenshot", shot, "--data", data);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot\n{output}");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "preferences are saved on quit");
        // The executable starts through the real root scope and logs each boot step.
        Assert.Contains("Boot: opening the root scope", output);
        Assert.Contains("Boot: done", output);

        var (width, height, pixels) = GameProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(pixels.Distinct().Count() > 50, "the picture is more than a few flat colours");

        // Sky at the top, floor at the bottom, and the primitives between them differ from both.
        var sky = GameProcess.At(pixels, width, width / 2, height / 10);
        var floor = GameProcess.At(pixels, width, width / 2, height * 9 / 10);
        Assert.True(GameProcess.Distance(sky, floor) > 60, $"sky {sky} and floor {floor} look alike");
        var band = Enumerable.Range(0, width).Select(x => GameProcess.At(pixels, width, x, height * 53 / 100)).ToArray();
        Assert.True(band.Count(p => GameProcess.Distance(p, floor) > 80 && GameProcess.Distance(p, sky) > 80) > 40, "no primitive stands out on the floor");
    }

    [WindowFact]
    public void A_bad_option_exits_with_a_message_and_no_window()
    {
        var (exit, output) = GameProcess.Run("--frames", "zero");
        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a positive whole number, not 'zero'.", output);
    }
}
