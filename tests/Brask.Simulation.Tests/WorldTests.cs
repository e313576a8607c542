/*
 * Exercises World, which owns the changes to the simulation state: creating units, adding and
 * removing effects, and counting pauses. An added effect is entered in the world's effect list,
 * counted in the execution record of its root cast and, if it targets a unit, listed on that unit;
 * removal undoes all three. Several tests pin the order of these steps by looking at the state
 * left behind after an exception. The remaining tests cover spawn parameter comparison, bonus
 * rounding and unit lookup.
 */
namespace Brask.Simulation.Tests;

public class WorldTests
{
    /// <summary>
    /// The unit id comes from the seeds, so repeating 42 and 5 collides while 42 and 6 does not.
    /// The final count of 2 also shows that the failed call left no unit behind.
    /// </summary>
    [Fact]
    public void A_second_unit_with_the_same_seeds_fails_with_the_duplicate_message_and_another_per_instance_seed_does_not()
    {
        var sim = Sim.Create();
        var first = sim.World.CreateUnit(sim.UnitRecord, 0, 42, 5, 1, 1);
        var e = Assert.Throws<InvalidOperationException>(() => sim.World.CreateUnit(sim.UnitRecord, 0, 42, 5, 1, 1));
        Assert.Equal($"Duplicate unit id {first.id}. unitRef=unit; seed=42; perInstanceSeed=5;\nMake sure you are not adding unit with same seed and perInstanceSeed parameters.", e.Message);
        var other = sim.World.CreateUnit(sim.UnitRecord, 0, 42, 6, 1, 1);
        Assert.NotEqual(first.id, other.id);
        Assert.Equal(2, sim.State.units.Count);
    }

    [Fact]
    public void A_new_unit_takes_the_records_behaviours_full_health_and_its_spawn_level_and_tier()
    {
        var sim = Sim.Create();
        // The source grade ends up as the tier and the source level as the level; different
        // numbers are used so that a swap would show.
        var unit = sim.World.CreateUnit(sim.UnitRecord, 0, 1, 2, sourceGrade: 3, sourceLevel: 7);
        Assert.Equal(UnitBehaviourFlags.GoodMood, unit.behaviour);
        Assert.Equal(UnitBehaviourFlags.GoodMood, unit.innateBehaviour);
        // Health is held as a fraction, so one means full.
        Assert.Equal(Fix64.One, unit.health);
        Assert.Equal(7, unit.spawnParameters.level);
        Assert.Equal(3, unit.spawnParameters.tier);
        Assert.Equal(UnitActivity.Alive, unit.activity);
        Assert.Equal(sim.State.timestampSimMS, unit.timestampSpawnMs);
    }

    [Fact]
    public void An_effect_added_with_a_negative_duration_lasts_1410065407_seconds()
    {
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var state = new DummyPlayerEffect { effectRef = dummy, targetId = sim.PlayerUnit().id, duration = -Fix64.One };
        sim.World.AddEffect(state, sim.Cast(dummy), default);
        // The raw value keeps whole seconds above 32 fraction bits, hence the shift. AddEffect
        // writes the replacement duration into the object passed in, and the unit lists that same
        // object, not a copy.
        Assert.Equal(1410065407L << 32, state.duration.RawValue);
        Assert.Same(state, Assert.Single(sim.PlayerUnit().effects));
    }

    /// <summary>
    /// With the missing id 77 the call throws only after the effect and its cast are registered.
    /// The world entry and a reference count of 1 therefore remain, and a caller that catches the
    /// exception still has them in the state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_on_a_unit_is_listed_in_the_world_and_its_cast_before_its_target_is_looked_up(bool targetExists)
    {
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var target = targetExists ? sim.PlayerUnit().id : 77;
        var state = new DummyPlayerEffect { effectRef = dummy, targetId = target };
        var context = sim.Cast(dummy);
        if (targetExists) sim.World.AddEffect(state, context, default);
        else Assert.Equal("Couldn't find unit 77", Assert.Throws<InvalidOperationException>(() => sim.World.AddEffect(state, context, default)).Message);
        Assert.Same(state, sim.State.effects[state.instanceId]);
        Assert.Equal(1, sim.State.effectExecutionRecords[context.rootInstanceId].refCount);
        Assert.Equal(targetExists, sim.PlayerUnit().effects.Contains(state));
    }

    /// <summary>
    /// In the message, {0} stands for the effect's instance id and {1} for the id of its target. A
    /// missing unit is tolerated only if the effect has already finished.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> RemoveCases => new()
    {
        // case, finished, target gone, expected message (none: it succeeds)
        { "on its unit", false, false, null },
        { "finished, unit gone", true, true, null },
        { "unfinished, unit gone", false, true, "Effect dummy of type DummyPlayerEffect with id {0} has no target unit alive {1}" },
    };

