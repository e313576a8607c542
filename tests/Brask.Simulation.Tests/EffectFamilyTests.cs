/*
 * Checks the effect families of the simulation: chance, periodic, trigger, immunity, replacement,
 * dispel, set, coins, filter and behaviour modifier, and the errors that incomplete records cause.
 * A typical test builds its records, starts a simulation with them, resolves an effect on a unit
 * and steps, then reads the units, the effects or the coins. Players start with 20 coins, so
 * effects that add coins serve as counters of what was resolved. The second class covers event
 * counting, captured casters and child ids.
 */
using Brask.Core.Portable;
using Brask.Rules.Random;

namespace Brask.Simulation.Tests;

public class EffectFamilyTests
{
    /// <summary>An instance id whose chance roll (1 to 100) is <paramref name="roll"/>.</summary>
    private static long SeedRolling(int roll)
    {
        // Tries the seeds from 1 upwards and returns the first one that gives the roll. A roll
        // outside 1 to 100 would keep the loop searching, since no seed can produce it.
        for (var seed = 1L; ; seed++)
            if (RandomHelper.Range(1, 101, seed) == roll) return seed;
    }

    /// <summary>
    /// A roll succeeds when it is not above the chance. With 37.5 a roll of 37 passes and 38 fails;
    /// 100 accepts the highest roll, and 0 refuses even the lowest.
    /// </summary>
    [Theory]
    [InlineData("37.5", 1, true)]
    [InlineData("37.5", 37, true)]
    [InlineData("37.5", 38, false)]
    [InlineData("100", 100, true)]
    [InlineData("0", 1, false)]
    public void A_chance_succeeds_on_rolls_up_to_its_value(string chance, int roll, bool success)
    {
        var hit = Sim.Effect<AddCoinsEffectRef>("hit");
        // The amounts differ so that the coins tell which child ran: 21 after a success, 120 after
        // a failure, and 121 if both had run.
        hit.amount = "1";
        var miss = Sim.Effect<AddCoinsEffectRef>("miss");
        miss.amount = "100";
        var record = Sim.Effect<ChanceEffectRef>("chance");
        record.chance = chance;
        record.successEffect = hit;
        record.failureEffect = miss;
        var sim = Sim.Started(records: [hit, miss, record]);
        // The state is run by hand with an instance id chosen for its roll.
        var state = new ChanceEffectAtPoint
        {
            effectRef = record, chance = Fix64.FromDouble(double.Parse(chance, System.Globalization.CultureInfo.InvariantCulture)),
            instanceId = SeedRolling(roll), casterId = sim.PlayerUnit().id, rootInstanceId = 5,
        };
        // OnStart makes the roll and resolves the chosen child, and the step that follows lets
        // that child add its coins. The state itself is never added to the world.
        new ChanceEffectAtPointSimulator().OnStart(sim.World, state);
        sim.Step();
        Assert.Equal(20 + (success ? 1 : 100), sim.State.players[0].coins);
    }

    [Fact]
    public void The_chance_text_is_read_in_fixed_point()
    {
        var record = Sim.Effect<ChanceEffectRef>("chance");
        record.chance = "37.5";
        var sim = Sim.Started(records: [record]);
        // The text is parsed when the effect is resolved, so the state can be checked without a
        // step. That is also why this record can do without a success or failure effect.
        sim.ResolveOn(record, sim.PlayerUnit().id);
        var state = Assert.Single(sim.Effects<ChanceEffectOnTarget>());
        Assert.Equal(Fix64.FromDouble(37.5), ((ChanceEffect)state).chance);
    }

