/*
 * Starts the game's executable on the level-up scene and judges it by its exit code, its output
 * and the colours in its screenshots. One run stops early, during the main animation, and another
 * runs long enough for the card to be revealed. RegionSelectWindowTests.CountAround does the pixel
 * counting for both.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Meta.Fanfare;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>The level-up fanfare scene in the executable's window.</summary>
public sealed class LevelUpFanfareWindowTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so parallel or repeated runs do not
    /// read one another's screenshots or data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-levelup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_fanfare_reveals_its_reward_card_after_the_main_animation()
    {
        var early = Path.Combine(_dir, "early.png");
        var (exit, output) = GameProcess.Run("--ui-scene", LandingScene.LevelUp, "--frames", "30", "--screenshot", early, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Level-up fanfare: 3 to 5", output);
        // The card is laid out at once but stays hidden until the main animation ends.
        Assert.True(RegionSelectWindowTests.CountAround(early, (640, 400), LevelUpFanfareTemplates.Card) < 100, "the card is hidden during the main animation");
        // The absence of the card colour would also fit an empty window, so the hidden colour must
        // be present as well.
        Assert.True(RegionSelectWindowTests.CountAround(early, (640, 400), LevelUpFanfareTemplates.Hidden) > 5000, "the hidden card is drawn");

        // The later state needs a second process, since a run is given a single screenshot path
        // along with its frame count.
        var late = Path.Combine(_dir, "late.png");
        (exit, output) = GameProcess.Run("--ui-scene", LandingScene.LevelUp, "--frames", "200", "--screenshot", late, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(RegionSelectWindowTests.CountAround(late, (640, 400), LevelUpFanfareTemplates.Card) > 5000, "the card is revealed");
        Assert.True(RegionSelectWindowTests.CountAround(late, (640, 160), LevelUpFanfareTemplates.Card) > 200, "the level title is drawn");
        // The previous level, in white, above the new one.
        Assert.True(RegionSelectWindowTests.CountAround(late, (640, 110), Platform.Engine.Rendering.Color.White) > 100, "no previous level above the new one");
    }
}
