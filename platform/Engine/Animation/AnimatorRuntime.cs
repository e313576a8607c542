/*
 * Plays one animator's state machines and turns what they play into a pose, clip events and root
 * motion. Step moves each layer's playbacks forward, fires transitions and calls the behaviours.
 * Evaluate then reads the times those playbacks hold, so it describes the stretch covered by the
 * latest Step and belongs after it. Parameters, states and machines are addressed by their index
 * in the compiled controller, and the arrays here are sized to match. Behaviour callbacks run in
 * the middle of a Step, while clip events wait until the pose is written.
 */
using System.Numerics;

namespace Platform.Engine.Animation;

/// <summary>
/// What one animator holds while it plays a controller: parameter values, the layers' states and transitions,
/// its own behaviour copies and the bound pose. One update: per layer a pending play, then time, then a finished
/// transition, then new transitions, then update callbacks; then the pose is blended and written, clip events are
/// called, and root motion is handed over.
/// </summary>
internal sealed class AnimatorRuntime
{
    private readonly Animator _animator;
    public readonly CompiledController Compiled;
    /// <summary>
    /// Floats, Ints, Bools and DampVelocity are parallel: each parameter has a slot in all four, so
    /// one index fits any of them, and the parameter's type tells which slot counts. Triggers live
    /// in Bools.
    /// </summary>
    public readonly float[] Floats;
    public readonly int[] Ints;
    public readonly bool[] Bools;
    public readonly float[] DampVelocity;
    public readonly AnimatorLayerState[] Layers;
    public readonly StateMachineBehaviour[] Behaviours;
    /// <summary>
    /// By state index: the state's own behaviours first, then those of the machines around it,
    /// innermost first. A behaviour on a machine therefore hears of every state inside that
    /// machine.
    /// </summary>
    private readonly StateMachineBehaviour[][] _stateCalls;
    /// <summary>
    /// By machine index: only the behaviours attached to that machine itself, for its enter and
    /// exit calls.
    /// </summary>
    private readonly StateMachineBehaviour[][] _machineCalls;
    public readonly PoseBinder Pose;
    /// <summary>
    /// Filled layer by layer while blending and emptied at the start of the next Evaluate; called
    /// only once the pose is written.
    /// </summary>
    private readonly List<(AnimationEvent Event, AnimationClip Clip)> _events = new();
    private HashSet<string>? _reportedEvents;
    /// <summary>
    /// Scratch for blend weights, shared by the calls to BlendWeights; trees with more than 32
    /// children get an array of their own instead.
    /// </summary>
    private readonly float[] _blendWeights = new float[32];

    /// <summary>
    /// Kept beside the compiled source because clip replacements are looked up here at each use,
    /// which lets a replacement change during play.
    /// </summary>
    private readonly RuntimeAnimatorController _played;

    /// <summary>
    /// Parameters, behaviours and layers must exist before EnterDefaults, which only places the
    /// default states. No callback runs here; the first Step makes the enter calls.
    /// </summary>
    public AnimatorRuntime(Animator animator, RuntimeAnimatorController played)
    {
        _animator = animator;
        _played = played;
        var controller = played.Source;
        Compiled = controller.Compile();
        var ps = Compiled.Parameters;
        Floats = new float[ps.Length];
        Ints = new int[ps.Length];
        Bools = new bool[ps.Length];
        DampVelocity = new float[ps.Length];
        ResetParameters();

        var templates = controller.BehaviourTemplates;
        Behaviours = new StateMachineBehaviour[templates.Count];
        var own = new List<StateMachineBehaviour>[Compiled.States.Count];
        var inMachine = new List<StateMachineBehaviour>[Compiled.Machines.Count];
        for (var i = 0; i < own.Length; i++) own[i] = new();
        for (var i = 0; i < inMachine.Length; i++) inMachine[i] = new();
        for (var i = 0; i < templates.Count; i++)
        {
            // A template belongs to a state or, when that is null, to a machine. Each animator
            // gets its own instance, so behaviour fields are not shared between animators.
            var (template, state, machine) = templates[i];
            var instance = template.CreateInstance();
            Behaviours[i] = instance;
            if (state is not null) own[state.Index].Add(instance);
            else inMachine[machine!.Index].Add(instance);
        }
        _stateCalls = new StateMachineBehaviour[Compiled.States.Count][];
        for (var s = 0; s < _stateCalls.Length; s++)
        {
            var list = new List<StateMachineBehaviour>(own[s]);
            // A chain runs from the state's own machine outwards and ends with the layer's root
            // machine; Enter and Exit rely on this order.
            foreach (var m in Compiled.Chains[s]) list.AddRange(inMachine[m.Index]);
            _stateCalls[s] = list.ToArray();
        }
        _machineCalls = inMachine.Select(l => l.ToArray()).ToArray();

        Layers = new AnimatorLayerState[Compiled.Layers.Length];
        // Each layer's counters cover the machines of the whole controller, so a machine's index
        // can be used directly without a per-layer offset.
        for (var i = 0; i < Layers.Length; i++) Layers[i] = new AnimatorLayerState(i, Compiled.Layers[i], Compiled.Machines.Count);
        Pose = new PoseBinder(animator.Transform);
        foreach (var clip in played.AnimationClips) Pose.Map(clip);
        EnterDefaults();
    }

