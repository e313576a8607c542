/*
 * Checks when a reload starts, how long it blocks the weapon and how fast its animation plays. The
 * first test drives the whole room step by step; the others call the reload helper, the speed
 * calculation or the timer system directly. Reload requests travel as entities in the events
 * context, so a refused one shows as a missing event.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Portable.Reference.Weapons;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class ReloadTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom().Load();

    public void Dispose() => _room.Dispose();

    private GameEntity Weapon => _room.Game.GetEntityWithEntityId(_room.Player.currentWeapon.weaponId)!;

    [Fact]
    public void An_empty_rifle_reloads_by_itself_and_cannot_fire_for_the_cycle_and_the_post_reload_time()
    {
        var weapon = Weapon;
        var c = weapon.weaponConfig.weaponConfig;
        weapon.ReplaceWeaponAmmo(0, weapon.weaponAmmo.clipSize);
        var expected = c.reloadInTime + c.reloadTime + c.reloadOutTime;   // the rifle's assets: 0.3 + 2.3 + 0.3
        var frames = 0;
        _room.Step();
        Assert.True(weapon.IsInReloading());
        while (weapon.IsInReloading() && frames++ < 1000) _room.Step();
        Assert.Equal(weapon.weaponAmmo.clipSize, weapon.weaponAmmo.ammo);
        // The extra frame is the step before the loop, the one in which the reload began.
        Assert.InRange((frames + 1) * (float)BattleWorld.Dt, expected - 0.1f, expected + 0.1f);
    }

    [Fact]
    public void A_full_clip_ignores_the_reload_command()
    {
        var events = _room.Room.Contexts.events;
        // The room's rifle is loaded full, so the call must leave no event behind.
        ECSExtensions.StartReloadWeapon(events, _room.Player, Weapon);
        Assert.DoesNotContain(events.GetEntities(), e => e.hasReloadEvent);
    }

    /// <summary>
    /// The speed is the base time over the reload time: 3 / 2 = 1.5 with the normal animation. At 1
    /// second the quick one is used, and its own base of 1 gives 1 / 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f, true)]
    [InlineData(2f, 1.5f, 1.5f, false)]
    public void The_reload_animation_goes_quick_when_fast_enough(float reloadTime, float _, float speed, bool quick)
    {
        var c = new WeaponConfiguration { baseReloadTime = 3f, baseReloadQuickTime = 1f };
        c.AddValue(WeaponStats.reloadTime, reloadTime);
        Assert.Equal((speed, quick), GameplayMethods.GetReloadPlaybackSpeed(c, 1f));
    }

    [Fact]
    public void A_reload_request_of_a_character_that_is_gone_is_dropped()
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        // No character has this id, so the system must get past the request without throwing and
        // without touching the player's weapon.
        e.AddReloadEvent(9999u, 1f, ReloadWeaponType.Reload);
        new StartReloadTimerSystem(_room.Room.SuperContext).Execute();
        Assert.False(Weapon.IsInReloading());
    }
}
