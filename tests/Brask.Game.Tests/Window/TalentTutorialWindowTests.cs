using Brask.Game.Tests.Meta;
using Brask.Game.Tests.Ui.Meta;
using Brask.Game.Ui.Meta.Talents;
using Brask.Game.Ui.Meta.TutorialSequences;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The menu's talents tutorial in the window: a player who has played enough runs and can afford the first talent is
/// greeted by its fanfare and follows the highlighted buttons with real clicks until the talent is bought.
/// </summary>
public sealed class TalentTutorialWindowTests : IDisposable
{
    // In the 1280 by 720 window: a tap on the fanfare, the hub's talents button, the first talent's cell, the tooltip's buy button.
    private static readonly (int X, int Y) Fanfare = (640, 650), TalentsButton = (640, 524), FirstTalent = (360, 160), Buy = (1053, 503);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-talent-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [RunsLong]
    [WindowFact]
    public void Each_highlight_frames_the_button_clicked_next_and_the_guided_purchase_finishes_the_tutorial_for_good()
    {
        var data = Path.Combine(_dir, "data");
        // Level 2 after the three runs the tutorial waits for: the first talent is affordable with the coins earned.
        ReturningPlayer.PlantProgress(data, 30, 2, 3);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        Assert.DoesNotContain("talent_toughness", File.ReadAllText(save));

        // Every run starts from the planted save: the clicks before the buy change nothing that is kept.
        string[] clicks = [GameProcess.ClickFromMenu(Fanfare, 260), GameProcess.ClickFromMenu(TalentsButton, 300), GameProcess.ClickFromMenu(FirstTalent, 340),
            GameProcess.ClickFromMenu(Buy, 380)];
        (string Shot, string Output) Play(int done, int frames)
        {
            var shot = Path.Combine(_dir, $"step{done}.png");
            var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(frames, clicks.Take(done)), "--screenshot", shot, "--data", data]);
            Assert.True(exit == 0, $"exit code {exit}\n{output}");
            return (shot, output);
        }

        var (fanfare, output) = Play(0, 300);
        Assert.Contains("Main menu shown", output);
        Assert.True(White(fanfare, (640, 160)) > 1500, "the fanfare's title over the hub\n" + output);
        Assert.Null(Highlight(fanfare));

        (var shot, output) = Play(1, 300);
        AssertFramed(shot, TalentsButton, "the hub's talents button", output);

        (shot, output) = Play(2, 340);
        Assert.Contains("Main menu: Talents", output);
        AssertFramed(shot, FirstTalent, "the first talent's cell", output);

        (shot, output) = Play(3, 380);
        AssertFramed(shot, Buy, "the tooltip's buy button", output);
        Assert.DoesNotContain("talent_toughness", File.ReadAllText(save));

        (shot, output) = Play(4, 420);
        Assert.Null(Highlight(shot));
        Assert.True(RegionSelectWindowTests.CountAround(shot, FirstTalent, TalentsTemplates.Purchased) > 5000, "the bought talent's cell turns green\n" + output);
        AssertBoughtAndFinished(File.ReadAllText(save));

        // A restart keeps both: no fanfare, no highlight, the hub as usual.
        (shot, output) = Play(0, 300);
        Assert.Contains("Main menu shown", output);
        Assert.True(White(shot, (640, 160)) < 200, "no fanfare after the tutorial is done\n" + output);
        Assert.Null(Highlight(shot));
        AssertBoughtAndFinished(File.ReadAllText(save));
    }

    private static void AssertBoughtAndFinished(string save)
    {
        Assert.Contains("\"purchasedTalents\":[\"talent_toughness\"]", save);
        Assert.Contains("\"finishedTutorials\":[\"tutorial_talents\"]", save);
    }

    private static void AssertFramed(string shot, (int X, int Y) click, string what, string output)
    {
        var box = Highlight(shot);
        Assert.True(box is not null, $"no highlight on screen; expected one around {what}\n{output}");
        var (left, top, right, bottom) = box.Value;
        Assert.True(left < click.X && click.X < right && top < click.Y && click.Y < bottom,
            $"the highlight ({left},{top})-({right},{bottom}) does not enclose the click on {what} at {click}\n{output}");
        // One element's frame, not a wash of the highlight's colour over the screen.
        Assert.True(right - left < 400 && bottom - top < 160, $"the highlight ({left},{top})-({right},{bottom}) is larger than {what}");
    }

    /// <summary>The bounds of the highlight frame's colour on screen, or null when none shows.</summary>
    private static (int Left, int Top, int Right, int Bottom)? Highlight(string shot)
    {
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        var c = TutorialHighlightFrame.FrameColor;
        var frame = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
        int left = width, top = height, right = -1, bottom = -1, count = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (GameProcess.Distance(GameProcess.At(pixels, width, x, y), frame) >= 40) continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return count < 200 ? null : (left, top, right, bottom);
    }

    private static int White(string shot, (int X, int Y) at)
    {
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var n = 0;
        for (var y = at.Y - 40; y < at.Y + 40; y++)
            for (var x = at.X - 200; x < at.X + 200; x++)
                if (GameProcess.At(pixels, width, x, y) is var p && p.R > 220 && p.G > 220 && p.B > 220) n++;
        return n;
    }
}
