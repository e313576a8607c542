/*
 * Pins the order in which state machine behaviours are called, and when an animator makes fresh
 * copies of them. Watch attaches a logging behaviour to a state or machine, and the copies write
 * to the fixture's one log, which the tests compare as a whole list. States, transitions and
 * watchers are set up before Start. Parameters are then changed between updates, because a trigger
 * or bool takes effect in the update that follows.
 */
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class StateBehaviourOrderTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds A -&gt; B (duration 0.25), A -&gt; C and B -&gt; C (0.2 each), all logged. The
    /// interruption source is set on A -&gt; B alone, so it decides whether ToC may cut into that
    /// transition.
    /// </summary>
    private (AnimatorState A, AnimatorState B, AnimatorState C) ThreeStates(TransitionInterruptionSource interruption)
    {
        _f.Controller.AddParameter("ToB", AnimatorControllerParameterType.Trigger);
        _f.Controller.AddParameter("ToC", AnimatorControllerParameterType.Trigger);
        var a = _f.State("A", loop: true);
        var b = _f.State("B", loop: true);
        var c = _f.State("C", loop: true);
        foreach (var s in new[] { a, b, c }) _f.Watch(s);
        var ab = a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "ToB");
        ab.Duration = 0.25f;
        ab.InterruptionSource = interruption;
        a.AddTransition(c).AddCondition(AnimatorConditionMode.If, 0, "ToC").Duration = 0.2f;
        b.AddTransition(c).AddCondition(AnimatorConditionMode.If, 0, "ToC").Duration = 0.2f;
        return (a, b, c);
    }

    [Fact]
    public void Enter_update_and_exit_come_in_order_across_a_transition()
    {
        ThreeStates(TransitionInterruptionSource.None);
        var animator = _f.Start();
        animator.Update(0.1f);
        animator.Update(0.1f);
        // The next update starts the transition at 0, entering B while A still updates. Two more
        // reach 0.1 and 0.2, the fourth passes 0.25 so A exits, and the fifth updates B alone.
        animator.SetTrigger("ToB");
        animator.Update(0.1f);
        animator.Update(0.1f);
        animator.Update(0.1f);
        animator.Update(0.1f);
        animator.Update(0.1f);
        Assert.Equal(
        [
            "A:Enter",
            "A:Update",
            "B:Enter", "A:Update",
            "A:Update", "B:Update",
            "A:Update", "B:Update",
            "A:Exit", "B:Update",
            "B:Update",
        ], _f.Log);
    }

    /// <summary>
    /// Each row pairs an interruption source with the whole log of the test below. The rows share
    /// their first four entries, up to the update in which ToC is first seen.
    /// </summary>
    public static TheoryData<TransitionInterruptionSource, string[]> Interruptions => new()
    {
        {
            // No interruption: C waits until B is reached.
            TransitionInterruptionSource.None,
            ["A:Enter", "B:Enter", "A:Update", "B:Update", "A:Update", "B:Update",
             "A:Exit", "C:Enter", "B:Update", "B:Update", "C:Update"]
        },
        {
            // B -> C cuts in: A is abandoned before C is entered, and B leads the new transition.
            TransitionInterruptionSource.Destination,
            ["A:Enter", "B:Enter", "A:Update", "B:Update", "A:Exit", "C:Enter", "B:Update",
             "B:Update", "C:Update", "B:Exit", "C:Update"]
        },
        {
            // A -> C cuts in: the half-entered B is abandoned.
            TransitionInterruptionSource.Source,
            ["A:Enter", "B:Enter", "A:Update", "B:Update", "B:Exit", "C:Enter", "A:Update",
             "A:Update", "C:Update", "A:Exit", "C:Update"]
        },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_transition_interrupting_another_keeps_the_order(TransitionInterruptionSource source, string[] expected)
    {
        ThreeStates(source);
        var animator = _f.Start();
        animator.SetTrigger("ToB");
        animator.Update(0f);        // A enters (first update) and the transition to B starts
        animator.Update(0.1f);
        // A trigger stays set until a transition uses it. Without an interruption source it
        // therefore waits here and still fires once B is reached.
        animator.SetTrigger("ToC");
        animator.Update(0.1f);      // with an interruption source, C cuts in here
        // Without interruption, A -> B reaches 0.3 here and ends, and B -> C starts in the same
        // update: A exits, C enters, B updates.
        animator.Update(0.1f);
        // An interrupting transition stands at 0.1 + 0.15 = 0.25 and completes, as it needs 0.2.
        // The uninterrupted case began its move to C one update later, stands at 0.15 and is still
        // blending, so its log has no exit from B.
        animator.Update(0.15f);
        Assert.Equal(expected, _f.Log);
    }

    [Fact]
    public void Play_cuts_by_leaving_before_entering_and_replaying_the_playing_state_only_moves_its_time()
    {
        ThreeStates(TransitionInterruptionSource.None);
        var animator = _f.Start();
        animator.Update(0.1f);
        animator.SetTrigger("ToB");
        animator.Update(0.1f);
        // Play in the middle of a transition leaves both states, the half-entered B first and then
        // A, before C is entered.
        animator.Play("C");
        animator.Update(0.1f);
        Assert.False(animator.IsInTransition(0));
        // C is already playing, so this changes its time without another exit or enter; the log
        // gains just one C:Update.
        animator.Play("C", 0, 0.5f);
        animator.Update(0f);
        Approx.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(["A:Enter", "B:Enter", "A:Update", "B:Exit", "A:Exit", "C:Enter", "C:Update"], _f.Log);
    }

    [Fact]
    public void A_behaviour_may_restart_its_own_state_at_another_time_from_its_enter_callback()
    {
        var a = _f.State("A", loop: true);
        a.AddStateMachineBehaviour(new JumpOnEnter());
        // The first update enters A, where the callback asks for 0.4. The second applies that
        // jump, and the third adds 0.1. The result would stay at 0.4 if the jump led to another
        // one in the last update.
        var animator = _f.Start();
        animator.Update(0f);
        animator.Update(0f);
        animator.Update(0.1f);
        Approx.Equal(0.4f + 0.1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    private sealed class JumpOnEnter : StateMachineBehaviour
    {
        public int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Entered++;
            // The hash passed in names the state being entered, so the behaviour needs no state
            // name of its own.
            animator.Play(stateInfo.FullPathHash, layerIndex, 0.4f);
        }
    }

    [Fact]
    public void Behaviours_on_a_sub_machine_hear_its_states_and_its_enter_and_exit()
    {
        _f.Controller.AddParameter("In", AnimatorControllerParameterType.Bool);
        var outside = _f.State("Out", loop: true);
        var sub = _f.Base.StateMachine.AddStateMachine("Sub");
        var first = _f.State("First", machine: sub);
        var second = _f.State("Second", machine: sub);
        // Watching the machine, not its states, logs the states inside it as well as the machine's
        // own enter and exit. Out lies outside and leaves no entries.
        _f.Watch(sub, "sub/");
        outside.AddTransition(sub).AddCondition(AnimatorConditionMode.If, 0, "In");
        first.AddTransition(second, hasExitTime: true).ExitTime = 0.5f;
        // IfNot holds while In is false. The exit transition leaves the sub-machine, and the base
        // layer then comes back to Out.
        second.AddExitTransition().AddCondition(AnimatorConditionMode.IfNot, 0, "In");
        var animator = _f.Start();
        animator.Update(0f);
        animator.SetBool("In", true);
        animator.Update(0f);
        // Half a second reaches the exit time of First. The transition has no blend, yet Second is
        // entered before First exits, unlike the cut made by Play.
        animator.Update(0.5f);
        animator.SetBool("In", false);
        animator.Update(0.1f);
        // The machine is entered before its first state and exited after its last one, so its
        // calls enclose those of the states.
        Assert.Equal(
        [
            "sub/machine:Enter", "sub/First:Enter",
            "sub/Second:Enter", "sub/First:Exit",
            "sub/Second:Exit", "sub/machine:Exit",
        ], _f.Log);
        Assert.True(_f.IsIn("Out"));
    }

    [Fact]
    public void Each_animator_runs_its_own_behaviour_copies_in_attach_order()
    {
        var a = _f.State("A");
        var first = _f.Watch(a, "1/");
        var machineLog = _f.Watch(_f.Base.StateMachine, "root/");
        var second = _f.Watch(a, "2/");
        var animator = _f.Start();

        // A second animator on the same controller shows that copies belong to one animator and
        // are not shared.
        var other = new SceneObject("other").AddComponent<Animator>();
        other.Controller = _f.Controller;

        var mine = animator.GetBehaviours<StateLog>();
        // The lookup lists behaviours in the order they were attached across the controller, so
        // the machine's stands between the two on the state.
        Assert.Equal(["1/", "root/", "2/"], mine.Select(b => b.Label));
        Assert.DoesNotContain(first, mine);
        Assert.DoesNotContain(second, mine);
        Assert.Empty(mine.Intersect(other.GetBehaviours<StateLog>()));
        Assert.Same(mine[0], animator.GetBehaviour<StateLog>());
        _ = machineLog;

        animator.Update(0f);
        // Callbacks are grouped differently from the lookup: the state's own behaviours run first,
        // in attach order, then the machine's.
        Assert.Equal(["1/A:Enter", "2/A:Enter", "root/A:Enter"], _f.Log);
    }

    [Fact]
    public void Switching_the_object_off_and_on_restarts_with_new_copies_and_default_parameters()
    {
        _f.Controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = _f.State("A");
        var b = _f.State("B");
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go");
        _f.Watch(a);
        var animator = _f.Start();
        var before = animator.GetBehaviour<StateLog>();
        animator.SetBool("Go", true);
        animator.Update(0f);
        // B must be reached first, or being in A after the restart would prove nothing.
        Assert.True(_f.IsIn("B"));

        // Deactivating the object discards the running state. Activating it again initializes from
        // the controller, so Go is back to false and the behaviour is another instance.
        _f.Root.SetActive(false);
        Assert.False(animator.IsInitialized);
        _f.Root.SetActive(true);
        Assert.True(animator.IsInitialized);
        Assert.True(_f.IsIn("A"));
        Assert.False(animator.GetBool("Go"));
        Assert.NotSame(before, animator.GetBehaviour<StateLog>());

        // With this set, the state and the parameters survive. This half toggles the component's
        // Enabled, not the object's activity.
        animator.KeepStateOnDisable = true;
        animator.SetBool("Go", true);
        animator.Update(0f);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(_f.IsIn("B"));
        Assert.True(animator.GetBool("Go"));
    }

    [Fact]
    public void Rebind_restores_the_bind_pose_and_the_default_state()
    {
        var a = _f.State("A", x: 1f);
        _ = a;
        var animator = _f.Start();
        animator.Update(0.5f);
        Approx.Equal(1.5f, _f.Root.Transform.LocalScale.X);
        // The scale of 1 comes back without an update in between, so Rebind itself writes the bind
        // pose and resets the time.
        animator.Rebind();
        Approx.Equal(1f, _f.Root.Transform.LocalScale.X);
        Approx.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_others_still_run()
    {
        var a = _f.State("A");
        // The throwing behaviour is attached before the log, so the log entry proves that the
        // exception did not stop the later one.
        a.AddStateMachineBehaviour(new Throwing());
        _f.Watch(a);
        var animator = _f.Start();
        var errors = 0;
        void Listen(LogEntry e) { if (e.Level == LogLevel.Exception) errors++; }
        // The event is static and outlives the test, so the handler is removed in finally even
        // when the update throws.
        EngineLog.Logged += Listen;
        try { animator.Update(0f); }
        finally { EngineLog.Logged -= Listen; }
        Assert.Equal(1, errors);
        Assert.Equal(["A:Enter"], _f.Log);
    }

    [Fact]
    public void An_enter_callback_sees_the_transition_it_starts_and_both_states_clips()
    {
        _f.Controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = _f.State("A", loop: true);
        var b = _f.State("B", loop: true);
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go").Duration = 0.5f;
        var probe = b.AddStateMachineBehaviour<Probe>();
        _ = probe;
        var animator = _f.Start();
        animator.Update(0.1f);
        animator.SetTrigger("Go");
        // This update enters B with the transition at 0. The next one advances it by 0.1 of 0.5,
        // which is the 0.2 in the second line.
        animator.Update(0.1f);
        animator.Update(0.1f);
        // The notes are read from the animator's copy, as the authored behaviour is not the one
        // that gets called.
        var seen = animator.GetBehaviour<Probe>()!.Seen;
        Assert.Equal(["enter: A -> B at 0 (True)", "update: A -> B at 0.2 (True)"], seen);
    }

    private sealed class Probe : StateMachineBehaviour
    {
        public List<string> Seen = new();

        /// <summary>
        /// Single throws unless there is exactly one current and one next clip, so this works
        /// during a transition and not outside one. Rounding to three places keeps float noise out
        /// of the compared text.
        /// </summary>
        private void Note(string what, Animator animator, int layer) => Seen.Add(
            $"{what}: {animator.GetCurrentAnimatorClipInfo(layer).Single().Clip.Name} -> {animator.GetNextAnimatorClipInfo(layer).Single().Clip.Name}" +
            $" at {MathF.Round(animator.GetAnimatorTransitionInfo(layer).NormalizedTime, 3)} ({animator.IsInTransition(layer)})");

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("enter", animator, layerIndex);
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Note("update", animator, layerIndex);
    }

    private sealed class Throwing : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("boom");
    }
}
