/*
 * Turns held fire input into shot events. Each Execute goes over the armed characters that are
 * neither dead nor stunned, and TryFire checks reload state, shot interval and ammo in that order.
 * A character that did not shoot but whose recoil is still active gets a recoil-update event
 * instead. Ammo is only read here, not taken.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Weapons;

/// <summary>Decides once per frame whether each firing character's weapon shoots, and raises its shots-count event.</summary>
public sealed class FireIfWeaponReadySystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _shooters;
    readonly IGroup<ModifiersEntity> _speedBuffs;
    readonly List<GameEntity> _buffer = new();

    /// <summary>The engine's scaled time; a test may step it by hand.</summary>
    public Func<float> Now { get; set; } = () => Time.Now;

    public FireIfWeaponReadySystem(SuperContext context)
    {
        _context = context;
        _shooters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.CommandInput, GameMatcher.CurrentWeapon)
            .NoneOf(GameMatcher.Dead, GameMatcher.Stunned));
        _speedBuffs = context.modifiersContext.GetGroup(ModifiersMatcher.WeaponSpeedBuff);
    }

    public void Execute()
    {
        foreach (var e in _shooters.GetEntities(_buffer))
        {
            // Input is tested first, so a character that is not firing keeps its last shot time.
            var fired = e.commandInput.isFiring && TryFire(e);
            if (!fired && e.hasWeaponRecoil && e.weaponRecoil.state != RecoilState.NONE)
            {
                var update = _context.eventsContext.CreateEntity();
                update.AddUpdateWeaponRecoilEvent(e.character.id);
                update.isToDelete = true;
            }
        }
    }

    bool TryFire(GameEntity e)
    {
        var weapon = _context.gameContext.GetEntityWithEntityId(e.currentWeapon.weaponId);
        if (weapon is null || weapon.IsInReloading()) return false;
        var now = Now();
        var interval = GameplayMethods.GetShotInterval(weapon.weaponConfig.weaponConfig, _speedBuffs);
        // Strictly more than the interval must have passed. Written as a negation, the test also
        // refuses to shoot when a value is NaN.
        if (!(interval < now - weapon.lastShotTime.time)) return false;
        // Stamped before the ammo check, so an empty weapon also waits out the interval between
        // tries.
        weapon.ReplaceLastShotTime(now);
        var count = weapon.IsInReloading() || weapon.weaponAmmo.ammo < 1 ? 0 : 1;
        if (count == 0) return false;
        var shots = _context.eventsContext.CreateEntity();
        shots.AddWeaponShotsCount(e.character.id, count);
        shots.isToDelete = true;
        return true;
    }
}
