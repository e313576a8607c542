/*
 * Tests BotAnimationAimingController, which turns a chain of bones so that an aiming dummy at its
 * end points at a target. Bot builds the chain as a template, instantiates it and returns the
 * copy's controller, dummy and bones. A test then steps the world once, switches aiming on, sets a
 * point and calls UpdateAimLook, in that order. Error messages are collected for the whole life of
 * each test, since a bad chain is reported through the log.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Views;

[Collection(EngineCollection.Name)]
public sealed class AimingControllerTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// Subscribed before a bot is created, so errors logged while the controller starts up are
    /// caught too.
    /// </summary>
    public AimingControllerTests() => EngineLog.Logged += OnLog;

    public void Dispose()
    {
        EngineLog.Logged -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogEntry e)
    {
        // Messages of other levels are dropped, so a match in the list proves that it was logged
        // as an error.
        if (e.Level == LogLevel.Error) _errors.Add(e.Message);
    }

    /// <summary>A bot whose chain of bones ends in an aiming dummy one unit ahead of the last bone, looking along +z.</summary>
    private static (BotAnimationAimingController Controller, Transform Aim, Transform[] Bones) Bot(params float[] weights) => Bot(true, weights);

    private static (BotAnimationAimingController Controller, Transform Aim, Transform[] Bones) Bot(bool withAnimator, float[] weights)
    {
        var root = SceneObject.CreateTemplate("bot");
        var parent = root.Transform;
        var bones = new List<Transform>();
        foreach (var _ in weights)
        {
            var bone = SceneObject.CreateTemplate("bone" + bones.Count);
            bone.Transform.SetParent(parent, false);
            // The first bone sits 1 above the root and each further one 0.2 above the last, so a
            // two-bone chain ends at height 1.2.
            bone.Transform.LocalPosition = new Vector3(0, bones.Count == 0 ? 1f : 0.2f, 0);
            bones.Add(bone.Transform);
            parent = bone.Transform;
        }
        var aim = SceneObject.CreateTemplate("aim");
        aim.Transform.SetParent(parent, false);
        aim.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The controller sits on the bot's animator object.
        if (withAnimator) root.AddComponent<Animator>();
        var c = root.AddComponent<BotAnimationAimingController>();
        // The fields are set on the template, so the instantiated controller has its bones and
        // weights from the start.
        c._controllableBones = bones.ToArray();
        c._controllableWeights = weights;
        c._vertAimingAnimAngleMax = -30f;
        c._curveAimingName = "";
        var copy = EngineObject.Instantiate(root);
        var controller = copy.GetComponent<BotAnimationAimingController>()!;
        // Taken from the copy's own controller: turning the template's bones would not show in the
        // instance.
        var copiedBones = controller._controllableBones.Select(b => b!).ToArray();
        var copiedAim = copiedBones[^1].Find("aim")!;
        controller.SetupAimTransform(copiedAim);
        return (controller, copiedAim, copiedBones);
    }

    /// <summary>
    /// Heading in degrees about the vertical axis: 0 looks along +z and 90 along +x.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void One_frame_turns_a_single_bone_at_most_87_1875_degrees_so_a_target_100_degrees_off_stays_about_13_away()
    {
        var (c, aim, bones) = Bot(1f);
        _world.Step(0.02);
        c.SetAimingEnabled(true);
        var pivot = bones[0].Position;
        var angle = 100f * MathF.PI / 180f;
        // The point is 50 units away, so the dummy's offset of one unit from the bone hardly
        // changes the direction.
        c.SetAimPoint(pivot + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 50f);
        c.UpdateAimLook(0.02f);
        // 100 - 87.1875 leaves 12.8125 degrees uncovered after this single call. The absolute
        // value makes the check independent of the turning direction.
        Assert.Equal(87.1875f, MathF.Abs(Yaw(bones[0])), 1);
    }

    [Fact]
    public void A_target_in_reach_is_aimed_at_within_the_threshold()
    {
        var (c, aim, _) = Bot(0.5f, 0.5f);
        _world.Step(0.02);
        c.SetAimingEnabled(true);
        var target = new Vector3(6, 3, 10);
        c.SetAimPoint(target);
        c.UpdateAimLook(0.02f);
        // Measured from the dummy's position after the turn, because rotating the bones moves the
        // dummy as well.
        var error = Platform.Engine.VectorMath.Angle(aim.Forward, target - aim.Position);
        Assert.True(error < 1f, $"aim error {error}°");
    }

    [Fact]
    public void The_vertical_parameter_smooths_towards_elevation_over_the_maximum_and_is_one_at_once_straight_overhead()
    {
        var (c, aim, _) = Bot(1f);
        _world.Step(0.02);
        c.SetAimingEnabled(true);
        // With no rotation allowed the bones stay put, so the dummy remains at p and the elevation
        // computed from it holds.
        c._minRotAngle = c._maxRotAngle = 0f;
        var p = aim.Position;
        // A rise of tan(15°) * 10 over 10 units ahead is an elevation of 15 degrees. Against the
        // maximum of 30 that gives a goal of 0.5.
        c.SetAimPoint(p + new Vector3(0, MathF.Tan(15f * MathF.PI / 180f) * 10f, 10f));
        c.UpdateAimLook(0.1f);
        var velocity = 0f;
        // Repeats the expected smoothing by hand: from 0 towards 0.5 with a smooth time of 0.4
        // over one 0.1 s frame.
        var expected = EngineMath.SmoothDamp(0f, 0.5f, ref velocity, 0.4f, 0.1f);
        Assert.Equal(expected, c.aimParamPrev!.Value, 3);
        Assert.InRange(c.aimParamPrev.Value, 0.01f, 0.49f);

        c.SetAimPoint(p + new Vector3(0, 5, 0));
        c.UpdateAimLook(0.1f);
        // Straight overhead there is no horizontal distance, and the parameter jumps to 1 in the
        // same 0.1 s that moved it only part of the way before.
        Assert.Equal(1f, c.aimParamPrev);
    }

    [Fact]
    public void Switching_off_forgets_the_parameter_and_does_nothing_until_switched_on_again()
    {
        var (c, _, bones) = Bot(1f);
        _world.Step(0.02);
        c.SetAimingEnabled(true);
        c.SetAimPoint(new Vector3(5, 1, 5));
        c.UpdateAimLook(0.1f);
        Assert.NotNull(c.aimParamPrev);
        c.SetAimingEnabled(false);
        Assert.Null(c.aimParamPrev);
        Assert.Equal(0f, c.weightAiming);
        // Read after switching off, so the comparison covers only the update that follows, which
        // must leave the bone alone.
        var before = bones[0].Rotation;
        c.UpdateAimLook(0.1f);
        Assert.Equal(before, bones[0].Rotation);
    }

    // The chain's bones, the aiming dummy and the animator come from the bot's template.
    [Theory]
    [InlineData("bone")]
    [InlineData("aiming dummy")]
    [InlineData("animator")]
    public void An_aiming_step_without_a_template_piece_fails_on_it(string missing)
    {
        var (c, _, _) = Bot(missing != "animator", [0.5f, 0.5f]);
        _world.Step(0.02);
        // Only the entry is cleared. The array keeps its length and still matches the two weights.
        if (missing == "bone") c._controllableBones[0] = null!;
        if (missing == "aiming dummy") c.SetupAimTransform(null);
        c.SetAimingEnabled(true);
        c.SetAimPoint(new Vector3(6, 3, 10));
        // Each missing piece surfaces in the aiming step itself, not earlier in the setup calls
        // above.
        Assert.ThrowsAny<NullReferenceException>(() => c.UpdateAimLook(0.02f));
    }

    [Fact]
    public void A_chain_whose_weights_sum_to_zero_logs_an_error_naming_the_object_and_aims_nothing()
    {
        var (c, _, bones) = Bot(0f, 0f);
        _world.Step(0.02);
        // The name ends in "(Clone)" because the report comes from the instance, not from the
        // template.
        Assert.Contains(_errors, e => e.Contains("\"bot (Clone)\"") && e.Contains("sum to 0"));
        c.SetAimingEnabled(true);
        c.SetAimPoint(new Vector3(10, 0, 0));
        var before = bones[0].Rotation;
        c.UpdateAimLook(0.1f);
        Assert.Equal(before, bones[0].Rotation);
        // The weights stay at zero; dividing them by their sum of 0 would have turned them into
        // NaN.
        Assert.Equal(new[] { 0f, 0f }, c._controllableWeights);
    }

    [Fact]
    public void Weights_are_normalized_when_the_controller_is_created()
    {
        var (c, _, _) = Bot(1f, 3f);
        // Each weight is divided by the sum: 1 / 4 = 0.25 and 3 / 4 = 0.75.
        Assert.Equal(new[] { 0.25f, 0.75f }, c._controllableWeights);
    }
}
