/*
 * Follows the camera from an animator state to the values written on the cameras.
 * CameraStatesController picks a CameraState record for an animator state, RuntimeCameraState
 * evaluates that record at a time, and StatesFlow blends the entered states and writes fields of
 * view, near plane and transforms when Apply is called. CameraController sits on top, stacking the
 * two cameras, moving its root by an offset and adding the offsets of a PoseController in
 * ApplyFrame. States must be entered before Apply or ApplyFrame has anything to write, so the
 * tests enter them by hand and then read the camera back.
 */
using Utils;
using System.Numerics;
using Brask.Game.App;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Graphics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views.Cameras;

[Collection(EngineCollection.Name)]
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Scene objects are made without naming a world, so this one is created before them. xUnit
    /// builds a new instance of the class for each test case, so each case gets its own world and
    /// disposes it.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Names are hashed here because an animator state carries hashes, which lets the tests spell
    /// out readable paths, short names and tags.
    /// </summary>
    private static AnimatorStateInfo Info(string fullPath, string shortName, string tag = "", float time = 0f, bool loop = true) =>
        new(NameHash.Of(fullPath), NameHash.Of(shortName), NameHash.Of(tag), time, 1f, 1f, 1f, loop);

    /// <summary>
    /// The fields of view are constants, so a result changes only through blending, the weapon's
    /// value or an additive record, not through the state's time.
    /// </summary>
    private static CameraState State(string name, float envFov = 65f, bool fire = false)
    {
        var s = CameraStateExtension.Named(name);
        s.EnvironmentCameraFov = FloatSettings.Const(envFov);
        s.FiringIsAllowed = fire;
        return s;
    }

    /// <summary>
    /// Own and base records go in through separate options, so a test can give both the same name
    /// and see which one wins.
    /// </summary>
    private static CameraStatesController Table(CameraState[] states, IEnumerable<CameraState>? baseStates = null, float envFov = 0f) =>
        new(new AnimationStatesOptions { States = states }, new AnimationStatesAdditionalOptions(baseStates), null, envFov, 0f, 0f);

    [Fact]
    public void A_state_is_found_by_full_path_then_short_name_then_tag_else_the_default_and_cached_by_full_path()
    {
        // The first lookup could match all three records, and the full path wins; the second could
        // match by short name or tag, and the short name wins; the third matches by tag alone.
        var table = Table([State("Base Layer.Shot"), State("Reload"), State("Aiming")]);

        Assert.Equal("Base Layer.Shot", table.GetStateForAnimatorState(Info("Base Layer.Shot", "Reload", "Aiming")).name);
        Assert.Equal("Reload", table.GetStateForAnimatorState(Info("Sub.Reload", "Reload", "Aiming")).name);
        Assert.Equal("Aiming", table.GetStateForAnimatorState(Info("Base Layer.Zoom", "Zoom", "Aiming")).name);
        var unknown = Info("Base Layer.Walk", "Walk");
        var fallback = table.GetStateForAnimatorState(unknown);
        Assert.Equal("Default", fallback.name);
        // The same full path answers from the cache, even if its short name would now match.
        Assert.Same(fallback, table.GetStateForAnimatorState(Info("Base Layer.Walk", "Reload")));
    }

    [Fact]
    public void A_base_record_named_like_an_own_record_is_ignored_and_duplicates_fail()
    {
        // Shot exists in both sets and keeps the own 40, not the base 90. Idle exists only among
        // the base records, so its 50 is found there.
        var table = Table([State("Shot", envFov: 40f)], [State("Shot", envFov: 90f), State("Idle", envFov: 50f)]);
        Assert.Equal(40f, table.GetStateForAnimatorState(Info("L.Shot", "Shot")).GetEnvironmentCameraFOV(0f));
        Assert.Equal(50f, table.GetStateForAnimatorState(Info("L.Idle", "Idle")).GetEnvironmentCameraFOV(0f));

        // Duplicate names are the tables' own duplicate-key errors.
        var byHash = Assert.Throws<ArgumentException>(() => new Dictionary<int, int> { [Animator.StringToHash("Shot")] = 1 }.Add(Animator.StringToHash("Shot"), 2));
        // The expected text comes from a real dictionary keyed by the same hash, so the test does
        // not depend on the runtime's wording and shows that own records collide on the name's
        // hash.
        Assert.Equal(byHash.Message, Assert.Throws<ArgumentException>(() => Table([State("Shot"), State("Shot")])).Message);
        var byName = Assert.Throws<ArgumentException>(() => new Dictionary<string, int> { ["Idle"] = 1 }.Add("Idle", 2));
        // Base records collide on the name itself, so here the reference message comes from a
        // dictionary with string keys.
        Assert.Equal(byName.Message, Assert.Throws<ArgumentException>(() => new AnimationStatesAdditionalOptions([State("Idle"), State("Idle")])).Message);
        // A setting type outside the three is a plain out-of-range error.
        var unknown = new FloatSettings { Type = (SettingsType)9 };
        // The message includes the parameter name, so comparing whole messages also checks that
        // the error is raised for "settings".
        Assert.Equal(new ArgumentOutOfRangeException("settings").Message, Assert.Throws<ArgumentOutOfRangeException>(() => unknown.GetValue(0f, 1f)).Message);
        Assert.Equal(new ArgumentOutOfRangeException("settings").Message,
            Assert.Throws<ArgumentOutOfRangeException>(() => new VectorSettings { Type = (SettingsType)9 }.GetValue(0f, default)).Message);
    }

    /// <summary>
    /// From the incoming 60 toward the weapon's 70, a factor of 0.5 gives 65. A factor of 3 is
    /// clamped to 1 and gives 70, and -1 is clamped to 0 and leaves 60.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 70f, 65f)]
    [InlineData(3f, 70f, 70f)]
    [InlineData(-1f, 70f, 60f)]
    [InlineData(0.5f, 0f, 80f)] // without a weapon field of view the record's own value holds
    public void The_environment_fov_moves_from_the_incoming_value_toward_the_weapons_by_the_clamped_factor(float factor, float weaponFov, float expected)
    {
        // The record's own 80 shows only in the case where the weapon's field of view is 0; in the
        // others the weapon's value takes its place as the target.
        var s = State("Idle", envFov: 80f);
        s.EnvironmentCameraFovLerpFromCurrent = FloatSettings.Const(factor);
        var state = new RuntimeCameraState(s, null, weaponFov, 0f);
        Assert.Equal(expected, state.GetEnvironmentCameraFOV(60f), 3);
    }

    [Fact]
    public void A_curve_fov_maps_its_key_range_onto_scope_to_weapon_fov_and_unknown_types_fail()
    {
        var s = State("Aim");
        s.EnvironmentCameraFov = FloatSettings.Curve(AnimationCurve.Linear(0f, 10f, 1f, 20f));
        var state = new RuntimeCameraState(s, null, 70f, 30f);
        // At time 0.5 the curve reads 15, half-way through its key range of 10 to 20, so the
        // result lies half-way between the scope's 30 and the weapon's 70, which is 50. The
        // incoming 60 plays no part.
        state.UpdateTime(0.5f);
        Assert.Equal(50f, state.GetEnvironmentCameraFOV(60f), 3);

        var bad = State("Bad");
        bad.EnvironmentCameraFov = new FloatSettings { Type = (SettingsType)7 };
        Assert.Throws<ArgumentOutOfRangeException>(() => new RuntimeCameraState(bad, null, 0f, 0f).GetEnvironmentCameraFOV(60f));
    }

    private sealed record Rig(StatesFlow Flow, Camera Env, Camera Back, Transform Camera, Transform Weapon, WeaponRenderFeature Feature);

    /// <summary>
    /// Builds a flow on bare scene objects without an animated camera dummy. The near plane of 0.3
    /// and field of view of 60 are set before the flow exists; later tests expect 60 to stay until
    /// a state is entered and 0.3 to return after a hit.
    /// </summary>
    private static Rig MakeRig()
    {
        var root = new SceneObject("CameraRoot");
        var env = new SceneObject("Env").AddComponent<Camera>();
        env.NearClipPlane = 0.3f;
        env.FieldOfView = 60f;
        var back = new SceneObject("Back").AddComponent<Camera>();
        var weapon = new SceneObject("Weapon");
        var feature = new WeaponRenderFeature();
        var flow = new StatesFlow(feature, null, env, back, root.Transform, weapon.Transform, null);
        return new Rig(flow, env, back, root.Transform, weapon.Transform, feature);
    }

    [Fact]
    public void The_flow_writes_nothing_before_a_state_then_blends_current_and_entering_states()
    {
        var rig = MakeRig();
        // With no state entered, Apply must leave the camera's 60 alone, or a view would jump
        // before its animator has reported anything.
        rig.Flow.Apply([], false, 0f);
        Assert.Equal(60f, rig.Env.FieldOfView);
        Assert.Null(rig.Flow.currentStateName);

        var idle = new RuntimeCameraState(State("Idle", envFov: 50f), null, 0f, 0f);
        var aim = new RuntimeCameraState(State("Aim", envFov: 90f, fire: true), null, 0f, 0f);
        // The arguments after the state are its time and its weight. Idle enters first and becomes
        // current; Aim enters over it at weight 0.5, so the field of view is 50 + (90 - 50) * 0.5
        // = 70 on both cameras, while the reported name stays Idle.
        rig.Flow.EnterState(idle, 0f, 1f);
        rig.Flow.EnterState(aim, 0f, 0.5f);
        rig.Flow.Apply([], false, 0f);
        Assert.Equal(70f, rig.Env.FieldOfView, 3);
        Assert.Equal(70f, rig.Back.FieldOfView, 3);
        Assert.Equal("Idle", rig.Flow.currentStateName);

        // The entering state allows firing only past the caller's threshold.
        Assert.False(rig.Flow.CurrentAnimationStateAllowsWeaponFire(0.5f));
        // A weight of 0.5 does not pass a threshold of 0.5, since the comparison is strict;
        // raising the weight to 0.75 does.
        rig.Flow.UpdateState(aim, 0.5f, 0.75f);
        Assert.True(rig.Flow.CurrentAnimationStateAllowsWeaponFire(0.5f));

        // Leaving the current state promotes the entering one, which then counts in full: the
        // field of view is 90 although its last weight was 0.75.
        rig.Flow.ExitState(idle);
        rig.Flow.Apply([], false, 0f);
        Assert.Equal("Aim", rig.Flow.currentStateName);
        Assert.Equal(90f, rig.Env.FieldOfView, 3);
        Assert.False(rig.Flow.IsComplex);
    }

    // A stored record holds every curve (an axis its file leaves out is an empty curve), and a state that follows
    // the animated camera needs the dummy.
    [Fact]
    public void An_axis_left_out_of_a_curve_reads_zero_and_following_a_missing_camera_dummy_fails()
    {
        // Only Z has a curve, and its single key holds -0.1 at every time. X and Y read 0 and not
        // the incoming 5, so a curve setting replaces the incoming vector on all axes.
        var kick = new VectorSettings { Type = SettingsType.Curve, CurveValueZ = new AnimationCurve(new Keyframe(0f, -0.1f)) };
        Assert.Equal(new Vector3(0f, 0f, -0.1f), kick.GetValue(0.5f, new Vector3(5f, 5f, 5f)));

        var rig = MakeRig();
        var follow = State("Inspect");
        follow.UseCameraMovementFromAnimation = true;
        // Entering the state succeeds; the missing dummy is needed only when Apply evaluates the
        // state, so the error comes there.
        rig.Flow.EnterState(new RuntimeCameraState(follow, null, 0f, 0f), 0f, 1f);
        Assert.Throws<NullReferenceException>(() => rig.Flow.Apply([], false, 0f));
    }

    [Fact]
    public void A_state_time_past_one_is_evaluated_at_its_fraction()
    {
        var rig = MakeRig();
        var s = State("Walk");
        // X equals the time it is read at and the other axes stay 0, so the weapon's X shows which
        // time was used: 2.3 is read at 0.3, as a looping state's time keeps growing past 1.
        s.WeaponPosition = new VectorSettings
        {
            Type = SettingsType.Curve, CurveValueX = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            CurveValueY = AnimationCurve.Constant(0f, 1f, 0f), CurveValueZ = AnimationCurve.Constant(0f, 1f, 0f),
        };
        rig.Flow.EnterState(new RuntimeCameraState(s, null, 0f, 0f), 2.3f, 1f);
        rig.Flow.Apply([], false, 0f);
        Assert.Equal(0.3f, rig.Weapon.LocalPosition.X, 3);
    }

    [Fact]
    public void A_hit_pulls_the_near_plane_to_the_minimum_and_a_frame_without_one_restores_it()
    {
        var rig = MakeRig();
        rig.Flow.EnterState(new RuntimeCameraState(State("Idle"), null, 0f, 0f), 0f, 1f);
        var jolt = new StateParameters { envFov = 5f, cameraPos = new Vector3(0.1f, 0f, 0.2f) };
        // The additive record is laid over the state: 65 + 5 gives 70, and its position lands on
        // the camera root. The near plane drops from 0.3 to 0.07 while a hit plays.
        rig.Flow.Apply([jolt], true, 0.5f);
        Assert.Equal(0.07f, rig.Env.NearClipPlane, 5);
        Assert.Equal(70f, rig.Env.FieldOfView, 3);
        Assert.Equal(new Vector3(0.1f, 0f, 0.2f), rig.Camera.LocalPosition);

        // The additive values must not build up in the state or the camera, so one frame without a
        // record brings back 65 and 0.3.
        rig.Flow.Apply([], false, 0f);
        Assert.Equal(0.3f, rig.Env.NearClipPlane, 5);
        Assert.Equal(65f, rig.Env.FieldOfView, 3);
    }

    /// <summary>
    /// A radius of 0 stands for no capsule and gives 0. With radius 0.5 and no sideways offset the
    /// front lies one radius ahead, at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    public void The_safe_near_plane_is_zero_without_a_capsule_and_reaches_the_capsule_front_otherwise(float radius, float x, float expected)
    {
        Assert.Equal(expected, StatesFlow.GetSafeNearPlane(0.0001f, 1f, radius, new Vector2(x, 0f)), 3);
    }

    /// <summary>
    /// Layer 1 takes over when its weight reaches 0.1, and layer 0 stops at that same value, so the
    /// two never drive the camera together. Layer 2 does not count even at full weight.
    /// </summary>
    [Theory]
    [InlineData(0, 0.09f, true)]
    [InlineData(0, 0.1f, false)]
    [InlineData(1, 0.1f, true)]
    [InlineData(1, 0.09f, false)]
    [InlineData(2, 1f, false)]
    public void Only_the_active_layer_drives_the_camera(int layer, float layer1Weight, bool counts) =>
        Assert.Equal(counts, CameraController.LayerCounts(layer, layer1Weight));

    [Fact]
    public void The_controller_stacks_environment_over_background_and_moves_only_its_root_by_the_game_offset()
    {
        var go = new SceneObject("AutoGeneratedCameraRoot");
        var controller = go.AddComponent<CameraController>();
        var root = new SceneObject("Root").Transform;
        var env = new SceneObject("Env").AddComponent<Camera>();
        var back = new SceneObject("Back").AddComponent<Camera>();
        var stack = new CameraStackController();
        // InitView makes the background camera the base of the stack and puts the environment
        // camera over it as an overlay.
        controller.InitView(root, env, back, new WeaponRenderFeature(), stack);
        controller.InitController(go.Transform, new SceneObject("Weapon").Transform, null, null);
        Assert.Same(back, stack.BaseCamera);
        Assert.Equal([env], back.Stack);
        Assert.Equal(CameraRenderType.Overlay, env.RenderType);

        // The two transforms are checked apart: the first vector moves the root given to InitView,
        // while the controller's own object stays at zero.
        controller.SetOffset(new Vector3(0f, 0.1f, 0f), new Vector3(5f, 5f, 5f));
        Assert.Equal(new Vector3(0f, 0.1f, 0f), root.LocalPosition);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_set_pose_controller_adds_its_offset_for_the_flows_state_each_frame_until_it_is_replaced()
    {
        var go = new SceneObject("AutoGeneratedCameraRoot");
        var controller = go.AddComponent<CameraController>();
        var env = new SceneObject("Env").AddComponent<Camera>();
        env.FieldOfView = 60f;
        controller.InitView(new SceneObject("Root").Transform, env, new SceneObject("Back").AddComponent<Camera>(), new WeaponRenderFeature(), new CameraStackController());
        controller.InitController(go.Transform, new SceneObject("Weapon").Transform, null, null);
        controller.Flow!.EnterState(new RuntimeCameraState(State("HipIdle", envFov: 50f), null, 0f, 0f), 0f, 1f);

        // In a pose record the field of view is an offset, not a full value: -5 on top of the
        // flow's 50 gives 45. The pose names HipIdle among its available states, which is the
        // state the flow is in.
        var crouch = State("Crouch", envFov: -5f);
        var poseObject = new SceneObject("Pose");
        var pose = poseObject.AddComponent<PoseController>();
        pose._cameraSettings = new PoseCameraSettings
        {
            cameraOptions = new AnimationStatesOptions { States = [crouch] },
            availableStates = ["HipIdle"],
        };
        var animator = poseObject.AddComponent<Animator>();
        var eventsObject = new SceneObject("Events");
        // The object is inactive while the component is added and given its animator, so anything
        // the component does on activation finds the field already set.
        eventsObject.SetActive(false);
        pose._animationEvents = eventsObject.AddComponent<Brask.Game.Battle.Views.AnimationEvents>();
        pose._animationEvents._animator = animator;
        eventsObject.SetActive(true);

        controller.ApplyFrame(0.02f);
        Assert.Equal(50f, env.FieldOfView, 3);

        controller.SetupPoseController(pose);
        // Stands in for the animator's callback and gives the pose its current state. The frame
        // applied before it shows the flow's plain 50, so the drop to 45 can come only from the
        // pose.
        pose.OnEnter(animator, Info("Base Layer.Crouch", "Crouch"), 0);
        controller.ApplyFrame(0.02f);
        Assert.Equal(45f, env.FieldOfView, 3);
        Assert.Same(pose, controller.poseController);

        // Setting the same one again keeps its state; another one unsubscribes it, which drops its pose.
        controller.SetupPoseController(pose);
        Assert.NotNull(pose.currentCameraState);
        // Null replaces the pose controller like any other one would: the old pose loses its
        // state, and the next frame is back at the flow's 50.
        controller.SetupPoseController(null);
        Assert.Null(pose.currentCameraState);
        controller.ApplyFrame(0.02f);
        Assert.Equal(50f, env.FieldOfView, 3);
    }
}
