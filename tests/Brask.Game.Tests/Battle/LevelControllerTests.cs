/*
 * Runs a loaded room with one long scenario and drives its level controller through the developer
 * keys, the pause request and the spawn points. The constructor does the shared set-up in a fixed
 * order: records, reference, run data, room, load, start, and finally the controller taken from
 * the unique entity. Tests then press keys through Press or call the controller directly, and read
 * the outcome from the components of the unique entity and from the run data. Game time passes
 * only when the world is stepped.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Common;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class LevelControllerTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly BattleRecords _records = new();
    private readonly EcsGameplay _room;
    private readonly GameplayLevelController _controller;

    public LevelControllerTests()
    {
        // A wave that never ends by itself: its spawn keeps releasing bots over a long period.
        _records.Scenario("scenario", power: 2, waves: _records.Wave("wave", 0, 100, _records.Spawn("spawn", 3, delay: 0, period: 1000)));
        // Build comes after the scenario has been added, so that the reference contains it.
        var reference = _records.Build();
        var options = BattleWorld.Options(reference, _records);
        var config = new GameConfig(reference, new ResourceAssetProvider());
        var run = new RunData("r", options.equipmentData, GameplayState.Part.Common, reference, config, new EmptyGameplayDrop(), _records.Region, 0);
        _room = new EcsGameplay(config, new ResourceAssetProvider(), null, new CameraStackController(), options, run, new GameplayPerformanceEvaluator(2f), null, null);
        // Loading runs through the world's own runner and has to finish before StartGameplay.
        _world.Run(() => _room.LoadGameplay(null));
        _room.StartGameplay();
        _controller = _room.UniqueEntity.gameplayController.gameplayLevelController;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Holds the key for one step and releases it for another, so two presses in a row are seen as
    /// two separate ones.
    /// </summary>
    private void Press(Key key)
    {
        _world.World.Input.Manual.Press(key);
        _world.Step();
        _world.World.Input.Manual.Release(key);
        _world.Step();
    }

    /// <summary>
    /// The first press ends the scenario and marks it ready to complete. The second comes with no
    /// scenario running and must not complete it again: the list of completed scenarios holds a
    /// single entry after 90 more steps.
    /// </summary>
    [Fact]
    public void L_ends_the_running_scenario_so_its_completion_runs_once_and_opens_the_exit()
    {
        Assert.NotNull(_controller.RunningScenario);
        Press(Key.L);
        Assert.Null(_controller.RunningScenario);
        Assert.True(_room.UniqueEntity.isScenarioReadyToComplete);
        Press(Key.L);
        _world.Step(90);
        Assert.True(_room.UniqueEntity.hasScenarioCompleted);
        Assert.Equal(["scenario"], _room.UniqueEntity.runData.runData.CompletedScenarios.Select(s => s.id.id));
        Assert.True(SceneObject.FindFirst<LevelExit>()!.exitEnabled);
        Assert.Equal(10, _room.UniqueEntity.runData.runData.TotalMastery);
    }

    /// <summary>
    /// Keeps the arguments of each animated update and ignores refreshes from run data, so a test
    /// can compare the whole list and thereby also prove how often the bar was animated.
    /// </summary>
    private sealed class RecordingMastery : Brask.Game.Battle.Hud.IHUDMastery
    {
        public readonly List<(int level, float fraction, float duration)> updates = new();
        public void UpdateFromRunData() { }
        public void UpdateFromValue(int level, float fraction, float duration) => updates.Add((level, fraction, duration));
    }

    [Fact]
    public void A_completed_scenario_animates_the_mastery_bar_to_the_new_mastery_over_two_seconds_before_it_completes()
    {
        var mastery = new RecordingMastery();
        // Reuses the room's HUD entity if there is one, and creates one otherwise, before
        // attaching the recorder.
        var hud = _room.Contexts.hUD.hUDEntity ?? _room.Contexts.hUD.CreateEntity();
        hud.ReplaceMasteryElements(mastery, 0);
        var run = _room.UniqueEntity.runData.runData;
        // Worked out before the key is pressed, because completing the scenario raises
        // TotalMastery; afterwards the 10 would be counted twice.
        var expected = run.GetLevelAndFractionForMastery(run.TotalMastery + 10);
        Press(Key.L);
        Assert.Equal(new[] { (expected.level, expected.fraction, 2f) }, mastery.updates);
        // The completion waits the bar's two seconds of game time.
        _world.Step((int)(1.8 / BattleWorld.Dt));
        // The two checks bracket the two-second wait: after about 1.8 seconds it must still be
        // open, and after 0.4 more, about 2.2 in total, it must be over.
        Assert.False(_room.UniqueEntity.hasScenarioCompleted);
        _world.Step((int)(0.4 / BattleWorld.Dt));
        Assert.True(_room.UniqueEntity.hasScenarioCompleted);
    }

    [Fact]
    public void G_requests_the_end_of_the_room_with_passed()
    {
        Press(Key.G);
        Assert.Equal(RoomEndReasonTypes.Passed, _room.UniqueEntity.matchEndRequested.roomEndReason);
    }

    /// <summary>
    /// Escape sets the pause. The flag is then cleared by hand and an end requested, so the direct
    /// call to TrySetPaused has to leave it false.
    /// </summary>
    [Fact]
    public void Escape_and_focus_changes_pause_unless_the_end_was_requested()
    {
        Press(Key.Escape);
        Assert.True(_room.UniqueEntity.isPaused);
        _room.UniqueEntity.isPaused = false;
        _room.UniqueEntity.AddMatchEndRequested(RoomEndReasonTypes.Lose);
        _controller.TrySetPaused();
        Assert.False(_room.UniqueEntity.isPaused);
    }

    [Fact]
    public void The_director_asks_for_bots_and_the_spawn_points_are_ready()
    {
        Assert.NotNull(_controller.SpawnPoints);
        Assert.NotEmpty(_controller.SpawnPoints!.Points);
        Assert.All(_controller.SpawnPoints.Points, p => Assert.True(p.Reachable));
        // A cell is 10 units wide and the rows run towards negative Z, hence the minus sign: a
        // level of 3 by 2 cells gives (30, -20).
        Assert.Equal(new System.Numerics.Vector2(_controller.Width * 10f, -_controller.Height * 10f), _controller.GetLevelDimensions());
    }

    // The room's player always has a transform and every spawn record names its bot.
    [Theory]
    [InlineData("player transform")]
    [InlineData("spawn bot")]
    public void The_spawn_points_read_the_players_transform_and_the_records_bot(string missing)
    {
        var points = _controller.SpawnPoints!;
        var spawn = _records.Spawn("spawn_" + missing, 1);
        if (missing == "spawn bot")
        {
            // The record is spoilt after the room has loaded, so the failure comes from choosing
            // the points and not from loading.
            spawn.bot = null;
            Assert.Throws<NullReferenceException>(() => points.GetRandomPoints(new SpawnData(spawn, 1, 0)));
            return;
        }
        // Takes the transform from the active character; refreshing the pose then fails in the
        // entity library's own component access.
        _room.SuperContext.gameContext.GetGroup(GameMatcher.ActiveCharacter).GetSingleEntity()!.RemoveTransform();
        Assert.Throws<Platform.Ecs.EcsException>(points.RefreshPlayerPose);
    }

    // An enter request for more bots than its zone holds: with visibility All only the zone's points are handed out
    // (the rest are not spawned); with any other visibility the rest come from the sector round the player.
    [Theory]
    [InlineData(Visibility.All, false)]
    [InlineData(Visibility.Invisible, true)]
    [InlineData(Visibility.Visible, true)]
    public void An_enter_request_its_zone_cannot_fill_goes_round_the_player_only_when_its_visibility_is_not_All(Visibility visibility, bool aroundThePlayer)
    {
        var points = _controller.SpawnPoints!;
        // Asks for as many bots as there are points in the whole level, which is more than the
        // enter zone can supply as long as one point lies outside it.
        var wanted = points.Points.Count;
        var enter = new SpawnZoneBounds(points.EnterZoneBounds, default);
        var inZone = points.Points.Count(p => p.Available && enter.Contains(p.Transform.Position));
        // Without this the case for other visibilities could not find a point outside the zone,
        // and the test would fail for the wrong reason.
        Assert.True(inZone < wanted, "the test needs points outside the enter zone");
        var spawn = _records.Spawn("enter_many_" + visibility, wanted, type: Portable.Reference.Gameplay.Director.SpawnType.Enter);
        spawn.visibility = visibility;

        var chosen = points.GetRandomPoints(new SpawnData(spawn, wanted, 0));

        var outside = chosen.Count(p => !enter.Contains(p.Transform.Position));
        // No point may be handed out twice, even when the request has to be filled from two areas.
        Assert.Equal(chosen.Count, chosen.Distinct().Count());
        if (aroundThePlayer) Assert.True(outside > 0, $"{chosen.Count} chosen, none outside the enter zone");
        else
        {
            Assert.Equal(0, outside);
            // With All the result is cut to the zone's available points: if 5 of 40 lie inside, 5
            // are chosen and the other 35 bots get none.
            Assert.Equal(inZone, chosen.Count);
        }
    }
}
