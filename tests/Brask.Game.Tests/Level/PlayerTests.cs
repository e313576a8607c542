/*
 * Drives the first-person walker through a small physics world, one fixed step at a time. The
 * constructor registers the input axes, lays a floor and builds the walker with its camera; each
 * test then sets axis or key values, steps the world and reads position, angles or vertical speed.
 * Input has to be set before the step that should see it, and Grounded has to be established by a
 * step before a jump by key can work.
 */
using System.Numerics;
using Brask.Game.Battle.Level;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Level;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which keeps engine tests
/// of this collection from overlapping.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// Step length in seconds. The expected figures depend on it: a full axis moves the walker 1
    /// unit per step, or 10 units per second.
    /// </summary>
    private const double Dt = 0.1;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the world exists before any scene
    /// object is made. xunit creates a new instance per test, so each test has its own world.
    /// </summary>
    private readonly World _world = new();
    private readonly VirtualAxis _vertical = new("Vertical");
    private readonly VirtualAxis _horizontal = new("Horizontal");
    private readonly VirtualAxis _rotateX = new("RotateX");
    private readonly VirtualAxis _rotateY = new("RotateY");
    private readonly Player _player;
    private readonly Transform _camera;

    public PlayerTests()
    {
        foreach (var axis in new[] { _vertical, _horizontal, _rotateX, _rotateY }) _world.Input.RegisterVirtualAxis(axis);
        var floor = new SceneObject("floor");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);

        var walker = new SceneObject("walker");
        var controller = walker.AddComponent<CharacterController>();
        controller.Radius = 0.5f;
        controller.Height = 2f;
        // A capsule 2 high centred at 1 has its bottom at the walker's origin, so a walker at y =
        // 0 stands on the floor.
        controller.Center = new Vector3(0, 1, 0);
        controller.SkinWidth = 0.002f;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The camera takes its pose relative to the walker, so turning the walker turns the view,
        // while tilting the camera leaves the walking direction alone.
        camera.Transform.SetParent(walker.Transform, worldPositionStays: false);
        _camera = camera.Transform;
        _player = walker.AddComponent<Player>();
        _player.ViewCamera = camera;
    }

    public void Dispose() => _world.Dispose();

    private Vector3 Position => _player.Transform.Position;

    [Fact]
    public void It_walks_along_its_own_axes_at_its_velocity_and_stays_on_the_ground()
    {
        // This first step settles the walker on the floor; the start position is read after it so
        // that settling does not count as walking.
        _world.Step(Dt);
        Assert.True(_player.Grounded);
        Assert.Equal(0f, _player.VerticalSpeed);
        var start = Position;

        _vertical.Update(1f);
        _world.Step(Dt);
        Assert.Equal(start.Z + 1f, Position.Z, 3);
        Assert.Equal(start.X, Position.X, 3);
        Assert.True(_player.Grounded);

        // A quarter turn to the right makes "forward" the world's +x.
        _player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _vertical.Update(0f);
        // After the turn the walker's right is the world's -z, so -0.5 on the horizontal axis for
        // 0.1 s at 10 units per second moves it by +0.5 in z.
        _horizontal.Update(-0.5f);
        var before = Position;
        _world.Step(Dt);
        Assert.Equal(before.Z + 0.5f, Position.Z, 3);
        Assert.Equal(before.X, Position.X, 3);
    }

    [Fact]
    public void Look_axes_turn_the_walker_about_its_up_axis_and_tilt_the_camera_the_other_way()
    {
        _rotateX.Update(1f);
        _rotateY.Update(1f);
        _world.Step(Dt);

        // 45 degrees per second for a tenth of a second.
        Assert.Equal(4.5f, _player.Transform.LocalEulerAngles.Y, 3);
        // Euler angles are read back in the range 0 to 360, so a tilt of -4.5 degrees appears as
        // 355.5.
        Assert.Equal(360f - 4.5f, _camera.LocalEulerAngles.X, 3);
        Assert.Equal(0f, _camera.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Space_jumps_only_from_a_grounded_frame()
    {
        _world.Step(Dt);
        Assert.True(_player.Grounded);

        _world.Input.Manual.Press(Key.Space);
        _world.Step(Dt);
        // The step that starts the jump leaves the speed at exactly 20; gravity first shows in the
        // next step, which takes off 5 (50 per second squared for 0.1 s).
        Assert.Equal(20f, _player.VerticalSpeed);

        _world.Input.Manual.Release(Key.Space);
        _world.Step(Dt);
        Assert.False(_player.Grounded);
        Assert.Equal(15f, _player.VerticalSpeed, 3);
        var height = Position.Y;
        Assert.True(height > 1f, $"height {height}");

        // In the air Space does nothing: gravity alone changes the speed.
        _world.Input.Manual.Press(Key.Space);
        _world.Step(Dt);
        Assert.Equal(10f, _player.VerticalSpeed, 3);
    }

    [Fact]
    public void Jump_adds_the_jump_speed_wherever_the_walker_is()
    {
        // No step has run, so the walker has not been grounded yet. Jump makes no such check and
        // adds 20 to the current speed, so two calls give 40.
        _player.Jump();
        Assert.Equal(20f, _player.VerticalSpeed);
        _player.Jump();
        Assert.Equal(40f, _player.VerticalSpeed);
    }
}