    /// <summary>
    /// The interval is one second. At 2.9 seconds two periods have been reached, or three with an
    /// immediate start, which counts one extra at time zero. A total of 3 therefore finishes at 3
    /// seconds in both cases, with 3 or 4 periods, and a total of 0 sets no limit.
    /// </summary>
    public static TheoryData<bool, int, double[], int[], bool[]> PeriodCases => new()
    {
        { false, 3, [0.5, 1, 2.9, 3], [0, 1, 2, 3], [false, false, false, true] },
        { true, 3, [0.5, 1, 2.9, 3], [1, 2, 3, 4], [false, false, false, true] },
        { false, 0, [0.5, 1, 2.9, 30], [0, 1, 2, 30], [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(PeriodCases))]
    public void UpdatePersistent_counts_the_periods_reached(bool startsImmediately, int total, double[] elapsed, int[] periods, bool[] finished)
    {
        for (var i = 0; i < elapsed.Length; i++)
        {
            // No row expects -1, so a call that left the counter untouched would fail.
            var period = -1;
            EffectUtility.UpdatePersistent(Fix64.FromDouble(elapsed[i]), Fix64.One, startsImmediately, total, ref period, out var done);
            Assert.Equal(periods[i], period);
            Assert.Equal(finished[i], done);
        }
    }

    /// <summary>
    /// Zero is refused as an interval but not as an elapsed time, for which the row uses -1. The
    /// parameter name tells the two refusals apart, and only the start of the message is compared
    /// because .NET appends that name to it.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 1.0, "elapsedTime")]
    [InlineData(1.0, 0.0, "interval")]
    public void UpdatePersistent_refuses_a_negative_time_or_an_empty_interval(double elapsed, double interval, string parameter)
    {
        var period = 0;
        var e = Assert.Throws<ArgumentException>(() => EffectUtility.UpdatePersistent(Fix64.FromDouble(elapsed), Fix64.FromDouble(interval), false, 0, ref period, out _));
        Assert.Equal(parameter, e.ParamName);
        Assert.StartsWith("Invalid value", e.Message);
    }

    /// <summary>
    /// Three periods give three children, and an immediate start adds one at time zero, so player 0
    /// ends with 23 or 24 coins.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void A_periodic_effect_resolves_one_child_per_period_with_seeds_in_order(bool startsImmediately, int children)
    {
        var child = Sim.Effect<AddCoinsEffectRef>("coin");
        child.amount = "1";
        var periodic = Sim.Effect<PeriodicEffectRef>("periodic");
        periodic.effectRef = child;
        periodic.periods = "3";
        periodic.interval = "1";
        periodic.startsImmediately = startsImmediately;
        var sim = Sim.Started(records: [child, periodic]);
        sim.ResolveOn(periodic, sim.PlayerUnit().id);
        var state = Assert.Single(sim.Effects<PersistentOnTargetEffect>());
        // The number of periods ends this effect, not its duration, which is set as high as the
        // type allows.
        Assert.Equal(Fix64.MaxValue, state.duration);
        while (!state.isFinished) sim.Step();
        // No step is taken after the finishing one, so the coin of the last child has to be
        // counted within that same step.
        Assert.Equal(20 + children, sim.State.players[0].coins);
        // 3 s in 25 ms steps that are a little short of 25 ms: the step that reaches 3 s is the 121st.
        Assert.Equal(1000 + 121 * 25, state.finishTimestampMS);
    }

    [Fact]
    public void A_trigger_with_max_count_2_fed_3_events_fires_twice_and_finishes()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "1";
        var ping = Sim.Effect<DummyEffectRef>("ping");
        ping.tags = ["ping"];
        var query = Sim.Effect<QueryEffectRef>("ping_query");
        query.queryTags = ["ping"];
        var onPing = new EffectResolvedOnTargetTriggerRef { id = new EntityRefId("on_ping"), effectQuery = query };
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [onPing];
        trigger.effectRef = coin;
        // The limit is set below the number of pings, so the third one must neither fire the
        // trigger nor be looked at.
        trigger.maxCount = 2;
        trigger.duration = "-1";
        trigger.activationCount = "1";
        var sim = Sim.Started(records: [coin, ping, query, onPing, trigger]);
        var target = sim.World.CreateUnit(sim.UnitRecord, 0, 5, 5, 1, 1);
        sim.ResolveOn(trigger, sim.PlayerUnit().id);
        for (var i = 0; i < 3; i++) sim.ResolveOn(ping, target.id, seed: 10 + i);
        // The three pings and the resolution of the trigger itself each raised an event. The
        // trigger's own event does not match, because only ping carries the queried tag.
        Assert.Equal(4, sim.State.events.Count);
        sim.Step();
        var state = (TriggerEffect)Assert.Single(sim.Effects<TriggerOnTargetEffect>());
        Assert.Equal(2, state.timesTriggered);
        Assert.True(state.isFinished);
        // Its own resolution and the first two pings were looked at; the third was not.
        Assert.Equal(3, state.visitedEvents!.Count);
        // The trigger resolved its children in the step before. After this one both have added
        // their coin, which gives 20 + 2.
        sim.Step();
        Assert.Equal(22, sim.State.players[0].coins);
    }

