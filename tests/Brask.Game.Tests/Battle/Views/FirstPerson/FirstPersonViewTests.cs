/*
 * Plays shots, reloads, throws, hits and weapon switches on the complete first-person view and
 * checks the animator states, camera values and events that result. A test calls the view or its
 * weapon owner, steps the room frame by frame until the animator reaches the expected state, then
 * asserts. The constructor brings the hands to rest at the hip first, because most actions start
 * from there. Some tests leave the room's own view aside and build bare scene objects or
 * templates, to pin down which exception a missing part causes.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Game.Battle.Weapons;
using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using C = Brask.Game.Battle.Views.AnimationControllerConsts;

namespace Brask.Game.Tests.Battle.Views.FirstPerson;

/// <summary>The real first-person view in a loaded test room: the content's hands controller, the weapon owner and the camera rig.</summary>
[Collection(EngineCollection.Name)]
public sealed class FirstPersonViewTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the room is loaded by the time
    /// the constructor steps it. xUnit creates the class anew for each test case, so no room is
    /// carried over to the next.
    /// </summary>
    readonly TargetRoom _room = new TargetRoom(botHp: 100000f).Load();

    /// <summary>
    /// Stops after 60 frames even when the hip is not reached and asserts nothing, so a test that
    /// depends on the hip waits for it with StepUntil.
    /// </summary>
    public FirstPersonViewTests()
    {
        // Past the draw: the hands rest at the hip.
        for (var i = 0; i < 60 && State() != "HipIdle"; i++) _room.Step();
    }

    public void Dispose() => _room.Dispose();

    FirstPersonView View => (FirstPersonView)_room.Player.firstPersonView.firstPersonView;
    FirstPersonWeaponViewOwner Owner => View.FirstPersonWeaponOwner;
    FirstPersonWeaponView Weapon => (FirstPersonWeaponView)Owner.WeaponView!;

    // Shown or hidden, as the first-person code asks it; the component's own switch is another thing.
    static bool Shown(IFirstPersonEquipmentView view) => view.Enabled;
    Animator Hands => Weapon._animationController!.Animator!;
    CameraController Rig => (CameraController)View.CameraController;

    static readonly string[] Names = ["Hidden", "Draw", "HipIdle", "HipMove", "HipShot", "HipShotOut", "Reload", "ReloadWait", "ReloadIdle",
        "LeftHandIdle", "Hide", "LeftHandEmpty", "ThrowGrenade", "LeftHandOut"];

    /// <summary>
    /// Tries the known names one by one, since the state info can only confirm a name. Layer 0
    /// holds the weapon hands and layer 1 the throwing hand; a state outside the list gives "?".
    /// </summary>
    string State(int layer = 0) => Names.FirstOrDefault(n => Hands.GetCurrentAnimatorStateInfo(layer).IsName(n)) ?? "?";

    /// <summary>Steps until the condition holds; fails after the frame budget.</summary>
    void StepUntil(Func<bool> condition, string what, int frames = 400)
    {
        // The condition is tested before each step, so one that already holds costs no frame. It
        // runs once more in the assertion, so a condition with side effects must bear being called
        // again.
        for (var i = 0; i < frames && !condition(); i++) _room.Step();
        Assert.True(condition(), $"{what} within {frames} frames (state {State()}, layer 1 {State(1)}, tasks {View.Tasks.Count})");
    }

    [Fact]
    public void The_factory_builds_the_rig_under_the_camera_root_and_the_weapon_under_the_weapon_controller_root()
    {
        var rig = View._cameraRootTransform.Find(FirstPersonViewFactory.CameraRootName)!;
        Assert.Same(Rig.Transform, rig);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (rig.LocalPosition, rig.LocalRotation, rig.LocalScale));
        // Names are cut at the first space, so that "EnvCamera (x)" would count as "EnvCamera".
        // The order of the children is checked as well.
        Assert.Equal(["EnvCamera", "BackCamera"], Enumerable.Range(0, rig.ChildCount).Select(i => rig.GetChild(i).SceneObject.Name.Split(' ')[0]));
        Assert.Equal(FirstPersonView.WeaponControllerRootName, View.weaponRoot.SceneObject.Name);
        Assert.Same(View._weaponDummyTransform, View.weaponRoot.Parent);
        Assert.Same(View.weaponRoot, Weapon.Transform.Parent);
        Assert.Same(_room.Player.firstPersonView.cameraController, Rig);
        Assert.IsAssignableFrom<IFireSoundOwner>(_room.Player.firstPersonView.firstPersonWeaponViewOwner);
        Assert.NotNull(View.SceneObject.GetComponent<CharacterSFX>());
        // The background camera is the base of the stack, the environment camera stacked on it, then the HUD's.
        Assert.Equal(CameraRenderType.Base, Rig.BackgroundCamera!.RenderType);
        Assert.Equal(["EnvCamera", "HUDCamera"], Rig.BackgroundCamera.Stack.Select(c => c.SceneObject.Name.Split(' ')[0]));
        Assert.Equal(CameraRenderType.Overlay, Rig.EnvironmentCamera.RenderType);
        // The argument true includes inactive objects, so hidden parts of the weapon must be on
        // the weapon layer too.
        Assert.All(Weapon.SceneObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Platform.Engine.Physics.PhysicsLayers.WeaponLayer, t.SceneObject.Layer));
    }

    [Fact]
    public void A_second_weapon_view_is_switched_off_a_frame_later_and_the_current_one_stays_on()
    {
        // A configuration made from the current weapon's id and then given its own id and model
        // path. The owner caches the view under the new id, "second".
        var other = GameplayMethods.CreateWeaponConfiguration(_room.Room.UniqueEntity, Owner.CurrentWeaponName!);
        other.weaponId = "second";
        other.firstPersonPath = "Weapons/weapon_sniper_fp";
        View.CreateWeapon(other);
        var second = (FirstPersonWeaponView)Owner.CachedWeapons["second"];
        Assert.True(Shown(second));
        // The new view is shown as soon as it is created and goes off only with the next step, so
        // the frame in between matters to the assertions.
        _room.Step();
        Assert.False(Shown(second));
        Assert.True(Shown(Weapon));
        // A second weapon of one id is the weapon map's own duplicate-key error.
        var duplicate = Assert.Throws<ArgumentException>(() => View.CreateWeapon(other));
        // The expected text comes from a real dictionary given the same key twice, so the test
        // does not depend on the runtime's wording. Equal messages show that the error is the
        // plain one of the map and not a wrapped one.
        Assert.Equal(Assert.Throws<ArgumentException>(() => new Dictionary<string, int> { ["second"] = 1 }.Add("second", 2)).Message, duplicate.Message);
    }

    /// <summary>
    /// Fails loudly if the owner tries to load a view. The owner under test gets an empty weapon
    /// list, so no load is due, and an InvalidOperationException would not pass for the exceptions
    /// the test expects.
    /// </summary>
    sealed class NoFactory : IFirstPersonWeaponViewFactory
    {
        public IFirstPersonWeaponView Load(WeaponConfiguration conf, Transform modelDummy, Transform weaponDummy,
            GearConfiguration[] gears, BodySkinConfiguration? bodySkin, Transform? lightingAnchorOverrideRoot,
            IGameEventsHandler? evtHandler) => throw new InvalidOperationException("not used");
    }

    [Fact]
    public void Without_a_current_weapon_the_owner_has_no_hands_no_muzzle_and_knows_no_id()
    {
        var owner = new FirstPersonWeaponViewOwner(new SceneObject("m").Transform, new SceneObject("w").Transform, null, [], null,
            new NoFactory(), [], null, null, false, null, null);
        Assert.Throws<KeyNotFoundException>(() => owner.SetWeapon("rifle"));
        // A new array of four references holds four nulls: without a weapon the hand targets are
        // null, whereas the muzzle and beam below throw.
        Assert.Equal(new Transform?[4], new[] { owner.IKLeftHandPosition, owner.IKRightHandPosition, owner.IKLeftHandPositionUI, owner.IKRightHandPositionUI });
        Assert.Throws<NullReferenceException>(() => owner.MuzzleTransform);
        Assert.Throws<NullReferenceException>(() => owner.BeamTransform);
        // The fire speed is the current weapon's (or the pistol's, which this battle never has).
        Assert.Throws<NullReferenceException>(() => owner.SetWeaponPlaybackConfiguration(null));
        Assert.Throws<NullReferenceException>(() => owner.SetPistolPlaybackConfiguration(null));
    }

    // The camera state options are the weapon template's own.
    [Fact]
    public void A_weapon_view_without_its_camera_options_fails_to_extend_them()
    {
        var view = new SceneObject("Weapon").AddComponent<FirstPersonWeaponView>();
        // The component was added to an empty object, so its options were never set, and the
        // failure comes on reading the property rather than on adding the component.
        Assert.Throws<NullReferenceException>(() => view.AdditionalCameraOptions);
    }

    [Fact]
    public void A_shot_kicks_the_weapon_holder_back_and_its_wait_ends_when_the_shot_state_is_left()
    {
        // Counted from before the weapon is set again, so a subscription left behind by SetWeapon
        // would make one shot count as two.
        var finished = 0;
        Owner.OnFireFinished += () => finished++;
        // Making the weapon current again must not leave the earlier subscription raising every event twice.
        View.SetWeapon(Owner.CurrentWeaponName!);
        StepUntil(() => State() == "HipIdle", "back at the hip");
        View.Fire();
        Assert.Equal(AnimationLogicState.Fire, Owner.logicState);
        Assert.True(View.IsFiring());
        var deepest = 0f;
        // The condition doubles as a probe: it runs before each step and keeps the lowest Z seen,
        // as the recoil is gone again by the time the wait ends. Negative Z is backwards, so the
        // holder must pass 0.02 units behind its rest position.
        StepUntil(() =>
        {
            deepest = MathF.Min(deepest, View.weaponRoot.LocalPosition.Z);
            return !View.IsFiring();
        }, "the shot's end");
        Assert.True(deepest < -0.02f, $"the weapon holder moved back by {deepest}");
        Assert.Equal(1, finished);
        // The end of the shot's wait and the return to idle logic are separate steps, so one more
        // frame runs before the logic state is read.
        _room.Step();
        Assert.Equal(AnimationLogicState.Idle, Owner.logicState);
        StepUntil(() => State() == "HipIdle", "the hip again");
        // Compared exactly, without tolerance: the recoil must end at zero and leave no small
        // offset to add up over many shots.
        Assert.Equal(Vector3.Zero, View.weaponRoot.LocalPosition);
    }

    [Fact]
    public void A_reload_plays_until_its_part_ends_waits_for_completion_and_a_continued_reload_plays_reload_idle()
    {
        var finished = 0;
        Owner.OnReloadFinished += () => finished++;
        // Playback at the clip's own speed.
        Owner.WeaponConfiguration!.baseReloadTime = 0f;
        View.Reload(ReloadWeaponType.Reload, 1f);
        Assert.Equal(AnimationLogicState.Reload, Owner.logicState);
        Assert.True(Owner.IsInReloadLogicState);
        StepUntil(() => State() == "Reload", "the reload");
        Assert.True(View.IsInReloadState());
        StepUntil(() => View.IsWaitingReloadComplete(), "the reload wait");
        Assert.Equal(1, finished);
        // The view's wait begins with the finish event, while the animator may need more frames to
        // enter its own wait state, so the two are awaited separately.
        StepUntil(() => State() == "ReloadWait", "the reload wait state");

        // Continuing from the wait starts another round: within two frames the hands are in
        // ReloadIdle, and its end raises the finish event again, which takes the count from 1 to
        // 2.
        View.Reload(ReloadWeaponType.Continue, 1f);
        _room.Step(2);
        Assert.Equal("ReloadIdle", State());
        StepUntil(() => View.IsWaitingReloadComplete(), "the second wait");
        Assert.Equal(2, finished);

        // Without this call the view would stay in its wait. After it, one frame is enough to
        // empty the queue and return the logic to idle.
        View.AllowReloadCompletion();
        _room.Step();
        Assert.Equal(0, View.Tasks.Count);
        Assert.Equal(AnimationLogicState.Idle, Owner.logicState);
        StepUntil(() => State() == "HipIdle", "the hip after the reload");
    }

    [Fact]
    public void A_throw_raises_the_left_hand_on_layer_one_then_lowers_it_and_the_throw_ends()
    {
        View.StartThrowGrenade();
        Assert.True(View.IsThrowingGrenade());
        // The throw has two phases. The weapon must first be lowered on layer 0, because the
        // second phase shows the free hand on layer 1 at full weight straight away.
        StepUntil(() => State() == "LeftHandIdle", "the weapon lowered for the free hand");
        View.ContinueThrowGrenade();
        Assert.Equal(1f, Owner.AnimationController!.GetLayerWeight(1));
        StepUntil(() => State(1) == "ThrowGrenade", "the throw");
        Assert.True(Owner.IsCurrentWeaponStateActive(AnimState.ThrowingGrenade));
        // Both flags have to clear: the throw ends first and the hiding of the hand follows.
        // Waiting for the first alone would read the layer weight while the hand is still going
        // down.
        StepUntil(() => !View.IsThrowingGrenade() && !View.IsHidingThirdHand(), "the throw's end");
        Assert.Equal(0f, Owner.AnimationController.GetLayerWeight(1));
        StepUntil(() => State() == "HipIdle" && State(1) == "LeftHandEmpty", "both layers at rest");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_hit_from_a_side_turns_the_camera_holder_away_from_it(float angle)
    {
        Rig.PlayHit(angle);
        _room.Step(4);
        var yaw = Rig.Transform.LocalEulerAngles.Y;
        // Euler angles run from 0 to 360, so a small turn to the negative side reads as a large
        // one: 350 becomes -10, while 10 stays 10.
        var signed = yaw > 180f ? yaw - 360f : yaw;
        // The signs must be opposite: a hit at 90 gives a negative yaw and one at -90 a positive
        // yaw, and more than half a degree is asked for so that rounding noise does not pass.
        Assert.True(MathF.Sign(signed) == -MathF.Sign(angle) && MathF.Abs(signed) > 0.5f, $"yaw {signed} for a hit at {angle}");
        // The near plane is pulled in to 0.07 or less during the hit, with a tiny margin for float
        // rounding, and must be back at 0.1 after 40 more frames.
        Assert.True(Rig.EnvironmentCamera.NearClipPlane <= 0.0700001f, $"near plane {Rig.EnvironmentCamera.NearClipPlane} during the hit");
        _room.Step(40);
        Assert.Equal(0.1f, Rig.EnvironmentCamera.NearClipPlane, 4);
    }

    [Fact]
    public void Reload_logic_plays_the_reload_sound_and_clears_the_fire_flag_and_an_aim_state_waits_for_the_next_activation()
    {
        var id = Owner.CurrentWeaponName!;
        Owner.SetShouldFire(true);
        Assert.True(Hands.GetBool(C.ShouldFireName));
        // Entering the reload clears the fire flag and also blocks it: the SetShouldFire(true)
        // further down has no effect until the logic is idle again.
        Owner.SetLogic(AnimationLogicState.Reload);
        Assert.False(Hands.GetBool(C.ShouldFireName));
        Assert.Equal(4, Hands.GetInteger(C.LogicStateName));
        Owner.SetShouldFire(true);
        Assert.False(Hands.GetBool(C.ShouldFireName));
        Owner.SetLogic(AnimationLogicState.Idle);
        Owner.SetShouldFire(true);
        Assert.True(Hands.GetBool(C.ShouldFireName));

        // The aim state is only stored here. The next SetWeapon writes it to the animator, where
        // Iron is the integer 2.
        Owner.SetAimStateOnSwitch(VarnokWeaponAimStates.Iron);
        Owner.SetWeapon(id);
        Assert.Equal(2, Hands.GetInteger(C.AimStateName));
        // Overwritten by hand to show that the stored state is used once: a second SetWeapon
        // leaves this 0 alone instead of writing 2 again.
        Hands.SetInteger(C.AimStateName, 0);
        Owner.SetWeapon(id);
        Assert.Equal(0, Hands.GetInteger(C.AimStateName));
        // Stopping the sound of a weapon the owner does not know must pass without an exception.
        Owner.StopShotSFX("no_such_weapon", false);
    }

    [Fact]
    public void A_view_or_weapon_template_without_its_component_fails_where_the_missing_view_is_used()
    {
        var resources = World.Current.Resources;
        // Both templates are empty scene objects without the view components, so the factory can
        // load them but finds no view on them.
        resources.Register("Test/BareView", () => SceneObject.CreateTemplate("BareView"));
        resources.Register("Test/BareWeapon", () => SceneObject.CreateTemplate("BareWeapon"));
        var unique = _room.Room.UniqueEntity;
        var config = unique.serviceLocator.config;
        // The test changes the path on the configuration that the room's entity uses, so the old
        // value is kept here and put back in the finally block, even when an assertion fails.
        var path = config.characterFPViewPath;
        try
        {
            config.characterFPViewPath = "Test/BareView";
            var factory = new FirstPersonViewFactory(config, null, unique);
            var weapon = Owner.WeaponConfiguration!;
            Assert.Throws<NullReferenceException>(() => factory.Create("", [new GearConfiguration()], null, null, [weapon], null, null, null, null));

            // The good view path has to be back before the second case, otherwise Create would
            // fail on the view again and never reach the bare weapon.
            config.characterFPViewPath = path;
            var bare = GameplayMethods.CreateWeaponConfiguration(unique, weapon.weaponId);
            bare.firstPersonPath = "Test/BareWeapon";
            Assert.Throws<NullReferenceException>(() => factory.Create("", [new GearConfiguration()], null, null, [bare], null, null, null, null));
        }
        finally
        {
            config.characterFPViewPath = path;
        }
    }

    [Fact]
    public void A_switch_waits_for_the_second_hide_report_then_activates_the_new_weapon_and_switches_the_old_one_off()
    {
        var first = Weapon;
        var firstId = Owner.CurrentWeaponName!;
        var other = GameplayMethods.CreateWeaponConfiguration(_room.Room.UniqueEntity, firstId);
        other.weaponId = "second";
        other.firstPersonPath = "Weapons/weapon_pistol_fp";
        View.CreateWeapon(other);
        _room.Step();
        var changes = 0;
        Owner.OnWeaponChanged += () => changes++;

        // Only a request: three frames later the old weapon is still the current one and no change
        // has been raised, because its hiding has not been reported twice.
        Owner.SwitchWeapon("second");
        _room.Step(3);
        Assert.Same(first, Owner.WeaponView);
        Assert.Equal(0, changes);
        // Back to the current weapon while the switch waits: it is cancelled and the current view activated again.
        Owner.SwitchWeapon(firstId);
        // Cancelling raises the change event at once, although the weapon stays the same, so
        // listeners must expect a change to the current weapon.
        Assert.Equal(1, changes);
        Assert.Same(first, Owner.WeaponView);

        Owner.SwitchWeapon("second");
        // One hide report is raised by hand, and the other has to come while the room is stepped.
        // The count ends at 2: one from the cancelled switch and one from this one.
        first._animationController!.TriggerEvent(AnimationTriggers.HideWeapon);
        StepUntil(() => Owner.CurrentWeaponName == "second", "the switch");
        Assert.Equal(2, changes);
        var second = (FirstPersonWeaponView)Owner.WeaponView!;
        Assert.NotSame(first, second);
        // The old view is still shown at the moment of the switch and goes off one frame later, as
        // a newly created spare weapon does.
        Assert.True(Shown(first));
        _room.Step();
        Assert.False(Shown(first));
        Assert.True(Shown(second));
    }

    [Fact]
    public void A_weapon_view_switched_off_twice_resets_the_left_hand_once_and_its_parts_answer_without_their_objects()
    {
        var view = Weapon;
        IFirstPersonEquipmentView equipment = view;
        // 0.7 is a mark to recognise: after the view has been switched off, off again and on, the
        // weight must read 0, so switching off resets it and switching on does not bring it back.
        Owner.AnimationController!.SetLayerWeight(1, 0.7f);
        equipment.Enabled = false;
        Assert.False(equipment.Enabled);
        equipment.Enabled = false;
        equipment.Enabled = true;
        Assert.Equal(0f, view._animationController!.GetLayerWeight(1));
        // Two reads return the same object, so the extended options are built once and then kept.
        Assert.Same(view.AdditionalCameraOptions, view.AdditionalCameraOptions);

        IFirstPersonEquipmentView bare = new SceneObject("Bare").AddComponent<FirstPersonEquipmentView>();
        Assert.False(bare.Enabled);
        // The bare equipment view has nothing to show, so switching it on is accepted without an
        // error but it still reports false.
        bare.Enabled = true;
        Assert.False(bare.Enabled);
        // DestroyImmediate removes the component within the call, so the two sound calls below
        // already run without it and must return quietly.
        EngineObject.DestroyImmediate(view.SceneObject.GetComponent<WeaponSFX>()!);
        view.PlayShotSFX();
        view.StopReloadSFX();
    }

    [Fact]
    public void Duplicate_camera_state_names_fail_with_the_tables_own_duplicate_key_error()
    {
        // The two states share a name, and the extended table is keyed by state name, so the
        // second one collides when the property builds the table.
        var baseOptions = new AnimationStatesOptions { name = "Configs/Base", States = [CameraStateExtension.Named("Reload"), CameraStateExtension.Named("Reload")] };
        var withBase = new FirstPersonWeaponViewOwnerProbe(baseOptions);
        var e = Assert.Throws<ArgumentException>(() => withBase.Additional());
        Assert.Equal(Assert.Throws<ArgumentException>(() => new Dictionary<string, int> { ["Reload"] = 1 }.Add("Reload", 2)).Message, e.Message);
    }

    [Fact]
    public void Camera_options_without_base_options_extend_to_an_empty_table()
    {
        var view = new SceneObject("Weapon").AddComponent<FirstPersonWeaponView>();
        // The options exist but have no base options. That gives an empty table, whereas missing
        // options throw when the property is read.
        view._cameraOptions = new AnimationStatesOptions();
        Assert.Empty(view.AdditionalCameraOptions.additionalStates);
    }

    /// <summary>
    /// Puts the given base options on a fresh weapon view at each call, so the table is built anew
    /// and the failure comes from reading AdditionalCameraOptions.
    /// </summary>
    sealed class FirstPersonWeaponViewOwnerProbe(AnimationStatesOptions baseOptions)
    {
        public AnimationStatesAdditionalOptions? Additional()
        {
            var view = new SceneObject("Weapon").AddComponent<FirstPersonWeaponView>();
            view._cameraOptions = new AnimationStatesOptions { BaseOptions = baseOptions };
            return view.AdditionalCameraOptions;
        }
    }

    /// <summary>
    /// GetProperty with only a name finds public properties, so null means that the member is not
    /// public on the class. Explicit interface members and internal ones are not found.
    /// </summary>
    [Theory]
    [InlineData("Controller")]
    [InlineData("Sfx")]
    public void The_weapon_view_reaches_its_parts_only_through_its_interfaces(string member) =>
        Assert.Null(typeof(FirstPersonWeaponView).GetProperty(member));
}
