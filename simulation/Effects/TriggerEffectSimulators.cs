/*
 * Runs effects that wait for world events and answer them with a child record. Each update first
 * forgets visited events that are no longer current, then tests the unseen ones against the
 * record's triggers. Matches add to subCounter until activationCount is reached; that makes one
 * activation, handed to OnTriggered, which the subclasses resolve at a point or on the captured
 * unit. The effect ends itself when its activations reach the limit.
 */
using Brask.Rules.Random;

namespace Brask.Simulation.Effects;

/// <summary>Waits for matching world events and resolves the child record on each activation.</summary>
public abstract class TriggerEffectSimulator<T> : EffectSimulator<T> where T : TriggerEffect
{
    // The current events are walked from a copy: a child resolved on a unit raises an event, which joins the
    // current set while the walk is under way; it is looked at in the next update.
    private readonly List<int> _eventIds = new();
    // The current events of the update under way, read by the one predicate made for the simulator's life, so an
    // update allocates no closure.
    private OrderedHashSet<int>? _frameEvents;
    private readonly Predicate<int> _notCurrent;

    protected TriggerEffectSimulator() => _notCurrent = id => _frameEvents is null || !_frameEvents.Contains(id);

    public override void OnStart(IWorld world, T effect)
    {
        // An existing set is kept, so events already marked in it are not handled twice.
        effect.visitedEvents ??= new OrderedHashSet<int>();
        effect.subCounter = 0;
    }

    public override void OnUpdate(IWorld world, T effect, Fix64 dt)
    {
        var state = world.state;
        var frameEvents = state.thisFrameEvents;
        var visited = effect.visitedEvents ??= new OrderedHashSet<int>();
        if (visited.Count > 0)
        {
            _frameEvents = frameEvents;
            // Dropping ids that are no longer current keeps the set from growing over the effect's
            // life. With no current events it is emptied.
            visited.RemoveWhere(_notCurrent);
            _frameEvents = null;
        }
        var record = effect.effectRef;
        // A maxCount below 1 means no limit.
        var limit = record.maxCount >= 1 ? record.maxCount : int.MaxValue;
        if (effect.timesTriggered < limit && frameEvents is { Count: > 0 })
        {
            var done = false;
            _eventIds.Clear();
            _eventIds.AddRange(frameEvents);
            foreach (var id in _eventIds)
            {
                var e = state.events[id];
                // The time test comes first, so events older than the effect are skipped without
                // being marked. Add both marks the event and reports whether it was seen, so an
                // event that stays current over several updates counts once.
                if (e.timestampMS < effect.timestampCreatedMS || !visited.Add(id)) continue;
                var triggers = record.triggers;
                // One event can match several triggers of the record, and each match counts.
                for (var t = 0; triggers is not null && t < triggers.Count; t++)
                {
                    var trigger = triggers[t];
                    if (!EffectUtility.IsTriggered(world, effect, trigger, e, out var captured)) continue;
                    CastContext context;
                    // Another unit as captured caster gets a context of its own, still under this
                    // effect's player. If that unit is gone, the match is dropped before it is
                    // counted.
                    if (captured.casterUnitId == effect.casterId)
                        context = effect.GetCastContextForChildEffect(effect.timesTriggered);
                    else if (state.units.TryGetValue(captured.casterUnitId, out var newCaster))
                        context = SimulationUtility.CreateCastContext(record, newCaster.id, effect.casterPlayerIndex, EffectTrigger.None,
                            RandomHelper.CombineSeed(effect.instanceId, effect.timesTriggered));
                    else
                        continue;
                    effect.subCounter++;
                    // With activationCount 3, the first two matches stop here at 1 and 2; the
                    // third resets the counter and activates. The formula is evaluated anew on
                    // each match.
                    var needed = world.evaluator.Eval(effect.casterPlayerIndex, record.activationCount!);
                    if (needed > effect.subCounter) continue;
                    effect.subCounter = 0;
                    // Raised after the context was built, so the first activation is seeded with
                    // 0.
                    effect.timesTriggered++;
                    OnTriggered(world, effect, captured.targetUnitId, context);
                    if (effect.timesTriggered == limit)
                    {
                        done = true;
                        break;
                    }
                }
                if (done) break;
            }
        }
        if (effect.timesTriggered == limit) effect.duration = Fix64.Zero;
    }

    public override void OnFinish(IWorld world, T effect) { }

    protected abstract void OnTriggered(IWorld world, T effect, int targetUnitId, CastContext castContext);
}

public sealed class TriggerAtPointEffectSimulator : TriggerEffectSimulator<TriggerAtPointEffect>
{
    protected override void OnTriggered(IWorld world, TriggerAtPointEffect effect, int targetUnitId, CastContext castContext) =>
        world.ResolveEffectAtPoint(effect.effectRef.effectRef!, effect.sourcePos, effect.targetPos, effect.direction, castContext);
}

public sealed class TriggerOnTargetEffectSimulator : TriggerEffectSimulator<TriggerOnTargetEffect>
{
    /// <summary>
    /// The child lands on the unit captured from the event, not on the unit that carries the
    /// trigger.
    /// </summary>
    protected override void OnTriggered(IWorld world, TriggerOnTargetEffect effect, int targetUnitId, CastContext castContext) =>
        world.ResolveEffectOnTarget(effect.effectRef.effectRef!, targetUnitId, effect.sourcePos, effect.direction, castContext);
}
