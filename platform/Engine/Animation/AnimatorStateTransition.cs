namespace Platform.Engine.Animation;

/// <summary>Which other transitions may cut into a running transition.</summary>
public enum TransitionInterruptionSource
{
    None,
    /// <summary>Transitions of the state being left.</summary>
    Source,
    /// <summary>Transitions of the state being entered.</summary>
    Destination,
    SourceThenDestination,
    DestinationThenSource,
}

/// <summary>
/// A move from a state (or from any state) to a state, into a sub-state machine (its default state) or out of the
/// current sub-state machine (<see cref="IsExit"/>). It fires when all conditions hold and, with an exit time,
/// once the source reached that normalized time: each loop for an exit time below 1 on a looping state, else from
/// that time on. A transition with neither conditions nor exit time never fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public string Name { get; set; } = "";
    public AnimatorState? DestinationState { get; set; }
    public AnimatorStateMachine? DestinationStateMachine { get; set; }
    public bool IsExit { get; set; }

    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>Duration in seconds when <see cref="HasFixedDuration"/>, else in units of the source state's length.</summary>
    public float Duration { get; set; }
    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public bool Mute { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    // Filled when the controller is compiled.
    internal int[] ConditionParameters = [];
    internal int TransitionNameHash;
    internal int UserNameHash;
}