    /// <summary>The clip played for a state's clip: its override when the animator plays an override controller.</summary>
    public AnimationClip Resolve(AnimationClip clip) => _played is AnimatorController ? clip : _played.Resolve(clip);

    public void ResetParameters()
    {
        var ps = Compiled.Parameters;
        for (var i = 0; i < ps.Length; i++)
        {
            Floats[i] = ps[i].DefaultFloat;
            Ints[i] = ps[i].DefaultInt;
            // A trigger starts cleared even if its DefaultBool is set; otherwise a transition
            // waiting for it could fire without anyone setting it.
            Bools[i] = ps[i].Type != AnimatorControllerParameterType.Trigger && ps[i].DefaultBool;
            DampVelocity[i] = 0f;
        }
    }

    /// <summary>Every layer back at its default state at time 0; the enter callbacks come with the next update.</summary>
    private void EnterDefaults()
    {
        foreach (var l in Layers)
        {
            Array.Clear(l.MachineActive);
            l.Next = null;
            l.Transition = null;
            l.HasPendingPlay = false;
            var d = l.Layer.StateMachine.ResolveDefault();
            // A layer without a default state stays idle, with no pose and no callbacks, until a
            // play request gives it a state.
            if (d is null) { l.Current = null; l.NeedsEntry = false; continue; }
            l.Current = new StatePlayback();
            l.Current.Start(d, 0f);
            // Start marks the playback as entered, which is undone here. An Evaluate before the
            // first Step would otherwise call events at time 0, and the Step that really enters
            // the state would let them be called again.
            l.Current.Entered = false;
            l.NeedsEntry = true;
        }
    }

    // ----- state info -----

    public float Length(StatePlayback p)
    {
        // Seconds that one pass of the state takes at speed 1. The result is above zero for
        // missing motions and empty clips too, because Advance divides by it.
        switch (p.State.Motion)
        {
            case AnimationClip original:
                var c = Resolve(original);
                return c.Length > 0f ? c.Length : 1f;
            case BlendTree1D tree when tree.Children.Count > 0:
                var w = BlendWeights(p.State, tree);
                var len = 0f;
                // The tree's length is the weighted mean of its clips: weights 0.25 and 0.75 on
                // clips of 2 s and 1 s give 1.25 s. It changes as the blend parameter moves.
                for (var i = 0; i < tree.Children.Count; i++) len += w[i] * Resolve(tree.Children[i].Clip).Length;
                return len > 0f ? len : 1f;
            default:
                return 1f;
        }
    }

    /// <summary>The blend's child weights in a scratch buffer (valid until the next call).</summary>
    private Span<float> BlendWeights(AnimatorState state, BlendTree1D tree)
    {
        // A tree whose parameter was not found blends as if the value were 0.
        var value = state.BlendParameterIndex >= 0 ? Floats[state.BlendParameterIndex] : 0f;
        var n = tree.Children.Count;
        var span = n <= _blendWeights.Length ? _blendWeights.AsSpan(0, n) : new float[n];
        tree.ComputeWeights(value, span);
        return span;
    }

    /// <summary>
    /// Without a speed parameter the factor is 1, leaving the state's own speed unchanged.
    /// </summary>
    private float SpeedMultiplier(AnimatorState s) => s.SpeedParameterIndex >= 0 ? Floats[s.SpeedParameterIndex] : 1f;

    public AnimatorStateInfo Info(StatePlayback? p)
    {
        if (p is null) return default;
        var s = p.State;
        return new AnimatorStateInfo(s.FullPathHash, s.NameHash, s.TagHash, p.Time, Length(p), s.Speed, SpeedMultiplier(s), s.Loop);
    }

    // ----- stepping -----

    public void Step(float deltaTime)
    {
        // Read once, so a behaviour that changes the animator's speed during this step affects
        // only later steps. A negative speed plays backwards.
        var dt = deltaTime * _animator.Speed;
        for (var i = 0; i < Layers.Length; i++) StepLayer(Layers[i], dt);
    }

