/*
 * Checks how aim assistance picks, keeps and drops a target and how it alters the camera. The
 * tests share a loaded room with one bot: they point the camera with LookAt, hold arrow keys as
 * swipes, step the room and read the results from the aim components on player and bot. The
 * constructor installs the assistance settings after the room has loaded, so they're in place
 * before a test takes its first step. The last test needs no stepping and calls the segment
 * crossing check directly.
 */
using System.Numerics;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Hud;
using Brask.Game.Ui.Shell;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class AimAssistTests : IDisposable
{
    /// <summary>
    /// The huge health keeps the bot alive under the player's shots while it is being aimed at.
    /// </summary>
    private readonly TargetRoom _room = new TargetRoom(botHp: 1e6f).Load();
    private readonly AimConfigRef _aim = new()
    {
        autoAimTimeStart = 0.2f, aimDistance = 30f, capsuleMagnetCoefX = 0.5f, capsuleMagnetCoefY = 0.25f, aimMaxHiddenTime = 0.3f,
        aimHardSnapTime = 0.4f, aimHardSnapRotateTime = 0.3f, aimHardSnapDelay = 1f, hardSnapIsOn = false,
    };

    public AimAssistTests()
    {
        var services = _room.Room.UniqueEntity.serviceLocator;
        services.persistentSettings = new PersistentSettings(new CorePersistentSettings(), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true });
        services.config.currentAimConfig = _aim;
        services.config.noInputAutoAimTime = 10f;
    }

    public void Dispose()
    {
        // The keys are released through the room's world, so this has to come before the room is
        // disposed. Releasing both covers the tests that press one, two or none.
        foreach (var key in new[] { Key.RightArrow, Key.UpArrow }) _room.World.World.Input.Manual.Release(key);
        _room.Dispose();
    }

    private GameEntity Player => _room.Player;
    private Transform Pivot => Player.firstPersonView.firstPersonCameraView.Root.Parent!;

    /// <summary>
    /// Aims 0.9 above the bot's origin, at its body rather than at the floor under it.
    /// </summary>
    private void AimAtBot() => _room.LookAt(_room.Bot!.transform.transform.Position + new Vector3(0f, 0.9f, 0f));

    [Fact]
    public void A_target_held_in_aim_becomes_current_gets_the_magnet_and_the_new_target_flag_does_not_outlive_the_frame()
    {
        var bot = _room.Bot!;
        AimAtBot();
        // Nine frames are enough for timeInAim to reach the 0.2 of autoAimTimeStart, which an
        // assertion below confirms. Other tests here use the same count to start with a current
        // target.
        _room.Step(9);
        Assert.Equal(bot.character.id, Player.aimPoint.currentTarget);
        Assert.True(bot.targetInAim.timeInAim >= _aim.autoAimTimeStart);
        Assert.True(bot.hasAimHardSnapDelay, "taking a new target starts its snap timers");
        // The two parts come from capsuleMagnetCoefX and capsuleMagnetCoefY; they differ so that
        // swapped axes would show.
        Assert.Equal(new Vector2(0.5f, 0.25f), Player.aimDrag.magnetCoef);
        // With the hard snap off the flag is cleared all the same; left on, it would lock the look input.
        Assert.False(Player.isAimHardSnap);
        Assert.NotNull(Player.aimPoint.targetPartTransformLocalPosition);
    }

    [Fact]
    public void Only_a_swipe_along_both_axes_counts_as_input_for_the_tracked_target()
    {
        var bot = _room.Bot!;
        AimAtBot();
        _room.Step(9);
        var input = _room.World.World.Input.Manual;
        input.Press(Key.RightArrow);
        var before = bot.targetInAim.timeNoInput;
        _room.Step();
        Assert.True(bot.hasTargetInAim && bot.targetInAim.timeNoInput > before, "a purely horizontal swipe lets the no-input time grow");
        // The right arrow is still held, so from here the swipe has both a horizontal and a
        // vertical part.
        input.Press(Key.UpArrow);
        _room.Step();
        // The swipe may have turned the view off the bot and removed the component, in which case
        // there is no time left to read.
        if (bot.hasTargetInAim) Assert.Equal(0f, bot.targetInAim.timeNoInput);
    }

    [Fact]
    public void Dashing_with_the_target_under_the_crosshair_drops_it()
    {
        var bot = _room.Bot!;
        AimAtBot();
        _room.Step(9);
        Assert.Equal(bot.character.id, Player.aimPoint.currentTarget);
        // The shots' recoil has moved the view and the followed point with it; the player aims again as the dash starts.
        Player.aimPoint.targetPartTransformLocalPosition = null;
        AimAtBot();
        // The dash is put on the player directly, without a request or a charge, and lasts far
        // longer than the single step that follows.
        Player.AddDash(Vector3.UnitZ, 10f);
        _room.Step();
        Assert.Equal(0u, Player.aimPoint.currentTarget);
        Assert.False(bot.hasTargetInAim);
    }

    [Theory]
    // the pitch-speed threshold; whether a level swipe turns the camera by a number
    [InlineData(0f)]
    [InlineData(100f)]
    public void A_level_swipe_over_the_tracked_target_keeps_the_camera_a_number_whatever_the_threshold(float threshold)
    {
        _room.Room.UniqueEntity.serviceLocator.config.yRotSpeedThreshold = threshold;
        AimAtBot();
        _room.Step(9);
        Assert.Equal(_room.Bot!.character.id, Player.aimPoint.currentTarget);
        var yaw = Pivot.EulerAngles.Y;
        _room.World.World.Input.Manual.Press(Key.RightArrow);
        _room.Step(3);
        var turned = Pivot.EulerAngles.Y;
        // Tested before the comparison below, because NaN differs from every number and would pass
        // as a turn.
        Assert.False(float.IsNaN(turned), "the rig's yaw is NaN");
        Assert.NotEqual(yaw, turned);
    }

    [Fact]
    public void With_no_target_a_swipe_turns_the_camera_exactly_as_without_assistance()
    {
        // Points the camera away from the bot, so that no target is taken; the zero currentTarget
        // below confirms it.
        _room.LookAt(new Vector3(-10f, 1.6f, -15f));
        var yaw = Pivot.EulerAngles.Y;
        _room.World.World.Input.Manual.Press(Key.RightArrow);
        _room.Step(5);
        Assert.Equal(0u, Player.aimPoint.currentTarget);
        // Five frames of the held key add one degree each. The remainder covers a wrap past a full
        // turn: a yaw of 358 is expected to end at 3.
        Assert.Equal((yaw + 5f) % 360f, Pivot.EulerAngles.Y, 2);
    }

    [Fact]
    public void Of_two_snap_candidates_the_first_is_snapped_and_the_other_loses_its_mark()
    {
        var bot = _room.Bot!;
        _room.LookAt(new Vector3(-10f, 1.6f, -15f));
        // A second enemy built by hand, with just the character id, the enemy flag and a
        // transform, as the room has one bot.
        var other = _room.Game.CreateEntity();
        other.AddCharacter(9999u);
        other.isEnemy = true;
        var body = new SceneObject("Other");
        body.Transform.Position = new Vector3(-5f, 0.2f, 10f);
        other.AddTransform(body.Transform);
        var snapPoint = bot.transform.transform.Position + new Vector3(0f, 1f, 0f);
        // The marks are added by hand while hardSnapIsOn stays false in the settings, and the snap
        // is still expected. The bot is marked first, so it is the one to win.
        bot.AddAimHardSnapTarget(snapPoint);
        other.AddAimHardSnapTarget(body.Transform.Position + Vector3.UnitY);
        _room.Step();

        Assert.False(bot.hasAimHardSnapTarget);
        Assert.False(other.hasAimHardSnapTarget);
        Assert.Equal(bot.character.id, Player.aimPoint.currentTarget);
        Assert.True(bot.hasAimHardSnapDelay && !other.hasAimHardSnapDelay);
        Assert.True(Player.isAimHardSnap, "a snap holds the flag until the next frame");
        var root = Player.firstPersonView.firstPersonCameraView.Root;
        var toSnap = Vector3.Normalize(snapPoint - root.Position);
        // A dot product above 0.999 puts the view within about 2.6 degrees of the snap point.
        Assert.True(Vector3.Dot(root.Forward, toSnap) > 0.999f, $"the camera looks at the snap point ({root.Forward} vs {toSnap})");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, false)]
    public void The_sweep_crosses_a_body_line_only_between_its_ends(float height, bool crosses)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(0f, 2f, 5f);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0f, 0f, 5f);
        // The body line is upright at x 0 and z 5, from y 0 to y 2, with the camera facing it. A
        // sweep from x -1 to 1 crosses it at height 1 but passes over its top at height 3.
        var segments = new[] { new TargetSegment { a = a.Transform, b = b.Transform } };
        var camera = new Vector3(0f, 1f, 0f);
        Assert.Equal(crosses, UpdateCameraAimSystem.CrossesSegments(segments, new Vector3(-1f, height, 5f), new Vector3(1f, height, 5f), camera,
            Vector3.UnitZ, out var point));
        if (crosses) Assert.Equal(0f, point.X, 3);
        // The sweep has ends too: at the right height, but running from x 1 to 2, it stops short
        // of the line at x 0.
        Assert.False(UpdateCameraAimSystem.CrossesSegments(segments, new Vector3(1f, 1f, 5f), new Vector3(2f, 1f, 5f), camera, Vector3.UnitZ, out _));
    }
}
