/*
 * Checks what a playing clip does to its object: firing events on a receiver component, writing
 * tracks to transforms, component members and active flags, and blending across layers,
 * transitions and blend trees. EventReceiver records event calls as text and also serves as a
 * target for animated members. Each test builds clips by hand, adds them as states to the
 * fixture's controller, starts the animator and compares the recorded calls or resulting values
 * with hand-computed ones. The first state added to a layer is the one that plays.
 */
using System.Numerics;
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

/// <summary>Receives clip events by name.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    public float Alpha { get; set; }
    /// <summary>
    /// Target of a float curve, like Alpha, though it is a bool and a plain field: the tracks must
    /// reach both kinds of member.
    /// </summary>
    public bool Flag;

    public void Step() => Calls.Add("Step");
    public void Hit(float value) => Calls.Add($"Hit:{value}");
    public void Say(string text) => Calls.Add($"Say:{text}");
    public void Count(int n) => Calls.Add($"Count:{n}");
    public void Whole(AnimationEvent e) => Calls.Add($"Whole:{e.FunctionName}");
    /// <summary>
    /// Prints "none" for a null reference, so an event sent without an object is still visible in
    /// the call list.
    /// </summary>
    public void Take(SceneObject? o) => Calls.Add($"Take:{o?.Name ?? "none"}");
    public void Fail() => throw new InvalidOperationException("receiver failed");
}

