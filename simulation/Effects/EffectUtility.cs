/*
 * Answers questions about effects and units for other code: whether a query or filter matches,
 * whether a trigger has fired, which period an effect is in, what grouped values add up to. The
 * filter checks nest, from CheckEffectFilters over a list to CheckEffectFilter for one filter, and
 * back through Group for filters made of filters. IsTriggered uses MatchEffect and
 * CaptureEventUnit. The methods keep nothing between calls; results leave by return value, ref or
 * out.
 */
namespace Brask.Simulation.Effects;

/// <summary>Decisions several effect kinds share; none of them changes the world.</summary>
public static class EffectUtility
{
    public sealed class Logger
    {
    }

    /// <summary>
    /// All three criteria must hold, but one left empty is skipped, so a query with no mechanics,
    /// ids or tags matches every effect.
    /// </summary>
    public static bool MatchEffect(QueryEffectRef query, EffectRef target)
    {
        // Each mechanic tests one bit of the mask: mechanic 5 tests 1 << 5 = 32, so a mask of 34
        // accepts it and a mask of 2 does not.
        if (query.queryMechanics != 0 && ((int)query.queryMechanics & (1 << ((int)target.mechanic % 32))) == 0) return false;
        // Ids are compared as object references: a second record object with equal contents does
        // not match.
        if (query.queryIds is { Count: > 0 } ids && !ids.Any(id => ReferenceEquals(id, target))) return false;
        if (query.queryTags is { Count: > 0 } tags && !tags.Any(t => target.tags is not null && target.tags.Contains(t, StringComparer.Ordinal))) return false;
        return true;
    }

    public static bool MatchRelationshipFilter(byte teamIndex1, byte teamIndex2, EffectRelationshipFilter filter, bool isSelf)
    {
        // Tested first, so ExcludeSelf rejects the unit itself even when All is set as well.
        if ((filter & EffectRelationshipFilter.ExcludeSelf) != 0 && isSelf) return false;
        if ((filter & EffectRelationshipFilter.All) != 0) return true;
        if (teamIndex1 == teamIndex2 && (filter & EffectRelationshipFilter.Ally) != 0) return true;
        return teamIndex1 != teamIndex2 && (filter & EffectRelationshipFilter.Enemy) != 0;
    }

    /// <summary>
    /// Chooses the test by the filter's class and leaves that filter's invert flag to the caller; a
    /// class not listed throws.
    /// </summary>
    public static bool CheckEffectFilter(IReadOnlyWorld world, UnitState unit, BaseSearchFilter filter) => filter switch
    {
        ContainsEffectTagSearchFilter f => unit.effects.Any(e => e.baseEffectRef.tags is { } t && t.Contains(f.tag!, StringComparer.Ordinal)),
        ContainsEffectMechanicSearchFilter f => unit.effects.Any(e => e.baseEffectRef.mechanic == f.effectMechanic),
        ContainsEffectSearchFilter f => unit.effects.Any(e => ReferenceEquals(e.baseEffectRef, f.effectRef)),
        ContainsUnitsSearchFilter f => f.unitIds!.Any(u => ReferenceEquals(u, unit.unitRef)),
        ContainsUnitTagsSearchFilter f => f.tags!.Any(t => unit.unitRef.tags!.Contains(t, StringComparer.Ordinal)),
        ContainsUnitBehaviourSearchFilter f => (unit.behaviour & f.behaviourFlag) != 0,
        UnitLifetimeSearchFilter f => Lifetime(world, unit, f),
        SearchFilterGroupSearchFilter f => Group(world, unit, f),
        _ => throw new NotImplementedException(),
    };

    private static bool Lifetime(IReadOnlyWorld world, UnitState unit, UnitLifetimeSearchFilter filter)
    {
        // Milliseconds to seconds: spawned at 10000 and now 12500 gives 2.5, which passes moreThan
        // with a lifetime of 2. Both comparisons are strict, so an age equal to the lifetime
        // passes neither way.
        var age = (world.state.timestampSimMS - unit.timestampSpawnMs) / 1000.0;
        return filter.moreThan ? age > filter.lifetime : age < filter.lifetime;
    }

    /// <summary>
    /// Applies the invert of each sub-filter but not the group's own, which the caller applies.
    /// With no sub-filters, And is true and Or is false.
    /// </summary>
    private static bool Group(IReadOnlyWorld world, UnitState unit, SearchFilterGroupSearchFilter group)
    {
        var subs = group.subFilterRefs!;
        return group.operation switch
        {
            GroupOperation.And => subs.All(s => CheckEffectFilter(world, unit, s) != s.invert),
            GroupOperation.Or => subs.Any(s => CheckEffectFilter(world, unit, s) != s.invert),
            _ => false,
        };
    }

    /// <summary>
    /// The filters that are not skipped must all pass, so an empty list gives true. A null list
    /// throws.
    /// </summary>
    public static bool CheckEffectFilters(IReadOnlyWorld world, IReadOnlyList<BaseSearchFilter>? searchFilters, UnitState targetUnit, bool disableFiltersForAbsenceOfUnits)
    {
        var result = true;
        foreach (var filter in searchFilters!)
        {
            if (disableFiltersForAbsenceOfUnits && !filter.isEnabledIfNoMoreTargets) continue;
            // Reads as result and (check xor invert). There is no early exit, so later filters
            // still run, and may throw, after one has failed.
            result &= CheckEffectFilter(world, targetUnit, filter) ^ filter.invert;
        }
        return result;
    }

