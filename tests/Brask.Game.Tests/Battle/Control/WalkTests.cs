/*
 * Checks how input becomes the player's movement. The room is configured with fixed speeds and
 * rates before it loads, so the expected numbers can be worked out by hand. Some tests press keys
 * and step whole frames; the others call single steps of UpdateMoveSystem with a chosen time and
 * velocity, and so leave the rest of the frame out. The last test runs the input system alone on a
 * hand-made tick event.
 */
using System.Numerics;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine.Devices;
using Xunit.Abstractions;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class WalkTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Configure runs before Load, so the room is built from these values. It is static because a
    /// field initialiser cannot call an instance method.
    /// </summary>
    private readonly TargetRoom _room = Configure(new TargetRoom()).Load();

    private static TargetRoom Configure(TargetRoom room)
    {
        var m = room.Records.Main;
        m.speedForward = 6f;
        m.forwardAccel = 30f;
        // Deceleration rates are negative: they are added to a positive speed, times the frame
        // time, to bring it down.
        m.forwardDeccel = -40f;
        m.strafeAccel = 30f;
        m.strafeDeccel = -40f;
        m.stickToGroundForce = 10f;
        m.sprintIntervalStart = 0.4f;
        m.sprintMultiplier = 1.4f;
        m.sprintInputThreshold = 0.9f;
        m.sprintDecelerationDuration = 0.3f;
        m.useSlopeSpeedCorrection = true;
        m.useFallThroughFloorCorrection = true;
        return room;
    }

    public void Dispose() => _room.Dispose();

    [Fact]
    public void W_walks_the_player_forward()
    {
        var start = _room.Player.transform.transform.Position;
        _room.World.World.Input.Manual.Press(Key.W);
        _room.Step(30);
        var end = _room.Player.transform.transform.Position;
        output.WriteLine($"{start} -> {end} v {_room.Player.characterVelocity.localVelocityDir} move {_room.Player.commandInput.move}");
        Assert.True(end.Z - start.Z > 2f, $"{start} -> {end}");
    }

    /// <summary>
    /// Each read builds a new system, so a test that needs one instance over several steps keeps it
    /// in a local, as the sprint test does.
    /// </summary>
    private UpdateMoveSystem Move => new(_room.Room.SuperContext);

    [Fact]
    public void The_first_late_frame_after_spawn_only_marks_the_character_ready()
    {
        var player = _room.Player;
        var cc = player.characterController;
        // Puts the ready flag back to false so that the next update counts as the first one after
        // a spawn. The forward move command below is there so that a standing character can only
        // be the flag's doing.
        player.ReplaceCharacterController(cc.controller, cc.fixer, cc.entityController, false);
        var c = player.commandInput;
        player.ReplaceCommandInput(player.transform.transform.Forward, c.lookAt, c.yRotation, c.xCamRotation, false, false, ReloadWeaponType.None);
        var before = player.transform.transform.Position;
        Move.UpdateMove(player, 0.1f);
        Assert.Equal(before, player.transform.transform.Position);
        Assert.True(player.characterController.isReadyToMove);
        Move.UpdateMove(player, 0.1f);
        Assert.NotEqual(before, player.transform.transform.Position);
    }

    /// <summary>
    /// One step lasts 0.01: 3 - 40 * 0.01 = 2.6, and -0.5 + 30 * 0.01 = -0.2. From 0.2 the same
    /// step would give -0.2, which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 0.05f, 0f, 0f)]     // below 0.1 on both axes: dead stop
    [InlineData(3f, 0f, 2.6f, 0f)]         // slows by the (negative) deceleration rate
    [InlineData(0.2f, 0f, 0f, 0f)]         // never reverses past zero
    [InlineData(-0.5f, 0f, -0.2f, 0f)]     // backwards, the forward acceleration brings it towards zero
    [InlineData(0f, 3f, 0f, 2.6f)]         // strafe slows the same way
    public void Without_input_the_character_slows_down_and_never_reverses(float z0, float x0, float z, float x)
    {
        var player = _room.Player;
        player.ReplaceCharacterVelocity(new Vector3(x0, 0f, z0));
        Move.VelocityStep(player, player.transform.transform, 0.01f, Vector3.Zero, 6f);
        var v = player.characterVelocity.localVelocityDir;
        Assert.Equal(z, v.Z, 4);
        Assert.Equal(x, v.X, 4);
        // The downward speed is the stickToGroundForce of 10, whatever the horizontal speed.
        Assert.Equal(-10f, v.Y);
    }

    [Fact]
    public void A_smaller_forward_target_is_taken_at_once()
    {
        var player = _room.Player;
        player.ReplaceCharacterVelocity(new Vector3(0f, 0f, 6f));
        // Half a push at speed 6 asks for 3. Slowing at 40 for 0.01 would only reach 5.6, so 3
        // shows that no rate is applied on the way down.
        Move.VelocityStep(player, player.transform.transform, 0.01f, player.transform.transform.Forward * 0.5f, 6f);
        Assert.Equal(3f, player.characterVelocity.localVelocityDir.Z, 4);
    }

    [Fact]
    public void A_character_below_the_floor_is_lifted_by_exactly_its_depth()
    {
        var player = _room.Player;
        var t = player.transform.transform;
        // The controller is off while the position is written, so this is a plain placement below
        // the floor and not a controller's move.
        player.characterController.controller.Enabled = false;
        t.Position = new Vector3(t.Position.X, -0.5f, t.Position.Z);
        player.characterController.controller.Enabled = true;
        // With no velocity the whole motion is the correction: 0.5 up from -0.5, and not scaled by
        // the frame time of 0.1.
        Assert.Equal(0.5f, Move.Motion(player, Vector3.Zero, 0.1f).Y, 5);
    }

    [Fact]
    public void Releasing_a_long_forward_push_starts_a_deceleration_a_short_one_never_sprints()
    {
        var player = _room.Player;
        var forward = player.transform.transform.Forward;
        var move = Move;
        // Three pushes of 0.1 make 0.3, short of the sprintIntervalStart of 0.4, so the release
        // that follows leaves decelerationTime null.
        for (var i = 0; i < 3; i++) move.SprintStep(player, forward, 0.1f, 6f);
        Assert.Null(player.characterInput.decelerationTime);
        move.SprintStep(player, Vector3.Zero, 0.1f, 6f);
        Assert.Null(player.characterInput.decelerationTime);
        // Six pushes make 0.6, past the 0.4 threshold, so the next one returns the unit forward
        // vector times the sprintMultiplier of 1.4.
        for (var i = 0; i < 6; i++) move.SprintStep(player, forward, 0.1f, 6f);
        Assert.Equal(1.4f * 1f, move.SprintStep(player, forward, 0.1f, 6f).Length(), 3);
        // A speed of 20 is well above the walking speed of 6, so there is something to slow down
        // from. The release then sets decelerationTime to 0, which means started, where null means
        // none.
        player.ReplaceCharacterVelocity(new Vector3(0f, 0f, 20f));
        move.SprintStep(player, Vector3.Zero, 0.1f, 6f);
        Assert.Equal(0f, player.characterInput.decelerationTime);
    }

    [Fact]
    public void Reload_is_asked_only_on_the_frame_R_goes_down()
    {
        var input = _room.World.World.Input.Manual;
        input.Press(Key.R);
        _room.Step();
        Assert.Equal(ReloadWeaponType.Reload, _room.Player.commandInput.reloadWeapon);
        // R is still held here, as nothing releases it, so a request on this frame would mean that
        // the key's state is read instead of its press.
        _room.Step();
        Assert.Equal(ReloadWeaponType.None, _room.Player.commandInput.reloadWeapon);
    }

    [Fact]
    public void The_input_step_reads_the_players_transform_as_a_component_it_must_have()
    {
        var super = _room.Room.SuperContext;
        var player = _room.Player;
        var transform = player.transform.transform;
        player.RemoveTransform();
        // The system is run outside a room step, so the test supplies the update event with its
        // frame time itself.
        var tick = super.eventsContext.CreateEntity();
        tick.isUpdate = true;
        tick.isGlobalEvent = true;
        tick.AddDeltaTime(0.01f);
        try
        {
            Assert.Throws<Platform.Ecs.EcsException>(() => new UpdateInputSystem(super).Execute());
        }
        finally
        {
            // Runs even when the assertion fails: the tick is marked for deletion and the player
            // gets its transform back before the room is disposed.
            tick.isToDelete = true;
            player.AddTransform(transform);
        }
    }
}
