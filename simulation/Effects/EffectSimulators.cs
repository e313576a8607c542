/*
 * Chooses and runs the logic for each kind of effect. EffectSimulatorResolver fills a registry
 * from state class to simulator when it is built, and Resolve then answers by the runtime class of
 * the effect it is given. Callers hold the untyped IEffectSimulator; EffectSimulator<T> casts the
 * state and passes each call on to the typed override. One simulator instance serves all effects
 * of its class, so anything that belongs to a single effect has to live in its state and not in a
 * simulator field.
 */
using Brask.Core.Portable;

namespace Brask.Simulation.Effects;

/// <summary>Starts, advances and finishes the effects of one state class.</summary>
public interface IEffectSimulator
{
    void OnStart(IWorld world, IEffectState effect);
    void OnUpdate(IWorld world, IEffectState effect, Fix64 dt);
    void OnFinish(IWorld world, IEffectState effect);
}

/// <summary>
/// Explicit interface methods keep the casts here, so subclasses see only their own state class. A
/// simulator registered for a class that is not a T fails with an InvalidCastException on its first
/// call.
/// </summary>
public abstract class EffectSimulator<T> : IEffectSimulator where T : IEffectState
{
    void IEffectSimulator.OnStart(IWorld world, IEffectState effect) => OnStart(world, (T)effect);
    void IEffectSimulator.OnUpdate(IWorld world, IEffectState effect, Fix64 dt) => OnUpdate(world, (T)effect, dt);
    void IEffectSimulator.OnFinish(IWorld world, IEffectState effect) => OnFinish(world, (T)effect);

    public abstract void OnStart(IWorld world, T effect);
    public abstract void OnUpdate(IWorld world, T effect, Fix64 dt);
    public abstract void OnFinish(IWorld world, T effect);
}

/// <summary>
/// Leaves only OnStart for a subclass to write, since update and finish are already empty; both
/// stay overridable.
/// </summary>
public abstract class OnStartEffectSimulator<T> : EffectSimulator<T> where T : IEffectState
{
    public override void OnUpdate(IWorld world, T effect, Fix64 dt) { }
    public override void OnFinish(IWorld world, T effect) { }
}

/// <summary>
/// The mirror case: the subclass writes OnFinish, and time passing does nothing.
/// </summary>
public abstract class OnFinishEffectSimulator<T> : EffectSimulator<T> where T : IEffectState
{
    public override void OnStart(IWorld world, T effect) { }
    public override void OnUpdate(IWorld world, T effect, Fix64 dt) { }
}

/// <summary>For effects that matter only by lasting (modifiers, immunities, dummies).</summary>
public sealed class StubEffectSimulator : IEffectSimulator
{
    public void OnStart(IWorld world, IEffectState effect) { }
    public void OnUpdate(IWorld world, IEffectState effect, Fix64 dt) { }
    public void OnFinish(IWorld world, IEffectState effect) { }
}

public interface IEffectSimulatorResolver
{
    IEffectSimulator Resolve(IEffectState effect);
}

public sealed class EffectSimulatorResolver : IEffectSimulatorResolver
{
    private readonly FuncVisitor<IEffectState, IEffectSimulator> _map = new();

    /// <summary>
    /// Without a registry from the caller, the four search and aura simulators share a new, empty
    /// one that this constructor hands to nobody else.
    /// </summary>
    public EffectSimulatorResolver(GameplayConfigRef? configRef) : this(configRef, new FuncVisitor<SearchEffectBaseRef, IUnitSearcher>())
    {
    }

    /// <summary>The search and aura simulators share <paramref name="searchers"/>, by search record class.</summary>
    public EffectSimulatorResolver(GameplayConfigRef? configRef, FuncVisitor<SearchEffectBaseRef, IUnitSearcher> searchers)
    {
        // One stub can stand for several classes because it has no fields.
        var stub = new StubEffectSimulator();
        _map.Register<AddCoinsEffect>(new AddCoinsEffectSimulator());
        _map.Register<DispelEffect>(new DispelEffectSimulator());
        _map.Register<PersistentAtPointEffect>(new PersistentAtPointEffectSimulator());
        _map.Register<PersistentOnTargetEffect>(new PersistentOnTargetEffectSimulator());
        _map.Register<TriggerOnTargetEffect>(new TriggerOnTargetEffectSimulator());
        _map.Register<TriggerAtPointEffect>(new TriggerAtPointEffectSimulator());
        _map.Register<ChanceEffectOnTarget>(new ChanceEffectOnTargetSimulator());
        _map.Register<ChanceEffectAtPoint>(new ChanceEffectAtPointSimulator());
        _map.Register<InstantDeathEffect>(new InstantDeathEffectSimulator());
        _map.Register<FilterEffect>(new FilterEffectSimulator());
        _map.Register<SetEffectAtPoint>(new SetEffectAtPointSimulator());
        _map.Register<SetEffectOnTarget>(new SetEffectOnTargetSimulator());
        _map.Register<SearchEffectAtPoint>(new SearchEffectAtPointSimulator(searchers));
        _map.Register<SearchEffectOnTarget>(new SearchEffectOnTargetSimulator(searchers));
        _map.Register<AuraEffectAtPoint>(new AuraEffectAtPointSimulator(searchers));
        _map.Register<AuraEffectOnTarget>(new AuraEffectOnTargetSimulator(searchers));
        _map.Register<ModifierEffect>(stub);
        _map.Register<ImmunityEffect>(stub);
        _map.Register<DummyEffect>(stub);
        _map.Register<DummyPlayerEffect>(stub);
        _map.Register<ConditionalEffect>(new ConditionalEffectSimulator());
    }

    // The simulator of each state class, found once: the registry's own lookup calls a function per visit.
    private readonly Dictionary<Type, IEffectSimulator> _byClass = new();

    public IEffectSimulator Resolve(IEffectState effect)
    {
        var type = effect.GetType();
        // Visit runs before Add, so if it throws for a state class, no entry is left behind. Later
        // effects of the same class skip the registry and get the same instance.
        if (!_byClass.TryGetValue(type, out var simulator)) _byClass.Add(type, simulator = _map.Visit(effect));
        return simulator;
    }
}
