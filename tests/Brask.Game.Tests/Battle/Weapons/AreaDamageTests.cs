/*
 * Covers damage over time, damage zones and stuns by running the game methods and systems against
 * entities in a ModifierRoom. Characters get a transform when position matters, then an effect,
 * zone or stun is applied through GameplayMethods or set up directly. Frame and FixedStep execute
 * a system under a temporary tick event that carries the time step, and Damage reads the damage
 * events that result. These events stay in the context between steps, so counts are totals for the
 * whole test.
 */
using Brask.Reference.Battle;
using System.Numerics;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.Battle.Modifiers;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class AreaDamageTests : IDisposable
{
    readonly ModifierRoom _room = new();

    public AreaDamageTests()
    {
        // With an attack of 100 the two-second effect below deals its tick damage of 3 unscaled;
        // the scaling test replaces this data.
        _room.Unique.gameplayOptions.gameplayOptions.equipmentData = new Brask.Rules.Equipment.EquipmentData { allAttack = 100f };
        // The zones' looks are made from their templates.
        Brask.Game.Battle.Views.EffectTemplates.Register(_room.World.Resources);
    }

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Gives the character a body at the position, which the zone's distance check reads.
    /// </summary>
    GameEntity At(GameEntity character, Vector3 position)
    {
        var body = new SceneObject("c");
        body.Transform.Position = position;
        character.AddTransform(body.Transform);
        return character;
    }

    List<EventsEntity> Damage() => _room.Contexts.events.GetGroup(EventsMatcher.DamageEvent).GetEntities().ToList();

    /// <summary>
    /// Counts interval boundaries in the span from time to time + dt, the end included: 0.25 to 0.5
    /// reaches one, and 0.4 to 1.6 passes 0.5, 1.0 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.5f, 0)]
    [InlineData(0.25f, 0.25f, 0.5f, 1)]
    [InlineData(0.4f, 1.2f, 0.5f, 3)]
    public void Ticks_count_the_whole_intervals_crossed(float time, float dt, float interval, int expected) =>
        Assert.Equal(expected, EffectOverTimeSystem.Ticks(time, dt, interval));

    [Fact]
    public void An_effect_of_two_seconds_ticking_every_half_ticks_four_times_and_then_goes()
    {
        var invoker = _room.Character();
        var target = At(_room.Character(active: false), Vector3.Zero);
        var effect = new EffectOverTimeRef { duration = 2f, tickInterval = 0.5f, tickDamage = 3f, tag = "fire" };
        _room.Run(() => GameplayMethods.ApplyEffectOverTime(_room.Super, effect, invoker, target));
        var system = new EffectOverTimeSystem(_room.Super);
        var ticksAt = new List<int>();
        for (var f = 1; f <= 10; f++)
        {
            var before = Damage().Count;
            // The engine's own frame is longer: only the pass's tick counts.
            _room.Run(() => Frame(system, 0.25f), 1f);
            // Only a growing count marks a tick, so the list holds frame numbers and not the
            // number of events.
            if (Damage().Count > before) ticksAt.Add(f);
        }
        // Frames of 0.25 s: the boundaries 0.5, 1, 1.5 and 2 are crossed in frames 2, 4, 6 and 8.
        Assert.Equal(new[] { 2, 4, 6, 8 }, ticksAt);
        Assert.All(Damage(), d => Assert.Equal(3f, d.damageEvent.damage));
        Assert.All(Damage(), d => Assert.Equal(DamageSourceType.DoT, d.damageEvent.damageSourceType));
        // The tick at 2 s still counts although it falls on the end of the duration; the component
        // is removed after it.
        Assert.False(target.hasEffectOverTime);
    }

    // allAttack / denominatorByDamage scales every tick and a zone's damage, a zero denominator too.
    [Theory]
    [InlineData(100f, 100f, 3f)]
    [InlineData(200f, 100f, 6f)]
    [InlineData(100f, 0f, float.PositiveInfinity)]
    [InlineData(0f, 0f, float.NaN)]
    public void Ticks_and_zones_scale_by_the_attack_over_the_denominator(float attack, float denominator, float expected)
    {
        // The result is 3 × attack / denominator: 200 over 100 gives 6. Float division by zero
        // does not throw, so 100 over 0 gives infinity and 0 over 0 gives NaN.
        _room.Unique.gameplayOptions.gameplayOptions.equipmentData = new Brask.Rules.Equipment.EquipmentData { allAttack = attack };
        _room.Unique.serviceLocator.config.denominatorByDamage = denominator;
        var invoker = _room.Character();
        var target = At(_room.Character(active: false), Vector3.Zero);
        GameplayMethods.ApplyEffectOverTime(_room.Super, new EffectOverTimeRef { duration = 2f, tickInterval = 0.5f, tickDamage = 3f, tag = "fire" }, invoker, target);
        // A step of 0.6 crosses only the boundary at 0.5, so exactly one damage event is expected.
        Frame(new EffectOverTimeSystem(_room.Super), 0.6f);
        Assert.Equal(expected, Assert.Single(Damage()).damageEvent.damage);
        // A zone has the scale applied when it is created, so the component already holds the
        // final damage.
        var zone = GameplayMethods.CreateDamageZone(_room.Super, invoker, new DamageZoneRef { damage = 3f }, Vector3.Zero);
        Assert.Equal(expected, zone.damageZone.damage);
    }

    // A zero interval would count int.MaxValue ticks in one frame (one damage event each): it never ticks.
    [Fact]
    public void An_effect_with_a_zero_interval_never_ticks()
    {
        Assert.Equal(int.MaxValue, EffectOverTimeSystem.Ticks(0f, 0.25f, 0f));
        var target = At(_room.Character(active: false), Vector3.Zero);
        GameplayMethods.ApplyEffectOverTime(_room.Super, new EffectOverTimeRef { duration = 2f, tickInterval = 0f, tickDamage = 3f, tag = "fire" }, _room.Character(), target);
        Frame(new EffectOverTimeSystem(_room.Super), 0.25f);
        Assert.Empty(Damage());
        // The effect is still present because only 0.25 of its 2 seconds have passed; a zero
        // interval stops the ticks but does not remove it.
        Assert.True(target.hasEffectOverTime);
    }

    [Fact]
    public void The_same_tag_restarts_and_another_tag_stacks()
    {
        var invoker = _room.Character();
        var target = _room.Character(active: false);
        var fire = new EffectOverTimeRef { duration = 2f, tickInterval = 0.5f, tag = "fire" };
        var acid = new EffectOverTimeRef { duration = 2f, tickInterval = 0.5f, tag = "acid" };
        GameplayMethods.ApplyEffectOverTime(_room.Super, fire, invoker, target);
        // Moves the first effect forward by hand so that its restart is visible as a return from
        // 1.5 to 0.
        target.effectOverTime.effects[0].time = 1.5f;
        GameplayMethods.ApplyEffectOverTime(_room.Super, fire, invoker, target);
        GameplayMethods.ApplyEffectOverTime(_room.Super, acid, invoker, target);
        Assert.Equal(2, target.effectOverTime.effects.Count);
        Assert.Equal(0f, target.effectOverTime.effects[0].time);
    }

    void Frame(EffectOverTimeSystem system, float dt) => Tick(system, dt, fixedStep: false);

    void FixedStep(UpdateDamageZoneSystem system, float dt) => Tick(system, dt, fixedStep: true);

    /// <summary>Runs the system under one tick event of the pass, a frame's or a fixed step's.</summary>
    void Tick(IExecuteSystem system, float dt, bool fixedStep)
    {
        var tick = _room.Contexts.events.CreateEntity();
        tick.isGlobalEvent = true;
        if (fixedStep) tick.isFixedUpdate = true;
        else tick.isUpdate = true;
        tick.AddDeltaTime(dt);
        system.Execute();
        tick.Destroy();
    }

    /// <summary>
    /// Adds the component directly instead of calling CreateDamageZone, so damage is used as given
    /// without scaling. The zone sits at the origin and takes its side from the owner.
    /// </summary>
    GameEntity Zone(GameEntity owner, float damage, float radius, float period, float duration = 10f)
    {
        var zone = _room.Contexts.game.CreateEntity();
        zone.AddDamageZone(owner.character.id, Vector3.Zero, damage, radius, duration, period, 0f, null, 0f, 0f, 0f, null, null, new DamageZoneRef());
        zone.isEnemy = owner.isEnemy;
        return zone;
    }

    [Fact]
    public void A_zone_hits_the_other_side_within_its_horizontal_radius_once_per_step()
    {
        var player = At(_room.Character(), Vector3.Zero);
        // Height is ignored and the radius is inclusive: this target is 5 up but exactly 3 away
        // horizontally, so it is hit, while 3.01 is not.
        var atEdge = At(_room.Character(active: false), new Vector3(3f, 5f, 0f));
        var outside = At(_room.Character(active: false), new Vector3(3.01f, 0f, 0f));
        var ally = At(_room.Character(active: false), Vector3.Zero);
        atEdge.isEnemy = outside.isEnemy = true;
        // The period is shorter than the step of 0.02, yet a step deals one hit and not two, so
        // two steps give two hits.
        Zone(player, 7f, 3f, period: 0.01f);
        var system = new UpdateDamageZoneSystem(_room.Super);
        FixedStep(system, 0.02f);
        FixedStep(system, 0.02f);
        var hits = Damage();
        Assert.Equal(2, hits.Count);
        Assert.All(hits, h => Assert.Equal(atEdge.character.id, h.damageEvent.targetId));
        Assert.All(hits, h => Assert.Equal(DamageSourceType.DamageZone, h.damageEvent.damageSourceType));
        Assert.DoesNotContain(hits, h => h.damageEvent.targetId == ally.character.id);
    }

    [Fact]
    public void A_zone_ends_with_its_duration_or_when_the_scenario_is_ready_to_complete()
    {
        var player = _room.Character();
        // Steps of 0.02 reach 0.04 after two, still under 0.05, and 0.06 after three, which ends
        // the zone. It is marked for deletion and not destroyed on the spot.
        var zone = Zone(player, 1f, 1f, 1f, duration: 0.05f);
        var system = new UpdateDamageZoneSystem(_room.Super);
        FixedStep(system, 0.02f);
        FixedStep(system, 0.02f);
        Assert.False(zone.isToDelete);
        FixedStep(system, 0.02f);
        Assert.True(zone.isToDelete);

        // This zone would last 10 s, so its end after one step can only come from the scenario
        // flag.
        var other = Zone(player, 1f, 1f, 1f);
        _room.Unique.isScenarioReadyToComplete = true;
        FixedStep(system, 0.02f);
        Assert.True(other.isToDelete);
    }

    /// <summary>
    /// The stun lasts 2 × (1 − resistance / 100): 50 leaves 1 s. At 100 or above nothing is left
    /// and the method returns false without stunning.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true)]
    [InlineData(50f, 1f, true)]
    [InlineData(100f, 2f, false)]
    [InlineData(120f, 2f, false)]
    public void Stun_resistance_shortens_the_stun_and_at_full_prevents_it(float resistance, float expected, bool stunned)
    {
        var bot = _room.Character(active: false);
        if (resistance > 0f)
        {
            var m = _room.Add(ModifierRoom.Record(TriggerEffectType.Permanent, BuffType.StunResistance, b1: resistance), bot);
            Brask.Game.Battle.Modifiers.ModifierMethods.AddBuffEffect(_room.Super, _room.Unique, m, bot.character.id, 0);
        }
        Assert.Equal(stunned, GameplayMethods.TryStunCharacter(_room.Super, bot, 2f));
        // The remaining time is kept on a separate timer entity, which the stun refers to by id.
        if (stunned) Assert.Equal(expected, _room.Contexts.game.GetEntityWithEntityId(bot.stunned.timerEntityId)!.timer.timeLeftSec, 4);
    }

    [Fact]
    public void The_player_is_never_stunned_and_a_second_stun_replaces_the_first()
    {
        var player = _room.Character();
        Assert.False(GameplayMethods.TryStunCharacter(_room.Super, player, 2f));
        var bot = _room.Character(active: false);
        GameplayMethods.TryStunCharacter(_room.Super, bot, 5f);
        var first = bot.stunned.timerEntityId;
        // The newer stun wins even though it is shorter: a new timer entity with 1 s takes the
        // place of the 5 s one.
        GameplayMethods.TryStunCharacter(_room.Super, bot, 1f);
        Assert.NotEqual(first, bot.stunned.timerEntityId);
        Assert.Equal(1f, _room.Contexts.game.GetEntityWithEntityId(bot.stunned.timerEntityId)!.timer.timeLeftSec);

        // Removing the timer component stands for its running out; the system then takes a stun
        // without a timer off the character.
        _room.Contexts.game.GetEntityWithEntityId(bot.stunned.timerEntityId)!.RemoveTimer();
        new UpdateStunnedSystem(_room.Super).Execute();
        Assert.False(bot.hasStunned);
    }
}
