namespace Platform.Engine.Animation;

/// <summary>
/// A state of a controller: plays a motion at a speed (times an optional float parameter), with a tag, the
/// transitions that leave it and the behaviours attached to it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    internal readonly List<StateMachineBehaviour> BehaviourList = new();
    private bool? _loop;

    internal AnimatorState(string name, AnimatorStateMachine machine)
    {
        Name = name;
        Machine = machine;
        NameHash = Animation.NameHash.Of(name);
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The state machine holding this state.</summary>
    public AnimatorStateMachine Machine { get; }

    private string _tag = "";
    public string Tag
    {
        get => _tag;
        set { _tag = value ?? ""; TagHash = Animation.NameHash.Of(_tag); }
    }

    public int TagHash { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/>, or none.</summary>
    public string? SpeedParameter { get; set; }

    public Motion? Motion { get; set; }

    /// <summary>Whether the state repeats; follows its motion unless set.</summary>
    public bool Loop
    {
        get => _loop ?? Motion?.IsLooping ?? false;
        set => _loop = value;
    }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    public IReadOnlyList<StateMachineBehaviour> Behaviours => BehaviourList;

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        ArgumentNullException.ThrowIfNull(destination);
        return Add(new AnimatorStateTransition { DestinationState = destination, HasExitTime = hasExitTime });
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination, bool hasExitTime = false)
    {
        ArgumentNullException.ThrowIfNull(destination);
        return Add(new AnimatorStateTransition { DestinationStateMachine = destination, HasExitTime = hasExitTime });
    }

    /// <summary>A transition out of this state's sub-state machine.</summary>
    public AnimatorStateTransition AddExitTransition(bool hasExitTime = false) =>
        Add(new AnimatorStateTransition { IsExit = true, HasExitTime = hasExitTime });

    private AnimatorStateTransition Add(AnimatorStateTransition t)
    {
        _transitions.Add(t);
        Machine.Touch();
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new() => (T)AddStateMachineBehaviour(new T());

    /// <summary>Attaches a behaviour template; each animator runs its own copy.</summary>
    public StateMachineBehaviour AddStateMachineBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        BehaviourList.Add(behaviour);
        Machine.RegisterBehaviour(behaviour, this, null);
        return behaviour;
    }

    // Filled when the controller is compiled.
    internal int Index;
    internal int FullPathHash;
    internal int LayerIndex;
    internal int SpeedParameterIndex = -1;
    internal int BlendParameterIndex = -1;

    public override string ToString() => Name;
}