    /// <summary>
    /// Worse here includes equal: the same record with equal spawn parameters also gives true.
    /// </summary>
    public static bool CheckOtherEffectIsWorse(IEffectState otherEffect, EffectRef newEffectRef, SpawnParameters newEffectSpawnParameters) =>
        ReferenceEquals(otherEffect.baseEffectRef, newEffectRef) && otherEffect.spawnParameters <= newEffectSpawnParameters;

    /// <summary>
    /// Works the period out from the total elapsed time instead of counting up, so a long step can
    /// raise it by more than one. With interval 1, three periods and an immediate start, 2.5
    /// elapsed gives period 3, unfinished; 5 elapsed is capped to 3, giving period 4, finished.
    /// With totalPeriods at 0 or below there is no cap and no finish.
    /// </summary>
    public static void UpdatePersistent(Fix64 elapsedTime, Fix64 interval, bool startsImmediately, int totalPeriods, ref int period, out bool isFinished)
    {
        if (elapsedTime < Fix64.Zero) throw new ArgumentException($"Invalid value {elapsedTime}", nameof(elapsedTime));
        if (interval <= Fix64.Zero) throw new ArgumentException($"Invalid value {interval}", nameof(interval));
        var n = Fix64.ToInt32(Fix64.Floor(elapsedTime / interval));
        var reached = n;
        if (totalPeriods > 0) n = Math.Min(n, totalPeriods);
        period = startsImmediately ? n + 1 : n;
        isFinished = totalPeriods > 0 && reached >= totalPeriods;
    }

    public static bool IsTriggered(IReadOnlyWorld world, TriggerEffect effect, EffectTriggerRef triggerRef, Event e, out CapturedCastContext context)
    {
        // Starts from the effect's own caster and target; a capture below replaces only the one it
        // names. The context is filled even when the result is false.
        context = new CapturedCastContext { casterUnitId = effect.casterId, targetUnitId = effect.targetId };
        switch (triggerRef)
        {
            case OnUnitDeathTriggerRef death:
                // A trigger cast at a point sits on no unit, so no death is its own target's.
                if (e is not UnitDeathEvent dead || effect is TriggerAtPointEffect || dead.unitId != effect.targetId) return false;
                CaptureEventUnit(dead.unitId, death.captureDeadUnitAs, ref context);
                return true;
            case EffectResolvedOnTargetTriggerRef resolved:
                if (e is not EffectResolvedOnTargetEvent r || resolved.effectQuery is null || !MatchEffect(resolved.effectQuery, r.effectRef)) return false;
                CaptureEventUnit(r.casterUnitId, resolved.captureCasterAs, ref context);
                // Runs after the caster's capture, so if both options name the same slot, the
                // target unit's id stays.
                CaptureEventUnit(r.targetUnitId, resolved.captureTargetAs, ref context);
                return true;
            default:
                throw new NotSupportedException($"Unhandled trigger {triggerRef}");
        }
    }

    public static void CaptureEventUnit(int unitId, CaptureEventContextOption option, ref CapturedCastContext context)
    {
        switch (option)
        {
            case CaptureEventContextOption.None:
                break;
            case CaptureEventContextOption.Target:
                context.targetUnitId = unitId;
                break;
            case CaptureEventContextOption.Caster:
                context.casterUnitId = unitId;
                break;
            default:
                throw new NotSupportedException($"Unhandled enum {nameof(CaptureEventContextOption)} {option}");
        }
    }
    /// <summary>
    /// Per group of effects, the sum of their values capped at the group's largest limit; then the groups' sum capped at
    /// the largest limit of all: (total, limit).
    /// </summary>
    public static (Fix64 value, Fix64 limit) CalculateGroupedValue<TEffect, TKey>(IEnumerable<TEffect> effects, Func<TEffect, TKey> keySelector,
        Func<TEffect, Fix64> valueSelector, Func<TEffect, Fix64> limitSelector) =>
        GroupAndGetValue(effects, keySelector, () => (value: Fix64.Zero, limit: Fix64.Zero), e => (value: valueSelector(e), limit: limitSelector(e)),
            (a, b) => (a.value + b.value, Fix64.Max(a.limit, b.limit)),
            v => (Fix64.Min(v.value, v.limit), v.limit));

    /// <summary>
    /// Groups the effects by key, in order of first appearance; folds each group's values from the seed with the
    /// accumulator and validates the result, then folds the groups' results the same way and validates the total.
    /// </summary>
    public static TValue GroupAndGetValue<TEffect, TKey, TValue>(IEnumerable<TEffect> effects, Func<TEffect, TKey> keySelector, Func<TValue> seedSelector,
        Func<TEffect, TValue> valueSelector, Func<TValue, TValue, TValue> accumulator, Func<TValue, TValue> validator)
    {
        // Traced through CalculateGroupedValue: group A with values 3 and 4 and limits 5 and 6
        // sums to 7, capped at 6; group B gives 2 with limit 3. The total is 8 with limit 6, so
        // the result is (6, 6). With no effects the validator gets the bare seed, there (0, 0).
        var total = seedSelector();
        foreach (var group in effects.GroupBy(keySelector))
        {
            var value = seedSelector();
            foreach (var effect in group) value = accumulator(value, valueSelector(effect));
            total = accumulator(total, validator(value));
        }
        return validator(total);
    }
}
