/*
 * Plays grenade throws through the loaded test room, from input or event to the blast. `Configure`
 * sets up the room's single projectile record before `Load`, and the tests then press Q, raise
 * throw or create events, or spawn a grenade directly, and step frames while watching the one
 * projectile entity. `Grenade` is null before the release and again after the blast, so loops use
 * it to tell when a flight begins and ends. The wall test builds a second room with its own throw
 * values.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;
using Xunit.Abstractions;

namespace Brask.Game.Tests.Battle.Weapons;

/// <summary>The whole grenade in the test room: Q, the throw, the flight on the room's physics, the blast and its damage.</summary>
[Collection(EngineCollection.Name)]
public sealed class GrenadeRoomTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The record is changed before `Load`, so the room is loaded with these values. The bot's 1000
    /// health lets it survive a blast of 100, and the loss can be measured.
    /// </summary>
    readonly TargetRoom _room = Configure(new TargetRoom(botHp: 1000f)).Load();

    static TargetRoom Configure(TargetRoom room)
    {
        // `Single` stops the setup if the room's records do not hold exactly one projectile.
        var g = room.Records.Records.OfType<ProjectilePropertiesRef>().Single();
        g.projectileType = ProjectileType.Frag;
        g.startThrow1PAnimationTime = 0.05f;
        g.startThrowTime = 0.1f;
        g.defaultThrowAngle = 30f;
        g.throwVelocityMax = 12f;
        g.throwVelocityMin = 6f;
        g.hitPartVelocityMultiplier = 0.3f;
        g.collisionStopDrag = 0.1f;
        g.lifetime = 3f;
        g.lifetimeAfterCollision = 0.6f;
        g.lifetimeAfterHitPartCollision = 0.2f;
        g.explosionRadius = 4f;
        g.damage = 100;
        g.throwSmartAimVelocity1 = 8f;
        g.throwSmartAimVelocity2 = 14f;
        g.throwSmartAimRange1 = 3f;
        g.throwSmartAimRange2 = 20f;
        g.throwSmartAimOffsetX = 1f;
        g.throwSmartAimOffsetY = 1f;
        g.throwSmartAimLimitAngleX = 25f;
        g.throwSmartAimLimitAngleY = 25f;
        g.throwSmartAimLimitAngle = 25f;
        room.Records.Main.projectileChargeDuration = 10f;
        room.Records.Bot.prototype!.projectileAutoTarget = true;
        room.GrenadeId = g.id.id!;
        return room;
    }

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so it is null as soon as the entity is gone. With more than
    /// one grenade in the room it would give just the first one found.
    /// </summary>
    GameEntity? Grenade => _room.Game.GetEntities().FirstOrDefault(e => e.hasProjectile);

    /// <summary>The player 9 units in front of the bot, looking 12° to its left so that the gun does not fire.</summary>
    Vector3 Approach()
    {
        // The position is read before the player moves and is returned, so the landing point can
        // later be compared with it.
        var bot = _room.Bot!.transform.transform.Position;
        var player = _room.Player;
        var cc = player.characterController.controller;
        // The controller is off while the transform is set, so the player is placed directly and
        // not moved by it; the step afterwards brings the camera to the new place before the eye
        // is read.
        cc.Enabled = false;
        player.transform.transform.Position = new Vector3(bot.X, 0f, bot.Z - 9f);
        cc.Enabled = true;
        _room.Step();
        var eye = player.firstPersonView.firstPersonCameraView.Root.Position;
        // The line from the eye to the bot's chest is turned 12° about the vertical axis. That is
        // within the smart aim's limit of 25°, and 9 units lies between its ranges of 3 and 20, so
        // the throw can still pick the bot.
        var aside = Vector3.Transform(bot + new Vector3(0f, 1f, 0f) - eye, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 12f * MathF.PI / 180f));
        _room.LookAt(eye + aside);
        return bot;
    }

    [Fact]
    public void Q_throws_a_smart_aimed_grenade_that_lands_by_the_bot_and_its_blast_hurts_the_bot_in_the_next_frame()
    {
        var charger = _room.Game.GetEntities().Single(e => e.isProjectileCharger);
        output.WriteLine($"charger {charger.charger.currentCharges}/{charger.charger.maxCharges}");
        var botPosition = Approach();
        var bot = _room.Bot!;
        output.WriteLine($"charger {charger.charger.currentCharges}/{charger.charger.maxCharges}");
        Assert.Equal(2, charger.charger.currentCharges);

        _room.World.World.Input.Manual.Press(Key.Q);
        // Q taps the HUD's grenade button; the tap's touch reaches the button in the next frame.
        _room.Step(2);
        _room.World.World.Input.Manual.Release(Key.Q);
        Assert.Equal(1, charger.charger.currentCharges);
        // The grenade leaves the hand only after the throw time of 0.1 s, so a few frames pass
        // between the spent charge and the entity.
        for (var i = 0; i < 10 && Grenade is null; i++) _room.Step();
        var grenade = Grenade;
        Assert.NotNull(grenade);
        // The view points 12° aside, so the bot's id here comes from the smart aim.
        Assert.Equal(bot.character.id, grenade!.projectile.targetCharacterId);
        var view = grenade.projectileView.projectileView;
        Assert.IsType<GrenadeView>(view);

        var health = bot.health.health;
        var frames = 0;
        var shown = false;
        var landed = Vector3.Zero;
        while (Grenade is not null && frames++ < 200)
        {
            // Read before the step, because the entity may be gone after it; the last value kept
            // is the position one frame before the blast.
            landed = grenade.transform.transform.Position;
            _room.Step();
            // The mesh starts hidden near the camera, so it is enough that it is shown at some
            // point of the flight.
            shown |= view.mesh!.Enabled;
            if (Grenade is not null) Assert.Equal(grenade.transform.transform.Position, view.Transform.Position);
            // Checked after the step in which the grenade goes off as well: in that frame the
            // damage is raised but not yet applied.
            Assert.Equal(health, bot.health.health);
        }
        Assert.True(frames < 200, "the grenade never went off");
        Assert.True(shown, "the grenade's mesh was never shown");
        output.WriteLine($"landed at {landed}, bot at {botPosition}, after {frames} frames");
        // Height is left out, as the grenade lies on the floor. 2.5 units is inside the blast
        // radius of 4, so the bot must be reached.
        Assert.True(Vector3.Distance(new Vector3(landed.X, 0f, landed.Z), new Vector3(botPosition.X, 0f, botPosition.Z)) < 2.5f, $"landed at {landed}");

        // The blast's damage events were made in the frame it went off; they land in this one.
        _room.Step();
        Assert.True(bot.health.health < health, $"the bot kept {bot.health.health}");
        Assert.True(health - bot.health.health > 30f, $"took only {health - bot.health.health}");
    }

    [Fact]
    public void A_second_press_while_throwing_spends_nothing_and_a_press_while_reloading_cancels_the_reload()
    {
        var player = _room.Player;
        var weapon = _room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!;
        // Gives the weapon a running reload of 5 s, too long to end by itself within the two
        // frames that follow.
        weapon.ReplaceWeaponReloadTimer(5f, Time.Now, 5f, false);
        var charger = _room.Game.GetEntities().Single(e => e.isProjectileCharger);
        _room.Room.Contexts.events.CreateEntity().AddStartGrenadeThrowEvent(player.character.id);
        _room.Step(2);
        // The throw still being under way is the condition for the second event: it must then be
        // refused without spending the remaining charge.
        Assert.True(player.hasProjectileClient1PThrowing);
        Assert.False(weapon.hasWeaponReloadTimer);
        _room.Room.Contexts.events.CreateEntity().AddStartGrenadeThrowEvent(player.character.id);
        _room.Step();
        Assert.Equal(1, charger.charger.currentCharges);
    }

    [Fact]
    public void With_no_throw_times_a_throw_starts_continues_and_releases_in_its_first_frame()
    {
        var player = _room.Player;
        var record = player.projectileConfig.projectileConfig.projectileRef!;
        // The player's own record is changed after loading, and the throw reads it when it runs.
        record.startThrow1PAnimationTime = 0f;
        record.startThrowTime = 0f;
        _room.Room.Contexts.events.CreateEntity().AddStartGrenadeThrowEvent(player.character.id);
        _room.Step();
        var t = player.projectileClient1PThrowing;
        // The first frame only creates the throw. Its steps are done in the next one, all three
        // together, since no time has to pass between them.
        Assert.False(t.animStartDone);
        Assert.Null(Grenade);
        _room.Step();
        Assert.True(t.animStartDone && t.animContinueDone && t.throwDone);
        Assert.NotNull(Grenade);
        // The throw lives on while the hands play it, and ends with the hands' throw and hide waits.
        var view = player.firstPersonView.firstPersonView;
        Assert.True(player.hasProjectileClient1PThrowing && (view.IsThrowingGrenade() || view.IsHidingThirdHand()));
        // The bound of 200 frames keeps a stuck animation from hanging the test; the assertion
        // after the loop then reports it. The extra step lets the throw notice that the hands are
        // done.
        for (var i = 0; i < 200 && (view.IsThrowingGrenade() || view.IsHidingThirdHand()); i++) _room.Step();
        _room.Step();
        Assert.False(view.IsThrowingGrenade() || view.IsHidingThirdHand());
        Assert.False(player.hasProjectileClient1PThrowing);
    }

    [Fact]
    public void A_zero_throw_vector_drops_the_grenade_from_its_origin_and_bad_events_make_none()
    {
        var player = _room.Player;
        var config = player.projectileConfig.projectileConfig;
        var origin = new Vector3(2f, 3f, 0f);
        var events = _room.Room.Contexts.events;
        // The first event has no configuration and the second names a thrower that does not exist.
        // Both are dropped without an exception and without a grenade.
        events.CreateEntity().AddCreateGrenadeEvent(player.character.id, origin, Vector3.Zero, Time.Now, 0u, null!);
        events.CreateEntity().AddCreateGrenadeEvent(999u, origin, Vector3.Zero, Time.Now, 0u, config);
        _room.Step();
        Assert.Null(Grenade);

        events.CreateEntity().AddCreateGrenadeEvent(player.character.id, origin, Vector3.Zero, Time.Now, 0u, config);
        _room.Step();
        var grenade = Grenade!;
        // -1 in both fields means that no contact has happened yet and no lifetime after one has
        // been chosen.
        Assert.Equal((-1f, -1f), (grenade.projectile.firstCollisionTime, grenade.projectile.lifetime));
        Assert.False(grenade.projectileView.projectileView.mesh!.Enabled);
        Assert.Equal(player.character.id, grenade.projectile.instigatorCharacterId);
        _room.Step(5);
        var p = grenade.transform.transform.Position;
        // With no throw velocity gravity is the only thing that moves it, so x and z stay exactly
        // at the origin's values while y falls.
        Assert.Equal((2f, 0f), (p.X, p.Z));
        Assert.True(p.Y < 3f, $"at {p}");
    }

    [Theory]
    [InlineData("a configuration without a projectile record")]
    [InlineData("a thrower without a scene object")]
    [InlineData("a grenade script without a collider")]
    public void A_grenade_is_made_from_what_its_event_and_thrower_must_carry(string row)
    {
        var player = _room.Player;
        var events = _room.Room.Contexts.events;
        if (row == "a grenade script without a collider")
        {
            // The script is added to an empty object and not made from its template, so it has no
            // collider to pair with the wall's.
            var script = new SceneObject("Bare grenade").AddComponent<GrenadeBehaviour>();
            Assert.ThrowsAny<Exception>(() => script.AddCollisionIgnore(new SceneObject("Wall").AddComponent<BoxCollider>()));
            return;
        }
        var config = row == "a configuration without a projectile record" ? new ProjectileConfiguration() : player.projectileConfig.projectileConfig;
        if (row == "a thrower without a scene object") player.RemoveGameNode();
        // The system is run directly and not by a room step, so its exception reaches the
        // assertion. Any exception type is accepted.
        var system = new Handle_CreateGrenadeEventSystem(_room.Room.SuperContext);
        events.CreateEntity().AddCreateGrenadeEvent(player.character.id, new Vector3(0f, 1f, 0f), Vector3.Zero, Time.Now, 0u, config);
        Assert.ThrowsAny<Exception>(system.Execute);
    }

    [Fact]
    public void A_grenade_close_to_the_camera_stays_hidden_until_it_is_farther()
    {
        var player = _room.Player;
        var camera = player.firstPersonView.firstPersonCameraView.EnvironmentCamera.Transform;
        var grenade = _room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnProjectileEntity(player.projectileConfig.projectileConfig,
            camera.Position + camera.Forward * 0.15f, Vector3.Zero, player.character.id, 0u, false);
        // Without forces on it the grenade stays where it was put, so the distance to the camera
        // changes only when the test moves it.
        grenade.rigidbody.rigidbody.IsKinematic = true;
        var mesh = grenade.projectileView.projectileView.mesh!;
        Assert.False(mesh.Enabled);
        _room.Step(3);
        Assert.False(mesh.Enabled);
        // 0.15 units is too close to be shown and 0.5 is far enough, so the limit lies between the
        // two.
        grenade.transform.transform.Position = camera.Position + camera.Forward * 0.5f;
        _room.Step();
        Assert.True(mesh.Enabled);
    }

    [Fact]
    public void A_grenade_taken_again_from_the_pool_records_its_landing_afresh()
    {
        var player = _room.Player;
        var events = _room.Room.Contexts.events;
        var config = player.projectileConfig.projectileConfig;
        SceneObject? first = null;
        for (var life = 0; life < 2; life++)
        {
            events.CreateEntity().AddCreateGrenadeEvent(player.character.id, new Vector3(0f, 1f, 0f), Vector3.Zero, Time.Now, 0u, config);
            _room.Step();
            var grenade = Grenade!;
            // The second life must get the very same scene object; otherwise the test would say
            // nothing about reuse.
            if (life == 0) first = grenade.gameNode.go;
            else Assert.Same(first, grenade.gameNode.go);
            var landedAt = -1f;
            for (var i = 0; i < 200 && Grenade is not null; i++)
            {
                _room.Step();
                // Keeps the first recorded contact time. The value is -1 until the grenade touches
                // something, and it is read only while the entity exists.
                if (Grenade is not null && landedAt < 0f) landedAt = grenade.projectile.firstCollisionTime;
            }
            Assert.Null(Grenade);
            // A script that kept its contact state from the first life would spoil this in the
            // second, as both lives run on one object.
            Assert.True(landedAt > 0f, $"life {life}: no landing recorded");
        }
    }

    /// <summary>
    /// The player at the south wall's face (or a little off it), looking at it level or down, throws the frag record's
    /// 18 m/s grenade: released in or by the wall, it bounces back and goes off in the room, never beyond the wall.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, -30f)]
    [InlineData(0f, -60f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, -20f)]
    public void A_grenade_thrown_at_a_wall_close_by_goes_off_on_the_thrower_s_side_above_the_floor(float gap, float pitch)
    {
        // A separate room, since the record has to be set before loading and needs a faster throw
        // and longer times than the shared setup.
        using var room = new TargetRoom(botHp: 1000f);
        var g = room.Records.Records.OfType<ProjectilePropertiesRef>().Single();
        g.projectileType = ProjectileType.Frag;
        g.startThrow1PAnimationTime = 0f;
        g.startThrowTime = 0f;
        g.defaultThrowAngle = 30f;
        g.throwVelocityMax = 18f;
        g.throwVelocityMin = 8f;
        g.throwTimeOffset = 0.1f;
        g.collisionStopDrag = 0.1f;
        g.lifetime = 2.5f;
        g.lifetimeAfterCollision = 1.5f;
        g.lifetimeAfterHitPartCollision = 0.1f;
        g.explosionRadius = 4f;
        g.damage = 100;
        room.Records.Main.projectileChargeDuration = 10f;
        room.GrenadeId = g.id.id!;
        room.Load();
        // The south wall runs from z = -3.25 to -2.75; the player's radius is 0.4.
        var player = room.Player;
        var cc = player.characterController.controller;
        cc.Enabled = false;
        // With a gap of 0 the player's side touches the wall's face: z = -2.75 + 0.4 = -2.35.
        player.transform.transform.Position = new Vector3(0f, 0f, -2.75f + CharacterTemplates.PlayerRadius + gap);
        cc.Enabled = true;
        room.Step();
        var eye = player.firstPersonView.firstPersonCameraView.Root.Position;
        // The look direction is 1 unit towards the wall and tan(pitch) upwards: -30° gives about
        // -0.58 and -60° about -1.73, so negative pitches look down.
        room.LookAt(eye + new Vector3(0f, MathF.Tan(pitch * MathF.PI / 180f), -1f));
        room.Step();
        room.Room.Contexts.events.CreateEntity().AddStartGrenadeThrowEvent(player.character.id);
        GameEntity? grenade = null;
        var last = Vector3.Zero;
        for (var i = 0; i < 300; i++)
        {
            room.Step();
            var now = room.Game.GetEntities().FirstOrDefault(e => e.hasProjectile);
            // No projectile before the first sighting means that the throw is still to come; none
            // after it means that the grenade has gone off.
            if (now is null && grenade is not null) break;
            if (now is null) continue;
            grenade = now;
            last = now.transform.transform.Position;
        }
        Assert.NotNull(grenade);
        // Tells a blast from a loop that merely ran out of its 300 steps.
        Assert.Null(room.Game.GetEntities().FirstOrDefault(e => e.hasProjectile));
        output.WriteLine($"went off at {last}");
        // The last position seen must be on the room's side of the wall's inner face at z = -2.75.
        // The floor is at y = 0, and 0.1 is allowed for the grenade sinking into it slightly.
        Assert.True(last.Z > -2.75f && last.Y > -0.1f, $"went off at {last}");
    }
}
