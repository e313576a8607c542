using System.Diagnostics;
using Raylib_cs;

namespace Brask.Game.Tests.Window;

public sealed class TargetKillWindowTests : IDisposable
{
    // The player stands at the origin facing +z; the test bot stands at (5, 0.2, 10), 11 m ahead and 26.6° to the
    // right. Recoil kicks and sways the view at random after each shot and a script cannot re-aim, so the script
    // leaves nothing to chance before the last shot: it looks at the floor (nothing under the crosshair, nothing
    // fired), turns right with the bot 10° beside the crosshair and looks up (the "before" picture), looks down again,
    // turns to the bot, walks to about 4 m from it and raises the view up its body, then sweeps it 12° to either side.
    // Up close the body stays under the crosshair whatever the recoil did, and the sniper rifle kills with one hit.
    private const string Script = "DownArrow@5-84,RightArrow@90-106,UpArrow@115-194,DownArrow@205-284,RightArrow@290-299,W@305-340,UpArrow@380-449,"
        + "LeftArrow@455-466,RightArrow@472-495,LeftArrow@501-524,RightArrow@530-553,LeftArrow@559-582,RightArrow@588-599";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_scripted_player_walks_up_to_the_test_bot_fires_by_itself_and_the_bot_dies_and_goes()
    {
        var before = Path.Combine(_dir, "before.png");
        var after = Path.Combine(_dir, "after.png");
        var (exit1, output1) = GameProcess.Run("--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--weapon", "weapon_sniper", "--keys", Script, "--frames", "200",
            "--screenshot", before, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit1 == 0, $"exit code {exit1}\n{output1}");
        Assert.DoesNotContain("died (bot_proto_joe)", output1);
        var (exit2, output2) = GameProcess.Run("--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--weapon", "weapon_sniper", "--keys", Script, "--frames", "1000",
            "--screenshot", after, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit2 == 0, $"exit code {exit2}\n{output2}");
        Assert.Contains("died (bot_proto_joe); enemies killed 1", output2);
        Assert.Contains("Character 2 removed", output2);

        // Before: the bot stands beside the crosshair, alive; after: only the room's walls and floor are there. The
        // bot's colour is told by its hue (lit or in shade it is far bluer and greener than red; the room is grey).
        var (w, h, pixelsBefore) = GameProcess.ReadPng(before);
        var (_, _, pixelsAfter) = GameProcess.ReadPng(after);
        int Near((byte R, byte G, byte B)[] pixels) => Enumerable.Range(w / 2 - 250, 500)
            .SelectMany(x => Enumerable.Range(h / 2 - 150, 300).Select(y => pixels[y * w + x]))
            .Count(p => p.B - p.R > 40 && p.G - p.R > 30);
        Assert.True(Near(pixelsBefore) > 300, $"the bot is in view before ({Near(pixelsBefore)} pixels)");
        Assert.True(Near(pixelsAfter) < 5, $"the bot is gone after ({Near(pixelsAfter)} pixels)");
    }
}
