/*
 * Checks the rules in EffectUtility that decide whether something matches: team relationships,
 * effect queries, search filters on a unit, triggers and the limits on grouped values.
 * Relationship, query and grouping checks work on plain values, while filters and triggers are
 * given the world of a started match. Filters read what a unit holds, so UnitWith resolves effects
 * on the player's unit first. Trigger checks also return the caster and target captured from the
 * event. Several cases pin the difference between answering false and throwing for an unknown
 * kind.
 */
namespace Brask.Simulation.Tests;

public class MatchingTests
{
    /// <summary>
    /// The columns after the filter are same team, is self and the expected answer. Being oneself
    /// is passed separately from the team, which is why Ally accepts the unit itself and
    /// AllyExcludeSelf does not, though the teams are equal in both rows.
    /// </summary>
    [Theory]
    [InlineData(EffectRelationshipFilter.AllyExcludeSelf, true, true, false)]
    [InlineData(EffectRelationshipFilter.AllyExcludeSelf, true, false, true)]
    [InlineData(EffectRelationshipFilter.AllyExcludeSelf, false, false, false)]
    [InlineData(EffectRelationshipFilter.AllExcludeSelf, true, true, false)]
    [InlineData(EffectRelationshipFilter.AllExcludeSelf, true, false, true)]
    [InlineData(EffectRelationshipFilter.AllExcludeSelf, false, false, true)]
    [InlineData(EffectRelationshipFilter.Enemy, true, false, false)]
    [InlineData(EffectRelationshipFilter.Enemy, false, false, true)]
    [InlineData(EffectRelationshipFilter.Ally, true, true, true)]
    public void Relationship_filters(EffectRelationshipFilter filter, bool sameTeam, bool isSelf, bool expected) =>
        Assert.Equal(expected, EffectUtility.MatchRelationshipFilter(1, sameTeam ? (byte)1 : (byte)2, filter, isSelf));

    /// <summary>
    /// A query part that is left unset does not restrict, so the bare query matches. Of the tags
    /// one in common is enough, and their case counts: "Fire" does not match "fire".
    /// </summary>
    [Fact]
    public void A_query_matches_by_mechanic_bit_record_identity_and_any_shared_tag()
    {
        var target = Sim.Effect<DummyEffectRef>("target");
        target.tags = ["fire", "aoe"];
        // Carries the same id as the target but is another object. It shows that queryIds are not
        // matched by id text: listing the twin does not match the target.
        var twin = Sim.Effect<DummyEffectRef>("target");
        twin.tags = ["fire"];
        QueryEffectRef Query(EffectMechanics mechanics = 0, IList<EffectRef>? ids = null, IList<string>? tags = null) =>
            new() { id = new EntityRefId("q"), queryMechanics = mechanics, queryIds = ids, queryTags = tags };
        Assert.True(EffectUtility.MatchEffect(Query(), target));
        Assert.True(EffectUtility.MatchEffect(Query(tags: ["ice", "aoe"]), target));
        Assert.False(EffectUtility.MatchEffect(Query(tags: ["Fire"]), target));
        Assert.True(EffectUtility.MatchEffect(Query(ids: [target]), target));
        Assert.False(EffectUtility.MatchEffect(Query(ids: [twin]), target));
        Assert.True(EffectUtility.MatchEffect(Query(mechanics: EffectMechanics.Unknown), target));
        // The dummy effect answers to the Unknown bit only among the two tried here; a mask
        // holding just the value 2 shares no bit with it.
        Assert.False(EffectUtility.MatchEffect(Query(mechanics: (EffectMechanics)2), target));
    }

    /// <summary>
    /// The effects are given to the match as records before it starts and are then resolved on the
    /// player's unit, each with its own index as seed.
    /// </summary>
    private static (Sim sim, UnitState unit) UnitWith(params EffectRef[] effects)
    {
        var sim = Sim.Started(records: effects);
        var unit = sim.PlayerUnit();
        for (var i = 0; i < effects.Length; i++) sim.ResolveOn(effects[i], unit.id, seed: i);
        return (sim, unit);
    }

