using Brask.Core.Portable;
using Brask.Rules.Random;

namespace Brask.Simulation.Effects;

/// <summary>Turns a search record and the searching state into the ordered units the search serves.</summary>
public interface IUnitSearcher
{
    IEnumerable<UnitState> SearchAtPoint(IWorld world, SearchEffect context, SearchEffectBaseRef searchRef, FVector2 point);
    IEnumerable<UnitState> SearchFromTarget(IWorld world, SearchEffect context, SearchEffectBaseRef searchRef, int targetId);
}

public interface ISearchPriority
{
    int Evaluate(IWorld world, SearchEffect context, SearchPriorityRef priorityRef, UnitState target);
}

public abstract class SearchPriority<TRef> : ISearchPriority where TRef : SearchPriorityRef
{
    int ISearchPriority.Evaluate(IWorld world, SearchEffect context, SearchPriorityRef priorityRef, UnitState target) =>
        Evaluate(world, context, (TRef)priorityRef, target);

    protected abstract int Evaluate(IWorld world, SearchEffect context, TRef priorityRef, UnitState target);
}

/// <summary>
/// Orders candidates by priority with a seeded tie-break, then lets through the alive, material, related and
/// filtered units that do not already carry an equal or better copy of the child. The sequences are lazy.
/// </summary>
public abstract class SearchUnits<TRef> : IUnitSearcher where TRef : SearchEffectBaseRef
{
    private readonly IFuncVisitor<SearchPriorityRef, ISearchPriority> _searchPriorityResolver;

    protected SearchUnits(IFuncVisitor<SearchPriorityRef, ISearchPriority> searchPriorityResolver) => _searchPriorityResolver = searchPriorityResolver;

    public IEnumerable<UnitState> SearchAtPoint(IWorld world, SearchEffect context, SearchEffectBaseRef searchRef, FVector2 point) =>
        Search(world, context, (TRef)searchRef, SearchAtPoint(world, context, (TRef)searchRef, point));

    public IEnumerable<UnitState> SearchFromTarget(IWorld world, SearchEffect context, SearchEffectBaseRef searchRef, int targetId) =>
        Search(world, context, (TRef)searchRef, SearchFromTarget(world, context, (TRef)searchRef, targetId));

    protected abstract IEnumerable<UnitState> SearchAtPoint(IWorld world, SearchEffect context, TRef searchRef, FVector2 point);

    protected abstract IEnumerable<UnitState> SearchFromTarget(IWorld world, SearchEffect context, TRef searchRef, int targetId);

    public IEnumerable<UnitState> Search(IWorld world, SearchEffect context, TRef searchRef, IEnumerable<UnitState> possibleTargets)
    {
        var priority = searchRef.searchPriority is { } p ? _searchPriorityResolver.Visit(p) : null;
        IEnumerable<UnitState> ordered = possibleTargets;
        if (context.maxTargetCount > 0 || priority is not null)
            // OrderByDescending is a stable sort: equal scores keep the candidates' order.
            ordered = Shuffle(possibleTargets, world, context, searchRef, priority).OrderByDescending(s => s.score).Select(s => s.unit);
        foreach (var unit in ordered)
            if (IsSuitableTarget(world, context, searchRef, unit)) yield return unit;
    }

    public IEnumerable<(UnitState unit, Fix64 score)> Shuffle(IEnumerable<UnitState> possibleTargets, IWorld world, SearchEffect context, TRef searchRef, ISearchPriority? searchPriority)
    {
        var seed = RandomHelper.CombineSeed(context.instanceId, (long)world.state.timestampSimMS);
        var i = 0L;
        foreach (var unit in possibleTargets)
        {
            var p = searchPriority?.Evaluate(world, context, searchRef.searchPriority!, unit) ?? 0;
            var r = RandomHelper.Range(Fix64.Zero, Fix64.One, RandomHelper.CombineSeed(seed, i));
            i++;
            yield return (unit, Fix64.FromInt32(p) + r);
        }
    }

    public virtual bool IsSuitableTarget(IWorld world, SearchEffect context, TRef searchRef, UnitState target)
    {
        if (target.activity != UnitActivity.Alive || (target.behaviour & UnitBehaviourFlags.Immaterial) != 0) return false;
        if (!EffectUtility.MatchRelationshipFilter(target.teamIndex, world.players[context.casterPlayerIndex].teamIndex, searchRef.searchRelationship, target.id == context.casterId))
            return false;
        if (!EffectUtility.CheckEffectFilters(world, searchRef.searchFilters, target, false)) return false;
        if (searchRef.canStack) return true;
        // A non-stacking search gives no unit a second copy of its child when one of equal or lower tier from
        // another source is there already; its own children never block.
        foreach (var other in target.effects)
            if (other.parentInstanceId != context.instanceId && EffectUtility.CheckOtherEffectIsWorse(other, searchRef.childEffect!, context.spawnParameters))
                return false;
        return true;
    }
}
