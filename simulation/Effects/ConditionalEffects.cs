/*
 * Checks a conditional effect's condition on every update and places or ends a child effect on the
 * target unit accordingly. The simulator asks the resolver for the evaluator that fits the
 * condition record, and the typed base class casts the record before evaluating it. Aggregate
 * conditions resolve their sub-conditions through the same resolver, so they can nest. The
 * effect's isEffectActive flag carries the progress from one update to the next, which leaves the
 * simulator without per-effect state.
 */
using Brask.Core.Portable;
using Brask.Rules.Random;

namespace Brask.Simulation.Effects;

/// <summary>Puts the child record on the unit when the condition first holds and ends it when it first fails afterwards.</summary>
public sealed class ConditionalEffectSimulator : EffectSimulator<ConditionalEffect>
{
    private readonly IEffectConditionResolver _conditionResolver = new EffectConditionResolver();

    public override void OnStart(IWorld world, ConditionalEffect effect) { }

    public override void OnFinish(IWorld world, ConditionalEffect effect) { }

    public override void OnUpdate(IWorld world, ConditionalEffect effect, Fix64 dt)
    {
        var record = effect.effectRef;
        var holds = _conditionResolver.GetCondition(record.condition!).EvaluateCondition(world, effect, record.condition!);
        if (holds && !effect.isEffectActive)
        {
            var unit = world.GetUnit(effect.targetId);
            // The seed mixes simulation time with the instance id, so it comes from world state
            // alone and differs between effects in one step. The child context also records this
            // effect as parent, which the ending branch relies on to find the child.
            world.ResolveEffectOnTarget(record.childEffect!, unit.id, unit.position, FVector2.zero,
                effect.GetCastContextForChildEffect(RandomHelper.CombineSeed((long)world.state.timestampSimMS, effect.instanceId)));
            // Without this, each further update with the condition holding would place another
            // child.
            effect.isEffectActive = true;
        }
        else if (!holds && effect.isEffectActive)
        {
            // Both ids are compared because the unit may carry the same record from another
            // parent. Setting the duration to zero leaves the list unchanged while it is being
            // walked.
            foreach (var child in world.GetUnit(effect.targetId).effects)
                if (child.parentInstanceId == effect.instanceId && child.baseEffectRef.id == record.childEffect!.id)
                    child.duration = Fix64.Zero;
        }
    }
}

public interface IEffectConditionResolver
{
    IEffectCondition GetCondition(EffectConditionRef conditionRef);
}

public interface IEffectCondition
{
    bool EvaluateCondition(IWorld world, ConditionalEffect effect, EffectConditionRef conditionRef);
}

public sealed class EffectConditionResolver : IEffectConditionResolver
{
    private readonly FuncVisitor<EffectConditionRef, IEffectCondition> _providerMap = new();

    /// <summary>
    /// Hands itself to the aggregate evaluator, so sub-conditions go through this same map; the
    /// map's initializer has already run by then.
    /// </summary>
    public EffectConditionResolver() => _providerMap.Register<AggregateEffectConditionRef>(new AggregateEffectConditionProvider(this));

    public IEffectCondition GetCondition(EffectConditionRef conditionRef) => _providerMap.Visit(conditionRef);
}

public abstract class TypedEffectConditionProvider<TRef> : IEffectCondition where TRef : EffectConditionRef
{
    /// <summary>
    /// Guards the pairing made at registration: a record of the wrong type throws with both type
    /// names instead of counting as a false condition.
    /// </summary>
    public virtual bool EvaluateCondition(IWorld world, ConditionalEffect effect, EffectConditionRef conditionRef) =>
        conditionRef is TRef typed
            ? TypedEvaluateCondition(world, effect, typed)
            : throw new InvalidOperationException($"Invalid condition ref type. {conditionRef.id}  Expected {typeof(TRef).Name} recieved {conditionRef.GetType().Name}");

    protected abstract bool TypedEvaluateCondition(IWorld world, ConditionalEffect effect, TRef conditionRef);
}

public sealed class AggregateEffectConditionProvider(IEffectConditionResolver conditionResolver) : TypedEffectConditionProvider<AggregateEffectConditionRef>
{
    private readonly IEffectConditionResolver _conditionResolver = conditionResolver;

    protected override bool TypedEvaluateCondition(IWorld world, ConditionalEffect effect, AggregateEffectConditionRef conditionRef) => conditionRef.mode switch
    {
        AggregateConditionMode.ANY => EvaluateAny(world, effect, conditionRef),
        AggregateConditionMode.ALL => EvaluateAll(world, effect, conditionRef),
        _ => throw new InvalidOperationException($"Evaluator missing for aggregate condition mode {conditionRef.mode}"),
    };

    /// <summary>
    /// Stops at the first sub-condition that fails, so later ones are not evaluated; an empty list
    /// holds.
    /// </summary>
    public bool EvaluateAll(IWorld world, ConditionalEffect effect, AggregateEffectConditionRef conditionRef)
    {
        foreach (var sub in conditionRef.subConditions!)
            if (!_conditionResolver.GetCondition(sub).EvaluateCondition(world, effect, sub)) return false;
        return true;
    }

    /// <summary>
    /// Stops at the first sub-condition that holds; an empty list does not hold, the opposite of
    /// EvaluateAll.
    /// </summary>
    public bool EvaluateAny(IWorld world, ConditionalEffect effect, AggregateEffectConditionRef conditionRef)
    {
        foreach (var sub in conditionRef.subConditions!)
            if (_conditionResolver.GetCondition(sub).EvaluateCondition(world, effect, sub)) return true;
        return false;
    }
}
