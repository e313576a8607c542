namespace Platform.Engine.Animation;

/// <summary>
/// States and nested state machines of one layer. The layer's root machine also holds the any-state transitions;
/// a nested machine is entered at its default state and left through exit transitions of its states, which then
/// follow the parent's transitions from this machine (or, with none that pass, the parent's default state).
/// </summary>
public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateMachine> _machines = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private readonly List<(AnimatorStateMachine Source, AnimatorStateTransition Transition)> _machineTransitions = new();
    internal readonly List<StateMachineBehaviour> BehaviourList = new();
    private AnimatorState? _defaultState;

    internal AnimatorStateMachine(string name, AnimatorStateMachine? parent, AnimatorController? owner)
    {
        Name = name;
        Parent = parent;
        Owner = owner;
    }

    public string Name { get; }
    public AnimatorStateMachine? Parent { get; }
    internal AnimatorController? Owner { get; }

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateMachine> StateMachines => _machines;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => BehaviourList;

    /// <summary>The state entered when the machine is entered; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && value.Machine != this) throw new ArgumentException($"'{value.Name}' is not a state of the state machine '{Name}'.", nameof(value));
            _defaultState = value;
            Touch();
        }
    }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.Any(s => s.Name == name)) throw new ArgumentException($"The state machine '{Name}' already has a state named '{name}'.", nameof(name));
        var state = new AnimatorState(name, this) { Motion = motion };
        _states.Add(state);
        Touch();
        return state;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_machines.Any(m => m.Name == name)) throw new ArgumentException($"The state machine '{Name}' already has a sub-state machine named '{name}'.", nameof(name));
        var machine = new AnimatorStateMachine(name, this, Owner);
        _machines.Add(machine);
        Touch();
        return machine;
    }

    /// <summary>A transition that may fire from whatever state the layer is in (only on a layer's root machine).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (Parent is not null) throw new InvalidOperationException("Any-state transitions belong to the layer's root state machine.");
        var t = new AnimatorStateTransition { DestinationState = destination };
        _anyState.Add(t);
        Touch();
        return t;
    }

    /// <summary>A transition taken when <paramref name="source"/> (a child machine) is left through an exit.</summary>
    public AnimatorStateTransition AddStateMachineTransition(AnimatorStateMachine source, AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.Parent != this) throw new ArgumentException($"'{source.Name}' is not a sub-state machine of '{Name}'.", nameof(source));
        var t = new AnimatorStateTransition { DestinationState = destination };
        _machineTransitions.Add((source, t));
        Touch();
        return t;
    }

    internal IEnumerable<AnimatorStateTransition> TransitionsFrom(AnimatorStateMachine source)
    {
        foreach (var (s, t) in _machineTransitions)
            if (s == source) yield return t;
    }

    internal IEnumerable<AnimatorStateTransition> AllMachineTransitions => _machineTransitions.Select(p => p.Transition);

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new() => (T)AddStateMachineBehaviour(new T());

    public StateMachineBehaviour AddStateMachineBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        BehaviourList.Add(behaviour);
        RegisterBehaviour(behaviour, null, this);
        return behaviour;
    }

    /// <summary>The state the machine starts in: its default state, or else the default of its first sub-machine.</summary>
    internal AnimatorState? ResolveDefault()
    {
        if (DefaultState is { } s) return s;
        foreach (var m in _machines)
            if (m.ResolveDefault() is { } inner) return inner;
        return null;
    }

    internal void RegisterBehaviour(StateMachineBehaviour behaviour, AnimatorState? state, AnimatorStateMachine? machine)
    {
        if (Owner is null) throw new InvalidOperationException("The state machine belongs to no controller.");
        Owner.RegisterBehaviour(behaviour, state, machine);
    }

    internal void Touch() => Owner?.Touch();

    // Filled when the controller is compiled.
    internal int Index;
    internal int PathHash;
    internal int Depth;

    public override string ToString() => Name;
}
