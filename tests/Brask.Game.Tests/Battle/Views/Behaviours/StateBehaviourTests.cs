/*
 * Calls the state behaviours' OnStateEnter, OnStateUpdate and Tick directly on an animator built
 * in code, then reads the result back from its parameters or layer weights. No animator update
 * runs, so a value changes only through the behaviour under test. The camera tests build a
 * RuntimeCameraStateOverride from a CameraStateOverride and three transforms. Where they read
 * blended values they call Override first, then UpdateTime, then the getters.
 */
using Brask.Game.Battle.Views.Behaviours;
using Brask.Game.Battle.Views.Cameras;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Views.Behaviours;

/// <summary>The designers' state behaviours and the run-time camera state override.</summary>
[Collection(EngineCollection.Name)]
public sealed class StateBehaviourTests : IDisposable
{
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Two layers are made so that a behaviour can be tried on a layer other than the base one.
    /// Parameters that a test does not set start at zero.
    /// </summary>
    static Animator Animator(params (string Name, AnimatorControllerParameterType Type)[] parameters)
    {
        var controller = new AnimatorController("Test");
        foreach (var (name, type) in parameters) controller.AddParameter(name, type);
        controller.AddLayer("Base").StateMachine.AddState("Idle");
        controller.AddLayer("Upper").StateMachine.AddState("Idle");
        var animator = new SceneObject("A").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The 0.5 is the point at which the spline reads its curve: the zero-integral test compares
    /// the output with Evaluate(0.5f).
    /// </summary>
    static readonly AnimatorStateInfo Info = new(0, 0, 0, 0.5f, 1f, 1f, 1f, false);

    /// <summary>
    /// Gathers the warnings logged while the action runs. The handler is removed even when the
    /// action throws, so it cannot pick up entries of later tests.
    /// </summary>
    static List<string> Warnings(Action action)
    {
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        EngineLog.Logged += OnLog;
        try { action(); }
        finally { EngineLog.Logged -= OnLog; }
        return warnings;
    }

    [Theory]
    [InlineData(0.1f, 0.5f, 0)]
    [InlineData(0f, 0.5f, 1)]
    [InlineData(-1f, 0.5f, 1)]
    public void A_constant_curve_of_two_is_scaled_by_a_half_and_a_step_of_zero_or_below_takes_a_tenth(float precision, float multiplier, int warnings)
    {
        var animator = Animator(("Out", AnimatorControllerParameterType.Float), ("Gain", AnimatorControllerParameterType.Float));
        animator.SetFloat("Gain", 3f);
        var spline = new ValueSplineBehaviour
        {
            precision = precision, parameterName = "Out", multParameters = ["Gain"],
            animationCurve = new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1f, 2f)),
        };
        // A precision of 0 or -1 logs one warning and is replaced by 0.1, while a valid 0.1 logs
        // none; the last assertion therefore holds for each row.
        Assert.Equal(warnings, Warnings(() => spline.OnStateUpdate(animator, Info, 0)).Count);
        Assert.Equal(multiplier, spline.Multiplier, 4);
        // The curve's mean is 2, so the multiplier is 1 / 2, and the output is 2 * 0.5 * 3 (Gain)
        // = 3.
        Assert.Equal(3f, animator.GetFloat("Out"), 4);
        Assert.Equal(0.1f, spline.precision);
    }

    [Theory]
    // the curve's constant value; the multiplier that brings its mean to one
    [InlineData(0.25f, 4f)]
    [InlineData(1e-6f, 1e6f)]
    public void A_constant_curve_however_small_is_normalised_to_a_mean_of_one(float value, float multiplier)
    {
        var animator = Animator(("Out", AnimatorControllerParameterType.Float));
        var spline = new ValueSplineBehaviour
        {
            parameterName = "Out", animationCurve = new AnimationCurve(new Keyframe(0f, value), new Keyframe(1f, value)),
        };
        spline.OnStateUpdate(animator, Info, 0);
        // The tolerance grows with the expected value, 0.004 for 4 and 1000 for a million, since a
        // fixed one would be too strict for the large multiplier in float precision.
        Assert.Equal(multiplier, spline.Multiplier, multiplier * 1e-3f);
        // A check that took a tiny integral for zero would leave the multiplier at 1 and the
        // output at 0.000001, and would fail here.
        Assert.Equal(1f, animator.GetFloat("Out"), 3);
    }

    [Theory]
    // the curve's ends and the sampling step: a flat zero, and a step so wide that one sample is taken
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0f, 1f, 2f)]
    public void A_curve_whose_integral_is_zero_keeps_its_values(float start, float end, float precision)
    {
        var animator = Animator(("Out", AnimatorControllerParameterType.Float));
        // In the second row the line is 0 at its start, the one place sampled with a step of 2, so
        // the sum is zero although the curve is not flat.
        var spline = new ValueSplineBehaviour { parameterName = "Out", precision = precision, animationCurve = AnimationCurve.Linear(0f, start, 1f, end) };
        spline.OnStateUpdate(animator, Info, 0);
        // Dividing by the zero integral would give an infinite multiplier. It stays 1, so the
        // output is the curve's own value: 0 in the first row, 0.5 in the second.
        Assert.Equal(1f, spline.Multiplier);
        Assert.Equal(spline.animationCurve.Evaluate(0.5f), animator.GetFloat("Out"), 4);
    }

    [Fact]
    public void An_integer_draw_from_one_to_three_gives_each_of_one_two_three()
    {
        var animator = Animator(("Pick", AnimatorControllerParameterType.Int), ("Pick2", AnimatorControllerParameterType.Float));
        // The upper bound counts as a possible result, unlike in the usual integer draw that
        // leaves it out and would give just 1 and 2 here.
        var behaviour = new RandomValueBehaviour { RandomType = RandomValueBehaviour.ParameterType.Int, SetType = RandomValueBehaviour.ParameterType.Int, MinValue = 1f, MaxValue = 3f, ParameterName = "Pick" };
        var seen = new HashSet<int>();
        // With even odds the chance that 200 draws miss one of three values is far below one in a
        // billion, so the test does not fail by luck.
        for (var i = 0; i < 200; i++)
        {
            behaviour.OnStateEnter(animator, Info, 0);
            seen.Add(animator.GetInteger("Pick"));
        }
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(1, 7)]
    public void An_unknown_parameter_type_in_either_field_raises_the_bare_out_of_range_error(int randomType, int setType)
    {
        var animator = Animator(("P", AnimatorControllerParameterType.Float));
        // A cast lets an enum hold 7, which names no member. Each row puts it in one field, so
        // both the draw and the write have to reject it.
        var behaviour = new RandomValueBehaviour
        {
            RandomType = (RandomValueBehaviour.ParameterType)randomType, SetType = (RandomValueBehaviour.ParameterType)setType,
            ParameterName = "P", MinValue = 0f, MaxValue = 1f, MinTimeRandomizer = 1f, MaxTimeRandomizer = 2f,
        };
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => behaviour.OnStateEnter(animator, Info, 0));
        // Comparing with a fresh exception keeps the test independent of the system language and
        // shows that no parameter name or text was added.
        Assert.Equal(new ArgumentOutOfRangeException().Message, error.Message);
    }

    [Fact]
    public void A_float_write_eases_from_the_old_value_to_the_draw_over_the_lerp_time()
    {
        var animator = Animator(("Value", AnimatorControllerParameterType.Float));
        var now = 0f;
        // Equal bounds take chance out of the draw, which is 10. The clock reads the local
        // variable, so time moves only when the test assigns it.
        var behaviour = new RandomValueBehaviour
        {
            MinValue = 10f, MaxValue = 10f, MinTimeRandomizer = 5f, MaxTimeRandomizer = 5f, ParameterName = "Value", LerpTime = 0.5f, Clock = () => now,
        };
        behaviour.OnStateEnter(animator, Info, 0);
        // Entering the state starts the easing but does not jump: the parameter still has its old
        // value.
        Assert.Equal(0f, animator.GetFloat("Value"));
        now = 0.25f;
        // The clock and the step passed to Tick advance by the same 0.25, half of the lerp time,
        // so the value is 0 + (10 - 0) * 0.5 = 5.
        behaviour.Tick(animator, 0.25f);
        Assert.Equal(5f, animator.GetFloat("Value"), 4);
        now = 0.5f;
        behaviour.Tick(animator, 0.25f);
        Assert.Equal(10f, animator.GetFloat("Value"), 4);
    }

    [Fact]
    public void A_layer_weight_follows_its_curve_only_on_its_own_layer()
    {
        var animator = Animator(("Control", AnimatorControllerParameterType.Float));
        animator.SetFloat("Control", 0.5f);
        var behaviour = new LayerWeightBehaviour { layer = 1, controlParameterName = "Control", weightCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        // The behaviour is set to layer 1, so a call for layer 0 must leave that weight at zero.
        behaviour.OnStateUpdate(animator, Info, 0);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        behaviour.OnStateUpdate(animator, Info, 1);
        Assert.Equal(0.5f, animator.GetLayerWeight(1), 4);
    }

    /// <summary>
    /// A full turn is taken off where needed: 350 - 360 = -10 and 540 - 360 = 180. The upper end
    /// belongs to the range, so 180 stays 180 and does not become -180.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(-10f, -10f)]
    [InlineData(540f, 180f)]
    [InlineData(180f, 180f)]
    public void Angles_are_clamped_into_minus_180_to_180(float angle, float expected) =>
        Assert.Equal(expected, RuntimeCameraStateOverride.ClampAngle(angle), 3);

    [Fact]
    public void An_override_of_none_settings_leaves_its_state_and_its_blend_weighs_the_camera_values()
    {
        var t = new SceneObject("Weapon").Transform;
        var none = new RuntimeCameraStateOverride(new CameraStateOverride { Name = "HipIdle" }, t, t, t);
        // The argument is the weapon's scope field of view, and 0 means that there is none to
        // apply.
        none.Override(0f);
        none.UpdateTime(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), none.GetCameraPosition(new Vector3(1f, 2f, 3f)));
        // Without a field of view setting the incoming 60 is kept even at a full blend.
        Assert.Equal(60f, none.GetPlayerCameraFov(60f, 1f));

        var state = new CameraStateOverride
        {
            Name = "Aim", CameraPosition = VectorSettings.Const(new Vector3(0f, 1f, 0f)), PlayerCameraFov = FloatSettings.Const(40f),
        };
        // The blend is held between 0 and 1: -1 acts as 0 and 2 as 1. With an incoming height of 0
        // and a setting of 1, the resulting height equals the blend used.
        foreach (var (blend, expected) in new[] { (0f, 0f), (-1f, 0f), (0.5f, 0.5f), (2f, 1f) })
        {
            state.overrideBlend = FloatSettings.Const(blend);
            var o = new RuntimeCameraStateOverride(state, t, t, t);
            o.Override(0f);
            o.UpdateTime(0f);
            Assert.Equal(expected, o.GetCameraPosition(Vector3.Zero).Y, 4);
            // The scope blend of this game is 0: a blended player field of view keeps the incoming one.
            Assert.Equal(60f, o.GetPlayerCameraFov(60f, 0f));
        }

        // The weapon's scope field of view replaces a constant player field of view, whatever the blend.
        state.overrideBlend = FloatSettings.Const(0f);
        var scoped = new RuntimeCameraStateOverride(state, t, t, t);
        // A scope value of 30 wins over both the state's constant 40 and the incoming 60, although
        // the state's blend and the scope blend are 0.
        scoped.Override(30f);
        scoped.UpdateTime(0f);
        Assert.Equal(30f, scoped.GetPlayerCameraFov(60f, 0f));
    }

    // The weapon placement and the centring read the model root, weapon root and offset dummy they were made with,
    // and a curve player field of view takes its bounds from its keys.
    [Theory]
    [InlineData("weapon position")]
    [InlineData("weapon rotation")]
    [InlineData("centring")]
    [InlineData("curve without keys")]
    public void An_override_fails_on_a_missing_transform_or_a_curve_without_keys(string use)
    {
        var state = new CameraStateOverride
        {
            Name = "Aim", WeaponPosition = VectorSettings.Const(Vector3.One), WeaponRotation = VectorSettings.Const(Vector3.One),
            CenteringEnabled = true, PlayerCameraFov = FloatSettings.Curve(new AnimationCurve()),
        };
        // Construction accepts the null transforms; the failure comes from the call that reads
        // them.
        var o = new RuntimeCameraStateOverride(state, null!, null!, null!);
        var sight = new SceneObject("Sight").Transform;
        Action act = use switch
        {
            "weapon position" => () => o.GetWeaponPosition(Vector3.Zero),
            "weapon rotation" => () => o.GetWeaponRotation(Vector3.Zero),
            "centring" => () => { o.SetCenteredObjects([sight]); o.LateUpdate(null, 0f); },
            _ => () => o.Override(30f),
        };
        // An empty curve has no first or last key to take bounds from, which is a different error
        // from a missing transform.
        if (use == "curve without keys") Assert.Throws<InvalidOperationException>(act);
        else Assert.Throws<NullReferenceException>(act);
    }

    [Fact]
    public void Without_centring_a_registered_transform_goes_back_to_its_place_each_late_step()
    {
        var t = new SceneObject("Sight").Transform;
        t.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var o = new RuntimeCameraStateOverride(new CameraStateOverride { Name = "Aim" }, t, t, t);
        // Registering records the local position of this moment, (0, 0.1, 0). The move below comes
        // after it, so the late step has something to undo.
        o.SetCenteredObjects([t]);
        t.LocalPosition = new Vector3(5f, 5f, 5f);
        o.LateUpdate(null, 0f);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), t.LocalPosition);
        // A transform may be registered once per override; a second attempt throws and does not
        // refresh the recorded place.
        Assert.Throws<ArgumentException>(() => o.SetCenteredObjects([t]));
    }
}
