/*
 * Freezes a caster's spawn parameters and modifiers for the length of a cast, and separately
 * stamps and stores world events. OnEffectAdded must run before an effect instance is looked up,
 * and each addition needs one OnEffectRemoved, since the count decides when the record goes.
 * Lookups by instance expect that record, while lookups by record and context also work before it
 * exists. The records live in the world state, so the tree keeps nothing of its own but the world.
 */
namespace Brask.Simulation.Effects;

public interface IEffectExecutionTree
{
    SpawnParameters GetSpawnParameters(IEffectState effect);
    IReadOnlyList<IModifier> GetModifiers(IEffectState effect);
    IReadOnlyList<IModifier> GetModifiers(EffectRef effectRef, CastContext castContext);
    SpawnParameters GetSpawnParameters(EffectRef effectRef, CastContext castContext);
}

/// <summary>
/// One execution record per cast tree, kept in the world state: the first effect of a cast freezes the caster's
/// spawn parameters and modifiers, and the cast's later effects use the frozen values unless their record asks
/// for the caster's current ones.
/// </summary>
public sealed class EffectExecutionTree : IEffectExecutionTree
{
    private readonly World _world;

    public EffectExecutionTree(World world) => _world = world;

    /// <summary>
    /// Read through the world at each use, so a replaced state object is picked up at once.
    /// </summary>
    private WorldState State => _world.state;

    /// <summary>
    /// Only the first effect under a root captures values, and its caster must still be among the
    /// units or the indexer throws. Later effects just raise the count.
    /// </summary>
    public void OnEffectAdded(IEffectState effect)
    {
        var records = State.effectExecutionRecords;
        if (!records.TryGetValue(effect.rootInstanceId, out var record))
        {
            // The modifier list is copied, so modifiers the caster gains or loses later do not
            // alter the running cast.
            record = new EffectExecutionState
            {
                cachedSpawnParameters = effect.spawnParameters,
                cachedCasterModifiers = new List<IModifier>(State.units[effect.casterId].modifiers),
            };
            records.Add(effect.rootInstanceId, record);
        }
        record.refCount++;
    }

    public void OnEffectRemoved(IEffectState effect)
    {
        var records = State.effectExecutionRecords;
        if (!records.TryGetValue(effect.rootInstanceId, out var record)) return;
        // Three effects under one root count to 3; two removals leave 1, and the third drops the
        // record with its frozen values.
        if (record.refCount == 1) records.Remove(effect.rootInstanceId);
        else record.refCount--;
    }

    /// <summary>
    /// A caster that has left the world falls back to the frozen values even with the flag set. A
    /// missing record throws here, unlike in the context overload, which can still turn to the
    /// unit.
    /// </summary>
    public SpawnParameters GetSpawnParameters(IEffectState effect)
    {
        if ((effect.baseEffectRef.flags & EffectFlags.UseActualCasterStats) != 0 && State.units.TryGetValue(effect.casterId, out var caster))
            return caster.spawnParameters;
        return State.effectExecutionRecords[effect.rootInstanceId].cachedSpawnParameters;
    }

    /// <summary>
    /// Hands out the stored list itself, live or frozen, so its contents can change after the call
    /// when it is the caster's own.
    /// </summary>
    public IReadOnlyList<IModifier> GetModifiers(IEffectState effect)
    {
        if ((effect.baseEffectRef.flags & EffectFlags.UseActualCasterModifiers) != 0 && State.units.TryGetValue(effect.casterId, out var caster))
            return caster.modifiers;
        return State.effectExecutionRecords[effect.rootInstanceId].cachedCasterModifiers;
    }

    public SpawnParameters GetSpawnParameters(EffectRef effectRef, CastContext castContext) =>
        Lookup(effectRef, castContext, EffectFlags.UseActualCasterStats, u => u.spawnParameters, r => r.cachedSpawnParameters);

    public IReadOnlyList<IModifier> GetModifiers(EffectRef effectRef, CastContext castContext) =>
        Lookup<IReadOnlyList<IModifier>>(effectRef, castContext, EffectFlags.UseActualCasterModifiers, u => u.modifiers, r => r.cachedCasterModifiers);

    /// <summary>
    /// The flag only sets which source is tried first; the other is the fallback. Before a cast's
    /// first effect is added there is no record, so even an unflagged effect reads the caster's
    /// current values.
    /// </summary>
    private T Lookup<T>(EffectRef effectRef, CastContext context, EffectFlags flag, Func<UnitState, T> fromUnit, Func<EffectExecutionState, T> fromRecord)
    {
        var hasUnit = State.units.TryGetValue(context.casterId, out var unit);
        var hasRecord = State.effectExecutionRecords.TryGetValue(context.rootInstanceId, out var record);
        if ((effectRef.flags & flag) != 0)
        {
            if (hasUnit) return fromUnit(unit!);
            if (hasRecord) return fromRecord(record!);
        }
        else
        {
            if (hasRecord) return fromRecord(record!);
            if (hasUnit) return fromUnit(unit!);
        }
        // Reached only when both the caster and the cast record are missing.
        throw new InvalidOperationException("Can't resolve spawn parameters: neither caster or root effect exist"
            + $" for effect {effectRef.id} and context casterId:{context.casterId}"
            + $" rootEffectId:{context.rootInstanceId} parentId:{context.parentInstanceId}");
    }
}

public static class EventUtility
{
    public static void AddEvent(IWorld world, Event e, long seed)
    {
        // The id comes from the caller's seed and the event's own seed, not from a counter. It
        // must be set before the two additions below, which both use it.
        e.id = Brask.Rules.Random.RandomHelper.Range(0, 2147483647, Brask.Rules.Random.RandomHelper.CombineSeed(seed, TypesCache.GetSeed(e)));
        e.timestampMS = world.state.timestampSimMS;
        world.state.events.Add(e.id, e);
        // Current from the step that raises it: a trigger on a unit that dies must see the death in the same
        // step, because the death ends every effect on the unit.
        world.state.thisFrameEvents?.Add(e.id);
    }

    public static void OnUnitDeath(IWorld world, int unitId) => AddEvent(world, new UnitDeathEvent { unitId = unitId }, unitId);

    /// <summary>
    /// Seeds with the effect's instance id rather than the target's, so two effects resolving on
    /// one unit in the same step use different seeds.
    /// </summary>
    public static void OnEffectResolvedOnTarget(IWorld world, IEffectOnPlayer effect) =>
        AddEvent(world, new EffectResolvedOnTargetEvent
        {
            casterUnitId = effect.casterId,
            casterPlayerIndex = effect.casterPlayerIndex,
            targetUnitId = effect.targetId,
            effectRef = effect.baseEffectRef,
            effectId = effect.instanceId,
        }, effect.instanceId);
}
