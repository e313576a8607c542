/*
 * Carries the identity of a cast from an effect to its children, and folds a caster's modifiers
 * into one result, such as a time scale. A query takes its modifier list from the execution tree,
 * starts from a factory value, drops modifiers whose tag the effect lacks and passes the rest
 * through the handlers chained by Accumulate. EffectExecutionState is the record the tree keeps
 * for a cast under its root instance id, and it supplies the frozen modifiers. Queries hold no
 * per-effect state, so one built at construction, as in EffectModifierQueryVariants, serves many
 * effects.
 */
namespace Brask.Simulation.Effects;

/// <summary>How a new effect is cast: by whom, in which cast tree, under which parent, with which extra seed.</summary>
public sealed class CastContext
{
    public CastContext(int playerIndex, int casterId, long rootInstanceId, long parentInstanceId, long additionalPerInstanceSeed)
    {
        this.playerIndex = playerIndex;
        this.casterId = casterId;
        this.rootInstanceId = rootInstanceId;
        this.parentInstanceId = parentInstanceId;
        this.additionalPerInstanceSeed = additionalPerInstanceSeed;
    }

    public int playerIndex { get; }
    public int casterId { get; }
    public long rootInstanceId { get; }
    public long parentInstanceId { get; }
    public long additionalPerInstanceSeed { get; }
}

public static class CastContextExt
{
    /// <summary>
    /// The child keeps the caster and the root, so it is looked up under the same cast record,
    /// while the effect itself becomes the parent: effect 7 under root 3 gives root 3 and parent 7.
    /// </summary>
    public static CastContext GetCastContextForChildEffect(this IEffectState effect, long seed) =>
        new(effect.casterPlayerIndex, effect.casterId, effect.rootInstanceId, effect.instanceId, seed);
}

/// <summary>The units a trigger captured from an event.</summary>
public struct CapturedCastContext
{
    public int casterUnitId;
    public int targetUnitId;

    public override readonly string ToString() => $"(caster={casterUnitId}, target={targetUnitId})";
}

/// <summary>One per cast tree: how many of its effects are in the world, and what the cast froze at its start.</summary>
public sealed class EffectExecutionState
{
    /// <summary>
    /// The tree raises it right after making the record, so it goes from 0 to 1 with the first
    /// effect; removal at 1 drops the whole record instead of storing 0.
    /// </summary>
    public int refCount;
    public SpawnParameters cachedSpawnParameters;
    public List<IModifier> cachedCasterModifiers = new();
}

public interface IModifier
{
    ModifierEffectRef baseEffectRef { get; }
}

public abstract class Modifier<TRef> : IModifier where TRef : ModifierEffectRef
{
    protected Modifier(TRef effectRef) => this.effectRef = effectRef;

    public TRef effectRef { get; }

    /// <summary>
    /// The same object as effectRef under its base type, so a query can test the record without
    /// knowing TRef.
    /// </summary>
    public ModifierEffectRef baseEffectRef => effectRef;
}

public sealed class EffectTimeScaleModifier : Modifier<ModifyEffectTimeScaleEffectRef>
{
    /// <summary>
    /// Converts the coefficient once, so the query adds fixed-point values and does no conversion
    /// per effect.
    /// </summary>
    public EffectTimeScaleModifier(ModifyEffectTimeScaleEffectRef effectRef) : base(effectRef) =>
        timeScaleCoef = Fix64.FromSingle(effectRef.timeScaleCoef);

    public Fix64 timeScaleCoef { get; }
}

public sealed class UnitBehaviourModifier : Modifier<ModifyUnitBehaviourEffectRef>
{
    public UnitBehaviourModifier(ModifyUnitBehaviourEffectRef effectRef) : base(effectRef)
    {
    }
}

public struct CommonModifier
{
    public Fix64 timeScale;
}

public sealed class EffectModifierQuery<TResult>
{
    /// <summary>
    /// The result goes by reference because TResult may be a struct, as CommonModifier is; a
    /// handler's change to a copy would be lost.
    /// </summary>
    public delegate void AccumulateFunc(ref TResult result, IModifier modifier);

