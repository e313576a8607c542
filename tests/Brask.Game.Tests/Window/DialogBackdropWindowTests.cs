using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>A blurring dialog over the hub: the hub stays in sight under the blur, softened, not replaced by the screen behind it.</summary>
public sealed class DialogBackdropWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-dialog-backdrop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Pixels of the hub's blue buttons in a band below the quit question's panel (the Equipment and Quests buttons).</summary>
    private static int BlueBelowThePanel(string shot)
    {
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var n = 0;
        for (var y = 545; y < 590; y++)
            for (var x = 380; x < 1180; x++)
                if (GameProcess.At(pixels, width, x, y) is var p && p.B > p.R + 16) n++;
        return n;
    }

    [WindowFact]
    public void The_quit_question_blurs_the_hub_it_covers_and_leaves_it_in_sight()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.HoldIdleRewards(data);
        var hub = Path.Combine(_dir, "hub.png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(150), "--screenshot", hub, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var sharp = BlueBelowThePanel(hub);
        Assert.True(sharp > 10000, $"the hub's buttons below the panel's place: {sharp} blue pixels\n{output}");

        var asked = Path.Combine(_dir, "asked.png");
        (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(250, "Escape@menu+100"), "--screenshot", asked, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Root dialogs: shown [LandingScreenContent (Clone), GenericDialog (Clone)], hidden []", output);
        // Softened and dimmed, the buttons still tint the band blue; the landing screen behind the hub has no blue.
        var blurred = BlueBelowThePanel(asked);
        Assert.True(blurred > sharp / 4, $"the hub under the quit question: {blurred} blue pixels below the panel, {sharp} without the question\n{output}");
    }
}