    /// <summary>
    /// The order matters: a requested play comes before the default state's entry, and time moves
    /// before transitions are tested, so exit times are checked against the new time.
    /// </summary>
    private void StepLayer(AnimatorLayerState l, float dt)
    {
        l.RecycleRetired();
        // Cleared at the start of a step, not at its end, because Evaluate still needs the flags
        // afterwards to call events at a new state's start time.
        if (l.Current is { } c0) c0.Entered = false;
        if (l.Next is { } n0) n0.Entered = false;

        if (l.HasPendingPlay) ApplyPlay(l);
        if (l.Current is null) return;
        // Reached only if no play request replaced the default state. A play made before the first
        // step thus skips that state without any enter or exit call for it.
        if (l.NeedsEntry)
        {
            l.NeedsEntry = false;
            Enter(l, l.Current);
        }

        // A state entered just above by a play or as the default also moves by this step, while
        // one entered by a transition below waits at its offset until the next step.
        Advance(l.Current, dt);
        if (l.Next is not null)
        {
            Advance(l.Next, dt);
            // The absolute value lets a transition finish during backward play as well.
            l.TransitionElapsed += MathF.Abs(dt);
            if (l.TransitionElapsed >= l.TransitionDuration) CompleteTransition(l);
        }

        // Comes after completion, so a new transition may start on the very step in which the
        // previous one ended.
        EvaluateTransitions(l);

        // A state entered in this step has had its enter call and gets its first update call on
        // the next step.
        if (l.Current is { Entered: false } cur) Update(l, cur);
        if (l.Next is { Entered: false } next) Update(l, next);
    }

    /// <summary>
    /// Time is counted in state lengths and neither wrapped nor clamped: 2.5 is halfway through the
    /// third loop. With dt 0.1, speed 2 and length 4 s it grows by 0.05.
    /// </summary>
    private void Advance(StatePlayback p, float dt)
    {
        // Set even when nothing moves; a stopped state then covers an empty stretch instead of
        // repeating the events of the last one.
        p.PreviousTime = p.Time;
        var speed = p.State.Speed * SpeedMultiplier(p.State);
        if (dt != 0f && speed != 0f) p.Time += dt * speed / Length(p);
    }

    /// <summary>
    /// Needs a running transition. The layer is switched over before Exit, so the exit callback
    /// already finds the destination as the current state.
    /// </summary>
    private void CompleteTransition(AnimatorLayerState l)
    {
        var left = l.Current!;
        l.Current = l.Next;
        l.Next = null;
        l.Transition = null;
        l.TransitionElapsed = l.TransitionDuration = 0f;
        Exit(l, left);
    }

    private void ApplyPlay(AnimatorLayerState l)
    {
        l.HasPendingPlay = false;
        // Negative infinity as the time means that none was given: a state already playing keeps
        // its time, a newly entered one starts at 0.
        var state = l.PendingState!;
        var time = l.PendingTime;
        if (l.Current is { } playing && playing.State == state && !l.NeedsEntry)
        {
            // The state already plays: a jump in time (dropping a transition away from it), not a new entry, so a
            // behaviour may restart its own state at a random time from its enter callback.
            if (l.Next is { } abandoned)
            {
                l.Next = null;
                l.Transition = null;
                l.TransitionElapsed = l.TransitionDuration = 0f;
                Exit(l, abandoned);
            }
            // Both times move together, so events lying between the old and the new time are not
            // called for the jump.
            if (!float.IsNegativeInfinity(time)) playing.Time = playing.PreviousTime = time;
            return;
        }
        if (float.IsNegativeInfinity(time)) time = 0f;
        // A default state still waiting for its entry was never counted in MachineActive nor
        // announced, so it must not be exited either.
        var oldCurrent = l.NeedsEntry ? null : l.Current;
        var oldNext = l.Next;
        l.NeedsEntry = false;
        // The layer is emptied before the exit calls; callbacks made during the cut find no
        // current state and no transition.
        l.Current = null;
        l.Next = null;
        l.Transition = null;
        l.TransitionElapsed = l.TransitionDuration = 0f;
        // A hard cut: leave what was playing before entering the new state.
        if (oldNext is not null) Exit(l, oldNext);
        if (oldCurrent is not null) Exit(l, oldCurrent);
        // The states just exited wait in the retired list until the next step, so the playback
        // rented here cannot be one of them.
        var p = l.Rent();
        p.Start(state, time);
        l.Current = p;
        Enter(l, p);
    }