public sealed class ClipPlaybackTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a one-second clip with a single event and puts the receiver on the animated object
    /// itself, where the animator looks for the method. The clip has no curves to give it a length,
    /// so SetLength has to; at = 0.5 is therefore both seconds and normalized time.
    /// </summary>
    private EventReceiver EventState(bool loop, float at = 0.5f, string function = "Step")
    {
        var clip = new AnimationClip("Walk") { Loop = loop };
        clip.SetLength(1f);
        clip.AddEvent(at, function);
        _f.Base.StateMachine.AddState("Walk", clip);
        return _f.Root.AddComponent<EventReceiver>();
    }

    /// <summary>
    /// Columns are a label, whether the clip loops, the time steps, and the number of calls
    /// expected. An event fires when a step passes it or lands on it, but at most once per step: 24
    /// steps of 0.125 s cover three loops and give 3, while a single 2.5 s step passes 0.5 and 1.5
    /// and still gives 1.
    /// </summary>
    public static TheoryData<string, bool, float[], int> EventSteps => new()
    {
        { "looping, small steps: once per loop", true, Enumerable.Repeat(0.125f, 24).ToArray(), 3 },
        { "looping, one long step over 2.5 loops", true, [2.5f], 1 },
        { "looping, long steps each crossing", true, [1f, 1f, 1f], 3 },
        { "looping, zero steps never fire", true, [0f, 0f, 0f], 0 },
        { "looping, up to just before the event", true, [0.25f, 0.125f], 0 },
        { "looping, exactly onto the event", true, [0.25f, 0.25f], 1 },
        { "not looping: once, then never again", false, Enumerable.Repeat(0.25f, 12).ToArray(), 1 },
        { "not looping, one long step", false, [5f], 1 },
    };

    [Theory]
    [MemberData(nameof(EventSteps))]
    public void Event_at_half_fires_once_per_loop_and_never_twice_in_one_step(string name, bool loop, float[] steps, int expected)
    {
        _ = name;
        var receiver = EventState(loop);
        var animator = _f.Start();
        foreach (var dt in steps) animator.Update(dt);
        Assert.Equal(expected, receiver.Calls.Count);
    }

    [Fact]
    public void Event_at_the_start_fires_on_the_entering_update_and_arguments_reach_the_receiver()
    {
        var clip = new AnimationClip("Attack");
        clip.SetLength(1f);
        // An event at time 0 has no earlier moment to be crossed from, so entering the state must
        // fire it, even with a zero step.
        clip.AddEvent(0f, "Step");
        // The receiver method's parameter type decides which field of the event is passed: float,
        // string, int, object reference or the event as a whole.
        clip.AddEvent(new AnimationEvent(0.2f, "Hit") { FloatParameter = 2.5f });
        clip.AddEvent(new AnimationEvent(0.2f, "Say") { StringParameter = "go" });
        clip.AddEvent(new AnimationEvent(0.2f, "Count") { IntParameter = 3 });
        clip.AddEvent(new AnimationEvent(0.2f, "Whole"));
        clip.AddEvent(new AnimationEvent(0.2f, "Take") { ObjectReferenceParameter = new SceneObject("prop") });
        clip.AddEvent(new AnimationEvent(0.2f, "Take"));
        _f.Base.StateMachine.AddState("Attack", clip);
        var receiver = _f.Root.AddComponent<EventReceiver>();
        var animator = _f.Start();
        animator.Update(0f);
        Assert.Equal(["Step"], receiver.Calls);
        // The first step stops at 0.1, short of the events; the second lands on 0.2. Events that
        // share a time are delivered in the order they were added.
        animator.Update(0.1f);
        animator.Update(0.1f);
        Assert.Equal(["Step", "Hit:2.5", "Say:go", "Count:3", "Whole:Whole", "Take:prop", "Take:none"], receiver.Calls);
    }

    /// <summary>
    /// A missing method is reported a single time however often its event fires, whereas an
    /// exception from a receiver is logged at each call and does not escape Update.
    /// </summary>
    [Fact]
    public void Missing_receiver_is_reported_once_and_a_failing_receiver_is_logged()
    {
        var clip = new AnimationClip("Loop") { Loop = true };
        clip.SetLength(1f);
        clip.AddEvent(0.5f, "Nobody");
        clip.AddEvent(0.5f, "Fail");
        _f.Base.StateMachine.AddState("Loop", clip);
        _f.Root.AddComponent<EventReceiver>();
        var animator = _f.Start();
        var entries = new List<LogEntry>();
        // Removing entries.Add later works because delegates made from the same method and target
        // compare equal. The event is static, so a handler left behind would receive entries from
        // other tests.
        EngineLog.Logged += entries.Add;
        // The steps cross the event time twice, at 0.5 and at 1.5, which gives two exceptions but
        // only one error for the missing method.
        try { animator.Update(0.75f); animator.Update(1f); }
        finally { EngineLog.Logged -= entries.Add; }
        Assert.Single(entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nobody'"));
        Assert.Equal(2, entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("receiver failed")));
    }

    [Fact]
    public void Tracks_drive_position_rotation_scale_component_floats_and_active_flags_of_children()
    {
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(_f.Root.Transform);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform);
        // A nonzero y shows that a track for x alone leaves the other components as they were.
        hand.Transform.LocalPosition = new Vector3(0, 5, 0);
        var receiver = hand.AddComponent<EventReceiver>();
        var light = new SceneObject("light");
        light.Transform.SetParent(_f.Root.Transform);

        var clip = new AnimationClip("Pose");
        clip.SetCurve("arm/hand", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("arm", typeof(Transform), "localScale.z", AnimationCurve.Linear(0, 1, 1, 3));
        clip.SetCurve("arm/hand", typeof(EventReceiver), "Alpha", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("arm/hand", typeof(EventReceiver), "Flag", AnimationCurve.Linear(0, 0, 1, 1));
        // The infinite out tangent makes a step: the value holds at 1 up to the key at 0.5 and
        // then drops to 0, with no values in between.
        clip.SetCurve("light", typeof(SceneObject), "active", new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.5f, 0), new Keyframe(1, 0)));
        // No child matches this path. The track has to be skipped without stopping the others in
        // the clip.
        clip.SetCurve("missing/path", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1));
        _f.Base.StateMachine.AddState("Pose", clip);
        var animator = _f.Start();

        // A quarter of each range: 2 x 0.25 = 0.5 for position, 90 x 0.25 = 22.5 degrees, 1 + 2 x
        // 0.25 = 1.5 for scale. Flag is still false at a curve value of 0.25 and is true at 0.75
        // after the next step.
        animator.Update(0.25f);
        Approx.Equal(new Vector3(0.5f, 5f, 0f), hand.Transform.LocalPosition);
        Approx.Angles(new Vector3(0, 22.5f, 0), arm.Transform.LocalEulerAngles);
        Approx.Equal(1.5f, arm.Transform.LocalScale.Z);
        Approx.Equal(0.25f, receiver.Alpha);
        Assert.False(receiver.Flag);
        Assert.True(light.ActiveSelf);

        animator.Update(0.5f);
        Assert.True(receiver.Flag);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void Layer_weights_blend_over_the_base_and_masks_and_additive_layers_apply()
    {
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(_f.Root.Transform);
        var leg = new SceneObject("leg");
        leg.Transform.SetParent(_f.Root.Transform);
        // Holds both children at constant positions, so the results below depend on weights and
        // masks only, not on time.
        AnimationClip Hold(string name, float armX, float legX)
        {
            var c = new AnimationClip(name);
            c.SetCurve("arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, armX));
            c.SetCurve("leg", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, legX));
            return c;
        }
        _f.Base.StateMachine.AddState("Base", Hold("base", 2, 2));
        var upper = _f.Controller.AddLayer("Upper");
        upper.StateMachine.AddState("Aim", Hold("aim", 10, 10));
        // Limits this layer to the arm; the leg must keep the base value although the clip has a
        // track for it.
        upper.MaskPaths = ["arm"];
        var add = _f.Controller.AddLayer("Add");
        add.BlendingMode = AnimatorLayerBlendingMode.Additive;
        add.StateMachine.AddState("Sway", Hold("sway", 1, 1));
        var animator = _f.Start();

        Assert.Equal(1, animator.GetLayerIndex("Upper"));
        Assert.Equal(-1, animator.GetLayerIndex("Nope"));
        Assert.Equal("Add", animator.GetLayerName(2));
        animator.Update(0.1f);
        Approx.Equal(2f, arm.Transform.LocalPosition.X); // layers start at weight 0

        animator.SetLayerWeight(1, 0.25f);
        animator.SetLayerWeight(2, 0.5f);
        animator.SetLayerWeight(0, 0f); // the base layer stays at 1
        animator.Update(0.1f);
        Assert.Equal(1f, animator.GetLayerWeight(0));
        // The arm goes from 2 towards 10 by a quarter, giving 4, and the additive layer puts 1 x
        // 0.5 on top, giving 4.5. The additive layer has no mask, so the leg gains 0.5 too. A
        // constant clip still adds its value, so it is not measured against its own first key.
        Approx.Equal(2f + (10f - 2f) * 0.25f + 0.5f, arm.Transform.LocalPosition.X);
        Approx.Equal(2f + 0.5f, leg.Transform.LocalPosition.X);

        animator.SetLayerWeight(1, 1f);
        animator.Update(0f);
        Approx.Equal(10.5f, arm.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The values are held at 0 and 8 for the whole clip, so the blended scale is 8 times the
    /// progress: 0 at the start, 2 at 0.25 and 6 at 0.75.
    /// </summary>
    [Fact]
    public void A_transition_blends_the_two_states_by_its_progress()
    {
        _f.Controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = _f.State("A", loop: true);
        var b = _f.State("B", loop: true);
        ((AnimationClip)a.Motion!).SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Constant(0, 1, 0));
        ((AnimationClip)b.Motion!).SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Constant(0, 1, 8));
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go").Duration = 1f;
        var animator = _f.Start();
        animator.SetTrigger("Go");
        animator.Update(0f);
        Approx.Equal(0f, _f.Root.Transform.LocalScale.Y);
        animator.Update(0.25f);
        Approx.Equal(2f, _f.Root.Transform.LocalScale.Y);
        animator.Update(0.5f);
        Approx.Equal(6f, _f.Root.Transform.LocalScale.Y);
    }

    [Fact]
    public void One_dimensional_blend_weights_follow_the_parameter_and_time_runs_on_the_blended_length()
    {
        _f.Controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        AnimationClip Move(string name, float length, float scale)
        {
            var c = new AnimationClip(name) { Loop = true };
            c.SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Constant(0, length, scale));
            return c;
        }
        // The second argument of AddChild is the parameter value at which that clip has full
        // weight; between 0 and 1 the two share it linearly.
        var tree = new BlendTree1D("Locomotion", "Speed").AddChild(Move("walk", 1f, 1f), 0f).AddChild(Move("run", 2f, 5f), 1f);
        _f.Base.StateMachine.AddState("Move", tree);
        var animator = _f.Start();
        animator.SetFloat("Speed", 0.25f);
        // At 0.25 the weights are 0.75 and 0.25. They blend the scale to 0.75 + 1.25 = 2 and the
        // length to 0.75 x 1 + 0.25 x 2 = 1.25 s, so 0.25 s of play is normalized time 0.2.
        animator.Update(0.25f);
        Approx.Equal(0.75f * 1f + 0.25f * 5f, _f.Root.Transform.LocalScale.Y);
        Approx.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).Length);
        Approx.Equal(0.25f / 1.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        var clips = animator.GetCurrentAnimatorClipInfo(0);
        Assert.Equal(["walk", "run"], clips.Select(c => c.Clip.Name));
        Approx.Equal(0.25f, clips[1].Weight);

        // Values past the last child clamp to it. The walk clip then has no weight and is left out
        // of the clip info.
        animator.SetFloat("Speed", 3f);
        animator.Update(0f);
        Approx.Equal(5f, _f.Root.Transform.LocalScale.Y);
        Assert.Single(animator.GetCurrentAnimatorClipInfo(0));
    }
}
