/*
 * Advances the match state in separate passes, each doing one job on the shared WorldState for a
 * step of length dt. Several passes feed one another: the per-unit effect lists are rebuilt from
 * the world's effects, the modifier pass turns those lists into modifiers, and the stats pass
 * folds the modifiers into behaviour flags. The lifecycle pass ends a dying unit's effects by
 * cutting their duration to zero, and the effects pass then finishes them. Scratch lists kept in
 * fields are emptied before a pass returns, so they carry nothing from one step to the next.
 */
using Brask.Rules.Random;
using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>One simulation pass of the frame step.</summary>
public interface ISimulator
{
    void Simulate(IWorld world, Fix64 dt);
}

/// <summary>Rebuilds each unit's effect list from the world's effects, before the inputs, paused or not.</summary>
public sealed class Simulator_ValidateNonSerializedFields : ISimulator
{
    public void Simulate(IWorld world, Fix64 dt)
    {
        var state = world.state;
        foreach (var unit in state.units.Values)
        {
            // A unit may arrive without a list; once made, it is cleared and refilled rather than
            // replaced.
            unit.effects ??= new List<IEffectOnPlayer>();
            unit.effects.Clear();
        }
        foreach (var effect in state.effects.Values)
        {
            if (effect is not IEffectOnPlayer onUnit) continue;
            // A finished effect stays in the world for a further 200 ms and may outlast its unit,
            // so a missing target is accepted for it. A running effect without its target is a
            // broken state and throws.
            if (state.units.TryGetValue(onUnit.targetId, out var unit)) unit.effects.Add(onUnit);
            else if (!effect.isFinished)
                throw new InvalidOperationException($"Target unit {onUnit.targetId}" + $" for effect {effect.baseEffectRef.id} of type {effect.GetType().Name}" + " doesn't exist");
        }
    }
}

/// <summary>Once per match: the player units and their global effects.</summary>
public sealed class Simulator_Initializer : ISimulator
{
    private readonly SimulationParameters simParams;

    public Simulator_Initializer(SimulationParameters simParams, GameplayConfigRef? configRef, ILevelManager levelManager) => this.simParams = simParams;

    public void Simulate(IWorld world, Fix64 dt)
    {
        var state = world.state;
        // The flag lives in the state, not in this object, so a state that was already set up is
        // not given its units twice, even by a new simulator.
        if (state.presetComplete) return;
        state.presetComplete = true;
        var count = simParams.players.Length;
        for (var p = 0; p < count; p++)
        {
            // Built only from the player index, the match's creation time and the player count, so
            // the same match gives each player the same seed on every run.
            var seed = (long)RandomHelper.CombineSeed(p, state.timestampCreatedMS, count);
            var unit = world.CreateUnit(simParams.players[p].unitRef, p, seed, 0, 1, 1);
            state.players[p].unitId = unit.id;
        }
        // A second loop, so that all player units exist before the first global effect is
        // resolved; an effect of player 0 can already find player 1's unit.
        for (var p = 0; p < count; p++)
        {
            var effects = simParams.players[p].globalEffects ?? [];
            var unitId = state.players[p].unitId;
            for (var i = 0; i < effects.Count; i++)
                world.ResolveEffectOnTarget(effects[i], unitId, FVector2.zero, FVector2.zero,
                    SimulationUtility.CreateCastContext(effects[i], unitId, p, EffectTrigger.Global, i));
        }
    }
}

/// <summary>Keeps events for 200 ms of simulated time and lists the current ones.</summary>
public sealed class Simulator_Events : ISimulator
{
    /// <summary>
    /// Ids are collected first and removed afterwards, because the events cannot be removed while
    /// they are being enumerated.
    /// </summary>
    private readonly List<int> eventIdsCache = new();

    public void Simulate(IWorld world, Fix64 dt)
    {
        var state = world.state;
        var current = state.thisFrameEvents ??= new OrderedHashSet<int>();
        // Strictly more than 200: an event stamped 1000 is still kept at 1200 and, with 50 ms
        // steps, goes at 1250.
        foreach (var e in state.events.Values)
            if (state.timestampSimMS - e.timestampMS > 200) eventIdsCache.Add(e.id);
        foreach (var id in eventIdsCache)
        {
            state.events.Remove(id);
            current.Remove(id);
        }
        eventIdsCache.Clear();
        // The current set lists every event left, in the events' order. New events join both as they are raised,
        // so the set is rebuilt only when it strayed (a state made elsewhere): rebuilding it every step would
        // allocate a set entry per event.
        if (!ListsInOrder(current, state.events))
        {
            current.Clear();
            foreach (var id in state.events.Keys) current.Add(id);
        }
    }

