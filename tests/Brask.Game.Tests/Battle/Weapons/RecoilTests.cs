/*
 * Checks weapon recoil from the shot to the return to rest. WeaponRecoil.Kick starts or extends a
 * series and sets the target angles; repeated Update calls then lift the camera root (RECOIL),
 * bring it back (DECAY) and end in NONE. Kick and Update share the player's weaponRecoil component
 * and the camera root's local rotation, which the tests read after each stage. Time and random
 * draws are passed in as arguments, so each result can be worked out by hand.
 */
using System.Numerics;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class RecoilTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom().Load();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Equal minimum and maximum values make the ordinary kick 2 and the ordinary sway 1 whatever
    /// the draws are. The up curve rises from 0 to 1, while the down curve stays at 1. Both counts
    /// can be set because they switch the random modes on.
    /// </summary>
    private static WeaponConfiguration Config(int maxRecoilCount = 0, int pitchStartCount = 0) => new()
    {
        weaponId = "rifle",
        recoilUpMin = 2f,
        recoilUpMax = 2f,
        recoilUpDuration = 0.1f,
        recoilBoostDuration = 0.1f,
        recoilBoostMultiplier = 1.5f,
        pitchBoostMultiplier = 1f,
        pitchMin = 1f,
        pitchtMax = 1f,
        pitchModifier = 0f,
        maxRecoilCount = maxRecoilCount,
        pitchStartCount = pitchStartCount,
        recoilAngleOnLimit = 4f,
        recoilBackAngularSpeed = 20f,
        recoilUpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        recoilDownCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f),
    };

    private GameEntity Player => _room.Player;
    /// <summary>
    /// Read through the player on each access, so a test sees the component's present state after
    /// every Kick or Update.
    /// </summary>
    private WeaponRecoilComponent Recoil => Player.weaponRecoil;
    private Transform CameraRoot => Player.characterController.entityController!.cameraRoot!;

    /// <summary>
    /// r1 is the draw for the kick and r2 the one for the sway, as the limit cases below show.
    /// </summary>
    private void Kick(WeaponConfiguration c, float now, float r1 = 0.5f, float r2 = 0.5f) =>
        WeaponRecoil.Kick(_room.Game, Player, c, r1, r2, now, 0.01f);

    [Fact]
    public void Shots_close_together_form_a_series_with_a_growing_kick()
    {
        var c = Config();
        Kick(c, 10f);
        Assert.Equal(0, Recoil.recoilCount);
        Assert.Equal(2f, Recoil.recoilTargetAngle, 4);
        // 0.05 s after the last shot the series goes on and the kick is 2 * 1.5 = 3; the 0.2 s gap
        // before the third shot starts a new series at 2.
        Kick(c, 10.05f);
        Assert.Equal(1, Recoil.recoilCount);
        Assert.Equal(3f, Recoil.recoilTargetAngle, 4);
        Kick(c, 10.25f);
        Assert.Equal(0, Recoil.recoilCount);
        Assert.Equal(2f, Recoil.recoilTargetAngle, 4);
        Assert.Equal(RecoilState.RECOIL, Recoil.state);
    }

    [Theory]
    [InlineData(0, 0f, 0f, 2f * 7.59375f)]    // never the random mode: the kick keeps growing
    [InlineData(5, 0f, 1f, -4f)]              // count 5 of a limit of 5: random within ±limit
    [InlineData(5, 1f, 0f, 4f)]
    public void The_sixth_shot_kicks_randomly_at_a_limit_of_five(int maxRecoilCount, float r1, float r2, float kick)
    {
        var c = Config(maxRecoilCount);
        // Five shots 0.05 s apart bring the count to 4, so the next one has count 5. Without the
        // random mode it kicks by 2 * 1.5^5 = 15.1875.
        for (var i = 0; i < 5; i++) Kick(c, 1f + i * 0.05f);
        Kick(c, 1.25f, r1, r2);
        Assert.Equal(5, Recoil.recoilCount);
        Assert.Equal(maxRecoilCount == 5, Recoil.recoilLimitReached);
        Assert.Equal(kick, Recoil.recoilTargetAngle, 3);
        // The draw from 0 to 1 is spread over -4 to 4, the range set by recoilAngleOnLimit.
        if (maxRecoilCount == 5) Assert.Equal(r2 * 8f - 4f, Recoil.pitchTargetAngle, 4);
    }

    [Theory]
    [InlineData(0, 0f, 1f)]    // boosted sway from the first shot
    [InlineData(3, 0f, -4f)]   // the first shots sway randomly within ±limit
    public void The_sway_is_boosted_from_the_start_count_on(int pitchStartCount, float r2, float pitch)
    {
        // A first shot has count 0: with a start count of 0 it takes the ordinary sway of 1, with
        // 3 it is still in the random part, where a draw of 0 gives -4.
        Kick(Config(pitchStartCount: pitchStartCount), 1f, 0.5f, r2);
        Assert.Equal(pitch, Recoil.pitchTargetAngle, 4);
    }

    [Fact]
    public void A_kick_left_alone_lifts_the_view_then_returns_to_rest()
    {
        var c = Config();
        var rest = CameraRoot.LocalRotation;
        Kick(c, 1f);
        // Twelve steps of 0.01 s outlast the up duration of 0.1 s, so the return has begun while
        // most of the lift is still there.
        for (var i = 0; i < 12; i++) WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        Assert.Equal(RecoilState.DECAY, Recoil.state);
        var lifted = QuaternionMath.Angle(rest, CameraRoot.LocalRotation);
        Assert.True(lifted > 1f, $"lifted {lifted}");
        // The angle between two rotations has no sign, so the direction of the kick is checked
        // separately.
        Assert.True(CameraRoot.Forward.Y > 0f, $"a positive kick lifts the aim: {CameraRoot.Forward}");
        // The cap of 200 steps turns a return that does not end into a failed assertion instead of
        // an endless loop.
        for (var i = 0; i < 200 && Recoil.state != RecoilState.NONE; i++) WeaponRecoil.Update(_room.Game, Player, c, 0.02f);
        Assert.Equal(RecoilState.NONE, Recoil.state);
        Assert.Equal(Quaternion.Identity, Recoil.recoilAdditiveRotX);
        Assert.True(QuaternionMath.Angle(rest, CameraRoot.LocalRotation) < 0.05f);
    }

    [Fact]
    public void A_drag_during_the_return_ends_it_with_the_view_left_where_it_was()
    {
        var c = Config();
        Kick(c, 1f);
        for (var i = 0; i < 15; i++) WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        Assert.Equal(RecoilState.DECAY, Recoil.state);
        var input = Player.commandInput;
        Player.ReplaceCommandInput(input.move, input.lookAt, input.yRotation, input.xCamRotation, false, true, input.reloadWeapon);
        new ApplyCameraRotationSystem(_room.Room.SuperContext).Execute();
        // Taken after the camera system has run, so any turn from the input itself is not counted
        // as movement by the recoil.
        var view = CameraRoot.LocalRotation;
        WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        Assert.Equal(RecoilState.NONE, Recoil.state);
        Assert.True(QuaternionMath.Angle(view, CameraRoot.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void A_net_downward_kick_is_not_returned()
    {
        // With a limit of 1 the second shot is already random. Its draw of 0 gives -4 against at
        // most 2 degrees of lift, so the sum stays below zero; the sway draw of 0.5 gives 0.
        var c = Config(maxRecoilCount: 1);
        Kick(c, 1f);
        Kick(c, 1.05f, 0f, 0.5f);  // the random mode's lowest kick: 4 degrees down
        for (var i = 0; i < 15; i++) WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        var view = CameraRoot.LocalRotation;
        WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        Assert.Equal(RecoilState.NONE, Recoil.state);
        Assert.True(QuaternionMath.Angle(view, CameraRoot.LocalRotation) < 1e-3f);
    }

    /// <summary>
    /// From 350 to 10 the plain difference is -340, but the shorter way is +20, so a step of 5
    /// leads to 355.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 5f, 15f)]
    [InlineData(350f, 10f, 5f, 355f)]   // the shorter way round
    [InlineData(0f, 3f, 5f, 3f)]        // within one step: the target
    public void Angles_move_the_shorter_way_without_overshoot(float current, float target, float step, float expected) =>
        Assert.Equal(expected, WeaponRecoil.MoveTowardsAngle(current, target, step), 3);

    // A zero up duration with a zero kick would be 0 / 0 both in the speeds and in the share at the shot.
    [Fact]
    public void A_weapon_with_zero_recoil_values_and_no_up_duration_leaves_the_view_whole()
    {
        var rest = CameraRoot.LocalRotation;
        var c = new WeaponConfiguration
        {
            weaponId = "plain", recoilUpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f), recoilDownCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f),
        };
        Kick(c, 1f);
        // The zero duration leaves both speeds infinite, and the updates that follow must not turn
        // them into NaN in the rotation. One NaN there would spoil the camera for good, since
        // later turns build on it.
        Assert.Equal((float.PositiveInfinity, float.PositiveInfinity), (Recoil.recoilSpeed, Recoil.pitchSpeed));
        WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        Assert.False(float.IsNaN(CameraRoot.LocalRotation.W));
        Assert.True(QuaternionMath.Angle(rest, CameraRoot.LocalRotation) < 1e-3f);
        Assert.Equal(RecoilState.NONE, Recoil.state);
    }

    // Nothing left to take back and a down curve at zero: the return's share would be 0 / 0.
    [Fact]
    public void A_return_already_at_rest_with_its_down_curve_at_zero_ends_with_the_view_whole()
    {
        var rest = CameraRoot.LocalRotation;
        var c = Config();
        // This curve falls from 1 to 0, so it gives zero at the end of the return.
        c.recoilDownCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        // Puts the recoil straight into its return by writing to the component, without a shot.
        // Identity rotations mean that there is no angle left to undo.
        Recoil.state = RecoilState.DECAY;
        Recoil.recoilDecayAngle = 1f;
        Recoil.recoilAdditiveRotX = Quaternion.Identity;
        Recoil.recoilAdditiveRotY = Quaternion.Identity;
        WeaponRecoil.Update(_room.Game, Player, c, 0.01f);
        Assert.False(float.IsNaN(CameraRoot.LocalRotation.W));
        Assert.True(QuaternionMath.Angle(rest, CameraRoot.LocalRotation) < 1e-3f);
        Assert.Equal(RecoilState.NONE, Recoil.state);
    }

    [Fact]
    public void A_weapon_without_its_recoil_curves_fails_where_they_are_read()
    {
        var c = Config();
        c.recoilUpCurve = null;
        Assert.Throws<NullReferenceException>(() => Kick(c, 1f));
        c = Config();
        c.recoilDownCurve = null;
        Kick(c, 1f);
        // Kick reads the up curve but not the down curve. One step of 0.2 s passes the whole up
        // duration and enters DECAY, still without reading the down curve; the next update needs
        // it and throws.
        WeaponRecoil.Update(_room.Game, Player, c, 0.2f);
        Assert.Equal(RecoilState.DECAY, Recoil.state);
        Assert.Throws<NullReferenceException>(() => WeaponRecoil.Update(_room.Game, Player, c, 0.01f));
    }
}