    /// <summary>
    /// Starts at most one transition per layer and step. From a settled state, the root machine's
    /// any-state transitions come before the state's own, each in list order.
    /// </summary>
    private void EvaluateTransitions(AnimatorLayerState l)
    {
        var cur = l.Current!;
        if (l.Next is null)
        {
            // Index loops over the lists: a foreach through the read-only interface boxed an enumerator per call.
            var any = l.Layer.StateMachine.AnyStateTransitions;
            for (var i = 0; i < any.Count; i++)
            {
                var t = any[i];
                var dest = t.DestinationState;
                // An any-state transition counts only if it names a state directly, and re-enters
                // the state now playing only if it allows that.
                if (dest is null || (!t.CanTransitionToSelf && dest == cur.State)) continue;
                if (CanFire(t, cur)) { Fire(l, t, cur, anyState: true); return; }
            }
            var own = cur.State.Transitions;
            for (var i = 0; i < own.Count; i++)
                if (CanFire(own[i], cur)) { Fire(l, own[i], cur, anyState: false); return; }
            return;
        }

        // During a transition only the states named by its interruption source may start another;
        // any-state transitions are not tried.
        var next = l.Next;
        var active = l.Transition;
        switch (active?.InterruptionSource ?? TransitionInterruptionSource.None)
        {
            case TransitionInterruptionSource.Source:
                TryInterrupt(l, cur, active);
                break;
            case TransitionInterruptionSource.Destination:
                TryInterrupt(l, next, active);
                break;
            case TransitionInterruptionSource.SourceThenDestination:
                // The second state is asked only if the first fired nothing, which keeps the limit
                // of one transition per step.
                if (!TryInterrupt(l, cur, active)) TryInterrupt(l, next, active);
                break;
            case TransitionInterruptionSource.DestinationThenSource:
                if (!TryInterrupt(l, next, active)) TryInterrupt(l, cur, active);
                break;
        }
    }

