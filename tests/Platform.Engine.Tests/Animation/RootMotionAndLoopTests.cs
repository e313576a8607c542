/*
 * Covers root motion, frame loop driving, instantiation and clip overrides of Animator. The shared
 * AnimatorFixture supplies the world, a controller with a base layer and the root object. Tests
 * first add states to the controller, then call Start to get the animator, and finally advance it
 * with Update or through world steps. Expected values follow from linear curves, so each can be
 * worked out from the elapsed time.
 */
using System.Numerics;
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class RootMotionAndLoopTests : IDisposable
{
    private readonly AnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private AnimationClip Walk()
    {
        // Two units forward per one-second loop, and a quarter turn about y.
        var clip = new AnimationClip("walk_move") { Loop = true };
        clip.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        _f.Base.StateMachine.AddState("Walk", clip);
        return clip;
    }

    [Fact]
    public void Applied_root_motion_moves_the_object_in_its_facing_and_turns_it()
    {
        var clip = Walk();
        Approx.Equal(new Vector3(0, 0, 2), clip.AverageSpeed);
        // The clip moves along local z. With the root turned 90 degrees about y, that travel must
        // come out along world x.
        _f.Root.Transform.Rotation = QuaternionMath.Euler(0, 90, 0); // facing +x
        var animator = _f.Start();
        animator.ApplyRootMotion = true;
        // An update of zero length enters the default state first, so the next one measures
        // exactly 0.05 s of motion.
        animator.Update(0f);
        animator.Update(0.05f);
        // 0.05 s at 2 units per second is 0.1 units, and dividing by the step gives back velocity
        // 2. The turn adds 0.05 * 90 = 4.5 degrees to the starting 90.
        Approx.Equal(new Vector3(0.1f, 0, 0), animator.DeltaPosition, 1e-3f);
        Approx.Equal(new Vector3(2f, 0, 0), animator.Velocity, 1e-2f);
        Approx.Equal(new Vector3(0.1f, 0, 0), _f.Root.Transform.Position, 1e-3f);
        Approx.Angles(new Vector3(0, 94.5f, 0), _f.Root.Transform.EulerAngles, 0.05f);
    }

    [Fact]
    public void A_root_motion_handler_gets_the_deltas_and_the_object_stays_unless_it_applies_them()
    {
        Walk();
        var animator = _f.Start();
        var deltas = new List<Vector3>();
        // Subscribing hands the motion to the handler: the deltas are reported, but the root keeps
        // its position and rotation.
        animator.AnimatorMove += a => deltas.Add(a.DeltaPosition);
        animator.Update(0f);
        animator.Update(0.5f);
        Assert.Equal(2, deltas.Count);
        Assert.Equal(Vector3.Zero, deltas[0]);
        Assert.Equal(Vector3.Zero, _f.Root.Transform.Position);
        Approx.Equal(Quaternion.Identity.W, _f.Root.Transform.Rotation.W, 1e-5f);
        // The position curve advances one unit in half a second; the check is a loose lower bound
        // because the clip also turns.
        Assert.True(deltas[1].Length() > 0.5f);
    }

    [Fact]
    public void Root_motion_across_a_loop_boundary_adds_the_whole_loops()
    {
        var clip = new AnimationClip("straight") { Loop = true };
        clip.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0, 0, 1, 2));
        _f.Base.StateMachine.AddState("Run", clip);
        var animator = _f.Start();
        animator.ApplyRootMotion = true;
        animator.Update(0.75f);
        animator.Update(1.5f); // 0.75 -> 2.25: the rest of one loop, a whole loop, a quarter
        // Both updates count: 0.75 s gives 1.5 units and 1.5 s gives 3, together 4.5. Comparing
        // wrapped clip times alone would lose the loops in between.
        Approx.Equal(new Vector3(0, 0, 4.5f), _f.Root.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Without_root_motion_the_root_curves_pose_the_root_like_any_other()
    {
        Walk();
        var animator = _f.Start();
        animator.Update(0.25f);
        // With root motion off, the curve value at 0.25 s (0.25 * 2 = 0.5) is written straight to
        // the local position, and no delta is reported.
        Approx.Equal(new Vector3(0, 0, 0.5f), _f.Root.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, animator.DeltaPosition);
    }

    [Fact]
    public void The_frame_loop_drives_enabled_animators_by_their_clock_and_culling()
    {
        _f.World.Time.FixedDeltaTime = 1f;
        // A ten-second clip makes each 0.1 s step worth 0.01 of normalized time, which the checks
        // below count up.
        _f.State("A", length: 10f, loop: true);
        var animator = _f.Start();
        _f.World.Step(3, 0.1);
        Approx.Equal(0.03f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // A zero time scale holds the animator until its update mode is switched to unscaled time,
        // when the same step counts again.
        _f.World.Time.TimeScale = 0f;
        _f.World.Step(0.1);
        Approx.Equal(0.03f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        _f.World.Step(0.1);
        Approx.Equal(0.04f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        animator.IsVisible = false;
        // While the object is not visible, this mode stops the clock as well, so the time stays at
        // 0.04.
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        _f.World.Step(0.1);
        Approx.Equal(0.04f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // Here the clock runs on to 0.05 but the pose is not written, so the scale keeps its
        // value.
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var scale = _f.Root.Transform.LocalScale;
        _f.World.Step(0.1);
        Approx.Equal(0.05f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(scale, _f.Root.Transform.LocalScale);

        animator.Enabled = false;
        animator.Update(0.1f); // a disabled animator can still be stepped by hand
        // Disabling dropped the playing state, so the manual step starts from the beginning: 0.1 /
        // 10 = 0.01, not 0.06.
        Approx.Equal(0.01f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void An_instantiated_animator_plays_on_its_own()
    {
        _f.Controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = _f.State("A");
        var b = _f.State("B");
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go");
        var template = SceneObject.CreateTemplate("bot");
        template.AddComponent<Animator>().Controller = _f.Controller;
        // Both instances share one controller but keep their own parameters, so setting Go on the
        // first must not move the second out of A.
        var one = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var two = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        one.SetBool("Go", true);
        one.Update(0f);
        two.Update(0f);
        Assert.Equal(NameHash.Of("B"), one.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(NameHash.Of("A"), two.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void An_override_controller_plays_the_same_states_with_replaced_clips()
    {
        var a = _f.State("A", length: 1f, x: 1f);
        var original = (AnimationClip)a.Motion!;
        var replacement = new AnimationClip("A_heavy");
        // Twice as long as the replaced clip and with other values, so the checks below can tell
        // which clip plays: one second in, halfway from 1 to 9, the scale is 5.
        replacement.SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0, 1, 2, 9));
        var over = new AnimatorOverrideController(_f.Controller) { Name = "Override_" + _f.Controller.Name };
        // Overrides are keyed by the clip the controller's state holds, which is why it is read
        // from the state's Motion.
        over.ApplyOverrides([new KeyValuePair<AnimationClip, AnimationClip?>(original, replacement)]);
        Assert.Equal(1, over.OverridesCount);
        Assert.Equal([replacement], over.AnimationClips);
        Assert.Same(replacement, over.GetOverrides().Single().Value);

        var animator = _f.Root.AddComponent<Animator>();
        animator.Controller = over;
        animator.Update(1f);
        Approx.Equal(5f, _f.Root.Transform.LocalScale.X);
        Approx.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).Length);
        Assert.Same(replacement, animator.GetCurrentAnimatorClipInfo(0).Single().Clip);

        // Assigning null removes the override, so the list of clips shows the original again.
        over[original] = null!;
        Assert.Equal([original], over.AnimationClips);
    }
}