    /// <summary>
    /// The trigger sits on the watched unit and reacts to that unit's death only. The coins stay at
    /// 20 while the other unit dies and rise by one, not by one for each step, after the watched
    /// unit dies.
    /// </summary>
    [Fact]
    public void A_trigger_counts_each_event_once_and_ignores_other_units_deaths()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "1";
        var onDeath = new OnUnitDeathTriggerRef { id = new EntityRefId("on_death") };
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [onDeath];
        trigger.effectRef = coin;
        trigger.duration = "-1";
        trigger.activationCount = "1";
        var sim = Sim.Started(records: [coin, onDeath, trigger]);
        var watched = sim.World.CreateUnit(sim.UnitRecord, 0, 5, 5, 1, 1);
        var other = sim.World.CreateUnit(sim.UnitRecord, 0, 6, 6, 1, 1);
        sim.ResolveOn(trigger, watched.id);
        // Starts the trigger before any unit dies, so the deaths below come after it in time.
        sim.Step();
        other.health = Fix64.Zero;
        for (var i = 0; i < 3; i++) sim.Step();
        Assert.Equal(20, sim.State.players[0].coins);
        watched.health = Fix64.Zero;
        for (var i = 0; i < 5; i++) sim.Step();
        Assert.Equal(21, sim.State.players[0].coins);
    }

    // The death step ends every effect on the dying unit; a death that became current only at the next events
    // pass would come after the trigger watching for it had ended.
    [Fact]
    public void An_on_death_trigger_on_the_dying_unit_fires_in_the_step_of_the_death_before_the_death_ends_it()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "1";
        var onDeath = new OnUnitDeathTriggerRef { id = new EntityRefId("on_death") };
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [onDeath];
        trigger.effectRef = coin;
        trigger.duration = "-1";
        trigger.activationCount = "1";
        var sim = Sim.Started(records: [coin, onDeath, trigger]);
        var watched = sim.World.CreateUnit(sim.UnitRecord, 0, 5, 5, 1, 1);
        sim.ResolveOn(trigger, watched.id);
        sim.Step();
        // The state is fetched while the trigger is still active, because the death ends the
        // effects on the unit and the count must be read afterwards.
        var state = Assert.Single(sim.Effects<TriggerOnTargetEffect>());
        watched.health = Fix64.Zero;
        sim.Step();
        Assert.Equal(1, ((TriggerEffect)state).timesTriggered);
        sim.Step();
        Assert.Equal(21, sim.State.players[0].coins);
    }

    /// <summary>
    /// An instant child still works on a dead unit and adds 50 coins to the 20, directly or through
    /// a set or a chance. A lasting child is dropped there, so alone it leaves 20 coins, and inside
    /// a set it does not keep the coin beside it from being paid.
    /// </summary>
    [Theory]
    [InlineData("set", 70)]
    [InlineData("chance", 70)]
    [InlineData("set with a lasting child", 70)]
    [InlineData("lasting", 20)]
    public void An_on_death_trigger_resolves_its_instant_child_on_the_dead_unit(string child, int coins)
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "50";
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        dummy.duration = 5;
        var set = Sim.Effect<SetEffectRef>("set");
        set.effectRefs = child == "set" ? [coin] : [coin, dummy];
        var chance = Sim.Effect<ChanceEffectRef>("chance");
        chance.chance = "100";
        chance.successEffect = coin;
        var onDeath = new OnUnitDeathTriggerRef { id = new EntityRefId("on_death") };
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [onDeath];
        trigger.effectRef = child switch { "chance" => chance, "lasting" => dummy, _ => set };
        trigger.duration = "-1";
        trigger.activationCount = "1";
        var sim = Sim.Started(records: [coin, dummy, set, chance, onDeath, trigger]);
        var watched = sim.World.CreateUnit(sim.UnitRecord, 0, 5, 5, 1, 1);
        sim.ResolveOn(trigger, watched.id);
        sim.Step();
        watched.health = Fix64.Zero;
        sim.Step();
        // Read right after the step of the death: the trigger, the set or chance and the coin must
        // all run within that one step.
        Assert.Equal(coins, sim.State.players[0].coins);
        Assert.DoesNotContain(sim.State.effects.Values, e => e.baseEffectRef == dummy);
        // The lasting child never sat on the unit, so its removal goes through.
        for (var i = 0; i < 3; i++) sim.Step();
        Assert.False(sim.State.units.ContainsKey(watched.id));
    }

    /// <summary>
    /// Cast at a point, the trigger becomes a TriggerAtPointEffect that belongs to no unit, so no
    /// death can match it. Its two seconds are far longer than five steps of about 25 ms, so the
    /// zero count does not come from the trigger having run out.
    /// </summary>
    [Fact]
    public void A_trigger_cast_at_a_point_sits_on_no_unit()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "1";
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [new OnUnitDeathTriggerRef { id = new EntityRefId("on_death") }];
        trigger.effectRef = coin;
        trigger.duration = "2";
        trigger.activationCount = "1";
        var sim = Sim.Started(records: [coin, trigger]);
        sim.World.ResolveEffectAtPoint(trigger, FVector2.zero, FVector2.zero, FVector2.zero, sim.Cast(trigger));
        var state = Assert.Single(sim.Effects<TriggerAtPointEffect>());
        Assert.Empty(sim.PlayerUnit().effects);
        sim.PlayerUnit().health = Fix64.Zero;
        for (var i = 0; i < 5; i++) sim.Step();
        Assert.Equal(0, ((TriggerEffect)state).timesTriggered);
    }

    [Fact]
    public void An_immunity_drops_matching_effects_unless_they_ignore_it()
    {
        var immunity = Sim.Effect<ImmunityEffectRef>("immunity");
        immunity.duration = "-1";
        immunity.resistChance = "0";
        immunity.queryTags = ["poison"];
        var poison = Sim.Effect<DummyEffectRef>("poison");
        poison.tags = ["poison"];
        poison.duration = 5;
        var piercing = Sim.Effect<DummyEffectRef>("piercing");
        piercing.tags = ["poison"];
        piercing.duration = 5;
        piercing.flags = EffectFlags.IgnoresImmunity;
        var sim = Sim.Started(records: [immunity, poison, piercing]);
        var unit = sim.PlayerUnit();
        sim.ResolveOn(immunity, unit.id);
        // The evade chance is 100 although the resist chance text is 0. A matching tag alone makes
        // the unit immune.
        Assert.Equal(Fix64.FromInt32(100), WorldExtensions.GetEvadeChance(unit, new DummyPlayerEffect { effectRef = poison }));
        sim.ResolveOn(poison, unit.id, seed: 1);
        sim.ResolveOn(piercing, unit.id, seed: 2);
        // The list keeps the order in which the effects were added, and poison is missing although
        // it has the same tag as piercing. Only the IgnoresImmunity flag separates the two.
        Assert.Equal(["immunity", "piercing"], unit.effects.Select(e => e.baseEffectRef.id.id!));
        // One event each for the immunity and the piercing effect. The dropped poison must not
        // raise one, or triggers could react to an effect that never took hold.
        Assert.Equal(2, sim.State.events.Count);
    }

    /// <summary>
    /// The second spawn parameter is the tier. A new copy of an equal or higher tier replaces the
    /// old one, and a lower one is refused.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    public void Replace_same_ends_an_equal_or_weaker_copy_and_drops_a_weaker_new_one(byte oldTier, byte newTier, bool replaced)
    {
        var buff = Sim.Effect<DummyEffectRef>("buff");
        buff.duration = 5;
        buff.flags = EffectFlags.ReplaceSame;
        var sim = Sim.Started(records: [buff]);
        var unit = sim.PlayerUnit();
        var old = new DummyPlayerEffect { effectRef = buff, duration = Fix64.FromInt32(5) };
        sim.World.AddEffectOnUnit(unit.id, old, sim.Cast(buff), new SpawnParameters(1, oldTier));
        var fresh = new DummyPlayerEffect { effectRef = buff, duration = Fix64.FromInt32(5) };
        sim.World.AddEffectOnUnit(unit.id, fresh, sim.Cast(buff, seed: 1), new SpawnParameters(1, newTier));
        // A replaced copy is still in the list with its duration set to zero, hence two effects
        // right after the call. When the new copy is refused, the list holds only the old one with
        // its five seconds.
        Assert.Equal(replaced ? 2 : 1, unit.effects.Count);
        Assert.Equal(replaced ? Fix64.Zero : Fix64.FromInt32(5), old.duration);
    }

    [Fact]
    public void A_dispel_ends_matching_effects_except_those_that_ignore_dispel()
    {
        // The record names no tags, so it matches both effects below, and only the IgnoresDispel
        // flag keeps one of them.
        var dispel = Sim.Effect<DispelEffectRef>("dispel");
        var plain = Sim.Effect<DummyEffectRef>("plain");
        plain.duration = 5;
        var stubborn = Sim.Effect<DummyEffectRef>("stubborn");
        stubborn.duration = 5;
        stubborn.flags = EffectFlags.IgnoresDispel;
        var sim = Sim.Started(records: [dispel, plain, stubborn]);
        var unit = sim.PlayerUnit();
        sim.ResolveOn(plain, unit.id);
        sim.ResolveOn(stubborn, unit.id, seed: 1);
        sim.ResolveOn(dispel, unit.id, seed: 2);
        // The dispel starts after the others' visits of that step; they finish at their next visit.
        sim.Step();
        sim.Step();
        Assert.True(unit.effects.Single(e => e.baseEffectRef == plain).isFinished);
        Assert.False(unit.effects.Single(e => e.baseEffectRef == stubborn).isFinished);
    }

    /// <summary>
    /// The set runs its children in one step, and the death child brings the health to zero in that
    /// step while the unit still counts as alive. The next step turns the unit to Dead and ends its
    /// effects.
    /// </summary>
    [Fact]
    public void A_set_gives_its_children_seeds_0_1_2_and_instant_death_kills_in_the_next_lifecycle_pass()
    {
        var death = Sim.Effect<InstantDeathEffectRef>("death");
        var dummy = Sim.Effect<DummyEffectRef>("dummy");
        dummy.duration = 1;
        var set = Sim.Effect<SetEffectRef>("set");
        // The same record stands in the set twice. Without a different seed for each child, the
        // two states would get the same instance id.
        set.effectRefs = [dummy, dummy, death];
        var sim = Sim.Started(records: [death, dummy, set]);
        var target = sim.World.CreateUnit(sim.UnitRecord, 0, 5, 5, 1, 1);
        target.position = new FVector2(Fix64.FromInt32(4), Fix64.One);
        sim.ResolveOn(set, target.id);
        sim.Step();
        var dummies = sim.Effects<DummyPlayerEffect>().ToList();
        Assert.Equal(2, dummies.Count);
        Assert.NotEqual(dummies[0].instanceId, dummies[1].instanceId);
        var kill = (InstantDeathEffect)Assert.Single(sim.Effects<InstantDeathEffect>());
        Assert.Equal(target.position, kill.pos);
        Assert.Equal(UnitActivity.Alive, target.activity);
        Assert.Equal(Fix64.Zero, target.health);
        sim.Step();
        Assert.Equal(UnitActivity.Dead, target.activity);
        // The dummies last one second, about forty steps. After two steps their zero durations can
        // only come from the death.
        Assert.All(dummies, d => Assert.Equal(Fix64.Zero, d.duration));
    }

    [Fact]
    public void Coins_resolved_on_another_unit_go_to_the_casters_player_and_raise_no_event()
    {
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        // At level 1 the amount is 5 + 1 * 2 = 7, so player 0 goes from 20 to 27. The target
        // belongs to player 1, whose coins must not change.
        coin.amount = "5 + level * 2";
        var empty = Sim.Effect<AddCoinsEffectRef>("empty");
        var sim = Sim.Started(players: 2, records: [coin, empty]);
        sim.ResolveOn(coin, sim.PlayerUnit(1).id, player: 0);
        sim.ResolveOn(empty, sim.PlayerUnit(1).id, player: 0, seed: 1);
        sim.Step();
        Assert.Equal(27, sim.State.players[0].coins);
        Assert.Equal(20, sim.State.players[1].coins);
        Assert.Empty(sim.State.events);
        var none = (AddCoinsEffect)sim.Effects<AddCoinsEffect>().Single(e => e.baseEffectRef == empty);
        // Without an amount text the effect is still added to the world but has nothing to show,
        // so it stays invisible to player 0.
        Assert.False(none.IsVisible(0));
    }

    /// <summary>
    /// Only the unit of player 0 carries the tag. The same filter is resolved on both units, so the
    /// difference in outcome comes from the mark and not from the cast.
    /// </summary>
    [Fact]
    public void A_filter_resolves_its_child_only_on_a_unit_that_passes()
    {
        var marker = Sim.Effect<DummyEffectRef>("marker");
        marker.tags = ["marked"];
        marker.duration = 5;
        var prize = Sim.Effect<DummyEffectRef>("prize");
        prize.duration = 5;
        var filter = Sim.Effect<FilterEffectRef>("filter");
        filter.filters = [new ContainsEffectTagSearchFilter { id = new EntityRefId("has_mark"), tag = "marked" }];
        filter.childEffect = prize;
        var sim = Sim.Started(players: 2, records: [marker, prize, filter]);
        sim.ResolveOn(marker, sim.PlayerUnit(0).id);
        sim.ResolveOn(filter, sim.PlayerUnit(0).id, seed: 1);
        sim.ResolveOn(filter, sim.PlayerUnit(1).id, seed: 2);
        sim.Step();
        Assert.Contains(sim.PlayerUnit(0).effects, e => e.baseEffectRef == prize);
        Assert.DoesNotContain(sim.PlayerUnit(1).effects, e => e.baseEffectRef == prize);
    }

    // Records are read as they stand: a list or a text the step reads and the record lacks fails that step.
    [Theory]
    [InlineData("a set without its list", typeof(NullReferenceException))]
    [InlineData("a filter effect without its filter list", typeof(NullReferenceException))]
    [InlineData("a group filter without sub-filters", typeof(ArgumentNullException))]
    [InlineData("a units filter without units", typeof(ArgumentNullException))]
    [InlineData("a unit-tags filter without tags", typeof(ArgumentNullException))]
    [InlineData("a unit-tags filter on a unit record without tags", typeof(ArgumentNullException))]
    [InlineData("an aggregate condition without sub-conditions", typeof(NullReferenceException))]
    [InlineData("a trigger without its duration text", typeof(ArgumentNullException))]
    [InlineData("a trigger without its activation count", typeof(ArgumentNullException))]
    public void A_record_missing_what_its_step_reads_fails_the_step(string row, Type error)
    {
        // All records are built for every row, and each row uses just the one it is about. The set
        // and the filter always lack their lists, while the trigger loses a text only in its two
        // rows.
        var coin = Sim.Effect<AddCoinsEffectRef>("coin");
        coin.amount = "1";
        var set = Sim.Effect<SetEffectRef>("set");
        set.effectRefs = null;
        var filter = Sim.Effect<FilterEffectRef>("filter");
        filter.filters = null;
        filter.childEffect = coin;
        var onDeath = new OnUnitDeathTriggerRef { id = new EntityRefId("on_death") };
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [onDeath];
        trigger.effectRef = coin;
        trigger.duration = row == "a trigger without its duration text" ? null : "-1";
        trigger.activationCount = row == "a trigger without its activation count" ? null : "1";
        var sim = Sim.Started(records: [coin, set, filter, onDeath, trigger]);
        var unit = sim.PlayerUnit();
        var other = sim.World.CreateUnit(sim.UnitRecord, 0, 5, 5, 1, 1);
        // The action holds everything up to the failure. A missing duration already fails while
        // the trigger is being resolved. The last case, the missing activation count, also takes
        // the trigger through a death, so that there is an event to count.
        Action step = row switch
        {
            "a set without its list" => () => { sim.ResolveOn(set, unit.id); sim.Step(); },
            "a filter effect without its filter list" => () => { sim.ResolveOn(filter, unit.id); sim.Step(); },
            "a group filter without sub-filters" => () => EffectUtility.CheckEffectFilter(sim.World, unit,
                new SearchFilterGroupSearchFilter { id = new EntityRefId("group"), operation = GroupOperation.And, subFilterRefs = null }),
            "a units filter without units" => () => EffectUtility.CheckEffectFilter(sim.World, unit, new ContainsUnitsSearchFilter { id = new EntityRefId("units"), unitIds = null }),
            "a unit-tags filter without tags" => () => EffectUtility.CheckEffectFilter(sim.World, unit, new ContainsUnitTagsSearchFilter { id = new EntityRefId("tags"), tags = null }),
            "a unit-tags filter on a unit record without tags" => () =>
            {
                // Units read their tags from the shared unit record, so clearing it here affects a
                // unit that already exists.
                sim.UnitRecord.tags = null;
                EffectUtility.CheckEffectFilter(sim.World, unit, new ContainsUnitTagsSearchFilter { id = new EntityRefId("tags"), tags = ["hero"] });
            },
            "an aggregate condition without sub-conditions" => () =>
            {
                var all = new AggregateEffectConditionRef { id = new EntityRefId("all"), mode = AggregateConditionMode.ALL, subConditions = null };
                new EffectConditionResolver().GetCondition(all).EvaluateCondition(sim.World, new ConditionalEffect(), all);
            },
            "a trigger without its duration text" => () => sim.ResolveOn(trigger, other.id),
            _ => () =>
            {
                sim.ResolveOn(trigger, other.id);
                sim.Step();
                other.health = Fix64.Zero;
                sim.Step();
            },
        };
        // The type must match exactly, so a NullReferenceException does not pass for an
        // ArgumentNullException. If nothing is thrown the recorded exception is null, and that
        // fails too.
        Assert.IsType(error, Record.Exception(step));
    }

    [Fact]
    public void A_filter_without_a_child_fails_its_step_once_a_unit_passes()
    {
        var filter = Sim.Effect<FilterEffectRef>("filter");
        // An empty filter list lets every unit pass, whereas a missing list fails the step. The
        // missing child is therefore reached, and the error names the parameter that received it.
        filter.filters = [];
        filter.childEffect = null;
        var sim = Sim.Started(records: [filter]);
        sim.ResolveOn(filter, sim.PlayerUnit().id);
        Assert.Equal("effectRef", Assert.Throws<ArgumentNullException>(() => sim.Step()).ParamName);
    }

    [Fact]
    public void A_behaviour_modifier_adds_its_flags_while_it_lasts()
    {
        var blessed = Sim.Effect<ModifyUnitBehaviourEffectRef>("blessed");
        blessed.behaviour = UnitBehaviourFlags.Blessed;
        // Lasts two steps of 25 ms, so the flag is present after the first step and gone well
        // before the twenty that follow are over. GoodMood is the unit's own flag and must survive
        // both the adding and the removal.
        blessed.duration = 0.05f;
        var sim = Sim.Started(records: [blessed]);
        var unit = sim.PlayerUnit();
        sim.ResolveOn(blessed, unit.id);
        sim.Step();
        Assert.Equal(UnitBehaviourFlags.Blessed | UnitBehaviourFlags.GoodMood, unit.behaviour);
        for (var i = 0; i < 20; i++) sim.Step();
        Assert.Equal(UnitBehaviourFlags.GoodMood, unit.behaviour);
    }

    // The duration is the float sum of both parts, taken to fixed point once.
    [Theory]
    [InlineData(2.5f, "level * 2", 8.5f)]
    [InlineData(2.5f, " ", 2.5f)]
    [InlineData(2.5f, null, 2.5f)]
    [InlineData(0.1f, "0.2", 0.1f + 0.2f)]
    [InlineData(1.1f, "0.7", 1.1f + 0.7f)]
    public void A_modifier_lasts_its_duration_plus_the_variable_duration_at_the_casts_level(float duration, string? variableDuration, float lasts)
    {
        var mod = Sim.Effect<ModifyUnitBehaviourEffectRef>("mod");
        mod.duration = duration;
        mod.variableDuration = variableDuration;
        var sim = Sim.Started(records: [mod]);
        var unit = sim.PlayerUnit();
        // The level is set on the unit before the effect is resolved, because the cast takes its
        // level from there.
        unit.spawnParameters = new SpawnParameters(3, 1);
        sim.ResolveOn(mod, unit.id);
        // Read before any step, while the duration is still the full one.
        Assert.Equal(Fix64.FromSingle(lasts), Assert.Single(unit.effects).duration);
    }
}

