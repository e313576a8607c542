/*
 * Runs effects that look for units and resolve a child record on them. A search does this once at
 * its start, with a fallback when it finds nobody; an aura searches on each update and compares
 * the result with the units it held before. The AtPoint and OnTarget classes only choose the
 * searcher for the record and the place to search from. Children of both kinds go through
 * SearchChild, which numbers them with the effect's childCount.
 */
using Brask.Core.Portable;
using Brask.Rules.Random;

namespace Brask.Simulation.Effects;

internal static class SearchChild
{
    public static void Apply(IWorld world, SearchEffect effect, EffectRef record, UnitState target)
    {
        // The count is read before it is raised, so the first child is seeded with 0, the next
        // with 1, and children of one effect do not share a seed input.
        var seed = RandomHelper.CombineSeed(effect.childCount, effect.instanceId);
        effect.childCount++;
        var direction = (target.position - effect.pos).normalized;
        world.ResolveEffectOnTarget(record, target.id, effect.pos, direction, effect.GetCastContextForChildEffect(seed));
    }
}

/// <summary>Resolves the child record once, when it starts, on each unit its searcher finds.</summary>
public abstract class SearchEffectSimulator<T> : OnStartEffectSimulator<T> where T : SearchEffect
{
    public override void OnStart(IWorld world, T effect)
    {
        // Counts the units served. With maxTargetCount 2 the loop ends after the second unit; a
        // value below 1 sets no limit.
        var served = 0;
        // SearchUnits yields lazily, so a unit's suitability is tested after the children of the
        // units before it have been resolved.
        foreach (var unit in SearchTargets(world, effect))
        {
            ApplyEffect(world, effect, unit);
            served++;
            // Stopping here, not at the next unit, spares the search its suitability test of one unit more.
            if (effect.maxTargetCount >= 1 && served >= effect.maxTargetCount) break;
        }
        if (served == 0) ApplyFallbackEffect(world, effect);
    }

    protected abstract IEnumerable<UnitState> SearchTargets(IWorld world, T effect);

    public void ApplyEffect(IWorld world, T effect, UnitState target) => SearchChild.Apply(world, effect, effect.effectRef.childEffect!, target);

    public void ApplyFallbackEffect(IWorld world, T effect)
    {
        // The fallback is optional. It goes to the effect's own target when it has one, otherwise
        // to the caster, without passing the searcher's suitability tests; if that unit is no
        // longer in the world, nothing happens.
        if (effect.effectRef.fallbackEffect is not { } fallback) return;
        var id = effect is IEffectOnPlayer onUnit ? onUnit.targetId : effect.casterId;
        if (world.TryGetUnit(id, out var unit)) SearchChild.Apply(world, effect, fallback, unit);
    }
}

public sealed class SearchEffectAtPointSimulator : SearchEffectSimulator<SearchEffectAtPoint>
{
    private readonly FuncVisitor<SearchEffectBaseRef, IUnitSearcher> _searchResolver;

    public SearchEffectAtPointSimulator(FuncVisitor<SearchEffectBaseRef, IUnitSearcher> searchResolver) => _searchResolver = searchResolver;

    protected override IEnumerable<UnitState> SearchTargets(IWorld world, SearchEffectAtPoint effect) =>
        _searchResolver.Visit(effect.effectRef).SearchAtPoint(world, effect, effect.effectRef, effect.pos);
}

public sealed class SearchEffectOnTargetSimulator : SearchEffectSimulator<SearchEffectOnTarget>
{
    private readonly FuncVisitor<SearchEffectBaseRef, IUnitSearcher> _searchResolver;

    public SearchEffectOnTargetSimulator(FuncVisitor<SearchEffectBaseRef, IUnitSearcher> searchResolver) => _searchResolver = searchResolver;

    protected override IEnumerable<UnitState> SearchTargets(IWorld world, SearchEffectOnTarget effect) =>
        _searchResolver.Visit(effect.effectRef).SearchFromTarget(world, effect, effect.effectRef, effect.targetId);
}

