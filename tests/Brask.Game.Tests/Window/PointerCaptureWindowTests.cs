using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>The mouse's hold on the view through a run from the hub, with real clicks and keys.</summary>
public sealed class PointerCaptureWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's Fight and a click in the room's middle.
    private static readonly (int X, int Y) Fight = (640, 360), Room = (640, 300);
    private const string HubOnTop = "Root dialogs: shown [LandingScreenContent (Clone)], hidden [";
    private const string Captured = "Pointer captured: the mouse looks";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-pointer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // White text where the prompt stands, below the crosshair.
    private static int PromptPixels(RunningGame game) => GameProcess.WhitePixels(game.Capture(), (500, 490, 780, 520));

    [WindowFact]
    public void A_run_asks_for_the_click_at_once_and_the_mouse_keeps_the_view_through_a_room_change()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        // The development build, for its key G that passes rooms.
        using var game = RunningGame.Start("--data", data, "--dev");
        var (at, _) = game.WaitFor(HubOnTop);
        (at, _) = game.Until(() => game.Click(Fight), "Main menu: Play", at);
        var (room, _) = game.WaitFor("[LevelInfo] room 0", at);

        // The first room says what the click does, on screen, and the click gives the mouse the view.
        var (prompt, _) = game.WaitFor("Look prompt shown: Click to look around", room);
        // The line comes before the frame that draws it: the screen is read until the text is there.
        var shown = 0;
        for (var i = 0; i < 60 && shown <= 150; i++)
        {
            shown = PromptPixels(game);
            if (shown <= 150) Thread.Sleep(250);
        }
        Assert.True(shown > 150, game.Report($"the prompt's text is on screen ({shown} white pixels)"));
        (at, _) = game.Until(() => game.Click(Room), Captured, prompt);
        game.WaitFor("Look prompt hidden", at);

        // The next room goes on looking: no prompt, no click needed.
        (at, _) = game.Until(() => game.Press("g"), "[LevelInfo] room 1", at);
        game.WaitFor(Captured, at);
        var lines = game.Lines.Skip(at).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("Look prompt shown", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Pointer released", StringComparison.Ordinal));
        var after = shown;
        for (var i = 0; i < 60 && after >= shown / 3; i++)
        {
            after = PromptPixels(game);
            if (after >= shown / 3) Thread.Sleep(250);
        }
        Assert.True(after < shown / 3, game.Report($"the prompt's text stayed on screen after the capture ({after} white pixels)"));
    }
}
