/*
 * Steps a world of 500 animators that share one controller, so state machines, blending, curves
 * and event calls are measured together. Setup builds the controller and the rigs, then runs 200
 * frames and throws if no clip event arrived. Each Frame changes the parameters of 50 animators
 * and steps the world once; transitions follow from those parameters and from exit times. Bone
 * names, clip curve paths and the layer mask have to agree, as do the parameter names in Setup and
 * BuildController.
 */
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Bench.Engine;

/// <summary>
/// 500 animators on small rigs, each with a two-layer, four-state controller, stepped by the frame loop while
/// their parameters change; one operation is one animator update.
/// </summary>
[BenchmarkCategory("animator")]
public class AnimatorBench
{
    private const int Animators = 500;

    private World _world = null!;
    private readonly Animator[] _animators = new Animator[Animators];
    private readonly System.Random _random = new(7);
    private int _frame;
    private int _move, _speed, _fire, _aim;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        // A fixed step of one second against frames of 1/60 s keeps fixed updates rare, about one
        // in 60 frames, so they hardly weigh on the figure.
        _world.Time.FixedDeltaTime = 1f;
        var controller = BuildController();
        for (var i = 0; i < Animators; i++)
        {
            var root = new SceneObject("bot" + i);
            var parent = root.Transform;
            // Each bone becomes the parent of the next, which gives the paths hips, hips/spine and
            // hips/spine/arm that the clips animate.
            foreach (var bone in new[] { "hips", "spine", "arm" })
            {
                var b = new SceneObject(bone);
                b.Transform.SetParent(parent);
                parent = b.Transform;
            }
            root.AddComponent<StepReceiver>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            _animators[i] = animator;
        }
        // Hashed once, so a frame sets parameters by number and not by string.
        _move = Animator.StringToHash("Move");
        _speed = Animator.StringToHash("Speed");
        _fire = Animator.StringToHash("Fire");
        _aim = Animator.StringToHash("Aim");
        // 200 frames of 1/60 s are about 3.3 s, well past the midpoint event of the longest clip
        // (1 s into the 2 s of idle), and give each animator new parameters 20 times.
        for (var i = 0; i < 200; i++) Frame();
        if (StepReceiver.Count == 0) throw new InvalidOperationException("no animation event reached its receiver in 200 frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame of all 500 animators; a tenth of them get new parameters.</summary>
    [Benchmark(Description = "frame of 500 animators", OperationsPerInvoke = Animators)]
    public void Frame()
    {
        // Frame 0 takes animators 0, 10 and so on up to 490, frame 1 takes 1, 11 up to 491, so
        // each one is changed every tenth frame.
        for (var i = _frame % 10; i < Animators; i += 10)
        {
            var a = _animators[i];
            a.SetBool(_move, _random.Next(2) == 0);
            a.SetFloat(_speed, (float)_random.NextDouble());
            if (_random.Next(4) == 0) a.SetTrigger(_fire);
            // Yields 0, 1 or 2, the three values that the upper layer's conditions test for.
            a.SetInteger(_aim, _random.Next(3));
            a.SetLayerWeight(1, (float)_random.NextDouble());
        }
        _frame++;
        _world.Step(1.0 / 60.0);
    }

    /// <summary>Takes the clips' "Step" events, so event calls are part of the figure.</summary>
    private sealed class StepReceiver : Behaviour
    {
        public static long Count;

        public void Step() => Count++;
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("bench");
        c.AddParameter("Move", AnimatorControllerParameterType.Bool);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Aim", AnimatorControllerParameterType.Int);

        var body = c.AddLayer("Base Layer").StateMachine;
        var idle = body.AddState("Idle", Clip("idle", 2f, true));
        // Speed blends from walk at 0 to run at 1, the range that Frame draws from.
        var walk = body.AddState("Walk", new BlendTree1D("locomotion", "Speed").AddChild(Clip("walk", 1f, true), 0f).AddChild(Clip("run", 0.7f, true), 1f));
        var attack = body.AddState("Attack", Clip("attack", 0.8f, false));
        var hit = body.AddState("Hit", Clip("hit", 0.5f, false));
        Add(idle.AddTransition(walk), 0.2f).AddCondition(AnimatorConditionMode.If, 0, "Move");
        Add(walk.AddTransition(idle), 0.2f).AddCondition(AnimatorConditionMode.IfNot, 0, "Move");
        // Fire can interrupt the other states of the body layer, but does not restart Attack while
        // it is playing. From there Hit and then Idle follow by exit time, without a further
        // parameter.
        Add(body.AddAnyStateTransition(attack), 0.1f).AddCondition(AnimatorConditionMode.If, 0, "Fire").CanTransitionToSelf = false;
        Add(attack.AddTransition(hit, hasExitTime: true), 0.1f).ExitTime = 0.9f;
        Add(hit.AddTransition(idle, hasExitTime: true), 0.15f).ExitTime = 1f;

        var upper = c.AddLayer("FireLayer");
        upper.MaskPaths = ["hips/spine"];
        var none = upper.StateMachine.AddState("None", Clip("none", 1f, true));
        var low = upper.StateMachine.AddState("Low", Clip("aim_low", 1f, true));
        var high = upper.StateMachine.AddState("High", Clip("aim_high", 1f, true));
        var recoil = upper.StateMachine.AddState("Recoil", Clip("recoil", 0.3f, false));
        // No transition joins Low and High: when Aim goes from 1 to 2, Low stays until a 0 leads
        // back to None or Fire leads there through Recoil.
        Add(none.AddTransition(low), 0.1f).AddCondition(AnimatorConditionMode.Equals, 1, "Aim");
        Add(none.AddTransition(high), 0.1f).AddCondition(AnimatorConditionMode.Equals, 2, "Aim");
        Add(low.AddTransition(none), 0.1f).AddCondition(AnimatorConditionMode.Equals, 0, "Aim");
        Add(high.AddTransition(none), 0.1f).AddCondition(AnimatorConditionMode.Equals, 0, "Aim");
        Add(low.AddTransition(recoil), 0.05f).AddCondition(AnimatorConditionMode.If, 0, "Fire");
        Add(recoil.AddTransition(none, hasExitTime: true), 0.1f).ExitTime = 1f;
        return c;
    }

    private static AnimatorStateTransition Add(AnimatorStateTransition t, float duration)
    {
        t.Duration = duration;
        return t;
    }

    private static AnimationClip Clip(string name, float length, bool loop)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        // Varies the curves by the length of the name: idle gets 0.4 and aim_high 0.8.
        var k = name.Length * 0.1f;
        foreach (var path in new[] { "hips", "hips/spine", "hips/spine/arm" })
        {
            clip.SetCurve(path, typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(length / 2, k), new Keyframe(length, 0)));
            clip.SetCurve(path, typeof(Transform), "localEulerAngles.x", new AnimationCurve(new Keyframe(0, -10), new Keyframe(length / 3, 20 * k), new Keyframe(length * 2 / 3, 5), new Keyframe(length, -10)));
            clip.SetCurve(path, typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0, 0, length, 15));
        }
        clip.AddEvent(length * 0.5f, "Step");
        return clip;
    }
}
