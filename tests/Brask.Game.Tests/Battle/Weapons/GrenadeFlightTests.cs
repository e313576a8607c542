/*
 * Checks the grenade's rules piece by piece, without the room's physics making the contacts: when
 * it goes off, how contacts slow it, what its explosion raises, and how character velocity is
 * estimated. `Grenade` assembles an entity from the logic and view templates, and the tests report
 * contacts through `ContactBegan` and `ContactEnded`. `ShouldDetonate` turns the script's contact
 * state into a first collision time and a lifetime on the entity, and `Detonate` raises the
 * events. Events are not cleared between calls, so counts within a test add up.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Brask.Game.Tests.Battle.Modifiers;
using Brask.Reference;
using Brask.Rules.Equipment;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class GrenadeFlightTests : IDisposable
{
    readonly ModifierRoom _room = new();

    // The zones' looks are made from their templates.
    public GrenadeFlightTests() => Brask.Game.Battle.Views.EffectTemplates.Register(_room.World.Resources);

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// The defaults keep the three times apart (3 s in all, 1 s after a surface, 0.2 s after a hit
    /// part), so the moment of the blast tells which one was used.
    /// </summary>
    static ProjectilePropertiesRef Record(ProjectileType type = ProjectileType.Frag, float lifetime = 3f, float afterContact = 1f, float afterHitPart = 0.2f) => new()
    {
        id = new EntityRefId("grenade"), projectileType = type, lifetime = lifetime, lifetimeAfterCollision = afterContact,
        lifetimeAfterHitPartCollision = afterHitPart, explosionRadius = 4f, damage = 100, selfDamage = 20, duration = 2.5f,
        collisionStopDrag = 0.1f, hitPartVelocityMultiplier = 0.3f, explosionCameraShakeFX = "shake",
    };

    /// <summary>
    /// `allAttack` equals `denominatorByDamage`, and the blast then carries the record's own damage
    /// of 100 and 20, as the radius test asserts.
    /// </summary>
    static ProjectileConfiguration Config(ProjectilePropertiesRef record) =>
        new(record, 1f, new GameConfig { denominatorByDamage = 100f }, new EquipmentData { allAttack = 100f });

    /// <summary>
    /// The layer alone tells the grenade's script whether it touched a surface or a hit part.
    /// </summary>
    static SceneObject On(int layer) => new("other") { Layer = layer };

    /// <summary>
    /// Builds the entity directly, with no throw or spawn system. The logic object has the body,
    /// collider and script, while the view is a separate object registered both as the projectile
    /// view and as the grenade view.
    /// </summary>
    GameEntity Grenade(ProjectilePropertiesRef record, uint instigator = 0, Vector3 at = default)
    {
        var logics = EngineObject.Instantiate(GrenadeBehaviour.CreateTemplate("GrenadeLogics"));
        logics.Transform.Position = at;
        var script = logics.GetComponent<GrenadeBehaviour>()!;
        // `Init` begins a life of the script and gives it the factor by which a hit part slows it.
        script.Init(record.hitPartVelocityMultiplier);
        var view = EngineObject.Instantiate(GrenadeView.CreateTemplate("GrenadeView")).GetComponent<GrenadeView>()!;
        var g = _room.Contexts.game.CreateEntity();
        // The start time is 0, so the times passed to `ShouldDetonate` are the grenade's age. The
        // two -1 values mean that no contact has been recorded and no after-contact lifetime
        // chosen.
        g.AddProjectile(0f, -1f, -1f, instigator, 0u, Config(record), null, null);
        g.AddTransform(logics.Transform);
        g.AddRigidbody(script.rigidbodyLink!);
        g.AddGrenadeBehaviour(script);
        g.AddCollider(script.grenadeCollider!);
        g.AddProjectileView(view);
        g.AddGrenadeView(view);
        return g;
    }

    /// <summary>
    /// The tick is an event entity that stays until it is destroyed, so running a system twice
    /// counts as two fixed steps of this length. It is returned so that a test can swap it for one
    /// of another length.
    /// </summary>
    EventsEntity FixedTick(float dt = 0.02f)
    {
        var tick = _room.Contexts.events.CreateEntity();
        tick.isGlobalEvent = true;
        tick.isFixedUpdate = true;
        tick.AddDeltaTime(dt);
        return tick;
    }

    [Theory]
    // lifetime, after a contact, after a hit-part contact, contact at (−1 none), hit part, goes off at
    [InlineData(3f, 1f, 0.2f, 0.5f, false, 1.5f)]
    [InlineData(3f, 1f, 0.2f, -1f, false, 3f)]
    [InlineData(3f, 1f, 0.2f, 0.5f, true, 0.7f)]
    [InlineData(3f, 0f, 0.8f, 0.5f, true, 0.5f)]     // set to go off on contact: any contact, a hit part's own time aside
    [InlineData(1f, 5f, 5f, 0.5f, false, 1f)]       // the lifetime runs out first
    public void A_grenade_goes_off_at_its_lifetime_or_its_after_contact_lifetime_after_the_first_contact(float lifetime, float afterContact,
        float afterHitPart, float contactAt, bool hitPart, float expected)
    {
        var g = Grenade(Record(lifetime: lifetime, afterContact: afterContact, afterHitPart: afterHitPart));
        var script = g.grenadeBehaviour.grenadeBehaviour;
        var touched = false;
        // Stays NaN if the grenade never goes off, and the comparison at the end then fails.
        var at = float.NaN;
        for (var step = 1; step <= 300; step++)
        {
            var now = step * 0.02f;
            // The small margin lets the contact fall on its intended step when `step * 0.02f`
            // comes out a bit below it.
            if (!touched && contactAt >= 0f && now >= contactAt - 1e-4f)
            {
                script.ContactBegan(On(hitPart ? LayerConsts.BodyPartsLayer : LayerConsts.MoveShootColliderLayer));
                touched = true;
            }
            // This call also records the contact, so it has to run on each step, as the system
            // would do it. With a surface contact at 0.5 and 1 s after it, it first returns true
            // at about 1.5.
            if (!UpdateGrenadeSystem.ShouldDetonate(g, now)) continue;
            at = now;
            break;
        }
        // The tolerance is just over one step of 0.02 s, as the blast can be seen only on a step.
        Assert.Equal(expected, at, 0.021f);
    }

    [Fact]
    public void Later_contacts_change_nothing_once_the_first_is_recorded()
    {
        var g = Grenade(Record(afterContact: 1f, afterHitPart: 0.2f));
        var script = g.grenadeBehaviour.grenadeBehaviour;
        script.ContactBegan(On(LayerConsts.MoveShootColliderLayer));
        // The first query after the contact stores 0.5 as the collision time and 1 as the
        // lifetime.
        Assert.False(UpdateGrenadeSystem.ShouldDetonate(g, 0.5f));
        script.ContactBegan(On(LayerConsts.BodyPartsLayer));
        // Had the body part replaced the first contact's lifetime, the grenade would have gone off
        // at 0.5 + 0.2 = 0.7, before this query at 1.2.
        Assert.False(UpdateGrenadeSystem.ShouldDetonate(g, 1.2f));
        Assert.Equal((0.5f, 1f), (g.projectile.firstCollisionTime, g.projectile.lifetime));
        Assert.True(UpdateGrenadeSystem.ShouldDetonate(g, 1.5f));
    }

    [Fact]
    public void A_hit_part_slows_the_grenade_once_per_life_and_a_new_life_resets_counters_but_keeps_the_ignored_colliders()
    {
        var g = Grenade(Record());
        var script = g.grenadeBehaviour.grenadeBehaviour;
        var body = g.rigidbody.rigidbody;
        var thrower = new SceneObject("thrower") { Layer = LayerConsts.ProjectileColliderLayer }.AddComponent<SphereCollider>();
        script.AddCollisionIgnore(thrower);

        body.Velocity = new Vector3(10f, 0f, 0f);
        var first = On(LayerConsts.BodyPartsLayer);
        script.ContactBegan(first);
        // 10 * 0.3 = 3. The second hit part below leaves it at 3, where another slowing would give
        // 0.9.
        Assert.Equal(3f, body.Velocity.X, 4);
        Assert.Same(first, script.hitPartObject);
        script.ContactBegan(On(LayerConsts.HitPartsLayer));
        Assert.Equal(3f, body.Velocity.X, 4);
        // Hit parts and surfaces are tracked apart: touching a part does not count as lying on a
        // surface.
        Assert.True(script.isCollidingHitParts);
        Assert.False(script.isColliding);

        // A second `Init` on the same script is what reuse looks like. It clears the contacts and
        // allows one more slowing, now by 0.5.
        script.Init(0.5f);
        Assert.False(script.isCollidingHitParts);
        Assert.Null(script.hitPartObject);
        script.ContactEnded(first);   // a contact of the last life ends: the fresh counters stay at 0
        Assert.False(script.isCollidingHitParts);
        var surface = On(LayerConsts.MoveShootColliderLayer);
        script.ContactEnded(surface);
        Assert.False(script.isColliding);
        script.ContactBegan(first);
        Assert.True(script.isCollidingHitParts);   // the next contact counts, though an older one ended in this life
        script.ContactBegan(surface);
        Assert.True(script.isColliding);
        // The new life slows the speed left from the last one: 3 * 0.5 = 1.5.
        Assert.Equal(1.5f, body.Velocity.X, 4);
        // The ignored collider is kept both in the script's list and in the physics, as `Init`
        // touches neither.
        Assert.Single(script.collisionIgnoreList);
        Assert.True(Physics.GetIgnoreCollision(script.grenadeCollider!, thrower));
    }

    [Fact]
    public void A_grenade_on_a_surface_loses_the_stop_drag_every_fixed_step_but_a_hit_part_alone_does_not_damp_it()
    {
        var resting = Grenade(Record());
        var onPart = Grenade(Record());
        resting.grenadeBehaviour.grenadeBehaviour.ContactBegan(On(LayerConsts.MoveShootColliderLayer));
        onPart.grenadeBehaviour.grenadeBehaviour.ContactBegan(On(LayerConsts.BodyPartsLayer));
        // The speeds are set after the contacts, so the one-time slowing by a hit part has already
        // been spent and does not alter these numbers.
        resting.rigidbody.rigidbody.Velocity = new Vector3(4f, 0f, 0f);
        onPart.rigidbody.rigidbody.Velocity = new Vector3(1.2f, 0f, 0f);   // after its one hit-part stop
        var system = new GrenadeCollisionSystem(_room.Super);
        FixedTick();
        system.Execute();
        system.Execute();
        // The drag of 0.1 leaves 0.9 of the speed per step: 4 * 0.9 * 0.9 = 3.24 after two steps.
        Assert.Equal(4f * 0.9f * 0.9f, resting.rigidbody.rigidbody.Velocity.X, 4);
        Assert.Equal(1.2f, onPart.rigidbody.rigidbody.Velocity.X, 4);
    }

    [Fact]
    public void Radius_buffs_of_the_thrower_widen_the_explosion_but_not_the_stun()
    {
        var thrower = _room.Character();
        foreach (var coef in new[] { 0.2f, 0.3f })
        {
            var buff = _room.Contexts.modifiers.CreateEntity();
            buff.AddBuff(thrower.character.id, 0, false, new ModifierRef());
            buff.AddExplosionRadiusBuff(coef);
        }
        var other = _room.Contexts.modifiers.CreateEntity();
        // This buff belongs to another character. If it were counted, the radius would be 4 * 2.5
        // = 10 and not 6.
        other.AddBuff(thrower.character.id + 50, 0, false, new ModifierRef());
        other.AddExplosionRadiusBuff(1f);

        var g = Grenade(Record(ProjectileType.Stun), thrower.character.id, new Vector3(1, 0, 2));
        new UpdateGrenadeSystem(_room.Super).Detonate(g);
        var blast = Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.ExplosionInvokeEvent).GetEntities()).explosionInvokeEvent;
        var stun = Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.StunInvokeEvent).GetEntities()).stunInvokeEvent;
        // The thrower's buffs are summed before they are applied: 4 * (1 + 0.2 + 0.3) = 6.
        // Multiplying them one after another would give 6.24.
        Assert.Equal(6f, blast.radius, 4);
        Assert.Equal((100f, 20f, "shake"), (blast.maxDamageToEnemy, blast.maxDamageToAlly, blast.explosionCameraShakeFX));
        // The blast and the stun start 0.2 above the grenade, which lies at y = 0.
        Assert.Equal(new Vector3(1, 0.2f, 2), blast.position);
        Assert.Equal((4f, 2.5f, new Vector3(1, 0.2f, 2)), (stun.radius, stun.duration, stun.position));
        // `Detonate` only flags the grenade; the entity is still there to be read until a later
        // deletion.
        Assert.True(g.isToDelete);
    }

    [Fact]
    public void A_napalm_grenade_leaves_one_explosion_and_one_zone_at_its_position_and_a_frag_only_the_explosion()
    {
        var zone = new DamageZoneRef { damage = 6f, radius = 3f, duration = 4f, period = 0.5f };
        var napalm = Record(ProjectileType.Napalm);
        napalm.damageZoneRef = zone;
        var system = new UpdateGrenadeSystem(_room.Super);
        var g = Grenade(napalm, at: new Vector3(2, 0, 3));
        // The zone takes its side from the grenade entity, which is why the flag is set before
        // `Detonate`.
        g.isEnemy = true;
        system.Detonate(g);
        var z = Assert.Single(_room.Contexts.game.GetGroup(GameMatcher.DamageZone).GetEntities());
        // Unlike the blast, the zone lies at the grenade's own height, without the 0.2 lift.
        Assert.Equal((new Vector3(2, 0, 3), 6f, 3f, 4f), (z.damageZone.position, z.damageZone.damage, z.damageZone.radius, z.damageZone.duration));
        Assert.True(z.isEnemy);
        Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.ExplosionInvokeEvent).GetEntities());

        system.Detonate(Grenade(Record(ProjectileType.Frag)));
        // Still counts the napalm's explosion from above, so the frag adds the second one, and the
        // zone count stays at 1.
        Assert.Equal(2, _room.Contexts.events.GetGroup(EventsMatcher.ExplosionInvokeEvent).count);
        Assert.Single(_room.Contexts.game.GetGroup(GameMatcher.DamageZone).GetEntities());
        Assert.Empty(_room.Contexts.events.GetGroup(EventsMatcher.StunInvokeEvent).GetEntities());

        // A napalm record without a zone still explodes and leaves no zone, where the room would stop on a null record.
        system.Detonate(Grenade(Record(ProjectileType.Napalm)));
        Assert.Equal(3, _room.Contexts.events.GetGroup(EventsMatcher.ExplosionInvokeEvent).count);
        Assert.Single(_room.Contexts.game.GetGroup(GameMatcher.DamageZone).GetEntities());
    }

    [Fact]
    public void An_unknown_kind_fails_with_the_plain_out_of_range_error_after_the_explosion_was_raised()
    {
        var g = Grenade(Record((ProjectileType)7));
        // The explosion is raised before the kind is looked at, so it remains in the room although
        // the call throws.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new UpdateGrenadeSystem(_room.Super).Detonate(g));
        // An equal message means that the exception carries no parameter name or text of its own.
        Assert.Equal(new ArgumentOutOfRangeException().Message, e.Message);
        Assert.Single(_room.Contexts.events.GetGroup(EventsMatcher.ExplosionInvokeEvent).GetEntities());
    }

    [Fact]
    public void A_character_seen_for_the_first_time_has_no_velocity_and_then_its_motion_is_smoothed()
    {
        var bot = _room.Character(active: false);
        var body = new SceneObject("bot");
        bot.AddTransform(body.Transform);
        var player = _room.Character();
        player.AddTransform(new SceneObject("player").Transform);
        var system = new UpdateCharacterVelocitySystem(_room.Super);
        var tick = FixedTick();
        // With no earlier position to compare, the first run can only store one, so the velocity
        // is zero.
        system.Execute();
        Assert.Equal(Vector3.Zero, bot.approximatedCharacterVelocity.realVelocity);
        // The player has a transform too but gets no velocity component, so having one is not
        // enough to be tracked.
        Assert.False(player.hasApproximatedCharacterVelocity);
        body.Transform.Position = new Vector3(0.1f, 0f, 0f);
        system.Execute();
        // 0.1 units in a tick of 0.02 s is 5 units a second. The smoothed value follows with a lag
        // and so lies between 0 and 5.
        Assert.Equal(5f, bot.approximatedCharacterVelocity.realVelocity.X, 3);
        var smoothed = bot.approximatedCharacterVelocity.smoothedVelocity.X;
        Assert.True(smoothed > 0f && smoothed < 5f, $"smoothed {smoothed}");
        // Every fixed tick divides by its own length, a zero one too.
        tick.Destroy();
        FixedTick(0f);
        body.Transform.Position = new Vector3(0.2f, 0f, 0f);
        system.Execute();
        // 0.1 / 0 is positive infinity in floating point and raises no error. X is the axis that
        // moved, so it is the one checked.
        Assert.True(float.IsPositiveInfinity(bot.approximatedCharacterVelocity.realVelocity.X));
    }
}