    public delegate void AccumulateFunc<in TModifier>(ref TResult result, TModifier modifier);

    private readonly IEffectExecutionTree _tree;
    private readonly Func<TResult> _resultFactory;
    /// <summary>
    /// Null until Accumulate has been called; GetResult then returns the factory value unchanged.
    /// </summary>
    private readonly AccumulateFunc? _accumulateFunc;

    public EffectModifierQuery(IEffectExecutionTree tree, Func<TResult> resultFactory) : this(tree, resultFactory, null)
    {
    }

    private EffectModifierQuery(IEffectExecutionTree tree, Func<TResult> resultFactory, AccumulateFunc? accumulateFunc)
    {
        _tree = tree;
        _resultFactory = resultFactory;
        _accumulateFunc = accumulateFunc;
    }

    /// <summary>A new query that runs <paramref name="handler"/> for each <typeparamref name="TModifier"/>, then this query's own accumulation.</summary>
    public EffectModifierQuery<TResult> Accumulate<TModifier>(AccumulateFunc<TModifier> handler) where TModifier : IModifier
    {
        var previous = _accumulateFunc;
        // This query stays as it was, so the caller must use the returned one. The newest handler
        // runs first: adding A and then B runs B, then A, for each modifier.
        return new EffectModifierQuery<TResult>(_tree, _resultFactory, (ref TResult result, IModifier modifier) =>
        {
            // A modifier of another type skips only this handler and still reaches the earlier
            // ones.
            if (modifier is TModifier typed) handler(ref result, typed);
            previous?.Invoke(ref result, modifier);
        });
    }

    public TResult GetResult(IEffectState effect) => Internal_GetResult(effect.baseEffectRef, _tree.GetModifiers(effect));

    /// <summary>
    /// Works from a record and a context, so a result can be had before the effect has an instance.
    /// </summary>
    public TResult GetResult(EffectRef effectRef, CastContext castContext) =>
        Internal_GetResult(effectRef, _tree.GetModifiers(effectRef, castContext));

    private TResult Internal_GetResult(EffectRef effectRef, IReadOnlyList<IModifier> modifiers)
    {
        var result = _resultFactory();
        // By index: a foreach over the interface would allocate an enumerator for every effect in every step.
        for (var i = 0; i < modifiers.Count; i++)
        {
            var modifier = modifiers[i];
            // This test comes before the handlers, so a modifier whose record is not an
            // effect-stat record reaches none of them.
            if (modifier.baseEffectRef is not ModifyEffectStatEffectRef stat) continue;
            // An effect without tags matches no modifier and keeps the factory value.
            if (effectRef.tags is null || !effectRef.tags.Contains(stat.effectTag!)) continue;
            _accumulateFunc?.Invoke(ref result, modifier);
        }
        return result;
    }
}

public static class EffectExecutionTreeExtensions
{
    public static EffectModifierQuery<TResult> AggregateModifiers<TResult>(this IEffectExecutionTree tree, Func<TResult> resultSelector) =>
        new(tree, resultSelector);
}

public sealed class EffectModifierQueryVariants
{
    /// <summary>
    /// Coefficients are added to a start of 1, not multiplied: 0.5 and -0.3 give 1.2. The floor at
    /// zero applies after each addition, so order can matter: -1.5 then 0.5 gives 0.5, but 0.5 then
    /// -1.5 gives 0.
    /// </summary>
    public EffectModifierQueryVariants(IEffectExecutionTree tree) =>
        commonQuery = tree.AggregateModifiers(() => new CommonModifier { timeScale = Fix64.One })
            .Accumulate<EffectTimeScaleModifier>((ref CommonModifier result, EffectTimeScaleModifier modifier) =>
                result.timeScale = Fix64.Max(result.timeScale + modifier.timeScaleCoef, Fix64.Zero));

    public EffectModifierQuery<CommonModifier> commonQuery { get; }
}