    [Fact]
    public void Filters_read_the_units_effects_record_tags_and_behaviour()
    {
        var marker = Sim.Effect<DummyEffectRef>("marker");
        marker.tags = ["marked"];
        marker.duration = 5;
        var (sim, unit) = UnitWith(marker);
        // The tag and behaviour filters pass on any overlap: "hero" is enough beside "nobody", and
        // GoodMood is enough beside Blessed, which fails when asked for alone below.
        BaseSearchFilter[] passing =
        [
            new ContainsEffectTagSearchFilter { tag = "marked" },
            new ContainsEffectSearchFilter { effectRef = marker },
            new ContainsEffectMechanicSearchFilter { effectMechanic = EffectMechanic.Unknown },
            new ContainsUnitsSearchFilter { unitIds = [sim.UnitRecord] },
            new ContainsUnitTagsSearchFilter { tags = ["nobody", "hero"] },
            new ContainsUnitBehaviourSearchFilter { behaviourFlag = UnitBehaviourFlags.GoodMood | UnitBehaviourFlags.Blessed },
        ];
        // The second and third entries reuse the ids "marker" and "unit" on new objects, so they
        // fail although the ids are equal.
        BaseSearchFilter[] failing =
        [
            new ContainsEffectTagSearchFilter { tag = "other" },
            new ContainsEffectSearchFilter { effectRef = Sim.Effect<DummyEffectRef>("marker") },
            new ContainsUnitsSearchFilter { unitIds = [new UnitRef { id = new EntityRefId("unit") }] },
            new ContainsUnitTagsSearchFilter { tags = ["boss"] },
            new ContainsUnitBehaviourSearchFilter { behaviourFlag = UnitBehaviourFlags.Blessed },
        ];
        Assert.All(passing, f => Assert.True(EffectUtility.CheckEffectFilter(sim.World, unit, f), f.GetType().Name));
        Assert.All(failing, f => Assert.False(EffectUtility.CheckEffectFilter(sim.World, unit, f), f.GetType().Name));
        // An unknown filter, or none, is the platform's not-implemented error with its own text.
        foreach (var unknown in new BaseSearchFilter?[] { new BaseSearchFilter(), null })
            Assert.Equal(new NotImplementedException().Message,
                Assert.Throws<NotImplementedException>(() => EffectUtility.CheckEffectFilter(sim.World, unit, unknown!)).Message);
    }

    /// <summary>
    /// The age is read from timestampSimMS, which is moved by hand without a step. The filter's
    /// lifetime is in seconds and the clock in milliseconds, so 1500 ms is compared with 1000 ms;
    /// moreThan = false asks for a younger unit and fails.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_unit_spawned_1500_ms_ago_is_older_than_one_second(bool moreThan, bool passes)
    {
        var sim = Sim.Started();
        var unit = sim.PlayerUnit();
        sim.State.timestampSimMS += 1500;
        Assert.Equal(passes, EffectUtility.CheckEffectFilter(sim.World, unit, new UnitLifetimeSearchFilter { moreThan = moreThan, lifetime = 1f }));
    }

    [Fact]
    public void Group_filters_combine_their_sub_filters_against_their_inverts()
    {
        var sim = Sim.Started();
        var unit = sim.PlayerUnit();
        var yes = new ContainsUnitTagsSearchFilter { tags = ["hero"] };
        var no = new ContainsUnitTagsSearchFilter { tags = ["boss"] };
        // The unit has no "boss" tag, so the plain check is false and invert makes it true. The
        // And group below passes only if a group applies the inverts of its sub filters.
        var notNo = new ContainsUnitTagsSearchFilter { tags = ["boss"], invert = true };
        bool Group(GroupOperation op, params BaseSearchFilter[] subs) =>
            EffectUtility.CheckEffectFilter(sim.World, unit, new SearchFilterGroupSearchFilter { operation = op, subFilterRefs = [.. subs] });
        // An empty group follows the usual rule for no elements: Or finds none that holds, and And
        // finds none that fails.
        Assert.False(Group(GroupOperation.Or));
        Assert.True(Group(GroupOperation.And));
        Assert.True(Group(GroupOperation.And, yes, notNo));
        Assert.False(Group(GroupOperation.And, yes, no));
        Assert.True(Group(GroupOperation.Or, no, yes));
        // An operation outside the enum gives false, even though the sub filter holds; it does not
        // throw.
        Assert.False(Group((GroupOperation)7, yes));
        // The group itself holds, so its invert makes the list check fail when the last argument
        // is false. With true the same list passes. An empty list passes as well, since no filter
        // stands against it.
        var invertedGroup = new SearchFilterGroupSearchFilter { operation = GroupOperation.Or, subFilterRefs = [yes], invert = true };
        Assert.False(EffectUtility.CheckEffectFilters(sim.World, [invertedGroup], unit, false));
        Assert.True(EffectUtility.CheckEffectFilters(sim.World, [invertedGroup], unit, true));
        Assert.True(EffectUtility.CheckEffectFilters(sim.World, [], unit, false));
    }

