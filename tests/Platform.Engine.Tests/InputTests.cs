/*
 * Drives the static Input queries through the world's manual device. A test changes device state,
 * steps the world so that the change is sampled, and then reads Input; without the step a device
 * change is not expected to show. Edges, wheel movement and typed text last for one step, held
 * keys and buttons last until released, and key axes ease by an amount that depends on the step's
 * length. A virtual axis is the exception, as its value is read back without a step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Platform.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private ManualInputDevice Device => _world.Input.Manual;

    [Fact]
    public void Keys_report_down_held_and_up_edges()
    {
        var seen = new List<string>();
        // Records down, held and up together, so each sample shows the whole state of the key
        // after one step.
        void Sample() => seen.Add($"{Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)}/{Input.GetKeyUp(Key.Space)}");
        Device.Press(Key.Space);
        _world.Step(0.1); Sample();
        _world.Step(0.1); Sample();
        Device.Release(Key.Space);
        _world.Step(0.1); Sample();
        _world.Step(0.1); Sample();
        // One entry per step: pressed, still held, released, idle. The down and up edges are each
        // true for a single step.
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void Mouse_buttons_position_delta_wheel_and_text()
    {
        // With Invert and a sensitivity of 0.1, the later move of -5 in Y reads as -5 * 0.1 * -1 =
        // 0.5.
        _world.Input.AddAxis(new AxisBinding { Name = "Look Down", Source = AxisSource.MouseY, Sensitivity = 0.1f, Invert = true });
        Device.MousePosition = new Vector2(100, 50);
        _world.Step(0.1);
        // The first sampled position has nothing to be compared with, so the jump to (100, 50) is
        // not reported as movement.
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Device.MousePosition = new Vector2(110, 45);
        Device.SetMouseButton(MouseButton.Right, true);
        Device.Scroll(new Vector2(0, 2));
        Device.Type("ab");
        _world.Step(0.1);
        Assert.Equal(new Vector2(10, -5), Input.MouseDelta);
        Assert.True(Input.GetMouseButtonDown(MouseButton.Right));
        Assert.Equal(new Vector2(0, 2), Input.MouseScrollDelta);
        Assert.Equal("ab", Input.InputString);
        // A move of 10 in X gives 1, so this default axis scales by 0.1; the wheel's 2 gives 0.2
        // below in the same way.
        Approx.Equal(1f, Input.GetAxis("Mouse X"));
        // The look axes are the look pad's alone: the mouse does not drive them directly.
        Approx.Equal(0f, Input.GetAxis("RotateY"));
        Approx.Equal(0.5f, Input.GetAxisRaw("Look Down"));
        Approx.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"));
        // Nothing new is fed in before this step, so the wheel and text clear, while the right
        // button stays held without its down edge.
        _world.Step(0.1);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal("", Input.InputString);
        Assert.True(Input.GetMouseButton(MouseButton.Right));
        Assert.False(Input.GetMouseButtonDown(MouseButton.Right));
    }

    /// <summary>
    /// At 0.1 s a step the axis moves 0.3 towards its target, giving 0.9 after three steps, while
    /// the raw value is at 1 at once. Opposite keys cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1, 0.3f, 0.9f, 1f)]
    [InlineData(new[] { Key.A }, 1, -0.3f, -0.9f, -1f)]
    [InlineData(new[] { Key.RightArrow }, 1, 0.3f, 0.9f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 1, 0f, 0f, 0f)]
    [InlineData(new Key[0], 1, 0f, 0f, 0f)]
    public void Key_axes_ease_towards_their_target(Key[] held, int frames, float afterOne, float afterThree, float raw)
    {
        foreach (var k in held) Device.Press(k);
        _world.Step(frames, 0.1);
        Approx.Equal(afterOne, Input.GetAxis("Horizontal"));
        // Two more steps on top of the single one in each row make the three that afterThree
        // stands for.
        _world.Step(2, 0.1);
        Approx.Equal(afterThree, Input.GetAxis("Horizontal"));
        Approx.Equal(raw, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Axes_fall_back_snap_and_can_be_rebound_or_driven_virtually()
    {
        Device.Press(Key.W);
        // Five steps of 0.3 would add up to 1.5, so reading 1 also shows the clamp.
        _world.Step(5, 0.1);
        Approx.Equal(1f, Input.GetAxis("Vertical"));
        Device.Release(Key.W);
        Device.Press(Key.S);
        _world.Step(0.1);
        // Reversing snaps the axis to zero before it eases: the result is 0 - 0.3, not 1 - 0.3.
        Approx.Equal(-0.3f, Input.GetAxis("Vertical"));
        Device.Release(Key.S);
        _world.Step(0.1);
        // With no key held the axis falls back from -0.3 to 0 within this step and does not
        // overshoot.
        Approx.Equal(0f, Input.GetAxis("Vertical"));

        // Replaces the binding under the same name. A sensitivity of 100 over 0.1 s would give 10,
        // so the axis reaches its limit of 1 in one step.
        _world.Input.SetAxis("Vertical", new AxisBinding { Name = "Vertical", Positive = Key.I, Negative = Key.K, Sensitivity = 100 });
        Device.Press(Key.I);
        _world.Step(0.1);
        Approx.Equal(1f, Input.GetAxis("Vertical"));

        var pad = new VirtualAxis("RotateX");
        _world.Input.RegisterVirtualAxis(pad);
        pad.Update(-4f);
        // The value is read back without a step and is not clamped to the range -1 to 1.
        Approx.Equal(-4f, Input.GetAxis("RotateX"));
        // A name can hold one virtual axis at a time. Once it is unregistered the axis still
        // exists and reads 0, whereas an unknown name throws.
        Assert.Throws<InvalidOperationException>(() => _world.Input.RegisterVirtualAxis(new VirtualAxis("RotateX")));
        _world.Input.UnregisterVirtualAxis("RotateX");
        Approx.Equal(0f, Input.GetAxis("RotateX"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Nope"));
    }

    [Fact]
    public void The_left_button_is_emulated_as_a_touch()
    {
        var phases = new List<string>();
        // GetTouch is only called when a touch exists; a step without one is recorded as "-".
        void Sample() => phases.Add(Input.TouchCount == 0 ? "-" : $"{Input.GetTouch(0).Phase}:{Input.GetTouch(0).DeltaPosition.X}");
        Device.MousePosition = new Vector2(10, 10);
        _world.Step(0.1); Sample();
        Device.SetMouseButton(MouseButton.Left, true);
        _world.Step(0.1); Sample();
        _world.Step(0.1); Sample();
        Device.MousePosition = new Vector2(15, 10);
        _world.Step(0.1); Sample();
        Device.SetMouseButton(MouseButton.Left, false);
        _world.Step(0.1); Sample();
        _world.Step(0.1); Sample();
        // The press begins the touch, the move from 10 to 15 gives a delta of 5, and the release
        // is still reported as a touch for one step before the count drops to 0.
        Assert.Equal(["-", "Began:0", "Stationary:0", "Moved:5", "Ended:0", "-"], phases);
        Assert.Equal(0, Input.TouchCount);
    }
}
