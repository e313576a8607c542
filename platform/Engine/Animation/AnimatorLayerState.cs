namespace Platform.Engine.Animation;

/// <summary>One state playing on a layer: where it is and where it was at the last update.</summary>
internal sealed class StatePlayback
{
    public AnimatorState State = null!;
    public float Time;
    public float PreviousTime;
    /// <summary>Entered during the current update: no update callback, and events at its start time fire.</summary>
    public bool Entered;

    public void Start(AnimatorState state, float normalizedTime)
    {
        State = state;
        Time = PreviousTime = normalizedTime;
        Entered = true;
    }
}

/// <summary>The run-time state of one layer of an animator.</summary>
internal sealed class AnimatorLayerState
{
    public readonly int Index;
    public readonly AnimatorControllerLayer Layer;
    public float Weight;
    public StatePlayback? Current;
    public StatePlayback? Next;
    public AnimatorStateTransition? Transition;
    public bool TransitionFromAnyState;
    public float TransitionElapsed;
    public float TransitionDuration;
    public bool NeedsEntry;

    public bool HasPendingPlay;
    public AnimatorState? PendingState;
    public float PendingTime;

    public readonly List<(AnimationClip Clip, float Weight, float Previous, float Time, bool Loop, bool Fresh, int Slot)> Contributions = new();
    public readonly int[] MachineActive;

    // Playbacks the layer left, kept for its next states: a layer plays at most two at once. One left during a step
    // is reused from the next step on, when no caller still holds it.
    private readonly List<StatePlayback> _spare = new();
    private readonly List<StatePlayback> _left = new();

    public StatePlayback Rent()
    {
        if (_spare.Count == 0) return new StatePlayback();
        var p = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return p;
    }

    public void Retire(StatePlayback p) => _left.Add(p);

    public void RecycleRetired()
    {
        _spare.AddRange(_left);
        _left.Clear();
    }

    public AnimatorLayerState(int index, AnimatorControllerLayer layer, int machineCount)
    {
        Index = index;
        Layer = layer;
        Weight = index == 0 ? 1f : layer.DefaultWeight;
        MachineActive = new int[machineCount];
    }

    public float Progress => Next is null ? 0f : TransitionDuration <= 0f ? 1f : EngineMath.Clamp01(TransitionElapsed / TransitionDuration);
}