/// <summary>Searches on every update: units that enter get the child, units that leave lose the children it gave them.</summary>
public abstract class AuraEffectSimulator<T> : EffectSimulator<T> where T : AuraEffect
{
    // Insertion-ordered scratch: the aura's visited set is rebuilt in the order the units were found.
    private readonly OrderedHashSet<int> _unitIdsCache = new();

    /// <summary>
    /// The visited set belongs to the effect, while _unitIdsCache belongs to the simulator and is
    /// shared by the auras it runs.
    /// </summary>
    public override void OnStart(IWorld world, T effect) => effect.visitedUnits = new OrderedHashSet<int>();

    /// <summary>
    /// Compares the units found now with those of the last update. With 1 and 2 visited and 2 and 3
    /// found, 3 gets the child, 1 loses its children, and 2 and 3 become the visited set.
    /// </summary>
    public override void OnUpdate(IWorld world, T effect, Fix64 dt)
    {
        foreach (var unit in SearchTargets(world, effect))
        {
            _unitIdsCache.Add(unit.id);
            // A unit that stays inside gets no second child, even if its first one has ended; it
            // must leave and be found again.
            if (!effect.visitedUnits.Contains(unit.id)) SearchChild.Apply(world, effect, effect.effectRef.childEffect!, unit);
        }
        // This has to wait until the search is complete, or units not yet reached would be taken
        // for units that left.
        foreach (var id in effect.visitedUnits)
            if (!_unitIdsCache.Contains(id)) TryRemoveAppliedEffects(world, effect, id);
        effect.visitedUnits.Clear();
        foreach (var id in _unitIdsCache) effect.visitedUnits.Add(id);
        // Must be empty before the next aura's update, which would otherwise count these ids as
        // found.
        _unitIdsCache.Clear();
    }

    public override void OnFinish(IWorld world, T effect)
    {
        // The children do not outlive the aura: units still inside lose them when it finishes.
        foreach (var id in effect.visitedUnits) TryRemoveAppliedEffects(world, effect, id);
        effect.visitedUnits.Clear();
    }

    protected abstract IEnumerable<UnitState> SearchTargets(IWorld world, T effect);

    /// <summary>
    /// Ends, by zero duration, the effects on the unit whose parent is this aura instance, so
    /// children of another aura with the same record stay. A unit that has left the world is
    /// skipped.
    /// </summary>
    public static void TryRemoveAppliedEffects(IWorld world, T effect, int unitId)
    {
        if (!world.TryGetUnit(unitId, out var unit)) return;
        foreach (var child in unit.effects)
            if (child.parentInstanceId == effect.instanceId) child.duration = Fix64.Zero;
    }
}

public sealed class AuraEffectAtPointSimulator : AuraEffectSimulator<AuraEffectAtPoint>
{
    private readonly FuncVisitor<SearchEffectBaseRef, IUnitSearcher> _searchResolver;

    public AuraEffectAtPointSimulator(FuncVisitor<SearchEffectBaseRef, IUnitSearcher> searchResolver) => _searchResolver = searchResolver;

    protected override IEnumerable<UnitState> SearchTargets(IWorld world, AuraEffectAtPoint effect) =>
        _searchResolver.Visit(effect.effectRef).SearchAtPoint(world, effect, effect.effectRef, effect.pos);
}

public sealed class AuraEffectOnTargetSimulator : AuraEffectSimulator<AuraEffectOnTarget>
{
    private readonly FuncVisitor<SearchEffectBaseRef, IUnitSearcher> _searchResolver;

    public AuraEffectOnTargetSimulator(FuncVisitor<SearchEffectBaseRef, IUnitSearcher> searchResolver) => _searchResolver = searchResolver;

    protected override IEnumerable<UnitState> SearchTargets(IWorld world, AuraEffectOnTarget effect) =>
        _searchResolver.Visit(effect.effectRef).SearchFromTarget(world, effect, effect.effectRef, effect.targetId);
}
