/*
 * Turns weapon state, shots and damage into what the crosshair and the reload ring show. The
 * spread is kept in the weapon entity's visual spread component: one system raises it for each
 * shot event, and the crosshair system eases it towards a target, writes it back and converts it
 * to an arm distance. If the raise runs before the easing in a frame, that same frame's crosshair
 * already shows the shot. The reload ring is fed separately from the weapon's reload timer.
 */
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>Widens the weapon's visual spread on every shot (presentation only; the shots scatter by the battle's own spread).</summary>
public sealed class UpdateVisualShotSpreadSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<EventsEntity> _shots;
    readonly List<EventsEntity> _buffer = new();

    public UpdateVisualShotSpreadSystem(SuperContext context)
    {
        _game = context.gameContext;
        _shots = context.eventsContext.GetGroup(EventsMatcher.WeaponShotsCount);
    }

    public void Execute()
    {
        if (_shots.count == 0) return;
        foreach (var e in _shots.GetEntities(_buffer))
        {
            // Shots of bots and other characters count too, so each shooter's held weapon gets its
            // own spread; a shooter without input or a configured weapon is skipped.
            var shooter = _game.GetEntityWithCharacter(e.weaponShotsCount.shooterId);
            if (shooter is not { hasCharacterInput: true, hasCurrentWeapon: true }) continue;
            var weapon = _game.GetEntityWithEntityId(shooter.currentWeapon.weaponId);
            if (weapon is not { hasWeaponConfig: true }) continue;
            var c = weapon.weaponConfig.weaponConfig;
            var current = weapon.hasWeaponVisualSpread ? weapon.weaponVisualSpread.currentVisualSpread : 0f;
            // Moves from the standing to the moving value with the clamped move magnitude: with 2
            // standing and 4 moving, a magnitude of 0.5 gives 3.
            var shot = c.visualSpreadShotStand + (c.visualSpreadShotMove - c.visualSpreadShotStand) * Math.Clamp(shooter.characterInput.moveMagnitude, 0f, 1f);
            // Taking the larger value means shots do not add up: at a current spread of 3.5 a shot
            // worth 3 changes nothing, while at 1 it jumps to 3.
            weapon.ReplaceWeaponVisualSpread(MathF.Max(current, shot));
        }
    }
}

