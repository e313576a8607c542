/*
 * Runs buffs through room frames and checks what they change on characters, weapons, chargers and
 * zones, and what their removal takes back. The usual path builds a character with its weapon or
 * charger, adds a modifier with a permanent trigger, runs a frame so the buff applies, then sets
 * isToDelete and runs another frame for the undo. Expected failures are read from the engine log
 * by FailuresOfOneFrame, since they do not come out of the frame call. xUnit creates a new
 * instance for each case, so no room is shared.
 */
using System.Numerics;
using Brask.Game.Battle.Modifiers;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;
using static Brask.Game.Tests.Battle.Modifiers.ModifierRoom;

namespace Brask.Game.Tests.Battle.Modifiers;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. EngineLog.Logged is static, so a frame
/// running at the same time could add its failures to those counted here.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BuffSystemsTests : IDisposable
{
    readonly ModifierRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Links the weapon to its owner by id, so the id must be set before AddCurrentWeapon reads it.
    /// The clip size goes into the config, which the clip buff needs, and into the ammo component,
    /// where the tests see the result.
    /// </summary>
    GameEntity Weapon(GameEntity owner, int clip, int ammo)
    {
        var weapon = _room.Contexts.game.CreateEntity();
        weapon.AddEntityId(_room.Unique.serviceLocator.gameService.GetNewEntityId());
        weapon.AddWeaponConfig(new WeaponConfiguration { clipSize = clip });
        weapon.AddWeaponAmmo(ammo, clip);
        owner.AddCurrentWeapon(weapon.entityId.id);
        return weapon;
    }

    [Fact]
    public void A_clip_size_buff_of_half_grows_the_clip_and_refills_and_its_removal_shrinks_it_again()
    {
        var player = _room.Character();
        var weapon = Weapon(player, 30, 12);
        // A b1 of 50 means 50 percent: 30 * 1.5 = 45, and the 12 rounds are refilled to 45.
        var modifier = _room.Add(Record(TriggerEffectType.Permanent, BuffType.ClipSizeIncrease, b1: 50f), player);
        _room.Frame();
        Assert.Equal((45, 45), (weapon.weaponAmmo.clipSize, weapon.weaponAmmo.ammo));
        // With 3 rounds left the undo has to refill; a mere cap at the old clip size would leave
        // 3, not 30.
        weapon.weaponAmmo.ammo = 3;
        modifier.isToDelete = true;
        _room.Frame();
        Assert.Equal((30, 30), (weapon.weaponAmmo.clipSize, weapon.weaponAmmo.ammo));
    }

    /// <summary>
    /// Half of the clip is 15 rounds: 10 + 15 = 25 fits, while 25 + 15 = 40 is cut to 30.
    /// </summary>
    [Theory]
    [InlineData(10, 25)]
    [InlineData(25, 30)]
    public void An_ammo_buff_adds_part_of_the_clip_up_to_the_clip(int ammo, int expected)
    {
        var player = _room.Character();
        var weapon = Weapon(player, 30, ammo);
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.AmmoIncrease, b1: 50f), player);
        _room.Frame();
        Assert.Equal(expected, weapon.weaponAmmo.ammo);
    }

    [Fact]
    public void A_heal_buff_behind_a_permanent_trigger_heals_a_share_of_maximum_health_once()
    {
        // 25 percent of the maximum of 200 is 50; a share of the current 100 would give 25.
        var player = _room.Character(health: 100f, maxHealth: 200f);
        var heals = new List<(float, string?)>();
        // The record names no sound: the event carries none.
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.Heal, b1: 25f), player);
        var group = _room.Contexts.events.GetGroup(EventsMatcher.HealEvent);
        // The handler must be attached before the first frame, or the one heal would be missed.
        group.OnEntityAdded += (_, e, _, _) => heals.Add((((EventsEntity)e).healEvent.heal, ((EventsEntity)e).healEvent.sfxId));
        for (var i = 0; i < 3; i++) _room.Frame();
        Assert.Equal(new (float, string?)[] { (50f, null) }, heals);
    }

    /// <summary>
    /// The flat increase is added before the percentage: (100 + 20) * 1.1 = 132, a gain of 32, so
    /// health goes from 80 to 112. The undo subtracts the same 32 from the health of that moment
    /// without a floor, so 20 ends at -12.
    /// </summary>
    [Theory]
    [InlineData(80f, 10f, 20f, 112f, 132f, 112f, 80f)]
    [InlineData(80f, 10f, 20f, 20f, 132f, 112f, -12f)]
    [InlineData(50f, 0f, 50f, 20f, 150f, 100f, -30f)]
    public void A_health_maximum_buff_raises_maximum_and_health_and_its_undo_lowers_both_by_the_increase(
        float health, float coef, float increase, float before, float max, float during, float after)
    {
        var player = _room.Character(health: health);
        var modifier = _room.Add(Record(TriggerEffectType.Permanent, BuffType.HealthMaxIncrease, b1: coef, b2: increase), player);
        _room.Frame();
        Assert.Equal(max, player.health.maxHealth, 3);
        Assert.Equal(during, player.health.health, 3);
        player.health.health = before;
        modifier.isToDelete = true;
        _room.Frame();
        Assert.Equal(100f, player.health.maxHealth, 3);
        Assert.Equal(after, player.health.health, 3);
    }

    /// <summary>
    /// Charges stop at the maximum: 1 + 5 is cut to 2, and a full charger has its progress set to
    /// 0. With 0 + 1 of 3 a charge is still to come, so the progress of 0.7 stays.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 5, 2, 0f)]
    [InlineData(3, 0, 1, 1, 0.7f)]
    public void A_dash_reset_adds_charges_and_clears_the_progress_only_when_full(int max, int current, int reset, int expected, float progress)
    {
        var charger = _room.Charger(dash: true, max, current, passed: 0.7f);
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.DashCdReset, b1: reset), _room.Character());
        _room.Frame();
        Assert.Equal(expected, charger.charger.currentCharges);
        Assert.Equal(progress, charger.charger.chargePassed);
    }

    [Fact]
    public void Grenade_charges_come_and_go_with_the_buff_of_the_player_but_not_of_a_bot()
    {
        // The charger names no owner, so the source of the buff decides whether it counts: the
        // active player's 1 arrives, the bot's 5 leaves no trace.
        var charger = _room.Charger(dash: false, 2, 2);
        var player = _room.Character();
        var bot = _room.Character(active: false);
        var mine = _room.Add(Record(TriggerEffectType.Permanent, BuffType.GrenadeCharges, b1: 1f), player);
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.GrenadeCharges, b1: 5f), bot);
        _room.Frame();
        Assert.Equal((3, 3), (charger.charger.maxCharges, charger.charger.currentCharges));
        mine.isToDelete = true;
        _room.Frame();
        Assert.Equal((2, 2), (charger.charger.maxCharges, charger.charger.currentCharges));
    }

    /// <summary>
    /// Runs one frame and returns the exceptions logged during it. The handler is removed in
    /// finally because the event is static and would otherwise go on filling this list after the
    /// test.
    /// </summary>
    List<Exception> FailuresOfOneFrame()
    {
        var failures = new List<Exception>();
        void Capture(LogEntry entry)
        {
            if (entry.Exception is { } e) failures.Add(e);
        }
        EngineLog.Logged += Capture;
        try { _room.Frame(); }
        finally { EngineLog.Logged -= Capture; }
        return failures;
    }

    [Fact]
    public void A_charger_buff_fails_where_the_room_holds_two_chargers_of_its_kind()
    {
        _room.Charger(dash: false, 2, 2);
        _room.Charger(dash: false, 2, 2);
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.GrenadeCharges, b1: 1f), _room.Character());
        // Two grenade chargers leave no single one to pick. Exactly one failure is expected, and
        // IsType accepts no derived type.
        Assert.IsType<Platform.Ecs.EcsException>(Assert.Single(FailuresOfOneFrame()));
    }

    // Buffs read what every character and weapon of a room carries; a source or weapon without it fails the buff.
    [Theory]
    [InlineData(BuffType.Heal, "health")]
    [InlineData(BuffType.HealthMaxIncrease, "health")]
    [InlineData(BuffType.AmmoIncrease, "ammo")]
    [InlineData(BuffType.ClipSizeIncrease, "config")]
    [InlineData(BuffType.ClipSizeIncrease, "current weapon")]
    [InlineData(BuffType.Intangibility, "scene object")]
    public void A_buff_fails_on_a_source_or_weapon_without_the_part_it_reads(BuffType kind, string missing)
    {
        var player = _room.Character();
        // A new character has no current weapon until Weapon gives it one, so that case has
        // nothing to remove.
        if (missing == "health") player.RemoveHealth();
        else if (missing == "current weapon") { }
        else if (missing == "scene object")
        {
            if (player.hasGameNode) player.RemoveGameNode();
        }
        else
        {
            var weapon = Weapon(player, 30, 10);
            if (missing == "ammo") weapon.RemoveWeaponAmmo();
            else weapon.RemoveWeaponConfig();
        }
        _room.Add(Record(TriggerEffectType.Permanent, kind, b1: 50f), player);
        Assert.Single(FailuresOfOneFrame());
    }

    /// <summary>
    /// The duration may go below zero: 5 - 10 = -5. A floor of 0 would break the undo, since 0 + 10
    /// gives 10 instead of the 5 it began with.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 3f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(5f, 10f, -5f)]
    public void A_cooldown_decrease_lowers_the_duration_by_its_seconds_and_its_undo_raises_it_again(float duration, float seconds, float during)
    {
        var charger = _room.Charger(dash: false, 2, 2, duration: duration);
        var modifier = _room.Add(Record(TriggerEffectType.Permanent, BuffType.GrenadeCdDecrease, b1: seconds), _room.Character());
        _room.Frame();
        Assert.Equal(during, charger.charger.chargeDuration, 4);
        modifier.isToDelete = true;
        _room.Frame();
        Assert.Equal(duration, charger.charger.chargeDuration, 4);
    }

    /// <summary>
    /// Turns each buff group it is handed into a shot interval and keeps it, so the list shows both
    /// the values and the number of updates.
    /// </summary>
    sealed class IntervalOwner(WeaponConfiguration configuration) : Brask.Game.Battle.Views.IFirstPersonWeaponViewOwner
    {
        public readonly List<float> Intervals = new();
        public void SetShouldFire(bool shouldFire) { }
        public void SetWeaponPlaybackConfiguration(Platform.Ecs.IGroup<ModifiersEntity>? buffGroup) =>
            Intervals.Add(Brask.Game.Battle.Loop.GameplayMethods.GetShotInterval(configuration, buffGroup));
    }

    [Fact]
    public void The_fire_playback_follows_every_weapon_speed_buff_whatever_its_source()
    {
        var player = _room.Character();
        var bot = _room.Character(active: false);
        var weapon = Weapon(player, 30, 30);
        weapon.weaponConfig.weaponConfig.AddValue(Portable.Reference.Weapons.WeaponStats.rateOfFire, 60f);
        player.AddCommandInput(Vector3.Zero, Vector3.Zero, 0f, 0f, false, false, ReloadWeaponType.None);
        var owner = new IntervalOwner(weapon.weaponConfig.weaponConfig);
        player.AddFirstPersonView(null!, null!, null!, null!, null!, owner, null!, null!);
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed, b1: 50f, id: "theirs"), bot);
        var mine = _room.Add(Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed, b1: 50f, id: "mine"), player);
        _room.Frame();
        mine.isToDelete = true;
        _room.Frame();
        // The rate of 60 gives an interval of 1 without buffs. Two buffs add up to 1 / (1 + 0.5 +
        // 0.5) = 0.5, where multiplying would give 1 / 2.25; the bot's buff alone leaves 1 / 1.5.
        // Two entries mean one update per frame.
        Assert.Equal(new[] { 0.5f, 1f / 1.5f }, owner.Intervals);
    }

    // A zone is laid at its source's place, which every character of a room has.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_buff_fails_on_a_source_without_a_place(bool tail)
    {
        var player = _room.Character();
        _room.Unique.gameplayOptions.gameplayOptions.equipmentData = new Brask.Rules.Equipment.EquipmentData { allAttack = 100f };
        var zone = new DamageZoneRef { damage = 10f, radius = 2f, duration = 5f, period = 1f };
        // The buff entity is built by hand with its zone record attached, so no zone id has to be
        // looked up.
        var buff = _room.Contexts.modifiers.CreateEntity();
        buff.AddBuff(player.character.id, 0, true, Record(TriggerEffectType.Permanent, tail ? BuffType.DamageZoneTail : BuffType.CreateDamageZone));
        if (tail) buff.AddDamageZoneTailBuff(16f, zone, null);
        else buff.AddCreateDamageZoneBuff(zone);
        var failures = FailuresOfOneFrame();
        Assert.Equal(0, _room.Contexts.game.GetGroup(GameMatcher.DamageZone).count);
        Assert.NotEmpty(failures);
    }

    /// <summary>
    /// The distance is held squared, so 16 means a step of 4. The first frame lays a zone at 0, and
    /// after the move to 10 the next two lay 4 and 8. The last finds 2 units left, less than a
    /// step, and lays nothing.
    /// </summary>
    [Fact]
    public void A_tail_of_four_after_a_ten_unit_jump_lays_zones_four_and_eight_along_one_per_frame()
    {
        var player = _room.Character();
        var body = new SceneObject("p");
        player.AddTransform(body.Transform);
        _room.Unique.gameplayOptions.gameplayOptions.equipmentData = new Brask.Rules.Equipment.EquipmentData { allAttack = 100f };
        var zone = new DamageZoneRef { damage = 10f, radius = 2f, duration = 5f, period = 1f };
        // This modifier only supplies the record for the buff below. Its trigger goes before the
        // first frame, so it does not create a buff of its own.
        var modifier = _room.Add(Record(TriggerEffectType.Permanent, BuffType.DamageZoneTail), player);
        // The zone record is looked up by id; here it is set on the buff once it exists.
        modifier.RemoveComponent(ModifiersComponentsLookup.PermanentTrigger);
        var buff = _room.Contexts.modifiers.CreateEntity();
        buff.AddBuff(player.character.id, 0, true, modifier.modifier.modifierRef);
        buff.AddDamageZoneTailBuff(16f, zone, null);
        var zones = _room.Contexts.game.GetGroup(GameMatcher.DamageZone);
        _room.Frame();
        Assert.Equal(1, zones.count);
        body.Transform.Position = new Vector3(10, 0, 0);
        _room.Frame();
        _room.Frame();
        _room.Frame();
        var xs = zones.GetEntities().Select(z => z.damageZone.position.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 4f, 8f }, xs);
        Assert.All(zones.GetEntities(), z => Assert.Equal(10f, z.damageZone.damage));
    }

    [Fact]
    public void A_tail_of_no_distance_lays_only_the_arrival_zone()
    {
        var b = new DamageZoneTailBuffComponent { sqrDistance = 0f, lastPosition = null };
        Assert.True(DamageZoneTailBuffSystem.NextPoint(b, Vector3.Zero, out _, out var invalid));
        Assert.True(invalid);
        b.lastPosition = Vector3.Zero;
        // With a last position set, a step of 0 yields no point, though the target is a squared
        // distance of 3 away. Such steps would never get nearer to it.
        Assert.False(DamageZoneTailBuffSystem.NextPoint(b, Vector3.One, out _, out _));
    }

    /// <summary>
    /// b2 is a chance in percent: a roll of 0.2 is below 0.3 and creates both grenades asked for by
    /// b1, while 0.4 is above it and creates none.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2)]
    [InlineData(0.4f, 0)]
    public void A_grenade_spawn_buff_creates_all_its_grenades_or_none(float roll, int expected)
    {
        var player = _room.Character();
        player.AddProjectileConfig(new ProjectileConfiguration());
        _room.Random.value = roll;
        var made = 0;
        _room.Contexts.events.GetGroup(EventsMatcher.CreateGrenadeEvent).OnEntityAdded += (_, _, _, _) => made++;
        _room.Add(Record(TriggerEffectType.Permanent, BuffType.GrenadeSpawnOn, b1: 2f, b2: 30f), player);
        _room.Frame();
        Assert.Equal(expected, made);
    }
}