    [Fact]
    public void A_resolved_on_target_trigger_captures_the_events_units_as_asked()
    {
        var sim = Sim.Started();
        // The trigger's own ids, 1 and 2, differ from the event's 10 and 20, so the captured
        // context shows where each id came from.
        var trigger = new TriggerOnTargetEffect { casterId = 1, targetId = 2 };
        var query = new QueryEffectRef { id = new EntityRefId("all") };
        var e = new EffectResolvedOnTargetEvent { casterUnitId = 10, targetUnitId = 20, effectRef = Sim.Effect<DummyEffectRef>("x") };
        // The two captures are crossed: the event's caster 10 becomes the target and its target 20
        // becomes the caster, giving (caster=20, target=10).
        var swap = new EffectResolvedOnTargetTriggerRef { captureCasterAs = CaptureEventContextOption.Target, captureTargetAs = CaptureEventContextOption.Caster, effectQuery = query };
        Assert.True(EffectUtility.IsTriggered(sim.World, trigger, swap, e, out var captured));
        Assert.Equal("(caster=20, target=10)", captured.ToString());
        // With no capture asked for, the context keeps the trigger's own caster 1 and target 2.
        var none = new EffectResolvedOnTargetTriggerRef { effectQuery = query };
        Assert.True(EffectUtility.IsTriggered(sim.World, trigger, none, e, out captured));
        Assert.Equal("(caster=1, target=2)", captured.ToString());
        // An event of another kind is an ordinary non-match and gives false. A trigger record of
        // an unknown kind, or a capture option outside the enum, throws instead.
        Assert.False(EffectUtility.IsTriggered(sim.World, trigger, none, new UnitDeathEvent { unitId = 2 }, out _));
        var strange = new EffectTriggerRef { id = new EntityRefId("strange") };
        Assert.Throws<NotSupportedException>(() => EffectUtility.IsTriggered(sim.World, trigger, strange, e, out _));
        var badCapture = new EffectResolvedOnTargetTriggerRef { captureCasterAs = (CaptureEventContextOption)9, effectQuery = query };
        Assert.Equal("Unhandled enum CaptureEventContextOption 9", Assert.Throws<NotSupportedException>(() => EffectUtility.IsTriggered(sim.World, trigger, badCapture, e, out _)).Message);
    }

    /// <summary>
    /// The dead unit's id is compared with the trigger's target, so 2 fires and 3 does not. The
    /// caster stays 1 and the dead unit is captured as the target. Rows without a context do not
    /// check what was captured.
    /// </summary>
    [Theory]
    [InlineData("on target", 2, true, "(caster=1, target=2)")]
    [InlineData("on target", 3, false, null)]
    // An at-point trigger sits on no unit: its target 0 is no unit's, even one whose drawn id is 0.
    [InlineData("at point", 0, false, null)]
    public void An_on_death_trigger_fires_only_for_its_own_targets_death(string kind, int deadUnitId, bool triggered, string? context)
    {
        var sim = Sim.Started();
        TriggerEffect trigger = kind == "at point" ? new TriggerAtPointEffect { casterId = 1 } : new TriggerOnTargetEffect { casterId = 1, targetId = 2 };
        var onDeath = new OnUnitDeathTriggerRef { id = new EntityRefId("on_death"), captureDeadUnitAs = CaptureEventContextOption.Target };
        Assert.Equal(triggered, EffectUtility.IsTriggered(sim.World, trigger, onDeath, new UnitDeathEvent { unitId = deadUnitId }, out var captured));
        if (context is not null) Assert.Equal(context, captured.ToString());
    }

    /// <summary>
    /// A missing query is not the same as an empty one: a query with no conditions matches this
    /// kind of event, while a null query makes the trigger answer false without an error.
    /// </summary>
    [Fact]
    public void A_resolved_on_target_trigger_without_a_query_is_never_triggered()
    {
        var sim = Sim.Started();
        var trigger = new TriggerOnTargetEffect { casterId = 1, targetId = 2 };
        var e = new EffectResolvedOnTargetEvent { casterUnitId = 10, targetUnitId = 20, effectRef = Sim.Effect<DummyEffectRef>("x") };
        Assert.False(EffectUtility.IsTriggered(sim.World, trigger, new EffectResolvedOnTargetTriggerRef { id = new EntityRefId("no_query") }, e, out _));
    }
    /// <summary>
    /// In the first row group A sums to 3 + 4 = 7 and is cut to its larger limit 5, B adds 1, and
    /// the sum 6 is cut to 5, the largest limit of all. In the third row the groups are cut to 2
    /// and 3, and their sum 5 is cut to 3. In the second row 2 + 3 = 5 stays under 10.
    /// </summary>
    [Theory]
    // key value limit per effect; then the total and the limit
    [InlineData("A 3 5, A 4 2, B 1 1", 5, 5)]
    [InlineData("A 2 10, B 3 10", 5, 10)]
    [InlineData("A 4 2, B 4 3", 3, 3)]
    [InlineData("", 0, 0)]
    public void A_grouped_value_caps_each_group_at_its_largest_limit_and_the_total_at_the_largest_of_all(string effects, int total, int limit)
    {
        // Blank entries are dropped before the split by spaces, because an entry without three
        // parts would fail when its value and limit are read.
        var items = effects.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(' ')).ToList();
        var result = EffectUtility.CalculateGroupedValue(items, e => e[0], e => Fix64.FromInt32(int.Parse(e[1])), e => Fix64.FromInt32(int.Parse(e[2])));
        Assert.Equal((Fix64.FromInt32(total), Fix64.FromInt32(limit)), result);
    }
}
