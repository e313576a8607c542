using System.Diagnostics;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

public sealed class TargetKillWindowTests : IDisposable
{
    // The player enters at (0, 0, -15) facing +z; the test bot stands at (5, 0.2, 10): 11° to the right.
    private const string Script = "L@40-50,W@70-110";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_scripted_player_turns_to_the_test_bot_walks_fires_by_itself_and_the_bot_dies_and_goes()
    {
        var before = Path.Combine(_dir, "before.png");
        var after = Path.Combine(_dir, "after.png");
        var (exit1, output1) = GameProcess.Run("--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--keys", Script, "--frames", "52",
            "--screenshot", before, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit1 == 0, $"exit code {exit1}\n{output1}");
        var (exit2, output2) = GameProcess.Run("--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--keys", Script, "--frames", "420",
            "--screenshot", after, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit2 == 0, $"exit code {exit2}\n{output2}");
        Assert.Contains("died (bot_proto_joe); enemies killed 1", output2);
        Assert.Contains("Character 2 removed", output2);

        // Before: the bot's colour sits under the crosshair; after: only the room's walls and floor are there.
        var (w, h, pixelsBefore) = GameProcess.ReadPng(before);
        var (_, _, pixelsAfter) = GameProcess.ReadPng(after);
        var botColor = Brask.Game.Battle.Views.TargetBotView.ColorOf("Joe");
        var target = ((byte)(botColor.R * 255), (byte)(botColor.G * 255), (byte)(botColor.B * 255));
        int Near((byte R, byte G, byte B)[] pixels) => Enumerable.Range(w / 2 - 40, 80)
            .SelectMany(x => Enumerable.Range(h / 2 - 60, 120).Select(y => pixels[y * w + x]))
            .Count(p => Math.Abs(p.R - target.Item1) + Math.Abs(p.G - target.Item2) + Math.Abs(p.B - target.Item3) < 90 && Math.Abs(p.B - p.R) > 60);
        Assert.True(Near(pixelsBefore) > 30, $"the bot is under the crosshair before ({Near(pixelsBefore)} pixels)");
        Assert.True(Near(pixelsAfter) < 5, $"the bot is gone after ({Near(pixelsAfter)} pixels)");
    }
}