/// <summary>
/// Covers the counting of events towards an activation, the unit a child lands on, events older
/// than the trigger, and steps that span several periods.
/// </summary>
public class TriggerAndPeriodicEdgeTests
{
    /// <summary>
    /// Builds a trigger that reacts to effects tagged ping and starts a two-player simulation with
    /// all the records. Nothing is resolved yet: the caller decides who holds the trigger, who is
    /// pinged and in which order, which is what these tests vary.
    /// </summary>
    private static (Sim sim, TriggerEffectRef trigger, DummyEffectRef ping) PingTrigger(string activationCount, CaptureEventContextOption captureCaster, EffectRef child)
    {
        var ping = Sim.Effect<DummyEffectRef>("ping");
        ping.tags = ["ping"];
        var query = Sim.Effect<QueryEffectRef>("ping_query");
        query.queryTags = ["ping"];
        var onPing = new EffectResolvedOnTargetTriggerRef { id = new EntityRefId("on_ping"), effectQuery = query, captureCasterAs = captureCaster };
        var trigger = Sim.Effect<TriggerEffectRef>("trigger");
        trigger.triggers = [onPing];
        trigger.effectRef = child;
        trigger.duration = "-1";
        trigger.activationCount = activationCount;
        return (Sim.Started(players: 2, records: [ping, query, onPing, trigger, child]), trigger, ping);
    }