/// <summary>
/// Moves the visual spread towards its target (in the air, sprinting, firing or walking) and maps it to the
/// crosshair's arms against the camera's field of view; passes firing, hit and kill feedback; hides the crosshair
/// while the weapon reloads.
/// </summary>
public sealed class UpdateCrosshairsSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<GameEntity> _cameras;
    readonly IGroup<EventsEntity> _shots;
    readonly IGroup<EventsEntity> _damage;
    readonly IGroup<HUDEntity> _crosshairs;
    readonly IGroup<EventsEntity> _ticks;
    readonly List<EventsEntity> _buffer = new();

    public UpdateCrosshairsSystem(SuperContext context)
    {
        _context = context;
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.CommandInput, GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
        _cameras = context.gameContext.GetGroup(GameMatcher.Camera);
        _shots = context.eventsContext.GetGroup(EventsMatcher.WeaponShotsCount);
        _damage = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.DamageEvent).NoneOf(EventsMatcher.Inactive));
        _crosshairs = context.hudContext.GetGroup(HUDMatcher.Crosshairs);
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    float DeltaTime => _ticks.GetSingleEntity() is { } tick ? tick.deltaTime.deltaTime : Platform.Engine.Time.DeltaTime;

    public void Execute()
    {
        if (_players.GetSingleEntity() is not { } player) return;
        var view = _crosshairs.GetSingleEntity()?.crosshairs.view;
        var id = player.character.id;
        if (player.hasCharacterInput && player.hasCurrentWeapon && _context.gameContext.GetEntityWithEntityId(player.currentWeapon.weaponId) is { hasWeaponConfig: true } weapon)
        {
            view?.SetVisibility(!weapon.IsInReloading());
            var c = weapon.weaponConfig.weaponConfig;
            var current = weapon.hasWeaponVisualSpread ? weapon.weaponVisualSpread.currentVisualSpread : c.visualSpreadStand;
            var fired = false;
            foreach (var shot in _shots.GetEntities(_buffer))
                if (shot.weaponShotsCount.shooterId == id) { fired = true; break; }
            var input = player.characterInput;
            var config = _context.uniqueEntity.serviceLocator.config;
            // The first case that holds wins: airborne, then sprinting, then a shot this frame,
            // then walking. A shot aims at the current value, which freezes the spread for that
            // frame, but not in the air or in a sprint. Sprint magnitude is divided by the
            // multiplier first, so 1.5 at a multiplier of 1.5 reaches the full run spread.
            float target;
            if (player.hasCharacterController && player.characterController.controller is { } controller && !controller.IsGrounded) target = c.visualSpreadDropDown;
            else if (input.sprintTime > config.sprintIntervalStart)
                target = c.visualSpreadStand + (c.visualSpreadRun - c.visualSpreadStand) * Math.Clamp(input.moveMagnitude / config.sprintMultiplier, 0f, 1f);
            else if (fired) target = current;
            else target = c.visualSpreadStand + (c.visualSpreadMove - c.visualSpreadStand) * Math.Clamp(input.moveMagnitude, 0f, 1f);
            var next = MoveSpread(current, target, c.visualSpreadUpSpd, c.visualSpreadDownSpd, DeltaTime);
            weapon.ReplaceWeaponVisualSpread(next);
            // A spread of 5 at a field of view of 50 lies a tenth of the way from the minimum to
            // the maximum, so limits of 10 and 60 give 15. Without exactly one camera or without a
            // view, the spread is still stored on the weapon.
            if (_cameras.count == 1 && view is not null)
                view.HandleSpreadChanged(StickDispersion(next, _cameras.GetSingleEntity()!.camera.camera.FieldOfView, config.minStickDispersion, config.maxStickDispersion));
        }
        if (player.commandInput.isFiring) view?.HandleEvents(false, false);
        foreach (var e in _damage.GetEntities(_buffer))
        {
            var d = e.damageEvent;
            if (d.damageSourceType != DamageSourceType.Weapon || d.shooterId != id) continue;
            var target = _context.gameContext.GetEntityWithCharacter(d.targetId);
            if (target is null) continue;
            // The flags follow the target's health as it stands now, not the damage event: 0 sends
            // a kill without a hit, 5 a hit without a kill.
            view?.HandleEvents(target.health.health <= 0f, target.health.health > 0f);
        }
    }

    /// <summary>The spread moved towards its target by at most speed × frame time; a target approximately reached is taken.</summary>
    public static float MoveSpread(float current, float target, float upSpeed, float downSpeed, float dt)
    {
        var difference = MathF.Abs(target - current);
        // The relative tolerance suits ordinary values and the tiny absolute one the case of two
        // zeros; together they keep a zero difference from reaching the division below.
        if (difference < 1e-6f * MathF.Max(MathF.Abs(target), MathF.Abs(current)) || difference < float.Epsilon * 8f) return target;
        var speed = target > current ? upSpeed : downSpeed;
        // From 1 towards 3 at an up speed of 10, a step of 0.1 covers 1 of the 2 and gives 2; the
        // cap at 1 makes a step of 0.5 end on 3 without overshooting.
        return current + (target - current) * MathF.Min(dt * speed / difference, 1f);
    }

    /// <summary>The crosshair's arm distance: min + clamp(spread / fov, 0, 1) × (max − min).</summary>
    public static float StickDispersion(float spread, float fieldOfView, float min, float max) =>
        min + Math.Clamp(spread / fieldOfView, 0f, 1f) * (max - min);
}

/// <summary>Feeds the reload progress (1 to 0 during a reload, −1 otherwise) to the reload ring.</summary>
public sealed class UpdateWeaponIndicatorsSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<HUDEntity> _hud;
    readonly List<GameEntity> _buffer = new();

    public UpdateWeaponIndicatorsSystem(SuperContext context)
    {
        _context = context;
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.CommandInput, GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
    }

    public void Execute()
    {
        if (_hud.GetSingleEntity() is not { hasReloadIndicator: true } hud) return;
        foreach (var player in _players.GetEntities(_buffer))
        {
            var weapon = player.hasCurrentWeapon ? _context.gameContext.GetEntityWithEntityId(player.currentWeapon.weaponId) : null;
            // A timer of 0.5 out of 2 gives 0.25; a player without a weapon or a running timer
            // sends −1, and does so again each frame.
            var p = weapon is { hasWeaponReloadTimer: true } ? weapon.weaponReloadTimer.timer / weapon.weaponReloadTimer.fullTime : -1f;
            hud.reloadIndicator.view.HandleReloadTimeChanged(p);
        }
    }
}