    private static bool ListsInOrder(OrderedHashSet<int> set, OrderedCollections.OrderedDictionary<int, Event> events)
    {
        // With equal counts, the pairwise walk below cannot leave keys over. A set of 3, 5 against
        // events 5, 3 has the right members but fails on order, so it is rebuilt.
        if (set.Count != events.Count) return false;
        var keys = events.Keys.GetEnumerator();
        foreach (var id in set)
            if (!keys.MoveNext() || keys.Current != id) return false;
        return true;
    }
}

public sealed class Simulator_UnitModifiers : ISimulator
{
    public void Simulate(IWorld world, Fix64 dt)
    {
        foreach (var unit in world.state.units.Values)
        {
            // Units that are no longer alive keep the modifiers of their last living step.
            if (unit.activity != UnitActivity.Alive) continue;
            // Rebuilt from nothing each step, so a modifier disappears once its effect is no
            // longer in the unit's list.
            unit.modifiers.Clear();
            foreach (var effect in unit.effects)
                if (effect is ModifierEffect modifier)
                    unit.modifiers.Add(world.ResolveModifier(modifier.casterPlayerIndex, modifier.effectRef, world.effectTree.GetSpawnParameters(modifier)));
        }
    }
}

/// <summary>
/// Match time grows only while the timer is not paused; other passes measure by timestampSimMS,
/// which this does not touch.
/// </summary>
public sealed class Simulator_Timer : ISimulator
{
    public void Simulate(IWorld world, Fix64 dt)
    {
        var timer = world.state.timer;
        if (!timer.isPaused) timer.time += dt;
    }
}

/// <summary>Alive → Dead → Destroying → Destroyed → removed, one stage per step; the sub-steps run in reverse order.</summary>
public sealed class Simulator_UnitLifecycle : ISimulator
{
    private readonly List<int> ids = new();

    /// <summary>
    /// Going from the last stage to the first keeps a unit from passing through two stages in one
    /// call. A unit that dies in step 1 is Destroying in step 2, Destroyed in step 3 and removed in
    /// step 4, which leaves time for its effects to finish.
    /// </summary>
    public void Simulate(IWorld world, Fix64 dt)
    {
        var state = world.state;
        foreach (var unit in state.units.Values)
            if (unit.activity == UnitActivity.Destroyed) ids.Add(unit.id);
        foreach (var id in ids) state.units.Remove(id);
        ids.Clear();

        foreach (var unit in state.units.Values)
        {
            if (unit.activity != UnitActivity.Destroying) continue;
            // By now the effects cut short at death must have been finished by the effects pass;
            // one still running would lose its target, so this throws.
            if (unit.effects.Any(e => !e.isFinished))
                throw new InvalidOperationException($"Unit {unit.unitRef.id} with id {unit.id} is about to be destroyed" + $" but it has {unit.effects.Count} active effect(s)"
                    + " [" + string.Join(",", unit.effects.Select(e => $"{e.baseEffectRef.id} {e.instanceId}")) + "]");
            unit.activity = UnitActivity.Destroyed;
        }

        foreach (var unit in state.units.Values)
            if (unit.activity == UnitActivity.Dead) unit.activity = UnitActivity.Destroying;

        foreach (var unit in state.units.Values)
        {
            if (unit.activity != UnitActivity.Alive || unit.health > Fix64.Zero) continue;
            unit.activity = UnitActivity.Dead;
            // Removes any overshoot: a unit hit down to -15 is left with exactly 0.
            unit.health = Fix64.Zero;
            // Zero duration makes the effects pass finish them in the normal way, with OnFinish
            // called, instead of dropping them here.
            foreach (var effect in unit.effects) effect.duration = Fix64.Zero;
            unit.timestampDeadMs = state.timestampSimMS;
            // Called last, so the death is raised on a unit whose activity, health and time of
            // death are already set.
            EventUtility.OnUnitDeath(world, unit.id);
        }
    }
}

public sealed class Simulator_PlayerStatistics : ISimulator
{
    public Simulator_PlayerStatistics(GameplayConfigRef? configRef)
    {
    }

    public void Simulate(IWorld world, Fix64 dt)
    {
        // A running peak sampled once per call: coins gained and lost again between two calls
        // leave no trace.
        foreach (var player in world.state.players)
            if (player.coins > player.statistics.maxCoinsCollected) player.statistics.maxCoinsCollected = player.coins;
    }
}

