/*
 * Carries a weapon's reload as timer components on the weapon entity. WeaponReloadTriggerSystem
 * asks for a reload through ECSExtensions; StartReloadTimerSystem turns ReloadEvent requests into
 * a running WeaponReloadTimer, and UpdateReloadTimer counts it down. When a cycle ends the ammo is
 * refilled, then either another reload is requested or, for an owner with a first-person view,
 * WeaponPostReloadTimer starts and UpdatePostReloadTimer runs it out. The two Now clocks must
 * share one time base, since one system stamps the time the other subtracts.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Loop
{
    public static partial class GameplayMethods
    {
        /// <summary>A clip not full, a weapon not reloading, a living character not throwing a grenade.</summary>
        public static bool IsReloadAllowed(GameEntity character, GameEntity weapon) =>
            weapon.weaponAmmo.ammo < weapon.weaponAmmo.clipSize && !weapon.IsInReloading() && !character.isDead && !character.hasProjectileClient1PThrowing;

        /// <summary>
        /// Continue leaves out reloadInTime, any other type adds it before scaling: with reloadTime
        /// 2, reloadInTime 0.5 and multiplier 0.8 that is 1.6 against 2.0.
        /// </summary>
        public static float GetReloadTime(Brask.Game.Battle.Weapons.WeaponConfiguration c, Brask.Game.Battle.Weapons.ReloadWeaponType type, float multiplier) =>
            (type == Brask.Game.Battle.Weapons.ReloadWeaponType.Continue ? c.reloadTime : c.reloadTime + c.reloadInTime) * multiplier;

        /// <summary>The reload time with the configuration of the character's current weapon.</summary>
        public static float GetReloadTime(GameContext game, GameEntity character, Brask.Game.Battle.Weapons.ReloadWeaponType type, float multiplier) =>
            GetReloadTime(game.GetEntityWithEntityId(character.currentWeapon.weaponId)!.weaponConfig.weaponConfig, type, multiplier);

        /// <summary>The reload animation's speed and whether the quick animation plays.</summary>
        public static (float speed, bool quick) GetReloadPlaybackSpeed(Brask.Game.Battle.Weapons.WeaponConfiguration c, float multiplier)
        {
            // A base time of zero or less gives no usable ratio, so normal speed is returned.
            if (c.baseReloadTime <= 0f) return (1f, false);
            var speed = c.baseReloadTime / (c.reloadTime * multiplier);
            // The quick animation takes over halfway between normal speed and the ratio of the two
            // base times. With base 3 and quick 2 the ratio is 1.5 and the threshold 1.25: an
            // actual time of 2 gives speed 1.5, returned as 1.0 on the quick animation, while 2.5
            // gives 1.2 and stays on the normal one.
            if (c.baseReloadQuickTime > 0f && speed >= (c.baseReloadTime / c.baseReloadQuickTime - 1f) * 0.5f + 1f)
                return (speed / (c.baseReloadTime / c.baseReloadQuickTime), true);
            return (speed, false);
        }
    }
}

namespace Brask.Game.Battle.Weapons
{
    /// <summary>Asks for a reload on the reload command or an empty clip.</summary>
    public sealed class WeaponReloadTriggerSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<GameEntity> _characters;
        readonly List<GameEntity> _buffer = new();

        public WeaponReloadTriggerSystem(SuperContext context)
        {
            _context = context;
            _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.CommandInput, GameMatcher.CurrentWeapon).NoneOf(GameMatcher.Dead));
        }

        public void Execute()
        {
            foreach (var e in _characters.GetEntities(_buffer))
            {
                var weapon = _context.gameContext.GetEntityWithEntityId(e.currentWeapon.weaponId);
                // An empty clip passes the test below on every frame, so a weapon already
                // reloading is skipped to keep it from asking again mid-cycle.
                if (weapon is null || weapon.IsInReloading()) continue;
                if (e.commandInput.reloadWeapon != ReloadWeaponType.None || weapon.weaponAmmo.ammo < 1)
                    ECSExtensions.StartReloadWeapon(_context.eventsContext, e, weapon);
            }
        }
    }

    /// <summary>Runs the reload cycles: refills when a cycle ends, chains the next or finishes into the post-reload phase.</summary>
    public sealed class UpdateReloadTimer : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<GameEntity> _weapons;
        readonly List<GameEntity> _buffer = new();

        public Func<float> Now { get; set; } = () => Time.Now;

        public UpdateReloadTimer(SuperContext context)
        {
            _context = context;
            _weapons = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.WeaponConfig, GameMatcher.WeaponReloadTimer));
        }

        public void Execute()
        {
            var now = Now();
            foreach (var weapon in _weapons.GetEntities(_buffer))
            {
                var owner = _context.gameContext.GetEntityWithCharacter(weapon.weaponOwner.characterId);
                // A cycle whose owner is gone is dropped rather than finished for nobody.
                if (owner is null)
                {
                    weapon.RemoveWeaponReloadTimer();
                    continue;
                }
                if (owner.isInvokeReloadCancel)
                {
                    // The flag is used up here and the timer dropped before the refill, so a
                    // cancelled cycle adds no ammo.
                    owner.isInvokeReloadCancel = false;
                    weapon.RemoveWeaponReloadTimer();
                    continue;
                }
                var c = weapon.weaponConfig.weaponConfig;
                var t = weapon.weaponReloadTimer;
                // Once Stop has been true, the flag is written back with the timer and stays set
                // even if the target leaves. It does not cut this cycle short, it only prevents
                // the next one.
                var cancel = t.cancelQueued || Stop(owner, weapon, c);
                // Only the time since the last stamp is taken off: timer 1.5 stamped at 10.0
                // leaves 1.3 at 10.2, and the new stamp keeps that 0.2 from counting twice.
                var remaining = t.timer - (now - t.lastTime);
                if (remaining > 0f)
                {
                    weapon.ReplaceWeaponReloadTimer(remaining, now, t.fullTime, cancel);
                    continue;
                }
                // The finished timer goes before IsReloadAllowed runs below, since that check
                // refuses a weapon that is in reloading.
                weapon.RemoveWeaponReloadTimer();
                var ammo = weapon.weaponAmmo;
                // A cycle count of 0 fills the whole clip; otherwise the clip size caps the gain:
                // 6 of 8 with a count of 3 gives 8, with 1 gives 7.
                var refilled = c.reloadCycleAmmoCount != 0 ? Math.Min(ammo.clipSize, ammo.ammo + c.reloadCycleAmmoCount) : ammo.clipSize;
                weapon.ReplaceWeaponAmmo(refilled, ammo.clipSize);
                // Checked after the refill, so a full clip ends the chain, and a clip that was
                // empty can now count as loaded for Stop.
                if (cancel || !GameplayMethods.IsReloadAllowed(owner, weapon) || Stop(owner, weapon, c))
                {
                    if (owner.hasFirstPersonView)
                    {
                        owner.firstPersonView.firstPersonView.AllowReloadCompletion();
                        weapon.ReplaceWeaponPostReloadTimer(c.reloadOutTime);
                    }
                }
                else ECSExtensions.CreateNeedReloadEvent(_context.eventsContext, owner, true);
            }
        }

        /// <summary>
        /// An empty clip never stops a reload, even with a target in range.
        /// </summary>
        static bool Stop(GameEntity owner, GameEntity weapon, WeaponConfiguration c) =>
            weapon.weaponAmmo.ammo >= 1 && GameplayMethods.HasTargetAvailableForShooting(owner, c.maxFireRange);
    }

    /// <summary>Counts the post-reload phase down by the frame's time.</summary>
    public sealed class UpdatePostReloadTimer : IExecuteSystem
    {
        readonly IGroup<GameEntity> _weapons;
        readonly IGroup<EventsEntity> _ticks;
        // The tick group changes every frame: a snapshot array of it would be made anew each time.
        readonly List<EventsEntity> _tickBuffer = new();
        readonly List<GameEntity> _buffer = new();

        public UpdatePostReloadTimer(SuperContext context)
        {
            _weapons = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.WeaponConfig, GameMatcher.WeaponPostReloadTimer));
            _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
        }

        public void Execute()
        {
            // Each tick takes off its own delta, and the weapons are read again per tick, so one
            // whose timer just ran out is not touched again.
            foreach (var tick in _ticks.GetEntities(_tickBuffer))
                foreach (var weapon in _weapons.GetEntities(_buffer))
                {
                    var left = weapon.weaponPostReloadTimer.timer - tick.deltaTime.deltaTime;
                    if (left <= 0f) weapon.RemoveWeaponPostReloadTimer();
                    else weapon.ReplaceWeaponPostReloadTimer(left);
                }
        }
    }

    /// <summary>Starts a reload cycle for each request of the frame.</summary>
    public sealed class StartReloadTimerSystem : IExecuteSystem
    {
        readonly SuperContext _context;
        readonly IGroup<EventsEntity> _requests;

        public Func<float> Now { get; set; } = () => Time.Now;

        public StartReloadTimerSystem(SuperContext context)
        {
            _context = context;
            _requests = context.eventsContext.GetGroup(EventsMatcher.ReloadEvent);
        }

        public void Execute()
        {
            foreach (var e in _requests.GetEntities())
            {
                var r = e.reloadEvent;
                // A request whose character or weapon is gone is dropped, not dereferenced.
                var character = _context.gameContext.GetEntityWithCharacter(r.characterId);
                if (character is not { hasCurrentWeapon: true }) continue;
                var weapon = _context.gameContext.GetEntityWithEntityId(character.currentWeapon.weaponId);
                if (weapon is null) continue;
                var t = GameplayMethods.GetReloadTime(weapon.weaponConfig.weaponConfig, r.reloadWeaponType, r.multiplier);
                // Replacing starts the cycle at full length, overwriting a timer still running and
                // clearing its queued cancel.
                weapon.ReplaceWeaponReloadTimer(t, Now(), t, false);
            }
        }
    }
}
