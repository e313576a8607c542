/*
 * Covers the crosshair from its arithmetic up to a running battle room. The first tests feed
 * numbers to the static functions of UpdateCrosshairsSystem, which turn spread into arm distance
 * and move the spread towards its target. The view tests then drive instantiated HUD templates by
 * hand, stepping time themselves. The last one goes the whole way: a shot event widens the
 * weapon's visual spread, and the crosshair system then places the arms from that spread and the
 * camera's field of view.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Tests.Battle;
using Common;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class CrosshairTests : IDisposable
{
    readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The quotient is clamped to 0..1 before scaling: 30 / 60 gives 0.5 and 20 + 0.5 × 980 = 510,
    /// while 90 / 60 = 1.5 counts as 1 and −5 / 60 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f, 20f)]
    [InlineData(30f, 60f, 510f)]
    [InlineData(60f, 60f, 1000f)]
    [InlineData(90f, 60f, 1000f)]
    [InlineData(-5f, 60f, 20f)]
    [InlineData(10f, 0f, 1000f)] // no field of view: the quotient is infinite and clamps to 1
    public void The_arms_stand_at_20_plus_the_clamped_spread_over_the_field_of_view_times_980(float spread, float fov, float expected) =>
        Assert.Equal(expected, UpdateCrosshairsSystem.StickDispersion(spread, fov, 20f, 1000f), 3);

    /// <summary>
    /// Rising and falling have their own speeds. Falling from 5 at speed 4 for 0.1 s takes off 0.4
    /// and gives 4.6; rising from 1 at speed 2 adds 0.2. From 1.05 a full step of 0.4 would pass
    /// the target, so the result is the target 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 2f, 4f, 0.1f, 4.6f)]
    [InlineData(1f, 5f, 2f, 4f, 0.1f, 1.2f)]
    [InlineData(1.05f, 1f, 2f, 4f, 0.1f, 1f)]
    [InlineData(1f, 1f, 2f, 4f, 0.1f, 1f)]
    public void The_spread_moves_towards_its_target_by_at_most_speed_times_frame_time_and_stops_on_it(float current, float target, float up, float down, float dt, float expected) =>
        Assert.Equal(expected, UpdateCrosshairsSystem.MoveSpread(current, target, up, down, dt), 4);

    [Fact]
    public void The_shotgun_moves_only_its_side_arms_and_a_kill_shows_the_marker_then_the_arms_turn_back()
    {
        var view = EngineObject.Instantiate(HudTemplates.Crosshairs()).GetComponent<CrosshairsView>()!;
        _world.Step();
        view.SetCurrentWeaponView(WeaponTypes.Shotgun);
        var shotgun = Assert.IsType<ShotgunCrosshairView>(view.Current);
        Assert.True(shotgun.SceneObject.ActiveSelf);
        Assert.False(view.weaponTypeViews[0]!.SceneObject.ActiveSelf);
        // The shotgun view has no top arm, so a spread change has to cope with arms that are null.
        view.HandleSpreadChanged(300f);
        Assert.Equal(new Vector3(-300f, 0f, 0f), shotgun.Left!.Transform.LocalPosition);
        Assert.Null(shotgun.Top);
        view.HandleEvents(kill: true, hit: false);
        Assert.Equal(shotgun.killColor, shotgun.ArmColor);
        Assert.Equal(1f, shotgun.KilledIndicator!.Alpha);
        // The kill colour is still there after 0.05 s and gone after 0.11 s in total, so its
        // duration lies between the two.
        shotgun.Step(0.05f);
        Assert.Equal(shotgun.killColor, shotgun.ArmColor);
        shotgun.Step(0.06f);
        Assert.Equal(shotgun.baseColor, shotgun.ArmColor);
        shotgun.Step(0.5f);
        shotgun.Step(0.01f);
        Assert.Equal(0f, shotgun.KilledIndicator.Alpha);
        view.SetVisibility(false);
        Assert.Equal(0f, view.canvasGroup!.Alpha);
    }

    [Fact]
    public void The_reload_ring_is_full_and_faded_without_a_reload_and_fills_as_the_reload_completes()
    {
        var view = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!.ReloadIndicator;
        // A negative value means that no reload is running: the ring is full and its opacity comes
        // from the curve at −1.
        view.Init(-1f);
        Assert.Equal(1f, view.fillImage!.FillAmount);
        Assert.Equal(view.alphaAnimation.Evaluate(-1f), view.activityCanvasGrp!.Alpha);
        // The value is the share of the reload still left, so 0.75 left fills 1 − 0.75 = 0.25 of
        // the ring.
        view.HandleReloadTimeChanged(0.75f);
        Assert.Equal(0.25f, view.fillImage.FillAmount, 5);
        Assert.Equal(1f, view.activityCanvasGrp.Alpha);
    }

    [Fact]
    public void A_shot_widens_the_room_s_visual_spread_and_the_crosshair_arms_follow_it()
    {
        using var room = new TargetRoom().Load();
        room.Step();
        var weapon = room.Game.GetEntityWithEntityId(room.Player.currentWeapon.weaponId)!;
        // The player's movement input arrives with the player's control; half speed here.
        room.Player.AddCharacterInput(0.5f, 0f, null, false);
        // Read before the systems run, because the shot overwrites it. A weapon may not have the
        // component yet, which counts as no spread.
        var current = weapon.hasWeaponVisualSpread ? weapon.weaponVisualSpread.currentVisualSpread : 0f;
        room.Room.Contexts.events.CreateEntity().AddWeaponShotsCount(room.Player.character.id, 1);
        new UpdateVisualShotSpreadSystem(room.Room.SuperContext).Execute();
        var c = weapon.weaponConfig.weaponConfig;
        // An input of 0.5 puts the shot's spread halfway between the standing and the moving
        // value. The larger of this and the current spread wins, so a shot never narrows it.
        var shot = c.visualSpreadShotStand + (c.visualSpreadShotMove - c.visualSpreadShotStand) * 0.5f;
        var widened = MathF.Max(current, shot);
        Assert.Equal(widened, weapon.weaponVisualSpread.currentVisualSpread, 4);
        // In the frame of the shot the target is the widened spread itself, so it holds.
        new UpdateCrosshairsSystem(room.Room.SuperContext).Execute();
        Assert.Equal(widened, weapon.weaponVisualSpread.currentVisualSpread, 4);
        var view = (CrosshairsView)room.Room.Contexts.hUD.GetEntities().Single(e => e.hasCrosshairs).crosshairs.view;
        var fov = room.Player.camera.camera.FieldOfView;
        // The left arm stands on the negative side, hence the sign.
        Assert.Equal(-UpdateCrosshairsSystem.StickDispersion(widened, fov, 20f, 1000f), view.Current!.Left!.Transform.LocalPosition.X, 3);
    }
}
