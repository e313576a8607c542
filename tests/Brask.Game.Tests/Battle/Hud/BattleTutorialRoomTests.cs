/*
 * Plays the tutorial room from the embedded content without a display. Start loads a run and posts
 * its gameplay task to the world's task queue; StepUntil then advances frames until the tutorial
 * entity reaches the awaited step. Tests act on the room between those waits, by keys, by moving
 * the player's transform or by emptying the health of enemies. Errors logged by the engine are
 * collected throughout and appear in failure messages.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.Devices;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>
/// The first battle of the shipped content in a headless room: each step is completed the way the player would
/// (turning, walking to the marker, defeating the bots, choosing an ability, the door), and the HUD's hints follow.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BattleTutorialRoomTests : IDisposable
{
    private readonly BattleWorld _world = new();
    /// <summary>
    /// Guarded by locking the list itself, as log entries may arrive from other threads.
    /// </summary>
    private readonly List<string> _errors = new();

    /// <summary>
    /// The log event is static, so the handler has to be removed in Dispose or it would keep
    /// collecting from later tests.
    /// </summary>
    public BattleTutorialRoomTests() => EngineLog.Logged += Listen;

    private void Listen(LogEntry e)
    {
        if (e.Level is LogLevel.Error or LogLevel.Exception) lock (_errors) _errors.Add(e.Message);
    }

    public void Dispose()
    {
        EngineLog.Logged -= Listen;
        // Releases held keys even when a test failed between Press and Release.
        _world.World.Input.Manual.ReleaseAll();
        _world.Dispose();
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. After at
    /// most the given number of frames it is checked again, and a timeout fails with the awaited
    /// event and the logged errors.
    /// </summary>
    private void StepUntil(Func<bool> done, string what, int frames = 600)
    {
        for (var i = 0; i < frames && !done(); i++) _world.Step();
        lock (_errors) Assert.True(done(), what + "\n" + string.Join("\n", _errors));
    }

    private static void Defeat(EcsGameplay room)
    {
        // Drops the health of living enemies to zero and leaves the room's own systems to turn
        // that into deaths on the following steps. GetEntities hands over an array, so replacing
        // components does not disturb the loop.
        foreach (var e in room.Contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Enemy).NoneOf(GameMatcher.Dead)).GetEntities())
            e.ReplaceHealth(0f, e.health.maxHealth, e.health.baseMaxHealth);
    }

    /// <summary>
    /// Returns the playing task through a function because the posted action has not run yet when
    /// this method returns; the variable is filled during a later step.
    /// </summary>
    private (RegionGameplay Run, Func<Task<GameplayResult>?> Playing) Start(Brask.Reference.Reference reference, List<TutorialStep> reported)
    {
        var options = new GameplayOptions
        {
            reference = reference,
            regionRef = reference.GetAll<RegionRef>().OrderBy(r => r.orderN).First(),
            overrideMapRef = reference.Get<MapRef>(new EntityRefId("map_tutorial")),
            part = GameplayState.Part.Tutorial,
            soundManager = ServicesStartup.NewSoundManager(),
            localization = new Brask.Game.Tests.App.Fakes.NullLocalization(),
            equipmentData = new Brask.Rules.Equipment.EquipmentData { health = 200f, allAttack = 100f, weaponId = new EntityRefId("weapon_pistol") },
            seed = 99,
        };
        var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
        // Registered before loading, so the first step is reported too.
        run.RegisterEventListener(new RegionGameplayEvents { onTutorialStepStarted = reported.Add });
        _world.Run(() => run.LoadGameplay(null), maxFrames: 3000);
        Task<GameplayResult>? playing = null;
        // Posted instead of called, so gameplay starts inside the world's own task processing.
        _world.World.Tasks.Post(() => playing = run.StartGameplay(CancellationToken.None, null));
        return (run, () => playing);
    }

    [Fact]
    public void A_tutorial_run_played_again_after_the_first_is_closed_shows_its_hints_without_an_error()
    {
        // The replay after a lost first run: a new copy of the same HUD, the first copy's end behind it.
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var (first, _) = Start(reference, new List<TutorialStep>());
        var firstGame = first.CurrentRoom!.Contexts.game;
        // Waits until the first run is really in its tutorial, so that disposing it has a live HUD
        // to tear down.
        StepUntil(() => firstGame.tutorialEntity?.tutorial.currentTutorialStep == TutorialStep.TUTORIAL_CAMERA, "the first run's camera step");
        // Disposal is asynchronous and must finish before the second run starts in the same world.
        _world.Run(() => first.Dispose(), maxFrames: 600);

        var (again, _) = Start(reference, new List<TutorialStep>());
        var room = again.CurrentRoom!;
        var hints = (HUDTutorial)room.HUDEntity.hUDTutorial.hudTutorial!;
        StepUntil(() => room.Contexts.game.tutorialEntity?.tutorial.currentTutorialStep == TutorialStep.TUTORIAL_CAMERA, "the replay's camera step");
        // The hints read the touches every frame.
        for (var i = 0; i < 30; i++) _world.Step();
        Assert.Equal(TutorialStep.TUTORIAL_CAMERA, hints.CurrentStep);
        // Covers both runs, including the first one's teardown, as the list is not cleared in
        // between.
        lock (_errors) Assert.Empty(_errors);
    }

    [Fact]
    public void Walking_into_the_doorway_before_the_door_opens_keeps_the_player_on_the_floor()
    {
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var (run, _) = Start(reference, new List<TutorialStep>());
        var room = run.CurrentRoom!;
        var game = room.Contexts.game;
        StepUntil(() => game.tutorialEntity?.tutorial.currentTutorialStep == TutorialStep.TUTORIAL_CAMERA, "the camera step");
        var player = GameplayMethods.GetActiveCharacter(game)!;
        var body = player.transform.transform;
        // Places the player 3 units short of the hall's end, centred on the door, and keeps the
        // current height.
        body.Position = new System.Numerics.Vector3(0f, body.Position.Y, TutorialRoomScene.Length * 0.5f - 3f);
        _world.World.Input.Manual.Press(Key.W);
        for (var i = 0; i < 90; i++) _world.Step();
        _world.World.Input.Manual.Release(Key.W);
        // Guards against a false pass: the player must have advanced more than half a unit from
        // the start, otherwise the two checks below would hold without any walking.
        Assert.True(body.Position.Z > TutorialRoomScene.Length * 0.5f - 2.5f, $"the walk moved the player: {body.Position}");
        // The closed doorway may be entered by up to a quarter unit past the hall's end.
        Assert.True(body.Position.Z < TutorialRoomScene.Length * 0.5f + 0.25f, $"the player left the hall: {body.Position}");
        Assert.True(body.Position.Y > -0.5f, $"the player fell: {body.Position}");
    }

    [Fact]
    public void The_steps_run_from_looking_around_to_the_door_and_the_room_is_passed()
    {
        // The embedded content is used as shipped, so the thresholds below are read from its
        // tutorial record instead of being written here.
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var tutorial = reference.GetAll<GameplayTutorialRef>().First();
        var reported = new List<TutorialStep>();
        var (run, playingOf) = Start(reference, reported);
        var room = run.CurrentRoom!;
        var game = room.Contexts.game;
        TutorialStep? Step() => game.tutorialEntity?.tutorial.currentTutorialStep;
        var hints = (HUDTutorial)room.HUDEntity.hUDTutorial.hudTutorial!;
        var player = GameplayMethods.GetActiveCharacter(game)!;

        StepUntil(() => Step() == TutorialStep.TUTORIAL_CAMERA, "the camera step");
        Assert.Equal(TutorialStep.TUTORIAL_CAMERA, hints.CurrentStep);
        // One degree a frame with the look key: the angle the step asks for, and a few frames to spare.
        _world.World.Input.Manual.Press(Key.RightArrow);
        // The frame limit follows from the required angle at one degree a frame, plus ten, so a
        // slower turn fails the test.
        StepUntil(() => Step() == TutorialStep.TUTORIAL_MOVEMENT, "turning ends the camera step", (int)tutorial.cameraStepAngle + 10);
        _world.World.Input.Manual.Release(Key.RightArrow);
        Assert.True(game.tutorialEntity!.tutorial.angleSum >= tutorial.cameraStepAngle);

        // The message lists the known markers and those in the scene, to tell a missing marker
        // object from one that was not registered.
        Assert.True(game.tutorialEntity.hasCurrentMarker, "markers: " + string.Join(", ", game.mapMarkersEntity?.mapMarkers.mapMarkers.Keys ?? Enumerable.Empty<string>())
            + "; in the scene: " + string.Join(", ", SceneObject.FindAll<MapMarker>().Select(m => m.SceneObject.Name)));
        var marker = game.GetEntityWithEntityId(game.tutorialEntity.currentMarker.markerId)!;
        Assert.NotNull(marker.gameNode.go.GetComponentInChildren<MeshRenderer>());   // the marker template, not a bare object
        // Moves the player onto the marker directly; the step reacts to position, not to how the
        // player got there.
        player.transform.transform.Position = marker.transform.transform.Position;
        StepUntil(() => Step() == TutorialStep.TUTORIAL_FIRE, "reaching the marker starts the fire step");
        Assert.False(game.tutorialEntity.hasCurrentMarker);
        // GetSingleEntity throws when several match, so this also asserts that the fire step has
        // one living target.
        var target = game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Enemy).NoneOf(GameMatcher.Dead)).GetSingleEntity()!;
        Assert.Equal(tutorial.stepFireBotHealth, target.health.maxHealth);
        // A static target keeps the turn towards the player in its state, not only in its transform.
        Assert.True(target.isStaticBot);
        // The tutorial's arrow template hangs over every tutorial bot.
        Assert.Contains(target.transform.transform.Children, c => c.SceneObject.Name.StartsWith("TutorialArrow"));
        // Height is dropped so that the comparison concerns the turn around the vertical axis
        // alone.
        var towards = player.transform.transform.Position - target.transform.transform.Position;
        towards.Y = 0f;
        var facing = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, target.characterState.rotation);
        // A dot product above 0.99 between unit vectors allows roughly 8 degrees of deviation.
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(towards), facing) > 0.99f, $"the state faces {facing}, the player lies {towards}");

        Defeat(room);
        // The fire step does not end with the kill: a timer component appears first, and the
        // grenade step follows once it runs out.
        StepUntil(() => game.tutorialEntity.hasTutorialTimer, "the target's death starts the wait");
        StepUntil(() => Step() == TutorialStep.TUTORIAL_GRENADE, "the wait ends in the grenade step");
        Defeat(room);
        StepUntil(() => Step() == TutorialStep.TUTORIAL_MAIN_TASK, "the grenade targets' deaths start the fight");
        // The fight keeps the player above the floor.
        player.ReplaceHealth(1f, player.health.maxHealth, player.health.baseMaxHealth);
        // One step is enough for the tutorial to lift the health from 1 back to at least the
        // configured minimum.
        _world.Step();
        Assert.True(player.health.health >= tutorial.playerMinHealth, $"health {player.health.health}");
        Defeat(room);
        StepUntil(() => Step() == TutorialStep.TUTORIAL_MASTERY, "the fight's end gives mastery");
        // No action is needed here, as the mastery step passes by waiting.
        StepUntil(() => Step() == TutorialStep.TUTORIAL_ABILITIES, "the mastery wait opens the abilities");

        var dialog = SceneObject.FindFirst<SelectAbilityDialog>()!;
        // The battle stays paused while the choice is open, and resumes once the door step is
        // reached.
        Assert.True(room.UniqueEntity.isPaused);
        Assert.Equal(SelectAbilityDialog.CaptionType.Tutorial, dialog.captionType);
        // Requires a card first, because All is true for an empty list and would let the wait end
        // too early.
        StepUntil(() => dialog.Items.Count > 0 && dialog.Items.All(c => c.interactive), "the cards can be chosen");
        dialog.Items[0].OnClick();
        StepUntil(() => Step() == TutorialStep.TUTORIAL_DOOR, "the choice leads to the door");
        Assert.False(room.UniqueEntity.isPaused);

        var exit = SceneObject.FindFirst<LevelExit>()!;
        // The exit must be enabled before the player is moved to it, since that move is what ends
        // the room.
        Assert.True(exit.exitEnabled);
        player.transform.transform.Position = exit.exitPointTransform!.Position;
        // Either sign of the end is accepted, as the gameplay task may complete before the step
        // can be observed on the entity.
        StepUntil(() => playingOf() is { IsCompleted: true } || Step() == TutorialStep.TUTORIAL_COMPLETE, "the door ends the room");
        // Compares the whole sequence, so a skipped, repeated or reordered step fails even if the
        // waits above passed.
        Assert.Equal(new[]
        {
            TutorialStep.TUTORIAL_CAMERA, TutorialStep.TUTORIAL_MOVEMENT, TutorialStep.TUTORIAL_FIRE, TutorialStep.TUTORIAL_GRENADE,
            TutorialStep.TUTORIAL_MAIN_TASK, TutorialStep.TUTORIAL_MASTERY, TutorialStep.TUTORIAL_ABILITIES, TutorialStep.TUTORIAL_DOOR,
            TutorialStep.TUTORIAL_COMPLETE,
        }, reported);
        // The hints may have no current step any more once the room has ended; null is accepted,
        // but a stale earlier step is not.
        Assert.Equal(TutorialStep.TUTORIAL_COMPLETE, hints.CurrentStep ?? TutorialStep.TUTORIAL_COMPLETE);
        lock (_errors) Assert.Empty(_errors);
    }
}