    private bool TryInterrupt(AnimatorLayerState l, StatePlayback from, AnimatorStateTransition? active)
    {
        var transitions = from.State.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // The running transition is skipped, as it would otherwise restart itself on each step
            // while its conditions still hold.
            if (t == active) continue;
            if (CanFire(t, from)) { Fire(l, t, from, anyState: false); return true; }
        }
        return false;
    }

    /// <summary>
    /// A transition with neither an exit time nor conditions never fires. With both, they must be
    /// met in the same step.
    /// </summary>
    private bool CanFire(AnimatorStateTransition t, StatePlayback source)
    {
        if (t.Mute) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, source)) return false;
        return ConditionsHold(t);
    }

    private static bool ExitTimeReached(float exitTime, StatePlayback p)
    {
        if (p.State.Loop && exitTime < 1f)
        {
            // Once per loop: the frame on which the fractional time passes the exit time.
            var a = MathF.Min(p.PreviousTime, p.Time);
            var b = MathF.Max(p.PreviousTime, p.Time);
            if (a == b) return false;
            // With exit time 0.75, a step from 0.7 to 0.8 raises the floor from -1 to 0 and fires;
            // 0.8 to 0.9 leaves it at 0; 1.7 to 1.8 fires again. Conditions must hold on that very
            // step or wait for the next loop.
            return MathF.Floor(b - exitTime) > MathF.Floor(a - exitTime);
        }
        // Here the exit time stays reached, so conditions may be met later. For a looping state,
        // an exit time of 2 means after two full loops.
        return p.Time >= exitTime;
    }

    /// <summary>
    /// True only if all conditions hold, and so also for an empty list; callers that must not
    /// accept an empty list check that themselves.
    /// </summary>
    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            // A condition without a known parameter fails and thereby blocks its transition.
            var index = t.ConditionParameters.Length > i ? t.ConditionParameters[i] : -1;
            if (index < 0) return false;
            var c = conditions[i];
            var type = Compiled.Parameters[index].Type;
            // For int parameters the threshold is cut towards zero, so 2.9 compares as 2. Equals
            // and NotEqual read the int slot whatever the parameter's type.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => Bools[index],
                AnimatorConditionMode.IfNot => !Bools[index],
                AnimatorConditionMode.Greater => type == AnimatorControllerParameterType.Int ? Ints[index] > (int)c.Threshold : Floats[index] > c.Threshold,
                AnimatorConditionMode.Less => type == AnimatorControllerParameterType.Int ? Ints[index] < (int)c.Threshold : Floats[index] < c.Threshold,
                AnimatorConditionMode.Equals => Ints[index] == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => Ints[index] != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Finds the state to enter: the named state, else the named machine's default, else, for an
    /// exit, the way out of the source state's machine. Null means that there is nowhere to go.
    /// </summary>
    private AnimatorState? Destination(AnimatorStateTransition t, AnimatorState source)
    {
        if (t.DestinationState is { } s) return s;
        if (t.DestinationStateMachine is { } m) return m.ResolveDefault();
        if (!t.IsExit) return null;
        var machine = source.Machine;
        while (machine.Parent is { } parent)
        {
            foreach (var mt in parent.TransitionsFrom(machine))
                if (ConditionsHold(mt) || mt.Conditions.Count == 0)
                {
                    // Fire clears only the triggers of the transition it was given, so those used
                    // on the way out of the machine are cleared here.
                    Consume(mt);
                    return Destination(mt, source);
                }
            // No way out of the parent either: its default state.
            return parent.ResolveDefault();
        }
        // The source sits directly in the layer's root machine, so an exit leads back to that
        // machine's default state.
        return machine.ResolveDefault();
    }

    /// <summary>
    /// Clears only triggers; plain bools keep their value and may hold for the next transition too.
    /// </summary>
    private void Consume(AnimatorStateTransition t)
    {
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var index = t.ConditionParameters.Length > i ? t.ConditionParameters[i] : -1;
            if (index >= 0 && Compiled.Parameters[index].Type == AnimatorControllerParameterType.Trigger) Bools[index] = false;
        }
    }

    private void Fire(AnimatorLayerState l, AnimatorStateTransition t, StatePlayback from, bool anyState)
    {
        // Looked up before Consume, so that a machine's way out can test the same trigger that
        // this transition is about to clear. Without a destination, the transition's own triggers
        // stay set.
        var dest = Destination(t, from.State);
        if (dest is null) return;
        Consume(t);

        if (l.Next is not null)
        {
            // An interruption: the state the new transition does not start from is abandoned first.
            if (from == l.Current)
            {
                // The new transition starts from the current state, so the half-entered
                // destination is dropped.
                var abandoned = l.Next;
                l.Next = null;
                Exit(l, abandoned);
            }
            else
            {
                // The new transition starts from the old destination, which becomes the current
                // state in place of the one it was replacing.
                var abandoned = l.Current!;
                l.Current = l.Next;
                l.Next = null;
                Exit(l, abandoned);
            }
        }

        var source = l.Current!;
        // A duration that is not fixed is a share of the source state's length: 0.25 of a 2 s
        // state is 0.5 s. Elapsed time includes the animator's speed, so at speed 2 those 0.5 s
        // pass in 0.25 s.
        var duration = t.HasFixedDuration ? t.Duration : t.Duration * Length(source);
        var p = l.Rent();
        p.Start(dest, t.Offset);
        if (duration <= 0f)
        {
            l.Current = p;
            l.Transition = null;
            // Entering before leaving keeps the count of a machine shared by both states above
            // zero, so a move inside it raises no machine callbacks. The hard cut in ApplyPlay
            // exits first and does raise them.
            Enter(l, p);
            Exit(l, source);
            return;
        }
        // The transition is fully set up before Enter, so the enter callback sees it running.
        l.Next = p;
        l.Transition = t;
        l.TransitionFromAnyState = anyState;
        l.TransitionElapsed = 0f;
        l.TransitionDuration = duration;
        Enter(l, p);
    }

    // ----- callbacks -----

    private enum Callback { Enter, Update, Exit }

    private void Enter(AnimatorLayerState l, StatePlayback p)
    {
        // Needed for the default state, whose flag was cleared when it was set up; for others
        // Start has already set it.
        p.Entered = true;
        var chain = Compiled.Chains[p.State.Index];
        // Machines below the layer's root, outermost first.
        for (var i = chain.Length - 2; i >= 0; i--)
        {
            var m = chain[i];
            // Counts the layer's playbacks inside the machine, and only the first one announces
            // it. A transition between two states of one machine takes the count from 1 to 2 and
            // back to 1, without a callback.
            if (l.MachineActive[m.Index]++ == 0) MachineCall(m, enter: true);
        }
        // The layer's root machine is counted but never announced as entered or left.
        if (chain.Length > 0) l.MachineActive[chain[^1].Index]++;
        StateCall(l, p, Callback.Enter);
    }

    /// <summary>
    /// Mirrors Enter: the state's callback comes first, then the machines from the innermost
    /// outwards. Each Exit must pair with one earlier Enter, or the counts drift and machine
    /// callbacks go missing.
    /// </summary>
    private void Exit(AnimatorLayerState l, StatePlayback p)
    {
        // Retiring first does no harm to the calls below, as the playback is not handed out again
        // before the next step.
        l.Retire(p);
        StateCall(l, p, Callback.Exit);
        var chain = Compiled.Chains[p.State.Index];
        if (chain.Length > 0) l.MachineActive[chain[^1].Index]--;
        for (var i = 0; i < chain.Length - 1; i++)
        {
            var m = chain[i];
            if (--l.MachineActive[m.Index] == 0) MachineCall(m, enter: false);
        }
    }

    private void Update(AnimatorLayerState l, StatePlayback p) => StateCall(l, p, Callback.Update);

    private void StateCall(AnimatorLayerState l, StatePlayback p, Callback kind)
    {
        var calls = _stateCalls[p.State.Index];
        if (calls.Length == 0) return;
        // Taken once, so each behaviour sees the same state info even if an earlier one changes
        // parameters. An exception from one is logged and the rest still run.
        var info = Info(p);
        foreach (var b in calls)
        {
            try
            {
                switch (kind)
                {
                    case Callback.Enter: b.OnStateEnter(_animator, info, l.Index); break;
                    case Callback.Update: b.OnStateUpdate(_animator, info, l.Index); break;
                    default: b.OnStateExit(_animator, info, l.Index); break;
                }
            }
            catch (Exception e) { EngineLog.Exception(e, _animator); }
        }
    }

    private void MachineCall(AnimatorStateMachine m, bool enter)
    {
        foreach (var b in _machineCalls[m.Index])
        {
            try
            {
                if (enter) b.OnStateMachineEnter(_animator, m.PathHash);
                else b.OnStateMachineExit(_animator, m.PathHash);
            }
            catch (Exception e) { EngineLog.Exception(e, _animator); }
        }
    }

    // ----- pose -----

    /// <summary>Blends the layers, writes the pose (unless culled), calls clip events and returns the root motion.</summary>
    public (Vector3 Position, Quaternion Rotation) Evaluate(bool writePose, bool takeRootMotion)
    {
        var pose = Pose;
        // Each evaluation starts from the bind pose, so nothing carries over from the last frame,
        // and a channel that no layer drives is written back to its bind value.
        for (var i = 0; i < pose.Count; i++) pose.Value[i] = pose.BindPose[i];
        var rootPosition = Vector3.Zero;
        var rootRotation = Quaternion.Identity;
        _events.Clear();

        for (var li = 0; li < Layers.Length; li++)
        {
            var l = Layers[li];
            // The first layer ignores its stored weight, because there is no lower layer to blend
            // with.
            var weight = li == 0 ? 1f : EngineMath.Clamp01(l.Weight);
            GatherContributions(l);
            // A layer at weight 0 calls no clip events, although its state machine keeps running
            // in Step.
            if (weight <= 0f || l.Contributions.Count == 0) continue;
            CollectEvents(l);
            // Root motion comes from the first layer alone; upper layers never move the root this
            // way.
            if (li == 0 && takeRootMotion) (rootPosition, rootRotation) = RootMotion(l);
            BlendLayer(l, weight);
        }

        if (writePose)
        {
            for (var i = 0; i < pose.Count; i++)
            {
                // When the caller takes the root motion, it receives the movement as the return
                // value, so the root's channels are left alone here.
                if (takeRootMotion && pose.Channels[i].IsRoot) continue;
                pose.Write(i, pose.Value[i]);
            }
            NotifyAnimatedComponents(pose);
        }

        foreach (var (e, clip) in _events)
        {
            // An event handler may destroy the animator; the events still waiting are then
            // dropped.
            if (!EngineObject.IsAlive(_animator)) break;
            AnimationEventDispatcher.Fire(_animator.SceneObject, e, clip, ref _reportedEvents, _animator);
        }
        return (rootPosition, rootRotation);
    }

    private readonly List<IAnimatedPropertiesReceiver> _notified = new();

    private void NotifyAnimatedComponents(PoseBinder pose) => NotifyAnimatedComponents(pose, _notified, _animator);

    // Components whose fields the pose just wrote hear of it once each, after every channel is written.
    internal static void NotifyAnimatedComponents(PoseBinder pose, List<IAnimatedPropertiesReceiver> notified, EngineObject player)
    {
        // Receivers are collected before any is called, and the list is emptied again at the end
        // so that it does not hold on to components between frames.
        notified.Clear();
        for (var i = 0; i < pose.Count; i++)
            if (pose.Channels[i].Component is IAnimatedPropertiesReceiver r && EngineObject.IsAlive(pose.Channels[i].Component) && !notified.Contains(r))
                notified.Add(r);
        foreach (var r in notified)
        {
            try { r.OnDidApplyAnimationProperties(); }
            catch (Exception e) { EngineLog.Exception(e, player); }
        }
        notified.Clear();
    }

    private void GatherContributions(AnimatorLayerState l)
    {
        l.Contributions.Clear();
        if (l.Current is null) return;
        var progress = l.Progress;
        // The two weights add up to 1: 0.1 s into a 0.4 s transition gives 0.75 and 0.25. Slots 0
        // and 1 let CollectEvents tell the two states apart.
        Contribute(l, l.Current, l.Next is null ? 1f : 1f - progress, 0);
        if (l.Next is not null) Contribute(l, l.Next, progress, 1);
    }

    /// <summary>Adds the clips of a state, also at weight 0 (a state just entered still calls its start events).</summary>
    private void Contribute(AnimatorLayerState l, StatePlayback p, float weight, int slot)
    {
        var loop = p.State.Loop;
        switch (p.State.Motion)
        {
            case AnimationClip clip:
                l.Contributions.Add((Resolve(clip), weight, p.PreviousTime, p.Time, loop, p.Entered, slot));
                break;
            case BlendTree1D tree:
                // Children share the state's normalized time, so clips of different lengths stay
                // in step. The test below uses the child's own weight, which keeps a tree whose
                // state is still at weight 0.
                var w = BlendWeights(p.State, tree);
                for (var i = 0; i < tree.Children.Count; i++)
                    if (w[i] > 0f) l.Contributions.Add((Resolve(tree.Children[i].Clip), weight * w[i], p.PreviousTime, p.Time, loop, p.Entered, slot));
                break;
        }
    }

    private static float ClipTime(AnimationClip clip, float normalized, bool loop)
    {
        // Looping wraps, also below zero: 2.25 becomes 0.25 and -0.25 becomes 0.75. Without
        // looping, 1.4 becomes 1 and holds the clip's end.
        var n = loop ? normalized - MathF.Floor(normalized) : EngineMath.Clamp01(normalized);
        return n * clip.Length;
    }

    /// <summary>
    /// Sums the weighted samples of the layer's clips per channel, then lays the result over what
    /// the lower layers left in pose.Value.
    /// </summary>
    private void BlendLayer(AnimatorLayerState l, float weight)
    {
        var pose = Pose;
        pose.BeginBlend();
        for (var ci = 0; ci < l.Contributions.Count; ci++)
        {
            var (clip, w, _, time, loop, _, _) = l.Contributions[ci];
            var map = pose.Map(clip);
            var bindings = clip.Bindings;
            var t = ClipTime(clip, time, loop);
            for (var bi = 0; bi < map.Length; bi++)
            {
                var ch = map[bi];
                // A negative entry marks a binding of the clip that has no channel to drive.
                if (ch < 0) continue;
                pose.Accumulate(ch, bindings[bi].Sample(t, pose.BindPose[ch]), w);
            }
        }

        var additive = l.Layer.BlendingMode == AnimatorLayerBlendingMode.Additive;
        for (var ch = 0; ch < pose.Count; ch++)
        {
            // Channels that none of the layer's clips drive keep the value from below, instead of
            // being pulled to the bind pose.
            if (!pose.Touched(ch)) continue;
            ref var channel = ref pose.Channels[ch];
            // The mask is applied from the second layer up; the first drives everything its clips
            // reach.
            if (l.Index > 0 && !l.Layer.Allows(channel.Path)) continue;
            var bindPose = pose.BindPose[ch];
            // States of the layer that do not animate the channel hold it at the bind pose.
            var value = pose.Accumulated[ch] + bindPose * MathF.Max(0f, 1f - pose.AccumulatedWeight[ch]);
            if (channel.Kind == ClipBindingKind.Rotation)
            {
                // A weighted sum of quaternions is not of unit length, so it is normalized before
                // use as a rotation.
                var q = Quaternion.Normalize(new Quaternion(value.X, value.Y, value.Z, value.W));
                var below = new Quaternion(pose.Value[ch].X, pose.Value[ch].Y, pose.Value[ch].Z, pose.Value[ch].W);
                Quaternion result;
                if (additive)
                {
                    // The turn that leads from the bind pose to the layer's rotation. It is
                    // applied after the rotation below, scaled by the weight from no turn to the
                    // full one.
                    var delta = Quaternion.Inverse(new Quaternion(bindPose.X, bindPose.Y, bindPose.Z, bindPose.W)) * q;
                    result = below * Quaternion.Slerp(Quaternion.Identity, delta, weight);
                }
                else
                {
                    result = weight >= 1f ? q : Quaternion.Slerp(below, q, weight);
                }
                result = Quaternion.Normalize(result);
                pose.Value[ch] = new Vector4(result.X, result.Y, result.Z, result.W);
            }
            else if (additive)
            {
                // With bind value 1, layer value 1.5 and weight 0.5, this adds 0.25 to the value
                // below.
                pose.Value[ch] += (value - bindPose) * weight;
            }
            else
            {
                pose.Value[ch] = weight >= 1f ? value : Vector4.Lerp(pose.Value[ch], value, weight);
            }
        }
    }

    private void CollectEvents(AnimatorLayerState l)
    {
        // Of a blend, only the heaviest clip of each state calls its events.
        AnimationClip? best = null;
        float bestWeight = -1f, bestTime = 0f, bestPrev = 0f;
        var bestLoop = false;
        var bestFresh = false;
        // Runs one past the end so that the last state's choice is added too. It relies on the
        // clips of one slot lying next to each other, which GatherContributions ensures.
        for (var i = 0; i <= l.Contributions.Count; i++)
        {
            var boundary = i == l.Contributions.Count || (i > 0 && l.Contributions[i].Slot != l.Contributions[i - 1].Slot);
            if (boundary && best is not null)
            {
                AddEvents(best, bestPrev, bestTime, bestLoop, bestFresh);
                best = null;
                bestWeight = -1f;
            }
            if (i == l.Contributions.Count) break;
            var c = l.Contributions[i];
            // On equal weights the first clip wins. The starting value of -1 lets a clip of weight
            // 0 be chosen, as for a state entered in this step.
            if (c.Weight > bestWeight)
            {
                best = c.Clip;
                bestWeight = c.Weight;
                bestPrev = c.Previous;
                bestTime = c.Time;
                bestLoop = c.Loop;
                bestFresh = c.Fresh;
            }
        }
    }

    private void AddEvents(AnimationClip clip, float previous, float time, bool loop, bool fresh)
    {
        var events = clip.EventList;
        if (events.Count == 0) return;
        var length = clip.Length;
        // The same fallback as in Length, which avoids a division by zero.
        if (length <= 0f) length = 1f;
        foreach (var e in events)
            if (Passes(e.Time / length, previous, time, loop, fresh)) _events.Add((e, clip));
    }

    /// <summary>
    /// Whether an event at normalized time <paramref name="at"/> lies in the stretch played this update: at most
    /// once however many loops the step covered; the start of a state counts on the update that entered it.
    /// </summary>
    internal static bool Passes(float at, float previous, float time, bool loop, bool fresh)
    {
        var a = MathF.Min(previous, time);
        var b = MathF.Max(previous, time);
        if (!fresh && a == b) return false;
        // The start is left out and the end counted, so an event on the border of two steps is
        // called once: at 0.5 it belongs to 0.4 to 0.5, not to 0.5 to 0.6. A new state counts its
        // start as well.
        if (!loop) return fresh ? a <= at && at <= b : a < at && at <= b;
        // Looks for a whole loop number that puts the event inside the stretch. For an event at
        // 0.25 and a step from 0.9 to 1.3, both bounds are 1, so it passes; from 0.3 to 0.9 they
        // are 1 and 0, so it does not.
        var low = fresh ? MathF.Ceiling(a - at) : MathF.Floor(a - at) + 1f;
        return low <= MathF.Floor(b - at);
    }

    private (Vector3, Quaternion) RootMotion(AnimatorLayerState l)
    {
        var position = Vector3.Zero;
        var rotation = Vector4.Zero;
        var total = 0f;
        foreach (var (clip, w, previous, time, loop, _, _) in l.Contributions)
        {
            if (!clip.HasRootMotion) continue;
            var (dp, dq) = ClipRootDelta(clip, previous, time, loop);
            position += dp * w;
            var v = new Vector4(dq.X, dq.Y, dq.Z, dq.W);
            // A quaternion and its negative are the same rotation; bringing both to one sign keeps
            // them from cancelling out in the sum.
            if (v.W < 0f) v = -v;
            rotation += v * w;
            total += w;
        }
        if (total <= 0f) return (Vector3.Zero, Quaternion.Identity);
        // Weight held by clips without root motion counts as no turn. Positions need no such step,
        // since a missing share adds zero.
        rotation += new Vector4(0, 0, 0, 1) * MathF.Max(0f, 1f - total);
        return (position, Quaternion.Normalize(new Quaternion(rotation.X, rotation.Y, rotation.Z, rotation.W)));
    }

    private static (Vector3, Quaternion) ClipRootDelta(AnimationClip clip, float previous, float time, bool loop)
    {
        var length = clip.Length;
        if (length <= 0f || previous == time) return (Vector3.Zero, Quaternion.Identity);
        // Only forward looping play is split at the loop ends; other stretches are taken as one
        // delta between two clip times.
        if (!loop || time < previous) return clip.RootDelta(ClipTime(clip, previous, loop), ClipTime(clip, time, loop));
        // The number of loop ends crossed: 0.75 to 2.25 gives 2, played as the tail from 0.75, one
        // full loop and the head up to 0.25. The cap of 64 bounds the work for a very long step.
        var loops = (int)MathF.Min(MathF.Floor(time) - MathF.Floor(previous), 64f);
        if (loops == 0) return clip.RootDelta(ClipTime(clip, previous, true), ClipTime(clip, time, true));
        var accPos = Vector3.Zero;
        var accRot = Quaternion.Identity;
        void Add((Vector3 P, Quaternion Q) d)
        {
            // Each piece is moved along the heading reached so far, so the position must be added
            // before the rotation is updated.
            accPos += Vector3.Transform(d.P, accRot);
            accRot = Quaternion.Normalize(accRot * d.Q);
        }
        Add(clip.RootDelta(ClipTime(clip, previous, true), length));
        if (loops > 1)
        {
            var full = clip.RootDelta(0f, length);
            for (var i = 1; i < loops; i++) Add(full);
        }
        Add(clip.RootDelta(0f, ClipTime(clip, time, true)));
        return (accPos, accRot);
    }
}
