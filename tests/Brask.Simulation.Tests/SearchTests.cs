/*
 * Tests how search and aura effects choose their units, with the geometry replaced by a list of
 * ids that the test controls. The constructor registers ListedUnits for AroundSearchRef and ByTag
 * for the priority record, and Setup hands that registry to a Sim, so a step resolves searches
 * through the same searcher the test holds. Tests then either step the world and look at the child
 * effects, or call SearchAtPoint directly to see the order and the filtering. xUnit makes a new
 * instance for each test case, so the id list and the counter start empty.
 */
using Brask.Core.Portable;

namespace Brask.Simulation.Tests;

/// <summary>
/// It adds no data: its type is the key under which the searcher is registered.
/// </summary>
public sealed class AroundSearchRef : SearchEffectBaseRef
{
}

/// <summary>Candidates are whatever the test lists, in its order.</summary>
internal sealed class ListedUnits : SearchUnits<AroundSearchRef>
{
    public List<int> Ids { get; } = new();
    /// <summary>
    /// Goes up with each call of the override below. As candidates are tested while the search is
    /// being consumed, the count shows how far it went before it stopped.
    /// </summary>
    public int SuitabilityTests { get; private set; }

    public ListedUnits(IFuncVisitor<SearchPriorityRef, ISearchPriority> priorities) : base(priorities)
    {
    }

    /// <summary>
    /// The point is ignored. Ids without a unit are dropped before GetUnit is asked for them, so a
    /// listed unit may leave the world during a test.
    /// </summary>
    protected override IEnumerable<UnitState> SearchAtPoint(IWorld world, SearchEffect context, AroundSearchRef searchRef, FVector2 point) =>
        Ids.Where(id => world.TryGetUnit(id, out _)).Select(world.GetUnit);

    protected override IEnumerable<UnitState> SearchFromTarget(IWorld world, SearchEffect context, AroundSearchRef searchRef, int targetId) =>
        SearchAtPoint(world, context, searchRef, FVector2.zero);

    public override bool IsSuitableTarget(IWorld world, SearchEffect context, AroundSearchRef searchRef, UnitState target)
    {
        SuitabilityTests++;
        return base.IsSuitableTarget(world, context, searchRef, target);
    }
}

internal sealed class ByTag : SearchPriority<SearchPriorityRef>
{
    /// <summary>
    /// The larger value is served first, so a boss goes ahead of the others. The record of a
    /// candidate must have tags, as a null list would throw here.
    /// </summary>
    protected override int Evaluate(IWorld world, SearchEffect context, SearchPriorityRef priorityRef, UnitState target) =>
        target.unitRef.tags!.Contains("boss") ? 2 : 1;
}

public class SearchTests
{
    private readonly FuncVisitor<SearchPriorityRef, ISearchPriority> _priorities = new();
    private readonly ListedUnits _searcher;
    private readonly FuncVisitor<SearchEffectBaseRef, IUnitSearcher> _searchers = new();

    public SearchTests()
    {
        _priorities.Register<SearchPriorityRef>(new ByTag());
        _searcher = new ListedUnits(_priorities);
        _searchers.Register<AroundSearchRef>(_searcher);
    }

    /// <summary>
    /// Makes the units after the start step and lists them in creation order. The player's own unit
    /// is not listed, so it is a candidate only where a test adds it.
    /// </summary>
    private (Sim sim, AroundSearchRef record, DummyEffectRef child, List<UnitState> units) Setup(int count, int players = 1)
    {
        var child = Sim.Effect<DummyEffectRef>("child");
        child.duration = 10;
        var record = Sim.Effect<AroundSearchRef>("around");
        record.childEffect = child;
        record.searchRelationship = EffectRelationshipFilter.All;
        record.searchFilters = [];
        var sim = Sim.Started(players: players, records: [child, record], searchers: _searchers);
        // ToList creates the units here, once; a lazy sequence would create new ones each time it
        // was read.
        var units = Enumerable.Range(0, count).Select(i => sim.World.CreateUnit(sim.UnitRecord, 0, 100, i, 1, 1)).ToList();
        _searcher.Ids.AddRange(units.Select(u => u.id));
        return (sim, record, child, units);
    }

    /// <summary>
    /// Casts as player 0's unit at tier 1. The root id is 1000 plus the number of effects in the
    /// world, so effects added one after another get different roots as long as none is removed
    /// between them.
    /// </summary>
    private static T Add<T>(Sim sim, T state) where T : IEffectState
    {
        var root = 1000 + sim.State.effects.Count;
        sim.World.AddEffect(state, new CastContext(0, sim.PlayerUnit().id, root, root, 0), new SpawnParameters(1, 1));
        return state;
    }

    /// <summary>
    /// A maximum of 0 means no limit, so all five units are served. With 2, the search must stop
    /// after two suitability tests instead of testing five and cutting the result.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 5)]
    public void A_search_serves_at_most_max_target_count_units_and_tests_no_unit_past_them(int max, int served)
    {
        var (sim, record, child, units) = Setup(5);
        Add(sim, new SearchEffectAtPoint { effectRef = record, maxTargetCount = max });
        sim.Step();
        Assert.Equal(served, units.Count(u => u.effects.Any(e => e.baseEffectRef == child)));
        Assert.Equal(served, _searcher.SuitabilityTests);
        // Without a priority record, the children appear in the order in which the candidates were
        // listed.
        if (max == 0) Assert.Equal(units.Select(u => u.id), sim.Effects<DummyPlayerEffect>().Select(e => ((IEffectOnPlayer)e).targetId));
        var children = sim.Effects<DummyPlayerEffect>().ToList();
        Assert.Equal(children.Count, children.Select(c => c.instanceId).Distinct().Count());
    }

