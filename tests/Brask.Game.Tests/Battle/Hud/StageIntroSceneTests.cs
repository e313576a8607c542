/*
 * Drives the stage intro test piece with simulated keys and checks the banners found in the scene,
 * then checks how banners of both kinds end. The piece reads its reference data when it starts, so
 * the properties and the stage are set before the world is first stepped. Nothing is shown until a
 * key is pressed. The log and the banners are then inspected after further steps, since start-up,
 * input and destruction happen in frames.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Services.Localization;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>The developer's stage intro piece: each key press replaces the banner with a new one for its stage.</summary>
[Collection(EngineCollection.Name)]
public sealed class StageIntroSceneTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_key_press_shows_one_fresh_banner_for_its_stage_in_english()
    {
        // Installs the built-in texts first; the caption is expected to read Room, which depends
        // on them.
        LocalizationStartup.BuiltInSource(_world.World.Resources);
        var test = new SceneObject("StageIntroTest").AddComponent<StageIntroTest>();
        test.runtimeGameProperties = new RuntimeGameProperties { referenceXml = EmbeddedReference.ReadBytes() };
        test._stage = 3;
        _world.Step(2);
        Assert.NotNull(test.gameConfig);
        // Starting the piece loads the configuration but must not show a banner by itself.
        Assert.Empty(SceneObject.FindAll<StageIntro>());

        var input = _world.World.Input.Manual;
        // The press and the release each get a step, so the key is seen going down and is up again
        // before the next one.
        input.Press(Key.Space);
        _world.Step();
        input.Release(Key.Space);
        _world.Step();
        var first = Assert.Single(SceneObject.FindAll<StageIntro>());
        Assert.Equal(3, first.stage);
        Assert.Equal(("Room", "3"), (first._stageCaption!.Text, first._stageValue!.Text));

        input.Press(Key.R);
        _world.Step();
        input.Release(Key.R);
        _world.Step();
        // Single proves that the old banner is no longer found, and the two checks after it that
        // it was replaced rather than reused.
        var second = Assert.Single(SceneObject.FindAll<StageIntro>());
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Without_reference_data_the_piece_fails_when_it_starts_with_no_line_of_its_own()
    {
        var log = new List<LogEntry>();
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even if an assertion fails.
        EngineLog.Logged += log.Add;
        try
        {
            var test = new SceneObject("StageIntroTest").AddComponent<StageIntroTest>();
            test.runtimeGameProperties = new RuntimeGameProperties();
            _world.Step(2);
            Assert.Null(test.gameConfig);
        }
        finally
        {
            EngineLog.Logged -= log.Add;
        }
        // Other tests log beside this one: only the piece's own entries count.
        var mine = log.Where(e => e.Message.StartsWith("StageIntroTest:", StringComparison.Ordinal)
            || e.Exception?.StackTrace?.Contains(nameof(StageIntroTest), StringComparison.Ordinal) == true).ToList();
        // Exactly one entry may belong to the piece, and it must carry an exception. Either type
        // passes, as both can result from using the missing reference bytes; an entry without an
        // exception gives a null name and fails.
        Assert.Contains(Assert.Single(mine).Exception?.GetType().Name, new[] { nameof(NullReferenceException), nameof(ArgumentNullException) });
    }

    /// <summary>
    /// Zero is the boundary and counts as expired, just like a negative life. The duration is
    /// overwritten before the first step, so neither banner has yet been updated with its own
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_banner_with_no_life_left_is_destroyed_at_once(float life)
    {
        var config = new Brask.Game.Battle.Loop.GameConfig(new Brask.Game.Tests.Battle.BattleRecords().Build(), new Brask.Game.Battle.Loop.ResourceAssetProvider());
        var banners = new StageBanner[] { StageCleared.Show(null, config, null), StageIntro.Show(1, null, config, null) };
        foreach (var banner in banners) banner._lifeDuration = life;
        _world.Step(2);
        Assert.All(banners, b => Assert.True(b.IsDestroyed));
    }
}
