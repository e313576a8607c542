/*
 * Checks the third-person side of a battle view: progress interpolation, aiming, movement
 * parameters, hand targets, fallback points, grenade trails and the camera offsets that come with
 * a pose. Most tests build a few scene objects in a World, wire the component fields by hand as a
 * template would, call the view and step the world so that per-frame easing runs. The first class
 * also listens to the static engine log and keeps its warnings for comparison. The second class
 * feeds animator state entries to a pose controller directly and follows its blend value step by
 * step.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Views.ThirdPerson;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views.ThirdPerson;

[Collection(EngineCollection.Name)]
public sealed class ThirdPersonViewsTests : IDisposable
{
    private const double Dt = 1.0 / 30;
    private readonly World _world = new();
    private readonly List<string> _warnings = new();

    public ThirdPersonViewsTests()
    {
        // The time scale is static, so it is set here in case an earlier test left another value
        // that would change the easing.
        Time.TimeScale = 1f;
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        // The log event is static and would otherwise keep this instance alive and listening.
        // Detaching first also keeps messages from the world's disposal out of the list.
        EngineLog.Logged -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning) _warnings.Add(entry.Message);
    }

    /// <summary>
    /// The expected values fit 4 × (progress − 0.25) with a floor at zero: 0.2 gives 0, 1.0 gives 3
    /// and 2.0 gives 7. The last goes past the target at 4, so there is no upper clamp.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(1.0f, 3f)]
    [InlineData(2.0f, 7f)]
    public void The_interpolator_moves_by_progress_past_its_cooldown_unclamped(float progress, float expectedZ)
    {
        var own = new SceneObject("Own").AddComponent<PositionProgressInterpolator>();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 4f);
        var moved = new SceneObject("Moved").Transform;
        own.interpolated = moved;
        own.target = target;

        own.SetProgress(progress);
        Assert.Equal(expectedZ, moved.Position.Z, 4);
        // Each SetProgress call logs one warning, and the exact text is compared.
        Assert.Equal([$"Interpolating to progress: {progress}"], _warnings);
    }

    // The interpolator's transforms and the view's character id component are the template's own.
    [Theory]
    [InlineData("interpolator transforms")]
    [InlineData("character id component")]
    [InlineData("player view animator")]
    public void A_view_without_its_template_pieces_fails_where_it_uses_them(string missing)
    {
        if (missing == "player view animator")
        {
            // The template has no animator assigned, so both calls fail on first touching it.
            var player = SceneObject.CreateTemplate("Tp").AddComponent<TpPlayerView>();
            Assert.Throws<NullReferenceException>(player.Fire);
            Assert.Throws<NullReferenceException>(() => player.SetMove(1f, 0f, true, false));
            return;
        }
        if (missing == "character id component")
        {
            // No TargetEntityId was assigned to the view, and its setter writes through that
            // component instead of keeping the id itself.
            IThirdPersonView view = new SceneObject("Bot").AddComponent<ThirdPersonView>();
            Assert.Throws<NullReferenceException>(() => view.targetEntityId = 7u);
            return;
        }
        var own = new SceneObject("Own").AddComponent<PositionProgressInterpolator>();
        Assert.Throws<NullReferenceException>(() => own.SetProgress(1f));
        // The warning is logged before the transforms are used, so it is recorded although the
        // call throws.
        Assert.Equal(["Interpolating to progress: 1"], _warnings);
    }

    /// <summary>
    /// Copies the player template and activates the copy, which gives a view whose animator, rig
    /// and aiming focus are already wired.
    /// </summary>
    private TpPlayerView View()
    {
        var instance = EngineObject.Instantiate(TpPlayerTemplates.CreateView("Tp"));
        instance.SetActive(true);
        return instance.GetComponent<TpPlayerView>()!;
    }

    [Fact]
    public void The_aim_focus_eases_toward_the_aim_point_kept_in_the_views_own_space()
    {
        var view = View();
        var focus = view.aimingFocus!;
        var start = focus.Position;
        // Without an aim point the focus must stay put, which also shows that later movement comes
        // from SetAimIk.
        _world.Step(5, Dt);
        Assert.Equal(start, focus.Position);

        var aim = new Vector3(2f, 1.6f, 10f);
        view.SetAimIk(aim, true);
        Assert.True(view._animator!.GetBool("hasTarget"));
        _world.Step(1, Dt);
        var first = focus.Position;
        // After one frame of 1/30 s the focus has left its start by more than 0.1 but is still
        // over 0.3 short of the aim, which rules out both a snap and no movement.
        Assert.True(Vector3.Distance(first, aim) > 0.3f && Vector3.Distance(first, start) > 0.1f, $"one frame moves part of the way, to {first}");
        _world.Step(30, Dt);
        Assert.True(Vector3.Distance(focus.Position, aim) < 0.01f);

        // The body moves: the stored point goes along.
        view.Transform.Position = new Vector3(5f, 0f, 0f);
        // The aim is not set again; the focus ends 5 units further along X because the point is
        // held relative to the view.
        _world.Step(40, Dt);
        Assert.True(Vector3.Distance(focus.Position, aim + new Vector3(5f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Moving_eases_the_speed_parameters_and_actions_set_their_triggers_and_hand_targets()
    {
        var view = View();
        var animator = view._animator!;
        _world.Step(1, Dt);
        view.SetMove(1f, -1f, true, true);
        // A single call moves the parameter only part of the way from 0 to 1, hence the open range
        // instead of an exact value.
        var forward = animator.GetFloat("speedForward");
        Assert.InRange(forward, 0.05f, 0.95f);
        Assert.InRange(animator.GetFloat("speedStrafe"), -0.95f, -0.05f);
        // Easing advances inside SetMove, so the call is repeated after each step until the value
        // settles near 1.
        for (var i = 0; i < 20; i++)
        {
            _world.Step(1, Dt);
            view.SetMove(1f, -1f, false, false);
        }
        Assert.Equal(1f, animator.GetFloat("speedForward"), 2);

        view.SetDash(true);
        Assert.True(animator.GetBool("dash"));
        var left = new SceneObject("L").Transform;
        var right = new SceneObject("R").Transform;
        view.SetLeftHandIkTarget(left);
        view.SetRightHandIkTarget(right);
        Assert.Same(left, view._leftHandTwoBoneIkConstraint!.data.target);
        Assert.Same(right, view._rightHandTwoBoneIkConstraint!.data.target);
        // Two target changes leave the build count at 2, which fits one rig rebuild per change.
        Assert.Equal(2, view._rigBuilder!.buildCount);
        view.PollMeleeHit(out var hit);
        Assert.False(hit);
    }

    [Fact]
    public void A_third_person_view_names_its_character_and_falls_back_to_itself_for_missing_points()
    {
        var root = new SceneObject("Bot");
        var view = root.AddComponent<ThirdPersonView>();
        // Wired by hand because this object does not come from a template; without it the id
        // setter below would throw.
        view._entityId = root.AddComponent<TargetEntityId>();
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.SetParent(root.Transform, false);
        view._muzzleTransform = muzzle;
        ((IThirdPersonView)view).targetEntityId = 7u;
        Assert.Equal(7u, root.GetComponent<TargetEntityId>()!.entityId);
        Assert.Equal(7u, view.targetEntityId);
        Assert.Same(muzzle, view.MuzzleTransform);
        // No left-hand point was assigned, so the view answers with its own root transform,
        // whereas the assigned muzzle is returned as it is.
        Assert.Same(root.Transform, view.IKLeftHandPosition);
        Assert.Same(view, view.dummiesProvider);
        view.position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), root.Transform.Position);
    }

    /// <summary>
    /// The first Init remembers the trail's colours. A later Init puts those colours back but takes
    /// the alpha from the gradient now on the trail: (1, 0.5, 0) at alpha 0.5, not the first
    /// gradient's alpha of 1.
    /// </summary>
    [Fact]
    public void A_grenade_trail_gets_its_first_colours_back_on_a_later_init()
    {
        var view = new SceneObject("Grenade").AddComponent<GrenadeView>();
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        view._trail = trail;
        var first = new Gradient();
        first.SetKeys([new(new Color(1f, 0.5f, 0f), 0f), new(new Color(1f, 0f, 0f), 1f)], [new(1f, 0f), new(0f, 1f)]);
        trail.colorGradient = first;
        view.Init();

        var changed = new Gradient();
        changed.SetKeys([new(Color.White, 0f), new(Color.White, 1f)], [new(0.5f, 0f), new(0.5f, 1f)]);
        trail.colorGradient = changed;
        // Alpha is overridden for the comparison because the changed gradient has 0.5 there and
        // only the colour matters at this point.
        Assert.Equal(Color.White, trail.ColorAt(0f) with { A = 1f });
        view.Init();
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), trail.ColorAt(0f));
        // Gives the trail a point, so that the zero count after Stop shows that it was cleared.
        trail.Sample(0f);
        view.Stop();
        Assert.Equal(0, trail.positionCount);
    }
}

[Collection(EngineCollection.Name)]
public sealed class PoseControllerTests : IDisposable
{
    private const double Dt = 0.1;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    // The animator's events component, set up before it goes live as a template copy would be.
    private static AnimationEvents Events(Animator animator)
    {
        var o = new SceneObject("Events");
        o.SetActive(false);
        var events = o.AddComponent<AnimationEvents>();
        events._animator = animator;
        o.SetActive(true);
        return events;
    }

    /// <summary>
    /// Builds a controller whose camera offsets come from the given states and whose blend moves by
    /// blendSpeed per second. HipIdle is the one camera state in which the offset is allowed.
    /// </summary>
    private static PoseController Controller(float blendSpeed = 2f, params CameraState[] states)
    {
        var go = new SceneObject("Pose");
        var animator = go.AddComponent<Animator>();
        animator.Controller = Brask.Game.Battle.Views.ThirdPerson.TpPlayerTemplates.Controller;
        var pose = go.AddComponent<PoseController>();
        pose._animator = animator;
        pose._animationEvents = Events(animator);
        pose._cameraSettings = new PoseCameraSettings
        {
            cameraOptions = new AnimationStatesOptions { States = states },
            blendSpeed = blendSpeed,
            availableStates = ["HipIdle"],
        };
        return pose;
    }

    [Theory]
    [InlineData(CharacterPose.Stand, 0)]
    [InlineData(CharacterPose.Crouch, 1)]
    [InlineData(CharacterPose.Slide, 0)]
    [InlineData(CharacterPose.Crawl, 4)]
    public void UpdatePose_writes_the_pose_number_and_0_for_a_slide(CharacterPose pose, int written)
    {
        var controller = Controller();
        _world.Step(1, Dt);
        // 9 is none of the expected values, so a result of 0 proves that the pose was written and
        // not merely left at its default.
        controller._animator!.SetInteger("Pose", 9);
        controller.UpdatePose(pose);
        Assert.Equal(written, controller._animator.GetInteger("Pose"));
    }

    /// <summary>
    /// Makes the state info with both hashes, the full path under the base layer and the short
    /// name, so a lookup by either one can match.
    /// </summary>
    private static AnimatorStateInfo Info(string name) => new(NameHash.Of("Base Layer." + name), NameHash.Of(name), 0, 0.5f, 1f, 1f, 1f, true);

    [Fact]
    public void The_pose_offset_fades_out_outside_the_available_camera_states_and_back_in()
    {
        var crouch = CameraStateExtension.Named("Crouch");
        crouch.CameraPosition = VectorSettings.Const(new Vector3(0f, -0.5f, 0f));
        crouch.EnvironmentCameraFov = FloatSettings.Const(-5f);
        var controller = Controller(2f, crouch);
        _world.Step(3, Dt);
        // Three steps could add at most 3 × 0.1 × 2 = 0.6, so a full blend here means it did not
        // start from zero.
        Assert.Equal(1f, controller.blend);

        controller.Subscribe();
        controller.OnEnter(controller._animator!, Info("Crouch"), 0);
        var p = controller.GetCameraAdditionalStateParameters("HipIdle");
        Assert.Equal(new Vector3(0f, -0.5f, 0f), p.cameraPos);
        Assert.Equal(-5f, p.envFov);

        // Called for its side effect: asking with a state outside the available ones turns the
        // blend towards zero, and the steps that follow carry it out.
        controller.GetCameraAdditionalStateParameters("Reload");
        _world.Step(3, Dt);
        // Each step changes the blend by 0.1 × 2 = 0.2, so three steps take it from 1 to 0.4, and
        // the next five stop at 0 instead of going negative.
        Assert.Equal(0.4f, controller.blend, 3);
        _world.Step(5, Dt);
        Assert.Equal(0f, controller.blend);
        Assert.Equal(Vector3.Zero, controller.GetCameraAdditionalStateParameters("Reload").cameraPos);

        controller.GetCameraAdditionalStateParameters("HipIdle");
        // Ten steps would add 2, so the blend is capped at 1.
        _world.Step(10, Dt);
        Assert.Equal(1f, controller.blend);
    }

    [Fact]
    public void Subscribing_or_writing_the_pose_without_the_templates_events_or_animator_fails()
    {
        var controller = Controller(1f, CameraStateExtension.Named("Stand"));
        controller._animationEvents = null!;
        Assert.Throws<NullReferenceException>(controller.Subscribe);
        // Subscribe has already failed on the missing events component; removing the animator
        // shows that UpdatePose fails separately, on its own dependency.
        controller._animator = null!;
        Assert.Throws<NullReferenceException>(() => controller.UpdatePose(CharacterPose.Crouch));
    }

    /// <summary>
    /// Null settings count as zero: entering such a state must neither throw nor shift the field of
    /// view, camera or weapon.
    /// </summary>
    [Fact]
    public void A_pose_state_with_none_settings_adds_nothing()
    {
        var none = CameraStateExtension.Named("Stand");
        none.EnvironmentCameraFov = null;
        none.PlayerCameraFov = null;
        none.CameraPosition = null;
        none.CameraRotation = null;
        none.WeaponPosition = null;
        none.WeaponRotation = null;
        var controller = Controller(1f, none);
        controller.Subscribe();
        controller.OnEnter(controller._animator!, Info("Stand"), 0);
        var p = controller.GetCameraAdditionalStateParameters("HipIdle");
        Assert.Equal((0f, 0f, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero), (p.envFov, p.playerFov, p.cameraPos, p.cameraRot, p.weaponPos, p.weaponRot));
    }
}