public sealed class Simulator_Stats : ISimulator
{
    public void Simulate(IWorld world, Fix64 dt)
    {
        foreach (var unit in world.state.units.Values)
        {
            if (unit.activity != UnitActivity.Alive) continue;
            // Starts from the innate flags each step and only adds to them, so a flag granted by a
            // modifier falls away with it. Innate 001 with a modifier of 100 gives 101, whatever
            // the order of the modifiers.
            var behaviour = unit.innateBehaviour;
            foreach (var modifier in unit.modifiers)
                if (modifier is UnitBehaviourModifier b) behaviour |= b.effectRef.behaviour;
            unit.behaviour = behaviour;
        }
    }
}

/// <summary>Starts, advances, finishes and, 200 ms after the finish, removes every effect; repeats until all have started.</summary>
public sealed class Simulator_Effects : ISimulator
{
    public const int DELAY_BEFORE_REMOVE_MS = 200;
    /// <summary>
    /// Bounds a chain in which each starting effect adds another. The first sweep starts the first
    /// link and the twelfth sweep the twelfth; a thirteenth waits for the next step.
    /// </summary>
    private const int MaxSweeps = 12;

    private readonly IEffectSimulatorResolver effectSimulatorResolver;
    private readonly List<IEffectState> thisFrameEffects = new(100);

    public Simulator_Effects(IEffectSimulatorResolver effectSimulatorResolver) => this.effectSimulatorResolver = effectSimulatorResolver;

    public void Simulate(IWorld world, Fix64 dt)
    {
        var state = world.state;
        var s = state.timestampSimMS;
        for (var sweep = 1; sweep <= MaxSweeps; sweep++)
        {
            // Works on a copy because the simulator callbacks and RemoveEffect may change the
            // world's effects during the loop. Effects added meanwhile are picked up by the next
            // sweep.
            thisFrameEffects.AddRange(state.effects.Values);
            foreach (var e in thisFrameEffects)
            {
                if (e.isFinished)
                {
                    // Finished at 1000 means removed from 1200 on; in later sweeps of the
                    // finishing step the difference is 0, so the effect stays.
                    if (s - e.finishTimestampMS >= DELAY_BEFORE_REMOVE_MS)
                    {
                        world.RemoveEffect(e);
                    }
                    continue;
                }
                var simulator = effectSimulatorResolver.Resolve(e);
                if (!e.isStarted)
                {
                    // Marked before OnStart and whatever the phase, so an effect starts once and
                    // one held back by the phase does not cause further sweeps.
                    e.isStarted = true;
                    e.startTimestampMS = s;
                    simulator.OnStart(world, e);
                }
                // True when the current phase has no bit outside the effect's mask. Phase 010
                // passes mask 110 but not mask 100; an effect that does not pass gets no update
                // and its elapsed time stands still.
                if ((state.phase & ~e.baseEffectRef.executionWorldPhase) == 0)
                {
                    var a = Fix64.Zero;
                    // A later sweep in the same step finds the timestamp equal to s and passes
                    // zero time to OnUpdate, so dt is not counted twice.
                    if (e.timestampUpdatedMS < s)
                    {
                        // Caps the step so that elapsed time lands exactly on the duration: 1.00
                        // long with 0.97 elapsed and a dt of 0.05 advances by 0.03. The floor of
                        // zero matters when a duration was cut below the elapsed time, which would
                        // otherwise run backwards.
                        var left = Fix64.Max(e.duration - e.elapsedTime, Fix64.Zero);
                        var timeScale = world.modifiers.commonQuery.GetResult(e).timeScale;
                        a = Fix64.Min(dt * timeScale, left);
                    }
                    e.elapsedTime += a;
                    e.timestampUpdatedMS = s;
                    simulator.OnUpdate(world, e, a);
                }
                // Outside the phase check, so an effect cut to zero duration finishes even in a
                // phase where it may not update. An effect of zero duration starts and finishes in
                // the same sweep.
                if (e.elapsedTime >= e.duration)
                {
                    e.finishTimestampMS = s;
                    e.isFinished = true;
                    simulator.OnFinish(world, e);
                }
            }
            thisFrameEffects.Clear();
            if (!AnyUnstarted(state)) break;
        }
    }

    private static bool AnyUnstarted(WorldState state)
    {
        foreach (var e in state.effects.Values)
            if (!e.isStarted) return true;
        return false;
    }
}
