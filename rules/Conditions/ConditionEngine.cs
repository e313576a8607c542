/*
 * Evaluates and watches conditions, each described by a record and paired with a state object made
 * by GetNewState. ConditionsRules picks a rules object by the record's type and forwards the call;
 * ConditionsListRules calls back into the engine for its sub-conditions, so lists can nest.
 * Listening registers receivers: a leaf whose condition holds announces its state, and a list's
 * receiver recognises that state by reference, re-evaluates the list and announces the list's own
 * state. Listening must therefore be given the same state objects that are kept and updated, and
 * it lasts until the returned token is disposed.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Exceptions;
using Portable.Reference;

namespace Brask.Rules.Conditions;

/// <summary>
/// The current value is not capped at the target: a counter at 12 with a target of 10 is reported
/// as 12 and 10.
/// </summary>
public readonly struct ConditionProgress
{
    public ConditionProgress(long currentValue, long targetValue)
    {
        this.currentValue = currentValue;
        this.targetValue = targetValue;
    }

    public long currentValue { get; }
    public long targetValue { get; }
}

/// <summary>The handle of one listening; disposing it the first time runs its job, later disposals do nothing.</summary>
public sealed class StartEventsListeningToken : IDisposable
{
    private bool _isDisposed;
    private readonly Action? _job;

    /// <summary>
    /// Without a job the token does nothing, which serves absent conditions and empty lists, so
    /// callers can dispose whatever they get without a null check.
    /// </summary>
    public StartEventsListeningToken(Action? job = null) => _job = job;

    public void Dispose()
    {
        if (_isDisposed) return;
        // Set before the job runs, so a job that disposes the token again, or throws, is not run a
        // second time.
        _isDisposed = true;
        _job?.Invoke();
    }
}

/// <summary>
/// Implemented both by the rules of a single kind and, through IConditionsRules, by the engine,
/// which is why a leaf receiver can work with either.
/// </summary>
public interface IConditionRules
{
    bool IsConditionPairCorrect(ConditionBaseRef? conditionRef, ConditionStateBase? state);
    bool IsConditionMet(ConditionBaseRef? conditionRef, ConditionStateBase? state);
    ConditionStateBase? GetNewState(ConditionBaseRef? conditionRef);
    IDisposable StartEventsListening(ConditionBaseRef? conditionRef, ConditionStateBase? state);
    bool HasProgress(ConditionBaseRef conditionRef);
    ConditionProgress GetProgress(ConditionBaseRef conditionRef, ConditionStateBase? state);
}

/// <summary>
/// Kept apart from IConditionRules because only some kinds depend on time; the engine tests for
/// this interface and reports the latest date for a kind without it.
/// </summary>
public interface IConditionTimeRules
{
    DateTime GetNextUpdateTime(ConditionBaseRef conditionRef, ConditionStateBase? state);
}

public interface IConditionsRules : IConditionRules, IConditionTimeRules
{
}

/// <summary>The rules of one condition kind: casts, inversion, pair checks and listening.</summary>
public abstract class ConditionRulesBase<TRef, TState> : IConditionRules where TRef : ConditionBaseRef where TState : ConditionStateBase
{
    protected readonly IEventReceiverRegistry _eventReceiverRegistry;

    protected ConditionRulesBase(IEventReceiverRegistry eventReceiverRegistry) => _eventReceiverRegistry = eventReceiverRegistry;

    public virtual bool IsConditionPairCorrect(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        // Two absent halves form a correct pair, while one absent half never does.
        if (conditionRef is null && state is null) return true;
        if (conditionRef is null || state is null) return false;
        // Only the types are compared, and subclasses pass; the values inside the state are not
        // examined.
        return state is TState && conditionRef is TRef;
    }

    public virtual bool IsConditionMet(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        // A record of another class fails at the cast. A null one passes the cast but cannot be
        // evaluated, so callers must filter it out first, as the engine does.
        var record = (TRef)conditionRef!;
        // The exclusive or flips the result for an inversed record: met becomes unmet and unmet
        // becomes met. Kinds implement only the plain meaning in IsConditionMetImpl and must not
        // apply inversed themselves, or it would cancel out.
        return IsConditionMetImpl(record, (TState?)state) ^ record.inversed;
    }

    public virtual ConditionStateBase? GetNewState(ConditionBaseRef? conditionRef) => GetNewStateImpl((TRef)conditionRef!);

    public virtual IDisposable StartEventsListening(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        // The token's job captures this very receiver, so disposing it unregisters the instance
        // registered here and leaves other listenings on the same condition alone.
        var receiver = GetNewEventReceiver((TRef)conditionRef!, (TState?)state);
        _eventReceiverRegistry.RegisterReceiver(receiver);
        return new StartEventsListeningToken(() => _eventReceiverRegistry.UnregisterReceiver(receiver));
    }

    public virtual bool HasProgress(ConditionBaseRef conditionRef) => HasProgressImpl((TRef)conditionRef);

    public virtual ConditionProgress GetProgress(ConditionBaseRef conditionRef, ConditionStateBase? state) => GetProgressImpl((TRef)conditionRef, (TState?)state);

    /// <summary>
    /// Progress is opt-in: a kind that answers true here must also override GetProgressImpl, whose
    /// default throws.
    /// </summary>
    protected virtual bool HasProgressImpl(TRef conditionRef) => false;

    protected virtual ConditionProgress GetProgressImpl(TRef conditionRef, TState? state) =>
        throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    protected abstract bool IsConditionMetImpl(TRef conditionRef, TState? state);

    protected abstract TState GetNewStateImpl(TRef conditionRef);

    protected abstract IEventReceiver GetNewEventReceiver(TRef conditionRef, TState? state);
}

/// <summary>
/// For kinds whose result does not depend on their state. They still carry an empty state object,
/// because a record with a null state is not a correct pair and because lists recognise a
/// sub-condition by its state's reference.
/// </summary>
public abstract class ConditionStatelessRules<TRef> : ConditionRulesBase<TRef, ConditionStateEmpty> where TRef : ConditionBaseRef
{
    protected ConditionStatelessRules(IEventReceiverRegistry eventReceiverRegistry) : base(eventReceiverRegistry)
    {
    }

    /// <summary>
    /// A new object on each call matters: if two conditions shared one, an announcement for the
    /// first would also be taken for the second.
    /// </summary>
    protected override ConditionStateEmpty GetNewStateImpl(TRef conditionRef) => new();

    protected override bool IsConditionMetImpl(TRef conditionRef, ConditionStateEmpty? state) => IsConditionMetImpl(conditionRef);

    protected abstract bool IsConditionMetImpl(TRef conditionRef);
}

/// <summary>
/// Compares a stored count with the record's target. These rules create the count at 0 and
/// afterwards only read it, so raising it is up to the receiver of the kind.
/// </summary>
public abstract class ConditionCounterRulesBase<TRef> : ConditionRulesBase<TRef, ConditionStateCounter> where TRef : ConditionCounterBaseRef
{
    protected ConditionCounterRulesBase(IEventReceiverRegistry eventReceiverRegistry) : base(eventReceiverRegistry)
    {
    }

    protected override ConditionStateCounter GetNewStateImpl(TRef conditionRef) => new() { count = 0 };

    /// <summary>
    /// With a target of 5, a count of 4 is unmet and 5 or more is met; a target of 0 is met from
    /// the start. A missing state counts as unmet, which an inversed record then turns into met.
    /// </summary>
    protected override bool IsConditionMetImpl(TRef conditionRef, ConditionStateCounter? state) => state is not null && state.count >= conditionRef.count;

    protected override bool HasProgressImpl(TRef conditionRef) => true;

    /// <summary>
    /// Needs a state: a null one, tolerated when checking whether the condition is met, throws
    /// here.
    /// </summary>
    protected override ConditionProgress GetProgressImpl(TRef conditionRef, ConditionStateCounter? state) => new(state!.count, conditionRef.count);
}

/// <summary>A leaf receiver: it announces its state on the composite receiver whenever its condition holds after an update.</summary>
public abstract class ConditionEventReceiverBase<TRef, TState> : EventReceiverBase where TRef : ConditionBaseRef where TState : ConditionStateBase
{
    /// <summary>
    /// Used by Check for the evaluation, so the inversion of the record is applied before anything
    /// is announced.
    /// </summary>
    protected readonly IConditionRules _conditionRules;
    protected readonly TRef _conditionRef;
    /// <summary>
    /// The state object given to the listening, not a copy; a list finds its sub-condition by this
    /// reference.
    /// </summary>
    protected readonly TState? _state;
    protected readonly IEventReceiver _eventReceiver;

    protected ConditionEventReceiverBase(IConditionRules conditionRules, TRef conditionRef, TState? state, IEventReceiver eventReceiver)
    {
        _conditionRules = conditionRules;
        _conditionRef = conditionRef;
        _state = state;
        _eventReceiver = eventReceiver;
    }

    /// <summary>
    /// Derived receivers call this after they have updated the state. It announces on each call for
    /// which the condition holds, not just on the change from unmet to met, so a listener has to
    /// cope with repeats.
    /// </summary>
    protected void Check()
    {
        if (_conditionRules.IsConditionMet(_conditionRef, _state)) _eventReceiver.OnConditionMet(_state!);
    }

    /// <summary>
    /// Leaves ignore announcements, their own included; only list receivers react to them.
    /// </summary>
    public override void OnConditionMet(ConditionStateBase condition)
    {
    }
}

public abstract class ConditionStatelessEventReceiverBase<TRef> : ConditionEventReceiverBase<TRef, ConditionStateEmpty> where TRef : ConditionBaseRef
{
    protected ConditionStatelessEventReceiverBase(IConditionRules conditionRules, TRef conditionRef, ConditionStateEmpty? state, IEventReceiver eventReceiver)
        : base(conditionRules, conditionRef, state, eventReceiver)
    {
    }
}

/// <summary>A receiver that never reacts.</summary>
public sealed class ConditionEmptyEventReceiver : EventReceiverBase
{
}

/// <summary>
/// The condition engine: one rules object per condition kind, looked up by the record's exact type. An absent
/// condition is met and its listening does nothing.
/// </summary>
public sealed class ConditionsRules : IConditionsRules
{
    /// <summary>
    /// Filled once in the constructor and only read afterwards. A new condition kind needs an entry
    /// here before any record of it can be evaluated.
    /// </summary>
    private readonly Dictionary<Type, IConditionRules> _rulesMap = new();
    private readonly ITimeOperations _timeOperations;

    public ConditionsRules(IPlayRules playRules, ITimeContext timeContext, ITimeOperations timeOperations, IEventReceiverRegistry registry, IEventReceiver eventReceiver)
    {
        _timeOperations = timeOperations;
        // The engine hands itself over so that sub-conditions, nested lists included, go through
        // the same type lookup. The map is still being filled at this point, which does no harm
        // because the list rules' constructor only stores the reference.
        _rulesMap[typeof(ConditionsListRef)] = new ConditionsListRules(this, timeOperations, registry, eventReceiver);
        _rulesMap[typeof(ConditionTimePeriodRef)] = new ConditionTimePeriodRules(eventReceiver, registry, timeContext, timeOperations);
        _rulesMap[typeof(ConditionSpendCurrencyRef)] = new ConditionSpendCurrencyRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionFuseEquipmentRef)] = new ConditionFuseEquipmentRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionPurchaseTalentRef)] = new ConditionPurchaseTalentRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionQuestsCompletedRef)] = new ConditionQuestsCompletedRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionUpdateEquipmentRef)] = new ConditionUpdateEquipmentRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionGameplayStartedRef)] = new ConditionGameplayStartedRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionGameplayEnemiesKilledRef)] = new ConditionGameplayEnemiesKilledRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionGameplayBossesKilledRef)] = new ConditionGameplayBossesKilledRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionGameplayRoomsClearedRef)] = new ConditionGameplayRoomsClearedRules(eventReceiver, registry);
        _rulesMap[typeof(ConditionAlwaysMetRef)] = new ConditionAlwaysMetRules(registry);
        _rulesMap[typeof(ConditionPlayerLevelRef)] = new ConditionPlayerLevelRules(playRules, eventReceiver, registry);
        _rulesMap[typeof(ConditionQuestsExistsRef)] = new ConditionQuestsExistsRules(playRules, eventReceiver, registry);
        _rulesMap[typeof(ConditionTutorialMetaStepHasFinishedRef)] = new ConditionTutorialMetaStepHasFinishedRules(playRules, eventReceiver, registry);
        _rulesMap[typeof(ConditionGameplayMatchNumRef)] = new ConditionGameplayMatchNumRules(playRules, eventReceiver, registry);
    }

    /// <summary>
    /// A record whose exact class has no entry, even a subclass of a registered one, fails with
    /// KeyNotFoundException.
    /// </summary>
    private IConditionRules For(ConditionBaseRef conditionRef) => _rulesMap[conditionRef.GetType()];

    public bool IsConditionPairCorrect(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        // Handled before the lookup, which needs a record to take the type from.
        if (conditionRef is null) return state is null;
        if (state is null) return false;
        return For(conditionRef).IsConditionPairCorrect(conditionRef, state);
    }

    /// <summary>
    /// For an absent condition neither the state nor any inversion comes into play.
    /// </summary>
    public bool IsConditionMet(ConditionBaseRef? conditionRef, ConditionStateBase? state) => conditionRef is null || For(conditionRef).IsConditionMet(conditionRef, state);

    public ConditionStateBase? GetNewState(ConditionBaseRef? conditionRef) => conditionRef is null ? null : For(conditionRef).GetNewState(conditionRef);

    public IDisposable StartEventsListening(ConditionBaseRef? conditionRef, ConditionStateBase? state) =>
        conditionRef is null ? new StartEventsListeningToken() : For(conditionRef).StartEventsListening(conditionRef, state);

    public bool HasProgress(ConditionBaseRef conditionRef) => For(conditionRef).HasProgress(conditionRef);

    public ConditionProgress GetProgress(ConditionBaseRef conditionRef, ConditionStateBase? state) => For(conditionRef).GetProgress(conditionRef, state);

    /// <summary>An absent condition never changes by itself: the latest date, never earlier than a real one.</summary>
    public DateTime GetNextUpdateTime(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        // In a search for the earliest date, this value loses against any real one, so absent
        // conditions need no special case there.
        if (conditionRef is null) return _timeOperations.MaxValue();
        return For(conditionRef) is IConditionTimeRules time ? time.GetNextUpdateTime(conditionRef, state) : _timeOperations.MaxValue();
    }

    /// <summary>
    /// Calls through the interface end in the public method, so a null record gives the latest date
    /// there too.
    /// </summary>
    DateTime IConditionTimeRules.GetNextUpdateTime(ConditionBaseRef conditionRef, ConditionStateBase? state) => GetNextUpdateTime(conditionRef, state);
}

/// <summary>AND or OR over sub-conditions, each with its own state; every sub-condition is evaluated, without short cuts.</summary>
public sealed class ConditionsListRules : IConditionRules, IConditionTimeRules
{
    /// <summary>
    /// The engine itself, through which each sub-condition is evaluated, paired and listened to.
    /// </summary>
    private readonly IConditionsRules _conditionsRules;
    private readonly ITimeOperations _timeOperations;
    private readonly IEventReceiverRegistry _eventReceiverRegistry;
    private readonly IEventReceiver _eventReceiver;

    public ConditionsListRules(IConditionsRules conditionsRules, ITimeOperations timeOperations, IEventReceiverRegistry registry, IEventReceiver eventReceiver)
    {
        _conditionsRules = conditionsRules;
        _timeOperations = timeOperations;
        _eventReceiverRegistry = registry;
        _eventReceiver = eventReceiver;
    }

    public ConditionStateBase? GetNewState(ConditionBaseRef? conditionRef)
    {
        var record = (ConditionsListRef)conditionRef!;
        var state = new ConditionStatesList { states = new List<ConditionStateBase>() };
        // States are matched to conditions by index. The engine returns null for a null
        // sub-condition, and that null is still added so that later entries keep their positions.
        // A record without a list gets an empty state list.
        foreach (var sub in record.conditions ?? new List<ConditionBaseRef>()) state.states.Add(_conditionsRules.GetNewState(sub)!);
        return state;
    }

    public bool IsConditionMet(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        var record = (ConditionsListRef)conditionRef!;
        var list = (ConditionStatesList?)state;
        // A missing list counts as met before the operation is looked at, so inversed alone
        // decides the result.
        if (record.conditions is null) return true ^ record.inversed;
        // Checked ahead of the loop, so an unknown operation fails even when the list is empty.
        if (record.booleanOperation != ConditionsListBooleanOperations.AND && record.booleanOperation != ConditionsListBooleanOperations.OR)
            throw new RuntimeException("ConditionsListBooleanOperations '" + record.booleanOperation + "' of '" + record.id.id + "' not implemented");
        var and = record.booleanOperation == ConditionsListBooleanOperations.AND;
        // Starts from the value that leaves the operation unchanged: true for AND, false for OR.
        // An empty list that is not null therefore gives true for AND and false for OR, before
        // inversion.
        var value = and;
        for (var i = 0; i < record.conditions.Count; i++)
        {
            var sub = record.conditions[i] ?? throw new RuntimeException("conditionsListRef.conditions list of '" + record.id.id + "' contains empty ref. Check postprocessing code");
            var met = _conditionsRules.IsConditionMet(sub, list!.states![i]);
            // For OR over false, true, false the value goes false, true, true; an inversed list
            // then returns false.
            value = and ? value & met : value | met;
        }
        return value ^ record.inversed;
    }

    public bool IsConditionPairCorrect(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        if (conditionRef is null && state is null) return true;
        if (conditionRef is null || state is null) return false;
        if (state is not ConditionStatesList list || conditionRef is not ConditionsListRef record) return false;
        // Null and empty are treated alike on both sides, because GetNewState makes an empty state
        // list for a record whose conditions are null.
        var conditionsEmpty = record.conditions is not { Count: > 0 };
        var statesEmpty = list.states is not { Count: > 0 };
        if (conditionsEmpty || statesEmpty) return conditionsEmpty && statesEmpty;
        if (record.conditions!.Count != list.states.Count) return false;
        // Each pair goes through the engine, so nested lists are compared all the way down,
        // position by position.
        for (var i = 0; i < record.conditions.Count; i++)
            if (!_conditionsRules.IsConditionPairCorrect(record.conditions[i], list.states[i])) return false;
        return true;
    }

    public IDisposable StartEventsListening(ConditionBaseRef? conditionRef, ConditionStateBase? state)
    {
        // Such a list registers no receiver and so announces nothing, even where IsConditionMet
        // returns true for it.
        if (conditionRef is null || ((ConditionsListRef)conditionRef).conditions is not { Count: > 0 }) return new StartEventsListeningToken();
        var record = (ConditionsListRef)conditionRef;
        var list = (ConditionStatesList?)state ?? throw new RuntimeException("ConditionsListRules >> state of '" + record.id.id + "' cannot be null");
        var conditions = record.conditions!;
        // The count is verified before anything is registered, so a mismatch leaves no receivers
        // behind.
        if (list.states is null || list.states.Count != conditions.Count)
            throw new RuntimeException("ConditionsListRules >> state of '" + record.id.id + "' contains invalid states count (conditions.Count: " + conditions.Count
                                       + "; states.Count: " + (list.states is null ? "_NULL_" : list.states.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ")");
        var tokens = new List<IDisposable>();
        for (var i = 0; i < conditions.Count; i++)
        {
            var sub = conditions[i] ?? throw new RuntimeException("conditionsListRef.conditions list of '" + record.id.id + "' contains empty ref. Check postprocessing code");
            var subState = list.states[i] ?? throw new RuntimeException("conditionsListRef conditions states of '" + record.id.id + "' contains empty state. Check rules");
            // A nested list returns one token for its whole subtree, so a single entry per
            // sub-condition is enough.
            tokens.Add(_conditionsRules.StartEventsListening(sub, subState));
        }
        // The list's own receiver gets the same state object that a parent list holds as a
        // sub-state; that shared reference lets an announcement climb.
        var receiver = new ConditionsListEventReceiver(this, record, list, _eventReceiver);
        _eventReceiverRegistry.RegisterReceiver(receiver);
        tokens.Add(new StartEventsListeningToken(() => _eventReceiverRegistry.UnregisterReceiver(receiver)));
        // One token covers everything: disposing it stops the sub-conditions in list order and
        // then the list's own receiver.
        return new StartEventsListeningToken(() =>
        {
            foreach (var token in tokens) token.Dispose();
        });
    }

    public bool HasProgress(ConditionBaseRef conditionRef) => false;

    /// <summary>
    /// Lists have no progress of their own, so callers must ask HasProgress first.
    /// </summary>
    public ConditionProgress GetProgress(ConditionBaseRef conditionRef, ConditionStateBase? state) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public DateTime GetNextUpdateTime(ConditionBaseRef conditionRef, ConditionStateBase? state)
    {
        // Begins at the latest date and keeps the earliest date any sub-condition reports. With
        // sub-dates of latest, 10:00 and 08:00 on one day the result is 08:00; if no sub-condition
        // depends on time, the latest date remains.
        var result = _timeOperations.MaxValue();
        var record = (ConditionsListRef)conditionRef;
        if (record.conditions is null) return result;
        // Reached only when the record has conditions; from here on a state with an entry for each
        // of them is required.
        var states = ((ConditionStatesList)state!).states!;
        for (var i = 0; i < record.conditions.Count; i++)
        {
            var candidate = _conditionsRules.GetNextUpdateTime(record.conditions[i], states[i]);
            if (_timeOperations.IsBefore(candidate, result)) result = candidate;
        }
        return result;
    }
}

/// <summary>Re-evaluates its list when one of its direct sub-states is announced, and announces the list's own state when met.</summary>
public sealed class ConditionsListEventReceiver : EventReceiverBase
{
    private readonly ConditionsListRef _conditionRef;
    private readonly ConditionStatesList _state;
    private readonly ConditionsListRules _conditionRules;
    private readonly IEventReceiver _eventReceiver;
    /// <summary>
    /// Compared by reference, so two sub-states with equal contents, such as two counters at 3, are
    /// not mistaken for each other.
    /// </summary>
    private readonly HashSet<ConditionStateBase> _subStates = new(ReferenceEqualityComparer.Instance);

    public ConditionsListEventReceiver(ConditionsListRules conditionRules, ConditionsListRef conditionRef, ConditionStatesList state, IEventReceiver eventReceiver)
    {
        _conditionRules = conditionRules;
        _conditionRef = conditionRef;
        _state = state;
        _eventReceiver = eventReceiver;
        // Collected once at construction: a state object put into the list later is not recognised
        // until listening is started anew. Null entries are skipped.
        foreach (var sub in state?.states ?? new List<ConditionStateBase>())
            if (sub is not null) _subStates.Add(sub);
    }

    public override void OnConditionMet(ConditionStateBase condition)
    {
        // The list's own state is ignored because this receiver announces it itself, and reacting
        // to it could loop. States from deeper levels are ignored too: the nested list announces
        // its own state first, so a change climbs one level at a time.
        if (ReferenceEquals(condition, _state) || !_subStates.Contains(condition)) return;
        // The whole list is evaluated again because one met sub-condition does not settle an AND
        // or an inversed list. While the list holds, each announced sub-state leads to another
        // announcement.
        if (_conditionRules.IsConditionMet(_conditionRef, _state)) _eventReceiver.OnConditionMet(_state);
    }
}