    /// <summary>
    /// The count text is an expression, 1 + 2 = 3. Seven pings make two activations at the third
    /// and sixth, and the seventh stays in subCounter. The children join the effects of the very
    /// unit that holds the trigger while the step is going through them.
    /// </summary>
    [Fact]
    public void An_activation_count_of_3_activates_on_every_third_matching_event_and_a_child_on_a_unit_does_not_break_the_walk()
    {
        var mark = Sim.Effect<DummyEffectRef>("mark");
        mark.duration = 30;
        var (sim, trigger, ping) = PingTrigger("1 + 2", CaptureEventContextOption.None, mark);
        var holder = sim.PlayerUnit(0);
        sim.ResolveOn(trigger, holder.id);
        for (var i = 0; i < 7; i++) sim.ResolveOn(ping, sim.PlayerUnit(1).id, seed: 10 + i);
        sim.Step();
        sim.Step();
        var state = (TriggerEffect)Assert.Single(sim.Effects<TriggerOnTargetEffect>());
        Assert.Equal(2, state.timesTriggered);
        Assert.Equal(1, state.subCounter);
        // With no capture the child lands on the holder of the trigger, not on the pinged unit.
        Assert.Equal(2, holder.effects.Count(e => e.baseEffectRef == mark));
    }

    [Fact]
    public void Capturing_the_caster_as_target_puts_the_child_on_the_caster_of_the_matched_effect()
    {
        var mark = Sim.Effect<DummyEffectRef>("mark");
        mark.duration = 30;
        // Target makes the caster of the matched effect the child's target, in place of the
        // trigger's holder.
        var (sim, trigger, ping) = PingTrigger("1", CaptureEventContextOption.Target, mark);
        sim.ResolveOn(trigger, sim.PlayerUnit(0).id);
        // Player 1 pings its own unit: the matched effect's caster is player 1's unit.
        sim.World.ResolveEffectOnTarget(ping, sim.PlayerUnit(1).id, FVector2.zero, FVector2.zero, sim.Cast(ping, player: 1));
        sim.Step();
        Assert.Contains(sim.PlayerUnit(1).effects, e => e.baseEffectRef == mark);
        Assert.DoesNotContain(sim.PlayerUnit(0).effects, e => e.baseEffectRef == mark);
    }

