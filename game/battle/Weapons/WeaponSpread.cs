using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Weapons;

/// <summary>The spread cone of the player's weapon: raised by shots, eased every frame towards the movement's target.</summary>
public static class WeaponSpread
{
    /// <summary>After a shots-count event: the spread becomes at least the shot spread of the current movement.</summary>
    public static void RaiseAfterShot(GameEntity weapon, GameEntity shooter, WeaponConfiguration c)
    {
        if (!shooter.hasCharacterInput) return;
        var shot = c.spreadShotStand + (c.spreadShotMove - c.spreadShotStand) * Math.Clamp(shooter.characterInput.moveMagnitude, 0f, 1f);
        var current = weapon.hasWeaponSpread ? weapon.weaponSpread.currentSpread : c.spreadStand;
        weapon.ReplaceWeaponSpread(MathF.Max(current, shot));
    }

    /// <summary>The spread the movement asks for.</summary>
    public static float Target(WeaponConfiguration c, GameConfig config, bool grounded, float sprintTime, float moveMagnitude)
    {
        if (!grounded) return c.spreadDropDown;
        if (sprintTime > config.sprintIntervalStart)
            return c.spreadStand + (c.spreadRun - c.spreadStand) * Math.Clamp(moveMagnitude / config.sprintMultiplier, 0f, 1f);
        return c.spreadStand + (c.spreadMove - c.spreadStand) * Math.Clamp(moveMagnitude, 0f, 1f);
    }

    /// <summary>A move of the spread towards the target at the up or down rate, without overshoot.</summary>
    public static float Step(WeaponConfiguration c, float current, float target, float dt)
    {
        var delta = target - current;
        if (MathF.Abs(delta) <= 1e-6f * MathF.Max(MathF.Abs(current), MathF.Abs(target))) return target;
        var rate = target > current ? c.spreadUpSpd : c.spreadDownSpd;
        return current + delta * MathF.Min(dt * rate / MathF.Abs(delta), 1f);
    }
}

/// <summary>Eases the player's weapon spread towards what the movement asks for, once per frame.</summary>
public sealed class WeaponSpreadSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly GameConfig _config;
    readonly IGroup<GameEntity> _characters;
    readonly IGroup<EventsEntity> _ticks;
    // The tick group changes every frame: a snapshot array of it would be made anew each time.
    readonly List<EventsEntity> _tickBuffer = new();

    public WeaponSpreadSystem(SuperContext context)
    {
        _game = context.gameContext;
        _config = context.uniqueEntity.serviceLocator.config;
        _characters = _game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.CommandInput, GameMatcher.CurrentWeapon).NoneOf(GameMatcher.Dead));
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
            foreach (var e in _characters.GetEntities())
            {
                var weapon = _game.GetEntityWithEntityId(e.currentWeapon.weaponId);
                if (weapon is null || !e.hasCharacterInput) continue;
                var c = weapon.weaponConfig.weaponConfig;
                var current = weapon.hasWeaponSpread ? weapon.weaponSpread.currentSpread : c.spreadStand;
                var grounded = !e.hasCharacterController || e.characterController.controller.IsGrounded;
                var target = WeaponSpread.Target(c, _config, grounded, e.characterInput.sprintTime, e.characterInput.moveMagnitude);
                weapon.ReplaceWeaponSpread(WeaponSpread.Step(c, current, target, tick.deltaTime.deltaTime));
            }
    }
}
