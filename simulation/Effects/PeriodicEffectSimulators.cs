/*
 * Runs effects that resolve a child record again and again, at a point or on a unit. OnStart sets
 * the period counter to zero, and each OnUpdate lets EffectUtility.UpdatePersistent advance it
 * from the elapsed time, then resolves one child for each period gained. The counter lives in the
 * effect state, so one simulator can serve many effects.
 */
namespace Brask.Simulation.Effects;

/// <summary>Resolves the child record once per interval reached; a step across several intervals resolves several.</summary>
public sealed class PersistentAtPointEffectSimulator : EffectSimulator<PersistentAtPointEffect>
{
    public override void OnStart(IWorld world, PersistentAtPointEffect effect) => effect._period = 0;

    public override void OnUpdate(IWorld world, PersistentAtPointEffect effect, Fix64 dt)
    {
        var previous = effect._period;
        EffectUtility.UpdatePersistent(effect.elapsedTime, effect.interval, effect.effectRef.startsImmediately, effect.periods, ref effect._period, out var finished);
        // The period number is the child's seed: a counter going from 2 to 5 resolves children 2,
        // 3 and 4, and an unchanged counter resolves none.
        for (var seed = previous; seed < effect._period; seed++)
            world.ResolveEffectAtPoint(effect.effectRef.effectRef!, effect.sourcePos, effect.targetPos, effect.direction, effect.GetCastContextForChildEffect(seed));
        // Resolution gives these effects the maximum duration, so the end comes from here, after
        // the last children are resolved.
        if (finished) effect.duration = Fix64.Zero;
    }

    public override void OnFinish(IWorld world, PersistentAtPointEffect effect) { }
}

public sealed class PersistentOnTargetEffectSimulator : EffectSimulator<PersistentOnTargetEffect>
{
    public override void OnStart(IWorld world, PersistentOnTargetEffect effect) => effect.period = 0;

    public override void OnUpdate(IWorld world, PersistentOnTargetEffect effect, Fix64 dt)
    {
        // Refreshed on each update so that the stored position follows the unit.
        effect.worldPos = world.GetUnit(effect.targetId).position;
        var previous = effect.period;
        EffectUtility.UpdatePersistent(effect.elapsedTime, effect.interval, effect.effectRef.startsImmediately, effect.periods, ref effect.period, out var finished);
        for (var seed = previous; seed < effect.period; seed++)
            world.ResolveEffectOnTarget(effect.effectRef.effectRef!, effect.targetId, effect.sourcePos, effect.direction, effect.GetCastContextForChildEffect(seed));
        if (finished) effect.duration = Fix64.Zero;
    }

    public override void OnFinish(IWorld world, PersistentOnTargetEffect effect) { }
}
