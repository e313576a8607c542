/*
 * Loads whole battle rooms in a headless world and checks their system lists, generated level,
 * pausing, entity deletion, match end and disposal. Load builds the reference, the options, the
 * run and the room, and the world runs the load to its end. Tests then usually start the gameplay
 * and step the world frame by frame, reading the result from the room's contexts. Every test gets
 * its own world and records, with a scenario added before the reference is built.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class BattleRoomTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private readonly BattleRecords _records = new();

    public BattleRoomTests() => _records.Scenario("scenario", power: 2);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The tutorial part needs a map that the common records lack, so it is added before Build.
    /// Without it the load fails, as the test of missing data shows.
    /// </summary>
    private EcsGameplay Load(GameplayState.Part part = GameplayState.Part.Common, EcsEvents? events = null)
    {
        if (part == GameplayState.Part.Tutorial)
        {
            var tutorialMap = BattleRecords.R<MapRef>("map_tutorial");
            tutorialMap.mapOptions = MapOptions.Tutorial;
            tutorialMap.sceneName = TutorialRoomScene.Path;
            _records.Records.Add(tutorialMap);
        }
        var reference = _records.Build();
        var options = BattleWorld.Options(reference, _records, part);
        var config = new GameConfig(reference, new ResourceAssetProvider());
        var run = new RunData("r", options.equipmentData, part, reference, config, new EmptyGameplayDrop(), _records.Region, 0);
        var room = new EcsGameplay(config, new ResourceAssetProvider(), null, new CameraStackController(), options, run,
            new GameplayPerformanceEvaluator(2f), null, events);
        // Loading is asynchronous, so the world has to drive it; when Run returns, the room is
        // ready to be inspected.
        _world.Run(() => room.LoadGameplay(null));
        return room;
    }

    [Fact]
    public void A_tutorial_room_with_both_analytics_callbacks_runs_127_core_systems_and_any_other_126()
    {
        var events = new EcsEvents { onLevelCleared = () => { }, onCharacterLocationHeartbeat = (_, _) => { } };
        var tutorial = Load(GameplayState.Part.Tutorial, events);
        // The counts add up from 124 systems without callbacks: each of the two callbacks appends
        // one, which makes 126, and the tutorial has one more.
        Assert.Equal(127, tutorial.CoreSystemNames.Count);
        // Index 2 is where the two kinds of room differ: the tutorial updater stands where other
        // rooms have the spawner updater.
        Assert.Equal("UpdateTutorialSystem", tutorial.CoreSystemNames[2]);
        Assert.False(tutorial.UniqueEntity.hasGameplayController);
        // The first room is disposed before the second is loaded into the same world.
        _world.Run(() => tutorial.Dispose());

        var common = Load(GameplayState.Part.Common, events);
        Assert.Equal(126, common.CoreSystemNames.Count);
        Assert.Equal("UpdateSpawnerSystem", common.CoreSystemNames[2]);
        // The order counts too: the two callback systems stand before the two that are present in
        // any case.
        Assert.Equal(["UpdateFrameCounterSystem", "LevelClearedAnalyticsSystem", "CharacterLocationHeartbeatSystem", "WhoKilledMainCharacterSystem", "DamageStatisticsSystem"],
            common.CoreSystemNames.TakeLast(5));
    }

    [Fact]
    public void Without_callbacks_only_the_two_unconditional_analytics_systems_are_appended()
    {
        var room = Load();
        Assert.Equal(124, room.CoreSystemNames.Count);
        Assert.Equal(["WhoKilledMainCharacterSystem", "DamageStatisticsSystem"], room.CoreSystemNames.TakeLast(2));
    }

    [Fact]
    public void The_pause_resistant_feature_shares_its_five_instances_with_the_core_feature()
    {
        var room = Load();
        var shared = room.PauseResistantFeature.executeSystems;
        Assert.Equal(["PauseSystem", "PlayFireSoundSFXSystem", "HUDVisibilitySystem", "PauseDialogSystem", "SelectAbilityDialogSystem"],
            shared.Select(s => s.GetType().Name));
        // Looks for the very objects, not just the types: a second instance of the same system
        // would keep its own state and not be found.
        foreach (var system in shared) Assert.Contains(system, room.CoreFeature.executeSystems);
    }

    [Fact]
    public void A_generated_room_records_its_level_and_places_the_player_at_the_entry()
    {
        var room = Load();
        var controller = room.UniqueEntity.gameplayController.gameplayLevelController;
        Assert.Equal(42, controller.Seed);
        // The expected id is made by the same constructor, so the test does not depend on how that
        // stores the scenario name.
        Assert.Equal(new LevelOptions(42, "scenario").ScenarioId, room.LastLevelOptions!.ScenarioId);
        // 4 and 6 are the area limits that BattleRecords gives its rooms.
        Assert.InRange(controller.Area, 4, 6);
        var player = GameplayMethods.GetActiveCharacter(room.Contexts.game)!;
        var enter = SceneObject.FindFirst<Brask.Game.Battle.Level.LevelEnter>()!;
        Assert.True(System.Numerics.Vector3.Distance(enter.Transform.Position, player.gameNode.go.Transform.Position) < 0.5f);
        Assert.Equal(2, room.Contexts.game.GetGroup(GameMatcher.Charger).count);
    }

    [Fact]
    public void While_paused_no_fixed_or_late_tick_exists_and_the_frame_tick_is_deleted_in_its_pass()
    {
        var room = Load();
        var fixedTicks = 0;
        var lateTicks = 0;
        // Counts the ticks as they are added, because tick entities are deleted within their own
        // pass and a look after the step would find none.
        room.Contexts.events.GetGroup(EventsMatcher.FixedUpdate).OnEntityAdded += (_, _, _, _) => fixedTicks++;
        room.Contexts.events.GetGroup(EventsMatcher.LateUpdate).OnEntityAdded += (_, _, _, _) => lateTicks++;
        room.StartGameplay();
        _world.Step(3);
        // There is one late tick per frame, so exactly three; how many fixed ticks fit depends on
        // the frame time, so only their presence is checked.
        Assert.True(fixedTicks > 0 && lateTicks == 3);

        room.UniqueEntity.isPaused = true;
        // The pause takes effect during this frame, which may still produce ticks, so the counters
        // are cleared only afterwards.
        _world.Step();
        Assert.Equal(0f, Time.TimeScale);
        (fixedTicks, lateTicks) = (0, 0);
        _world.Step(5);
        Assert.Equal((0, 0), (fixedTicks, lateTicks));
        // The frame tick still runs while paused, but none may be left over once its pass is done.
        Assert.Equal(0, room.Contexts.events.GetGroup(EventsMatcher.Update).count);

        room.UniqueEntity.isPaused = false;
        _world.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(lateTicks > 0);
    }

    /// <summary>
    /// Throws on each run until the flag is cleared, so one instance serves both the failing frame
    /// and the recovered one.
    /// </summary>
    private sealed class Failing : IExecuteSystem
    {
        public bool fail = true;
        public void Execute()
        {
            if (fail) throw new InvalidOperationException("a system failed");
        }
    }

    [Fact]
    public void An_error_in_a_core_system_skips_that_pass_deletion_and_the_next_frame_deletes()
    {
        var room = Load();
        var failing = new Failing();
        // Appended after the load, so it runs behind the systems already in the feature.
        room.CoreFeature.Add(failing);
        room.StartGameplay();
        var marked = room.Contexts.game.CreateEntity();
        marked.isToDelete = true;
        // Every pass of the frame fails, so no delete run of this frame gets to the entity.
        var failingFixed = new Failing();
        var failingLate = new Failing();
        room.FixedUpdateFeature.Add(failingFixed);
        room.LateUpdateFeature.Add(failingLate);

        var errors = new List<LogEntry>();
        void Collect(LogEntry e) => errors.Add(e);
        // The log event is static, so the handler must be removed again or it would go on
        // collecting from other tests.
        EngineLog.Logged += Collect;
        _world.Step();
        EngineLog.Logged -= Collect;
        // The entity outlives the frame because the error ends each pass before its deletion, yet
        // the step itself does not throw; the error only reaches the log.
        Assert.True(marked.isEnabled);
        Assert.Contains(errors, e => e.Message.Contains("a system failed"));

        // All three have to recover, since the next frame is meant to run without errors.
        failing.fail = failingFixed.fail = failingLate.fail = false;
        _world.Step();
        Assert.False(marked.isEnabled);
    }

    [Fact]
    public void A_match_end_request_without_a_region_run_only_rewrites_the_carried_health()
    {
        var room = Load();
        var player = GameplayMethods.GetActiveCharacter(room.Contexts.game)!;
        player.ReplaceHealth(80f, 170f, 150f);
        room.StartGameplay();
        room.UniqueEntity.AddMatchEndRequested(RoomEndReasonTypes.Lose);
        _world.Step();
        // The expected 60 is 80 − (170 − 150): the surplus of the second value over the third is
        // taken off. The same rule turns 90 into 70 in the level exit test.
        Assert.Equal(60f, room.UniqueEntity.runData.runData.health);
        // The request stays in place, as there is no region run to act on it.
        Assert.True(room.UniqueEntity.hasMatchEndRequested);
    }

    // The level exit replaces an earlier request with Passed, and while the scene unloads the room still refreshes the
    // carried health every frame.
    [Theory]
    [InlineData(null, RoomEndReasonTypes.Passed)]
    [InlineData(RoomEndReasonTypes.Lose, RoomEndReasonTypes.Passed)]
    [InlineData(RoomEndReasonTypes.UserExit, RoomEndReasonTypes.Passed)]
    public void The_level_exit_replaces_the_end_request_and_the_frame_step_runs_on_while_the_scene_unloads(
        RoomEndReasonTypes? earlier, RoomEndReasonTypes expected)
    {
        var room = Load();
        var player = GameplayMethods.GetActiveCharacter(room.Contexts.game)!;
        room.StartGameplay();
        // In the null row there is no earlier request, so the level exit has to create one instead
        // of replacing it.
        if (earlier is { } reason) room.UniqueEntity.AddMatchEndRequested(reason);
        room.OnLevelExit();
        Assert.Equal(expected, room.UniqueEntity.matchEndRequested.roomEndReason);

        player.ReplaceHealth(80f, 170f, 150f);
        _world.Step();
        Assert.Equal(60f, room.UniqueEntity.runData.runData.health);

        // The disposal is started but not awaited, which leaves the room half unloaded for the
        // next step. The changed health shows that this frame still did its work; the last line
        // then runs the disposal to its end.
        var disposal = room.Dispose();
        player.ReplaceHealth(90f, 170f, 150f);
        _world.Step();
        Assert.Equal(70f, room.UniqueEntity.runData.runData.health);
        _world.Run(() => disposal);
    }

    [Theory]
    // the run's part; what the data lacks
    [InlineData(GameplayState.Part.Common, "generator configuration")]
    [InlineData(GameplayState.Part.Test, "override map")]
    [InlineData(GameplayState.Part.Tutorial, "tutorial map")]
    public void A_room_whose_map_or_generator_configuration_is_missing_fails_the_load(GameplayState.Part part, string lack)
    {
        // Only this row damages a record. The other two rely on what is absent: the override map
        // is cleared below for each row, and no tutorial map is added as Load would do.
        if (lack == "generator configuration") _records.GeneratedMap.levelGeneratorConfigName = "Missing";
        var reference = _records.Build();
        var options = BattleWorld.Options(reference, _records, part);
        options.overrideMapRef = null;
        var config = new GameConfig(reference, new ResourceAssetProvider());
        var run = new RunData("r", options.equipmentData, part, reference, config, new EmptyGameplayDrop(), _records.Region, 0);
        var room = new EcsGameplay(config, new ResourceAssetProvider(), null, new CameraStackController(), options, run,
            new GameplayPerformanceEvaluator(2f), null, null);
        // The error may arrive wrapped in one or more AggregateExceptions, so they are peeled off
        // before the exact type is checked.
        var error = Record.Exception(() => _world.Run(() => room.LoadGameplay(null)));
        while (error is AggregateException { InnerException: { } inner }) error = inner;
        Assert.IsType<NullReferenceException>(error);
    }

    [Fact]
    public void Disposing_the_room_removes_its_scene_and_everything_it_made()
    {
        var room = Load();
        room.StartGameplay();
        _world.Step(2);
        // The name is read while the room is alive, because it is needed to look for the scene
        // after the disposal.
        var scene = room.SceneName;
        Assert.NotNull(World.Current.Scenes.GetScene(scene));
        _world.Run(() => room.Dispose());
        Assert.Null(World.Current.Scenes.GetScene(scene));
        Assert.Null(SceneObject.Find("Level"));
        Assert.Null(room.LastLevelOptions);
        // Entities live in the room's contexts, not in the scene, so unloading the scene alone
        // would not bring this count to zero.
        Assert.Equal(0, room.Contexts.game.count);
    }
}