    [Theory]
    [MemberData(nameof(RemoveCases))]
    public void RemoveEffect(string @case, bool finished, bool targetGone, string? message)
    {
        // The case name only labels the test run; the discard counts as a use of the parameter.
        _ = @case;
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var target = sim.World.CreateUnit(sim.UnitRecord, 0, 9, 9, 1, 1);
        var state = new DummyPlayerEffect { effectRef = dummy, targetId = target.id, duration = Fix64.One, isFinished = finished };
        sim.World.AddEffect(state, sim.Cast(dummy), default);
        // Takes the unit out of the state directly, so its effect stays registered and removal
        // meets a target that no longer exists.
        if (targetGone) sim.State.units.Remove(target.id);
        if (message is null)
        {
            sim.World.RemoveEffect(state);
            Assert.Empty(sim.State.effects);
            if (!targetGone) Assert.Empty(target.effects);
            Assert.Empty(sim.State.effectExecutionRecords);
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(() => sim.World.RemoveEffect(state));
            Assert.Equal(string.Format(message, state.instanceId, target.id), e.Message);
        }
        // Checked on both paths: the duration was one when added and is already zero when the
        // missing target raises the exception.
        Assert.Equal(Fix64.Zero, state.duration);
    }

    [Fact]
    public void Removing_an_effect_twice_fails_with_not_found_in_list()
    {
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var state = new DummyEffect { effectRef = dummy };
        sim.World.AddEffect(state, sim.Cast(dummy), default);
        sim.World.RemoveEffect(state);
        // The first removal dropped the entry but left the instance id on the object, so the
        // message can still name it.
        var e = Assert.Throws<InvalidOperationException>(() => sim.World.RemoveEffect(state));
        Assert.Equal($"Effect dummy of type DummyEffect with id {state.instanceId} is not found in list", e.Message);
    }

    [Fact]
    public void The_cast_record_lives_until_the_last_of_its_effects_is_removed()
    {
        var sim = Sim.Started();
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        var context = sim.Cast(dummy);
        var effects = Enumerable.Range(0, 3).Select(i => new DummyEffect { effectRef = dummy }).ToList();
        // The three contexts share one root id and differ only in the last argument, so all the
        // effects count towards one execution record. Its count goes 3, 2, 1, and the third
        // removal deletes it.
        for (var i = 0; i < 3; i++) sim.World.AddEffect(effects[i], new CastContext(0, context.casterId, context.rootInstanceId, context.parentInstanceId, i), default);
        Assert.Equal(3, sim.State.effectExecutionRecords[context.rootInstanceId].refCount);
        sim.World.RemoveEffect(effects[0]);
        sim.World.RemoveEffect(effects[1]);
        Assert.True(sim.State.effectExecutionRecords.ContainsKey(context.rootInstanceId));
        sim.World.RemoveEffect(effects[2]);
        Assert.Empty(sim.State.effectExecutionRecords);
    }

    [Fact]
    public void Pause_requests_count_up_and_down()
    {
        var sim = Sim.Create();
        // Two requests and one release give 1 + 1 - 1 = 1, so a repeated request is counted and
        // needs its own release before the counter is back at zero.
        Assert.True(sim.World.SetPauseSimulation(true));
        sim.World.SetPauseSimulation(true);
        sim.World.SetPauseSimulation(false);
        Assert.Equal(1, sim.State.pauseCounter);
    }

    /// <summary>
    /// The first row proves that level is ignored: level 5 against level 1 at equal tier satisfies
    /// both operators. In the other rows the tiers differ, so just one of them holds.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1, 1, true, true, "(level=5 tier=1)")]
    [InlineData(1, 1, 9, 2, true, false, "(level=1 tier=1)")]
    [InlineData(9, 2, 1, 1, false, true, "(level=9 tier=2)")]
    public void Spawn_parameters_compare_by_tier_alone_and_write_both(byte levelA, byte tierA, byte levelB, byte tierB, bool lessOrEqual, bool greaterOrEqual, string text)
    {
        var a = new SpawnParameters(levelA, tierA);
        var b = new SpawnParameters(levelB, tierB);
        Assert.Equal(lessOrEqual, a <= b);
        Assert.Equal(greaterOrEqual, a >= b);
        Assert.Equal(text, a.ToString());
    }

    /// <summary>
    /// A fraction of 0.03 on either side of a whole number is settled without chance: 2.03 gives 2
    /// and 2.97 gives 3 for all 200 seeds.
    /// </summary>
    [Theory]
    [InlineData(2.03f, 2)]
    [InlineData(2.97f, 3)]
    [InlineData(5.0f, 5)]
    public void CollapseBonus_snaps_near_whole_values_whatever_the_seed(float value, int expected)
    {
        for (var seed = 0L; seed < 200; seed++) Assert.Equal(expected, World.CollapseBonus(value, seed));
    }

    [Fact]
    public void CollapseBonus_rounds_a_middle_fraction_up_with_its_chance()
    {
        // About half of the thousand seeds should round 2.5 up. The seeds are fixed, so the count
        // is the same on each run and the wide range cannot make the test flicker.
        var ups = Enumerable.Range(0, 1000).Count(seed => World.CollapseBonus(2.5f, seed) == 3);
        Assert.InRange(ups, 400, 600);
        Assert.All(Enumerable.Range(0, 100), seed => Assert.Contains(World.CollapseBonus(2.5f, seed), new[] { 2, 3 }));
    }

    [Fact]
    public void GetUnit_of_a_missing_unit_names_it()
    {
        var sim = Sim.Create();
        Assert.Equal("Couldn't find unit 77", Assert.Throws<InvalidOperationException>(() => sim.World.GetUnit(77)).Message);
        // The Try form reports the same missing id by returning false, for callers that can go on
        // without the unit.
        Assert.False(sim.World.TryGetUnit(77, out _));
    }
}
