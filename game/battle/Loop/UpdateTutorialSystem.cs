/*
 * Runs the tutorial as a state machine whose current step is stored on the tutorial entity.
 * Execute handles one step per call: it tests that step's condition, and when it holds, an Enter
 * method or the case itself prepares the next step and calls ChangeTutorialStep. The new step's
 * own test therefore first runs on the next call. The tutorial entity also carries the summed
 * camera angle, the exit flag, the marker id and a timer shared by the fire and mastery steps.
 * OnExit is the one input that arrives by event; it only raises a flag that the door step reads.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Level;
using Brask.Ivra;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;
using _Portable._Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The scripted first battle: look around, walk to a marker, shoot a target, throw a grenade, fight, gain mastery,
/// choose an ability, leave by the door. The machine only moves forward; a step that completes enters the next in
/// the same frame.
/// </summary>
public sealed class UpdateTutorialSystem : IExecuteSystem
{
    public const string MarkerTemplatePath = "Gameplay/Tutorial/TutorialMarker";
    public const string ArrowTemplatePath = "Gameplay/Tutorial/TutorialArrow";

    private readonly SuperContext _context;
    private readonly Action<TutorialStep>? _onStepStarted;
    /// <summary>
    /// Called once per Execute for the frame's seconds; a caller may supply its own clock,
    /// otherwise the engine's delta time is read afresh on each call.
    /// </summary>
    private readonly Func<float> _deltaTime;
    private readonly IGroup<HUDEntity> _touchControls;
    private readonly IGroup<HUDEntity> _hudTutorials;
    private readonly IGroup<HUDEntity> _abilityDialogs;
    private readonly IGroup<GameEntity> _enemies;
    private readonly IGroup<GameEntity> _grenadeChargers;
    private GameplayTutorialRef? _tutorial;
    private LevelExit? _levelExit;
    private GameEntity? _tutorialEntity;

    public UpdateTutorialSystem(SuperContext context, Action<TutorialStep>? onStepStarted, Func<float>? deltaTime = null)
    {
        _context = context;
        _onStepStarted = onStepStarted;
        _deltaTime = deltaTime ?? (() => Time.DeltaTime);
        _touchControls = context.hudContext.GetGroup(HUDMatcher.DualTouchControls);
        _hudTutorials = context.hudContext.GetGroup(HUDMatcher.HUDTutorial);
        // A dialog marked for deletion leaves this group at once, so the ability step sees it as
        // closed without waiting for the entity to be destroyed.
        _abilityDialogs = context.hudContext.GetGroup(HUDMatcher.AllOf(HUDMatcher.SelectAbilityDialog).NoneOf(HUDMatcher.ToDelete));
        // Dead enemies drop out even while their entities still exist, so a count of 0 means that
        // the fight is over. The fire, grenade and main task steps rely on this.
        _enemies = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Enemy).NoneOf(GameMatcher.Dead));
        _grenadeChargers = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Charger, GameMatcher.ProjectileCharger));
    }

    /// <summary>
    /// Null when there is no tutorial entity, which is also when Execute does nothing.
    /// </summary>
    public TutorialStep? CurrentStep => _context.gameContext.tutorialEntity?.tutorial.currentTutorialStep;

    public void Execute()
    {
        var entity = _context.gameContext.tutorialEntity;
        // The steps wait for the touch controls, so a hint never points at a control not yet built.
        if (entity is null || _touchControls.count != 1) return;
        // The first tutorial record is looked up once and kept. First throws if there is none. The
        // Enter methods use the field without a null check because they run only after this line.
        _tutorial ??= _context.uniqueEntity.serviceLocator.reference.GetAll<GameplayTutorialRef>().First();
        var dt = _deltaTime();
        var t = _tutorial;
        var player = GameplayMethods.GetActiveCharacter(_context.gameContext);
        switch (entity.tutorial.currentTutorialStep)
        {
            case TutorialStep.TUTORIAL_START:
                _tutorialEntity = entity;
                // The step changes first, then the starting direction is written through a fresh
                // read of entity.tutorial, so it lands on the component now in place. The camera
                // step measures its first turn from this direction.
                ChangeTutorialStep(TutorialStep.TUTORIAL_CAMERA);
                entity.tutorial.lastCameraForward = CameraForward(player);
                // Only the grenade chargers present at this moment get the tutorial's cooldown,
                // and the value is written into the component in place.
                foreach (var charger in _grenadeChargers.GetEntities()) charger.charger.chargeDuration = t.grenadeCooldown;
                break;
            case TutorialStep.TUTORIAL_CAMERA:
            {
                var forward = CameraForward(player);
                // Turning is summed frame by frame whatever its direction: 30 degrees right and
                // then 30 back left count as 60, not 0. This is why the last direction has to be
                // stored again after each frame that does not finish the step.
                entity.tutorial.angleSum += AngleBetween(forward, entity.tutorial.lastCameraForward);
                if (entity.tutorial.angleSum >= t.cameraStepAngle) EnterMovement(player);
                else entity.tutorial.lastCameraForward = forward;
                break;
            }
            case TutorialStep.TUTORIAL_MOVEMENT:
                // The marker is found again by its id each frame, and both it and the player need
                // a transform. The distance includes height and must be strictly below the radius.
                if (entity.hasCurrentMarker && _context.gameContext.GetEntityWithEntityId(entity.currentMarker.markerId) is { hasTransform: true } marker
                    && player is { hasTransform: true }
                    && Vector3.Distance(player.transform.transform.Position, marker.transform.transform.Position) < t.stepMovementMarkerRadius)
                    EnterFire(entity, marker, player);
                break;
            case TutorialStep.TUTORIAL_FIRE:
                // The timer's presence tells the two halves of this step apart: without it the
                // step waits for the target to die, with it the delay runs down.
                if (!entity.hasTutorialTimer)
                {
                    if (_enemies.count == 0) entity.AddTutorialTimer(t.fireStepDelay);
                    break;
                }
                // The frame that adds the timer does not count it down. With a delay of 1 and
                // frames of 0.25 the following frames leave 0.75, 0.5 and 0.25, and the fourth
                // reaches 0 and goes on.
                var left = entity.tutorialTimer.time - dt;
                if (left > 0f)
                {
                    entity.ReplaceTutorialTimer(left);
                    break;
                }
                entity.RemoveTutorialTimer();
                // The targets are spawned before the step changes, because the grenade step ends
                // as soon as no living enemy is counted. A null list spawns none.
                foreach (var name in t.enemies2 ?? new()) SpawnAt(t.mobRef2, name, player, moving: false);
                ChangeTutorialStep(TutorialStep.TUTORIAL_GRENADE);
                break;
            case TutorialStep.TUTORIAL_GRENADE:
                // Any kill counts here, whether or not a grenade made it.
                if (_enemies.count == 0) EnterMainTask(player);
                break;
            case TutorialStep.TUTORIAL_MAIN_TASK:
                // Health below the minimum is lifted back to it on each frame of the fight, with
                // both maximums kept: at a minimum of 20, a player on 12 returns to 20 and one on
                // 35 is untouched.
                if (player is { hasHealth: true } && player.health.health < t.playerMinHealth)
                    player.ReplaceHealth(t.playerMinHealth, player.health.maxHealth, player.health.baseMaxHealth);
                if (_enemies.count == 0) EnterMastery(entity);
                break;
            case TutorialStep.TUTORIAL_MASTERY:
            {
                // A missing timer counts as 0, so the step would then end on this frame.
                var time = (entity.hasTutorialTimer ? entity.tutorialTimer.time : 0f) - dt;
                entity.ReplaceTutorialTimer(time);
                if (time > 0f) break;
                var runData = _context.uniqueEntity.runData.runData;
                // The mastery is granted only now, after the display was sent towards the new
                // total in EnterMastery. The display is then refreshed from the run data, so that
                // it shows the real value.
                runData.GiveTutorialMastery(t.tutorialMastery);
                if (Hud is { hasMasteryElements: true } hud) hud.masteryElements.mastery?.UpdateFromRunData();
                EnterAbilities();
                break;
            }
            case TutorialStep.TUTORIAL_ABILITIES:
                if (_abilityDialogs.count == 0) EnterDoor(player);
                break;
            case TutorialStep.TUTORIAL_DOOR:
                if (entity.tutorial.levelTriggerEntered)
                {
                    // The handler is detached before the end of the match is requested, so this
                    // exit no longer calls into the tutorial. TUTORIAL_COMPLETE has no case in the
                    // switch, and Execute does nothing more after it.
                    if (_levelExit is not null) _levelExit.OnExit -= OnExit;
                    _context.uniqueEntity.ReplaceMatchEndRequested(RoomEndReasonTypes.Passed);
                    ChangeTutorialStep(TutorialStep.TUTORIAL_COMPLETE);
                }
                break;
        }
    }

    private HUDEntity? Hud => _context.hudContext.hUDEntity;

    /// <summary>Reports the new step, stores it, then tells the HUD's hints, in that order.</summary>
    private void ChangeTutorialStep(TutorialStep step)
    {
        // During this callback CurrentStep still returns the old step, since the new one is stored
        // below. The replace copies the other three values across; leaving one out would lose the
        // camera progress or the exit flag.
        _onStepStarted?.Invoke(step);
        var entity = _context.gameContext.tutorialEntity!;
        var t = entity.tutorial;
        entity.ReplaceTutorial(step, t.lastCameraForward, t.angleSum, t.levelTriggerEntered);
        if (_hudTutorials.count == 1) _hudTutorials.GetSingleEntity()!.hUDTutorial.hudTutorial?.UpdateTutorialStep(step);
    }

    /// <summary>Degrees between two directions; 0 when either is (nearly) zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        // Rounding can push the quotient slightly past 1, where Acos gives NaN; a NaN added to the
        // angle sum would stay there and the camera step could not end. Perpendicular directions
        // give a quotient of 0 and so 90 degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Brask.EngineFree.UMathf.Rad2Deg;
    }

    private static Vector3 CameraForward(GameEntity? player) =>
        player is { hasFirstPersonView: true } ? player.firstPersonView.firstPersonCameraView.Root.Forward
        : player is { hasTransform: true } ? player.transform.transform.Forward : Vector3.UnitZ;

    /// <summary>
    /// Null covers an empty name, a level without a markers entity and an unknown name alike, so
    /// callers need a single check.
    /// </summary>
    private Transform? Marker(string? name) =>
        !string.IsNullOrEmpty(name) && _context.gameContext.mapMarkersEntity is { } markers && markers.mapMarkers.mapMarkers.TryGetValue(name, out var m)
            ? m.Transform : null;

    private void EnterMovement(GameEntity? player)
    {
        ChangeTutorialStep(TutorialStep.TUTORIAL_MOVEMENT);
        if (Marker(_tutorial!.markerMovePoint) is not { } at) return;
        // The marker is an entity with an id of its own, so the tutorial entity holds just that id
        // and Execute can test whether the marker still exists.
        var marker = _context.gameContext.CreateEntity();
        marker.AddEntityId(_context.uniqueEntity.serviceLocator.gameService.GetNewEntityId());
        var view = EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(MarkerTemplatePath)!, at.Position, at.Rotation);
        marker.AddTransform(view.Transform);
        marker.AddGameNode(view);
        _context.gameContext.tutorialEntity!.ReplaceCurrentMarker(marker.entityId.id);
        if (player is { hasNavigationLineView: true, hasTransform: true } && player.navigationLineView.navigationLineView is { } line)
        {
            line.Init(player.transform.transform, view.Transform);
            line.SetVisibility(true);
        }
    }

    private void EnterFire(GameEntity entity, GameEntity marker, GameEntity player)
    {
        // The marker is flagged for deletion rather than destroyed here, and the link to it is
        // dropped in the same call.
        marker.isToDelete = true;
        entity.RemoveCurrentMarker();
        if (player.hasNavigationLineView) player.navigationLineView.navigationLineView?.SetVisibility(false);
        // Current, maximum and base maximum health are all set to the tutorial's value, so the
        // target starts with full health whatever its own record says.
        if (SpawnAt(_tutorial!.mobRef, _tutorial.enemy1_1, player, moving: false) is { } bot)
            bot.ReplaceHealth(_tutorial.stepFireBotHealth, _tutorial.stepFireBotHealth, _tutorial.stepFireBotHealth);
        ChangeTutorialStep(TutorialStep.TUTORIAL_FIRE);
    }

    private void EnterMainTask(GameEntity? player)
    {
        // A missing marker places nothing.
        if (SpawnAt(_tutorial!.mobRef, _tutorial.enemy3_1, player, moving: true) is { } bot)
            RescaleMainTaskDamage(bot.bot.config.attacks, _tutorial.mainTaskStepBotAttackDamage);
        ChangeTutorialStep(TutorialStep.TUTORIAL_MAIN_TASK);
    }

    /// <summary>
    /// Scales the bot's damage multiplier so its current attack deals <paramref name="damage"/>. An attack that deals
    /// nothing is left alone: the factor would be infinite, and the multiplier is shared by all the bot's attacks.
    /// </summary>
    internal static void RescaleMainTaskDamage(BotAttacks attacks, float damage)
    {
        var current = attacks.attackBaseDamage;
        // With a current damage of 8 and a wanted damage of 2, the factor is 0.25.
        if (current != 0f) attacks.AddMultiplierValue(AttackParams.attackBaseDamage, damage / current);
    }

    private void EnterMastery(GameEntity entity)
    {
        var runData = _context.uniqueEntity.runData.runData;
        // Level and fraction are worked out for the total as it will be after the reward, without
        // granting it yet. The display and the step timer get the same delay.
        var (level, fraction) = runData.GetLevelAndFractionForMastery(runData.TotalMastery + _tutorial!.tutorialMastery);
        if (Hud is { hasMasteryElements: true } hud) hud.masteryElements.mastery?.UpdateFromValue(level, fraction, _tutorial.masteryStepDelay);
        entity.ReplaceTutorialTimer(_tutorial.masteryStepDelay);
        ChangeTutorialStep(TutorialStep.TUTORIAL_MASTERY);
    }

    private void EnterAbilities()
    {
        var unique = _context.uniqueEntity;
        var config = unique.serviceLocator.config;
        var options = unique.gameplayOptions.gameplayOptions;
        var tag = config.abilityTagTutorial;
        // A tag matches by equality or by equal id. Abilities without tags are left out, and
        // without a configured tag the offer is empty.
        var offer = unique.serviceLocator.reference.GetAll<AbilityRef>()
            .Where(a => tag is not null && a.tags is { } tags && tags.Any(t => t == tag || t.id == tag.id)).ToList();
        var hud = Hud;
        var camera = hud is { hasWindowsCamera: true } ? hud.windowsCamera.Camera : null;
        var dialog = SelectAbilityDialog.Show(offer, SelectAbilityDialog.CaptionType.Tutorial, camera, config, options.localization, options.soundManager);
        // The ability step ends once no open dialog is counted, so the dialog is registered before
        // that step is entered.
        SelectAbilityDialogSystem.RegisterDialog(_context, dialog);
        unique.isPaused = true;
        if (hud is { hasElementsToHideDuringAbilityDialog: true }) hud.elementsToHideDuringAbilityDialog.Elements?.Hide();
        ChangeTutorialStep(TutorialStep.TUTORIAL_ABILITIES);
    }

    private void EnterDoor(GameEntity? player)
    {
        // Exits are told before the search for a LevelExit, so this call repeats on each frame
        // that finds none. The handler is attached only past the early return, just before the
        // step changes, which keeps it to a single subscription.
        foreach (var exit in SceneObject.FindAll<LevelExitBase>()) exit.ScenarioCompleted();
        _levelExit = SceneObject.FindFirst<LevelExit>();
        // Without an exit the step is entered again next frame.
        if (_levelExit is null) return;
        if (_levelExit.exitPointTransform is { } point && player is { hasNavigationLineView: true, hasTransform: true }
            && player.navigationLineView.navigationLineView is { } line)
        {
            line.Init(player.transform.transform, point);
            line.SetVisibility(true);
        }
        _levelExit.OnExit += OnExit;
        ChangeTutorialStep(TutorialStep.TUTORIAL_DOOR);
    }

    /// <summary>
    /// Raises the flag and leaves the step as it is; the door step acts on it at the next Execute.
    /// </summary>
    private void OnExit()
    {
        if (_context.gameContext.tutorialEntity is { } e)
        {
            var t = e.tutorial;
            e.ReplaceTutorial(t.currentTutorialStep, t.lastCameraForward, t.angleSum, true);
        }
    }

    /// <summary>A tutorial bot at a marker, turned in the horizontal plane to face the player, with its arrow; none without the marker.</summary>
    private GameEntity? SpawnAt(BotAssemblyRef? bot, string? markerName, GameEntity? player, bool moving)
    {
        if (bot is null || Marker(markerName) is not { } at) return null;
        // Without a player the bot faces along +Z. Height is dropped so that it does not tilt, and
        // a player straight above or below leaves a near-zero vector, which cannot be normalized,
        // hence the identity rotation.
        var look = (player is { hasTransform: true } ? player.transform.transform.Position : at.Position + Vector3.UnitZ) - at.Position;
        look.Y = 0f;
        var rotation = look.LengthSquared() > 1e-12f ? QuaternionMath.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
        var spawn = _context.uniqueEntity.serviceLocator.spawnMethods;
        var entity = moving
            ? spawn.SpawnBot(bot, at.Position, Vector3.Zero, rotation, 0, true, false)
            : spawn.SpawnStaticBot(bot, at.Position, rotation, true);
        // The static spawn leaves its state unturned; a tutorial target keeps facing the player.
        if (!moving && entity.hasCharacterState)
        {
            var state = entity.characterState;
            entity.ReplaceCharacterState(state.position, rotation, state.lookDirection, state.timestampLastShot);
        }
        // The arrow is created under the bot's transform, so it moves along with the bot.
        EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(ArrowTemplatePath)!, entity.transform.transform);
        return entity;
    }
}
