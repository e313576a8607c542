/*
 * Checks how an animator chooses and times its state changes: conditions, exit times, any-state
 * and sub-machine routes, direct Play calls and parameter writes. Each test builds its graph on a
 * new AnimatorFixture, starts the animator and feeds it chosen time steps, then reads state and
 * transition info. Update(0f) recurs because it evaluates pending parameters and Play requests
 * without moving time, which keeps the expected times exact. Unless a test says otherwise its
 * clips last one second, so seconds and normalized time are the same number, and transitions
 * without a Duration finish within the update that starts them.
 */
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Trigger_transition_runs_from_A_to_B_with_progress_from_0_to_1_over_its_duration()
    {
        _f.Controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = _f.State("A", loop: true);
        var b = _f.State("B", loop: true);
        // AddCondition returns the transition, so the chained Duration belongs to the transition
        // and not to the condition.
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go").Duration = 0.25f;
        var animator = _f.Start();
        _f.Step(3, 0.05f);
        Assert.True(_f.IsIn("A"));

        animator.SetTrigger("Go");
        // The zero step starts the transition at progress 0 and consumes the trigger at once, not
        // when the transition ends.
        animator.Update(0f);
        Assert.True(animator.IsInTransition(0));
        Assert.False(animator.GetBool("Go"));
        Approx.Equal(0f, animator.GetAnimatorTransitionInfo(0).NormalizedTime);
        Assert.Equal(NameHash.Of("B"), animator.GetNextAnimatorStateInfo(0).ShortNameHash);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            animator.Update(0.05f);
            Assert.True(animator.IsInTransition(0));
            seen.Add(animator.GetAnimatorTransitionInfo(0).NormalizedTime);
        }
        // Each step adds 0.05 / 0.25 = 0.2 to the progress. Rounding to four places removes the
        // error that builds up when 0.05f is summed.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f], seen.Select(v => MathF.Round(v, 4)));

        // The fifth step completes the 0.25 s. B has been playing since the transition began, so
        // it becomes current at 0.25 and not at 0; with no transition left, the next state's hash
        // reads 0.
        animator.Update(0.05f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(_f.IsIn("B"));
        Assert.Equal(0, animator.GetNextAnimatorStateInfo(0).ShortNameHash);
        Approx.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Normalized_duration_is_measured_in_lengths_of_the_source_state_and_the_offset_starts_the_destination()
    {
        _f.Controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = _f.State("A", length: 2f, loop: true);
        var b = _f.State("B", length: 1f, loop: true);
        var t = a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go");
        // With this flag off, Duration counts in source lengths: 0.25 x 2 s gives the 0.5 s
        // asserted below. Measured against the one-second destination it would be 0.25 s, which is
        // why the two clips differ in length.
        t.HasFixedDuration = false;
        t.Duration = 0.25f; // half a second of a two-second state
        t.Offset = 0.5f;
        var animator = _f.Start();
        animator.SetBool("Go", true);
        animator.Update(0f);
        Approx.Equal(0.5f, animator.GetAnimatorTransitionInfo(0).Duration);
        // B starts at its offset, halfway through its clip, before any time has passed.
        Approx.Equal(0.5f, animator.GetNextAnimatorStateInfo(0).NormalizedTime);
        // 0.25 s of the 0.5 s transition is progress 0.5; the second equal step completes it and
        // makes B current.
        animator.Update(0.25f);
        Approx.Equal(0.5f, animator.GetAnimatorTransitionInfo(0).NormalizedTime);
        animator.Update(0.25f);
        Assert.True(_f.IsIn("B"));
    }

    [Fact]
    public void A_zero_delta_update_applies_a_just_set_parameter()
    {
        _f.Controller.AddParameter("Mode", AnimatorControllerParameterType.Int);
        var a = _f.State("A");
        var b = _f.State("B");
        a.AddTransition(b).AddCondition(AnimatorConditionMode.Equals, 2, "Mode");
        var animator = _f.Start();
        animator.Update(0f);
        animator.SetInteger("Mode", 2);
        // Writing a parameter does not move the state machine by itself; conditions are only
        // evaluated inside Update.
        Assert.True(_f.IsIn("A"));
        animator.Update(0f);
        Assert.True(_f.IsIn("B"));
        // B is entered with no time spent, because the step was zero and the transition has no
        // duration.
        Approx.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    /// <summary>
    /// Columns are a label, the condition mode, its threshold, the setter to run before the update,
    /// and whether the transition must fire. The equal-value rows pin the limits: Greater is
    /// strict, and NotEqual fails on the threshold itself.
    /// </summary>
    public static TheoryData<string, AnimatorConditionMode, float, Action<Animator>, bool> Conditions => new()
    {
        { "bool set", AnimatorConditionMode.If, 0, a => a.SetBool("B", true), true },
        { "bool clear", AnimatorConditionMode.IfNot, 0, a => a.SetBool("B", false), true },
        { "bool set, IfNot", AnimatorConditionMode.IfNot, 0, a => a.SetBool("B", true), false },
        { "float greater", AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("F", 0.6f), true },
        { "float equal is not greater", AnimatorConditionMode.Greater, 0.5f, a => a.SetFloat("F", 0.5f), false },
        { "float less", AnimatorConditionMode.Less, 0.5f, a => a.SetFloat("F", 0.4f), true },
        { "int equals", AnimatorConditionMode.Equals, 3, a => a.SetInteger("I", 3), true },
        { "int not equal", AnimatorConditionMode.NotEqual, 3, a => a.SetInteger("I", 3), false },
        { "int greater", AnimatorConditionMode.Greater, 3, a => a.SetInteger("I", 4), true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_on_each_parameter_kind(string name, AnimatorConditionMode mode, float threshold, Action<Animator> set, bool fires)
    {
        _ = name;
        // Starts as true, so the "bool clear" row can only fire if SetBool(false) really reaches
        // the animator.
        _f.Controller.AddParameter("B", AnimatorControllerParameterType.Bool).DefaultBool = true;
        _f.Controller.AddParameter("F", AnimatorControllerParameterType.Float);
        _f.Controller.AddParameter("I", AnimatorControllerParameterType.Int);
        var a = _f.State("A");
        var b = _f.State("B");
        // If and IfNot use the bool, Equals and NotEqual the int. Greater and Less suit both
        // number kinds, so the threshold decides: 3 selects the int and other values the float. A
        // new int row for Greater or Less must therefore use 3 or extend this choice.
        var parameter = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot ? "B"
            : mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual || threshold == 3 ? "I" : "F";
        a.AddTransition(b).AddCondition(mode, threshold, parameter);
        var animator = _f.Start();
        set(animator);
        animator.Update(0f);
        Assert.Equal(fires, _f.IsIn("B"));
    }

    /// <summary>
    /// With ExitTime 0.5 on a looping state the transition gets one chance per loop, at 0.5, 1.5
    /// and so on; with ExitTime 1 it may leave at any time from 1 onward. Steps of 0.125 are exact
    /// in binary, so the sums land precisely on those points.
    /// </summary>
    [Fact]
    public void Exit_time_below_one_fires_on_each_loop_and_at_or_above_one_from_that_time_on()
    {
        _f.Controller.AddParameter("Ready", AnimatorControllerParameterType.Bool);
        var loop = _f.State("Loop", loop: true);
        var once = _f.State("Once");
        var end = _f.State("End");
        var t = loop.AddTransition(once, hasExitTime: true);
        t.ExitTime = 0.5f;
        // The condition is added to the exit time, not put in its place: both must hold in the
        // same update.
        t.AddCondition(AnimatorConditionMode.If, 0, "Ready");
        once.AddTransition(end, hasExitTime: true).ExitTime = 1f;
        var animator = _f.Start();

        // The condition holds only after the exit point of the first loop: the transition waits for the next loop.
        _f.Step(5, 0.125f);
        // Five steps put the loop at 0.625, already past its exit point. Six more reach 1.375,
        // still short of 1.5, so the state must not have changed although Ready is true.
        animator.SetBool("Ready", true);
        _f.Step(6, 0.125f);
        Assert.True(_f.IsIn("Loop"));
        animator.Update(0.125f); // normalized 1.5: the second loop's exit point
        Assert.True(_f.IsIn("Once"));

        // Seven steps bring the new state to 0.875, and the eighth to exactly 1, its exit time.
        _f.Step(7, 0.125f);
        Assert.True(_f.IsIn("Once"));
        animator.Update(0.125f);
        Assert.True(_f.IsIn("End"));
    }

    [Fact]
    public void Any_state_transitions_win_over_the_state_own_and_respect_transition_to_self()
    {
        _f.Controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var idle = _f.State("Idle", loop: true);
        var run = _f.State("Run", loop: true);
        var hit = _f.State("Hit");
        // Competes for the same trigger as the any-state transition below. Ending in Hit rather
        // than Run shows which of the two is evaluated first.
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0, "Hit");
        var any = _f.Base.StateMachine.AddAnyStateTransition(hit);
        any.AddCondition(AnimatorConditionMode.If, 0, "Hit");
        any.CanTransitionToSelf = false;
        var animator = _f.Start();
        animator.SetTrigger("Hit");
        animator.Update(0f);
        Assert.True(_f.IsIn("Hit"));
        Assert.False(animator.GetAnimatorTransitionInfo(0).AnyState); // zero duration: already done

        // Moves Hit to 0.3 so that a restart would show. The second trigger finds only the
        // any-state transition, which may not target the current state, so time stays at 0.3 and
        // the trigger remains set.
        animator.Update(0.3f);
        animator.SetTrigger("Hit");
        animator.Update(0f);
        Assert.True(_f.IsIn("Hit"));
        Approx.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(animator.GetBool("Hit")); // not consumed: nothing fired
    }

    [Fact]
    public void Play_at_a_normalized_time_starts_there_and_samples_that_pose()
    {
        _f.State("A");
        // The root's scale runs from 1 to 5 over two seconds, so normalized time 0.75 must give 4.
        // The zero-step update after Play also writes the pose, not just the state.
        var b = _f.State("B", length: 2f, x: 4f);
        _ = b;
        var animator = _f.Start();
        animator.Update(0.1f);
        animator.Play("B", 0, 0.75f);
        Assert.True(_f.IsIn("A")); // takes effect at the next update
        animator.Update(0f);
        Assert.True(_f.IsIn("B"));
        Approx.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Approx.Equal(1f + 4f * 0.75f, _f.Root.Transform.LocalScale.X);

        // Half a second is a quarter of the two-second clip, taking 0.75 to 1.
        animator.Update(0.5f);
        Approx.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // Without a time a playing state keeps going; with one it restarts.
        animator.Play("B");
        animator.Update(0f);
        Approx.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // Play accepts the hash of a full path as well as the short name used above.
        animator.Play(Animator.StringToHash("Base Layer.B"), 0, 0f);
        animator.Update(0f);
        Approx.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void State_info_carries_full_path_short_name_and_tag_hashes_and_the_state_speed()
    {
        // The root machine has no states of its own, so starting the layer goes straight to the
        // first state of the nested machine, and the path hash includes that machine's name.
        var sub = _f.Base.StateMachine.AddStateMachine("Hands");
        var a = _f.State("Reload", length: 2f, loop: true, machine: sub);
        a.Tag = "Busy";
        a.Speed = 2f;
        a.SpeedParameter = "Rate";
        // The parameter is added after the state has named it, so the name is resolved later. No
        // setter runs, so the multiplier comes from the default.
        _f.Controller.AddParameter("Rate", AnimatorControllerParameterType.Float).DefaultFloat = 0.5f;
        var animator = _f.Start();
        animator.Update(1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(NameHash.Of("Base Layer.Hands.Reload"), info.FullPathHash);
        Assert.Equal(NameHash.Of("Reload"), info.ShortNameHash);
        Assert.Equal(NameHash.Of("Busy"), info.TagHash);
        Assert.True(info.IsName("Reload") && info.IsName("Base Layer.Hands.Reload") && info.IsTag("Busy"));
        Assert.True(info.Loop);
        Approx.Equal(2f, info.Length);
        Approx.Equal(0.5f, info.NormalizedTime); // 1 s at speed 2 x 0.5 of a 2 s clip
        // Speed reports the state's own value and SpeedMultiplier the parameter's; a caller that
        // wants the effective rate multiplies them.
        Assert.Equal(2f, info.Speed);
        Assert.Equal(0.5f, info.SpeedMultiplier);
        Assert.Equal(_f.Controller.AnimationClips[0], animator.GetCurrentAnimatorClipInfo(0).Single().Clip);
        Assert.True(animator.HasState(0, NameHash.Of("Reload")));
        Assert.False(animator.HasState(0, NameHash.Of("Nope")));
    }

    /// <summary>
    /// Leaving a nested machine first looks at the transitions its parent holds for that machine.
    /// If none passes, the parent's default state is entered, here Idle, the first state added to
    /// it.
    /// </summary>
    [Fact]
    public void Exit_from_a_sub_machine_follows_the_parent_transition_or_its_default()
    {
        _f.Controller.AddParameter("Done", AnimatorControllerParameterType.Trigger);
        _f.Controller.AddParameter("Alt", AnimatorControllerParameterType.Bool);
        var idle = _f.State("Idle");
        var sub = _f.Base.StateMachine.AddStateMachine("Combo");
        var hit = _f.State("Hit", machine: sub);
        var after = _f.State("After");
        idle.AddTransition(sub).AddCondition(AnimatorConditionMode.If, 0, "Done");
        hit.AddExitTransition().AddCondition(AnimatorConditionMode.If, 0, "Done");
        _f.Base.StateMachine.AddStateMachineTransition(sub, after).AddCondition(AnimatorConditionMode.If, 0, "Alt");
        var animator = _f.Start();

        // A fired transition consumes the trigger. This is why one update goes from Idle to Hit
        // and no further, although the exit waits for the same trigger, and why it is set again
        // before each move.
        animator.SetTrigger("Done");
        animator.Update(0f);
        Assert.True(_f.IsIn("Hit"));
        animator.SetTrigger("Done");
        animator.Update(0f);
        Assert.True(_f.IsIn("Idle")); // no passing way out: the parent's default

        // Returns to Hit through Idle, then sets Alt before triggering the exit, so that the same
        // way out now leads to After.
        animator.SetTrigger("Done");
        animator.Update(0f);
        animator.SetBool("Alt", true);
        animator.SetTrigger("Done");
        animator.Update(0f);
        Assert.True(_f.IsIn("After"));
    }

    [Fact]
    public void A_missing_or_mistyped_parameter_warns_once_and_changes_nothing()
    {
        _f.Controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        _f.State("A");
        var animator = _f.Start();
        var warnings = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        // The log event is static and outlives the test, so the handler must be removed in the
        // finally block even when an assertion throws.
        EngineLog.Logged += Listen;
        try
        {
            // Two writes of the wrong type give one warning, and the write and read of the missing
            // name give one more, hence the count of 2. Rejected writes leave Speed at 0, and
            // reading a missing bool gives false.
            animator.SetInteger("Speed", 3);
            animator.SetInteger("Speed", 4);
            animator.SetBool("Missing", true);
            Assert.False(animator.GetBool("Missing"));
            Assert.Equal(0f, animator.GetFloat("Speed"));
        }
        finally
        {
            EngineLog.Logged -= Listen;
        }
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'Speed' is a Float parameter", warnings[0]);
        Assert.Contains("does not exist", warnings[1]);
    }

    [Fact]
    public void Damped_float_approaches_the_target_smoothly_and_bool_setters_clear_triggers()
    {
        _f.Controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        _f.Controller.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        _f.State("A");
        var animator = _f.Start();
        var values = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // The damped overload takes the target, a smoothing time of 0.2 s and the time step.
            // It moves the stored value at once, without an animator update, so thirty calls stand
            // for one second.
            animator.SetFloat("Speed", 1f, 0.2f, 1f / 30f);
            values.Add(animator.GetFloat("Speed"));
        }
        // Pairs each value with its successor: the value may never fall back on its way to the
        // target. The ranges then check that it is partway after six calls, or 0.2 s, and nearly
        // there after thirty.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.InRange(values[5], 0.3f, 0.9f);
        Assert.InRange(values[^1], 0.99f, 1f);

        // A trigger can be read and cleared like a bool, so SetBool(false) and ResetTrigger have
        // the same effect on it.
        animator.SetTrigger("Fire");
        Assert.True(animator.GetBool("Fire"));
        animator.SetBool("Fire", false);
        Assert.False(animator.GetBool("Fire"));
        animator.SetTrigger("Fire");
        animator.ResetTrigger("Fire");
        Assert.False(animator.GetBool("Fire"));
    }
}