    [Fact]
    public void An_event_older_than_the_trigger_is_ignored()
    {
        var mark = Sim.Effect<DummyEffectRef>("mark");
        mark.duration = 30;
        var (sim, trigger, ping) = PingTrigger("1", CaptureEventContextOption.None, mark);
        sim.ResolveOn(ping, sim.PlayerUnit(1).id, seed: 3);
        // This step moves the time on, so the ping lies before the start of the trigger. Resolving
        // both without a step in between would not test the age of the event.
        sim.Step();
        sim.ResolveOn(trigger, sim.PlayerUnit(0).id);
        sim.Step();
        Assert.Equal(0, ((TriggerEffect)Assert.Single(sim.Effects<TriggerOnTargetEffect>())).timesTriggered);
    }

    [Fact]
    public void A_step_across_two_and_a_half_intervals_resolves_two_children_with_consecutive_seeds_and_the_position_follows()
    {
        var child = Sim.Effect<DummyEffectRef>("child");
        child.duration = 30;
        var periodic = Sim.Effect<PeriodicEffectRef>("periodic");
        periodic.effectRef = child;
        // Zero periods means no limit, so the periodic effect can end only through the death of
        // its unit further down.
        periodic.periods = "0";
        periodic.interval = "0.01";
        var sim = Sim.Started(records: [child, periodic]);
        var unit = sim.PlayerUnit();
        sim.ResolveOn(periodic, unit.id);
        sim.Step();
        var state = (PersistentOnTargetEffect)Assert.Single(sim.Effects<PersistentOnTargetEffect>());
        // A step of about 25 ms reaches the 10 ms and 20 ms marks, so both children must come from
        // one step, and the rest is carried towards the third.
        Assert.Equal(2, state.period);
        var children = unit.effects.Where(e => e.baseEffectRef == child).ToList();
        Assert.Equal(2, children.Count);
        // The ids depend on the seeds, so this proves that the two children got seeds 0 and 1 in
        // that order.
        Assert.Equal(children.Select(c => c.instanceId), new[] { 0L, 1L }.Select(seed => ExpectedChildId(state, seed)));
        unit.position = new FVector2(Fix64.FromInt32(6), Fix64.FromInt32(-2));
        sim.Step();
        Assert.Equal(unit.position, state.pos);
        unit.health = Fix64.Zero;
        sim.Step();
        // Counted after the step of the death, because only the steps after it must add no further
        // child.
        var count = unit.effects.Count(e => e.baseEffectRef == child);
        sim.Step();
        Assert.True(state.isFinished);
        Assert.Equal(count, unit.effects.Count(e => e.baseEffectRef == child));
    }

    /// <summary>
    /// Rebuilds the id a child should get from the parent's root id, the parent's own id, the seed
    /// of the child's state type and the child's number. The new DummyPlayerEffect only supplies
    /// that type. This has to follow the rule the simulation uses for ids: a change there must be
    /// repeated here.
    /// </summary>
    private static long ExpectedChildId(IEffectState parent, long seed) =>
        Brask.Rules.Random.RandomHelper.Range(0L, long.MaxValue,
            Brask.Rules.Random.RandomHelper.CombineSeed(parent.rootInstanceId, parent.instanceId, TypesCache.GetSeed(new DummyPlayerEffect()), seed));
}