    [Fact]
    public void A_search_that_finds_nothing_resolves_its_fallback_on_the_caster()
    {
        var (sim, record, _, _) = Setup(0);
        var fallback = Sim.Effect<DummyEffectRef>("fallback");
        fallback.duration = 1;
        record.fallbackEffect = fallback;
        Add(sim, new SearchEffectAtPoint { effectRef = record });
        sim.Step();
        Assert.Contains(sim.PlayerUnit().effects, e => e.baseEffectRef == fallback);
    }

    /// <summary>
    /// Six units score 1 and the boss 2, so the boss leads whatever the seed is. The rest are
    /// shuffled by state and time: asking twice gives one order, and 25 ms later another.
    /// </summary>
    [Fact]
    public void The_seeded_order_is_the_same_for_the_same_state_and_time_and_priority_steps_win()
    {
        var (sim, record, _, units) = Setup(6);
        record.searchPriority = Sim.Effect<SearchPriorityRef>("priority");
        var boss = new UnitRef { id = new EntityRefId("boss"), tags = ["boss"], innateBehaviours = [] };
        var big = sim.World.CreateUnit(boss, 0, 200, 0, 1, 1);
        _searcher.Ids.Add(big.id);
        var state = Add(sim, new SearchEffectAtPoint { effectRef = record, maxTargetCount = 3 });
        var first = _searcher.SearchAtPoint(sim.World, state, record, FVector2.zero).Select(u => u.id).ToList();
        var again = _searcher.SearchAtPoint(sim.World, state, record, FVector2.zero).Select(u => u.id).ToList();
        Assert.Equal(first, again);
        Assert.Equal(big.id, first[0]);
        // Seven come back although the effect's maximum is 3: the limit is not applied by
        // SearchAtPoint, but by whoever consumes it.
        Assert.Equal(7, first.Count);
        sim.State.timestampSimMS += 25;
        var later = _searcher.SearchAtPoint(sim.World, state, record, FVector2.zero).Select(u => u.id).ToList();
        Assert.Equal(big.id, later[0]);
        Assert.NotEqual(first, later);
        _ = units;
    }

    /// <summary>
    /// One candidate fails for each reason: unit 0 is dead, unit 1 is immaterial and the added
    /// player unit is the caster. Only unit 2 remains.
    /// </summary>
    [Fact]
    public void Dead_and_immaterial_units_are_never_given_and_exclude_self_skips_the_caster()
    {
        var (sim, record, _, units) = Setup(3);
        record.searchRelationship = EffectRelationshipFilter.AllExcludeSelf;
        units[0].activity = UnitActivity.Dead;
        units[1].behaviour = UnitBehaviourFlags.Immaterial;
        _searcher.Ids.Add(sim.PlayerUnit().id);
        var state = Add(sim, new SearchEffectAtPoint { effectRef = record });
        Assert.Equal([units[2].id], _searcher.SearchAtPoint(sim.World, state, record, FVector2.zero).Select(u => u.id));
    }

    /// <summary>
    /// The unit already carries the child at tier 1. A search of tier 0 finds a higher tier there
    /// and still gives the unit; tiers 1 and 2 find an equal or lower one and skip it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_non_stacking_search_skips_a_unit_that_carries_its_child_at_its_tier_or_lower(byte searchTier, bool given)
    {
        var (sim, record, child, units) = Setup(1);
        var other = new DummyPlayerEffect { effectRef = child, targetId = units[0].id, duration = Fix64.FromInt32(10) };
        sim.World.AddEffect(other, sim.Cast(child, seed: 77), new SpawnParameters(1, 1));
        var state = new SearchEffectAtPoint { effectRef = record };
        sim.World.AddEffect(state, new CastContext(0, sim.PlayerUnit().id, 78, 78, 0), new SpawnParameters(1, searchTier));
        Assert.Equal(given, _searcher.SearchAtPoint(sim.World, state, record, FVector2.zero).Any());
    }

    [Fact]
    public void An_aura_gives_a_child_on_enter_ends_it_on_leave_and_gives_a_fresh_one_on_return()
    {
        var (sim, record, child, units) = Setup(2);
        var aura = Add(sim, new AuraEffectAtPoint { effectRef = record, duration = Fix64.FromInt32(60) });
        sim.Step();
        var firstChildOfA = units[0].effects.Single(e => e.baseEffectRef == child);
        var childOfB = units[1].effects.Single(e => e.baseEffectRef == child);
        _searcher.Ids.Remove(units[0].id);
        sim.Step();
        // Leaving does not take the child out of the unit's list; it sets its duration to zero.
        // That is why the later check for a fresh child leaves out finished effects.
        Assert.Equal(Fix64.Zero, firstChildOfA.duration);
        Assert.NotEqual(Fix64.Zero, childOfB.duration);
        Assert.Equal([units[1].id], aura.visitedUnits.ToList());
        _searcher.Ids.Insert(0, units[0].id);
        sim.Step();
        var fresh = units[0].effects.Where(e => e.baseEffectRef == child && !e.isFinished).ToList();
        Assert.Single(fresh);
        Assert.NotEqual(firstChildOfA.instanceId, fresh[0].instanceId);
        Assert.Single(units[1].effects, e => e.baseEffectRef == child);
        // Ending the aura must also end the children it gave, found by their parent id, even
        // though both units are still listed as candidates.
        aura.duration = Fix64.Zero;
        sim.Step();
        Assert.All(units, u => Assert.All(u.effects.Where(e => e.parentInstanceId == aura.instanceId), e => Assert.Equal(Fix64.Zero, e.duration)));
    }
}
