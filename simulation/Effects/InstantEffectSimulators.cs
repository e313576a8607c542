/*
 * Runs effects whose whole work is done in OnStart, on the state the effect carries. Some write
 * straight into the world: coins, health, or the duration of other effects. The rest resolve child
 * records through ResolveEffectAtPoint or ResolveEffectOnTarget, which build a new effect for each
 * child. A child's cast context comes from its parent and an index: 0 where one child at most is
 * resolved, the list position in the set simulators.
 */
using Brask.Rules.Random;

namespace Brask.Simulation.Effects;

// Effects that do all their work when they start.

public sealed class AddCoinsEffectSimulator : OnStartEffectSimulator<AddCoinsEffect>
{
    public override void OnStart(IWorld world, AddCoinsEffect effect)
    {
        if (effect.HaveAmount) world.players[effect.casterPlayerIndex].coins += effect.coins;
    }
}

public abstract class ChanceEffectSimulator<T> : OnStartEffectSimulator<T> where T : ChanceEffect
{
    public override void OnStart(IWorld world, T effect)
    {
        // The instance id is the only seed, so the roll hangs on the effect instance and not on
        // how many rolls came before it.
        var roll = RandomHelper.Range(1, 101, effect.instanceId);
        // A roll equal to the chance succeeds: at chance 30, a roll of 30 picks successEffect and
        // 31 picks failureEffect. Rolls are whole numbers, so 30.5 acts like 30.
        var picked = Fix64.FromInt32(roll) <= effect.chance ? effect.effectRef.successEffect : effect.effectRef.failureEffect;
        // A record may leave either branch empty; that outcome then resolves nothing.
        if (picked is not null) ApplyEffect(world, effect, picked);
    }

    protected abstract void ApplyEffect(IWorld world, T effect, EffectRef effectRef);
}

public sealed class ChanceEffectAtPointSimulator : ChanceEffectSimulator<ChanceEffectAtPoint>
{
    protected override void ApplyEffect(IWorld world, ChanceEffectAtPoint effect, EffectRef effectRef) =>
        world.ResolveEffectAtPoint(effectRef, effect.sourcePos, effect.targetPos, effect.impactDirection, effect.GetCastContextForChildEffect(0));
}

public sealed class ChanceEffectOnTargetSimulator : ChanceEffectSimulator<ChanceEffectOnTarget>
{
    protected override void ApplyEffect(IWorld world, ChanceEffectOnTarget effect, EffectRef effectRef) =>
        world.ResolveEffectOnTarget(effectRef, effect.targetId, effect.sourcePos, effect.impactDirection, effect.GetCastContextForChildEffect(0));
}

public sealed class DispelEffectSimulator : OnStartEffectSimulator<DispelEffect>
{
    public override void OnStart(IWorld world, DispelEffect effect)
    {
        // Matching effects are ended with a zero duration and stay in the list, so the list is not
        // changed while it is walked.
        foreach (var other in world.GetUnit(effect.targetId).effects)
            if ((other.baseEffectRef.flags & EffectFlags.IgnoresDispel) == 0 && effect.Match(other))
                other.duration = Fix64.Zero;
    }
}

public sealed class FilterEffectSimulator : OnStartEffectSimulator<FilterEffect>
{
    public override void OnStart(IWorld world, FilterEffect effect)
    {
        var unit = world.GetUnit(effect.targetId);
        // childEffect is read only once the unit has passed the filters; a unit that fails them
        // gets nothing.
        if (EffectUtility.CheckEffectFilters(world, effect.effectRef.filters, unit, false))
            world.ResolveEffectOnTarget(effect.effectRef.childEffect!, effect.targetId, effect.sourcePos, effect.impactDirection, effect.GetCastContextForChildEffect(0));
    }
}

public sealed class InstantDeathEffectSimulator : OnStartEffectSimulator<InstantDeathEffect>
{
    public override void OnStart(IWorld world, InstantDeathEffect effect)
    {
        var unit = world.GetUnit(effect.targetId);
        unit.health = Fix64.Zero;
        effect.pos = unit.position;
    }
}

public sealed class SetEffectAtPointSimulator : OnStartEffectSimulator<SetEffectAtPoint>
{
    public override void OnStart(IWorld world, SetEffectAtPoint effect)
    {
        var list = effect.effectRef.effectRefs!;
        // The index goes into each child's context, so reordering the records also changes which
        // index a child is given.
        for (var i = 0; i < list.Count; i++)
            world.ResolveEffectAtPoint(list[i], effect.sourcePos, effect.targetPos, effect.impactDirection, effect.GetCastContextForChildEffect(i));
    }
}

public sealed class SetEffectOnTargetSimulator : OnStartEffectSimulator<SetEffectOnTarget>
{
    public override void OnStart(IWorld world, SetEffectOnTarget effect)
    {
        var list = effect.effectRef.effectRefs!;
        for (var i = 0; i < list.Count; i++)
            world.ResolveEffectOnTarget(list[i], effect.targetId, effect.sourcePos, effect.impactDirection, effect.GetCastContextForChildEffect(i));
    }
}
