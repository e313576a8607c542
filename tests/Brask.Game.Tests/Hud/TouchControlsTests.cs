/*
 * Checks the on-screen joystick, the look pad and the desktop synthesiser that turns mouse and
 * keyboard into touches. The control tests build one bare control with Joystick() or Pad(), then
 * feed it pointer events or touch arrays by hand and read its values. The room tests load a
 * TargetRoom, set the manual input and step frames, so the same controls are driven through the
 * HUD. The bare controls use the shared _config, which a test has to change before it calls a
 * helper, because the helper passes it to Init. Disposing the class tears down the world that
 * World.Current reads.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.Battle;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class TouchControlsTests : IDisposable
{
    readonly BattleWorld _world = new();
    /// <summary>
    /// The expected numbers below come from these values: a dead zone of a fifth, and look factors
    /// of 0.2 across and 0.1 up. Smoothing is left unset, and the one test that needs it sets
    /// touchSmoothTime itself.
    /// </summary>
    readonly GameConfig _config = new() { joystick_deadZone = 0.2f, joystick_sensitivity = 1f, pad_Xsensitivity = 0.2f, pad_Ysensitivity = 0.1f, dragThreshold = 5f };

    public void Dispose() => _world.Dispose();

    /// <summary>A joystick outside any canvas: world positions are screen pixels; the ring at (100, 100), radius 100.</summary>
    TouchJoystick Joystick()
    {
        var root = new SceneObject("Joystick");
        UiObjects.EnsureRect(root);
        var controller = root.AddComponent<TouchController>();
        var joystick = root.AddComponent<TouchJoystick>();
        joystick._touchController = controller;
        var ring = UiObjects.Create("Ring", root.Transform).SceneObject.AddComponent<Image>();
        ring.Transform.Position = new Vector3(100f, 100f, 0f);
        var width = UiObjects.Create("Width", ring.Transform);
        // The width marker lies 100 px to the right of the ring's centre, and that distance is the
        // radius. A knob offset of 60 px is therefore 0.6 of the ring.
        width.Transform.Position = new Vector3(200f, 100f, 0f);
        joystick.pivotImage = ring;
        joystick.widthSetter = width;
        joystick.Init(_config, null);
        joystick.SetUICamera(null!);
        return joystick;
    }

    [Theory]
    [InlineData(TouchBase.AxisOption.Both, true, true)]
    [InlineData(TouchBase.AxisOption.OnlyHorizontal, true, false)]
    [InlineData(TouchBase.AxisOption.OnlyVertical, false, true)]
    public void A_control_registers_the_axes_it_uses_and_its_disable_removes_both_names_whoever_holds_them(TouchBase.AxisOption axes, bool horizontal, bool vertical)
    {
        var input = World.Current.Input;
        var go = new SceneObject("Joystick");
        // The object is inactive while the component is added, so axesToUse is already set when
        // activation registers the axes. On an active object the registration could run with the
        // default option first.
        go.SetActive(false);
        go.AddComponent<TouchJoystick>().axesToUse = axes;
        go.SetActive(true);
        Assert.Equal(horizontal, input.IsVirtualAxisRegistered("Horizontal"));
        Assert.Equal(vertical, input.IsVirtualAxisRegistered("Vertical"));

        // A name this control did not register goes too.
        if (!horizontal) input.RegisterVirtualAxis(new VirtualAxis("Horizontal"));
        // With OnlyHorizontal, for example, "Vertical" is registered here by the test alone, and
        // disabling the joystick must still remove it. A control being disabled can thus take away
        // a name that another one has registered.
        if (!vertical) input.RegisterVirtualAxis(new VirtualAxis("Vertical"));
        go.SetActive(false);
        Assert.False(input.IsVirtualAxisRegistered("Horizontal"));
        Assert.False(input.IsVirtualAxisRegistered("Vertical"));
    }

    /// <summary>
    /// The range from the dead zone to the rim is stretched to 0..1: at 0.6 of the ring, (0.6 -
    /// 0.2) / (1 - 0.2) = 0.5. An offset of 0.2 still gives 0, and 1.5 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void Past_a_dead_zone_of_a_fifth_the_knob_drives_the_axis_up_to_one_at_the_rim(float ofRing, float expected)
    {
        var joystick = Joystick();
        joystick.UpdateVirtualAxes(new Vector2(ofRing * 100f, 0f));
        Assert.Equal(expected, joystick.HorizontalValue, 4);
        Assert.Equal(0f, joystick.VerticalValue, 4);
        // A downward offset has to give a negative vertical value of the same size, so the dead
        // zone and the limit work on the length while the sign is kept.
        joystick.UpdateVirtualAxes(new Vector2(0f, -ofRing * 100f));
        Assert.Equal(-expected, joystick.VerticalValue, 4);
    }

    /// <summary>
    /// A screen of 400 dpi gives 200 / 400 = 0.5. Zero and negative values count as no reading and
    /// fall back to 300, which gives about 0.667 and avoids a division by zero or a negative
    /// multiplier.
    /// </summary>
    [Theory]
    [InlineData(400f, 0.5f)]
    [InlineData(100f, 2f)]
    [InlineData(0f, 200f / 300f)]
    [InlineData(-5f, 200f / 300f)]
    public void The_resolution_multiplier_is_200_over_the_screen_dpi_or_over_300_without_one(float dpi, float expected)
    {
        World.Current.Screen.Dpi = dpi;
        Assert.Equal(expected, TouchBase.GetResolutionMultiplier(), 5);
    }

    [Fact]
    public void A_dead_zone_of_one_never_moves_and_a_second_finger_is_ignored()
    {
        // Stretching the range would divide by 1 - 1 = 0 here, so a full deflection of 100 px has
        // to yield a plain 0 and not NaN.
        _config.joystick_deadZone = 1f;
        var joystick = Joystick();
        joystick.UpdateVirtualAxes(new Vector2(100f, 0f));
        Assert.Equal(0f, joystick.HorizontalValue);
        // The first press moves the joystick's centre to the finger and records pointer 3 in the
        // controller's first slot. The press of pointer 4 must change neither, or a second finger
        // would pull the stick away from the first.
        joystick.OnPointerDown(new PointerEventData(null) { PointerId = 3, Position = new Vector2(120f, 120f) });
        joystick.OnPointerDown(new PointerEventData(null) { PointerId = 4, Position = new Vector2(300f, 300f) });
        Assert.Equal(new Vector2(120f, 120f), joystick.CenterPosition);
        Assert.Equal(3, joystick._touchController!.touchJoystickIDs[0]);
        Assert.False(joystick._touchController.IsPointerIdFree(3));
        joystick.OnPointerUp(new PointerEventData(null) { PointerId = 3 });
        Assert.False(joystick.isDragging);
        Assert.Equal(joystick.DefaultPosition, joystick.CenterPosition);
    }

    /// <summary>
    /// Losing focus must do what lifting the finger does: end the drag, free pointer 3 and put the
    /// centre back. The last row lifts the finger first, so the focus loss then meets an idle
    /// joystick and must leave it at rest.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void Losing_the_application_focus_while_dragging_stops_the_drag(bool keepFocus, bool upFirst, bool stopped)
    {
        var joystick = Joystick();
        joystick.OnPointerDown(new PointerEventData(null) { PointerId = 3, Position = new Vector2(120f, 120f) });
        if (upFirst) joystick.OnPointerUp(new PointerEventData(null) { PointerId = 3 });
        _world.World.Lifecycle.SetFocus(keepFocus);
        Assert.Equal(!stopped, joystick.isDragging);
        Assert.Equal(stopped, joystick._touchController!.IsPointerIdFree(3));
        Assert.Equal(stopped ? joystick.DefaultPosition : new Vector2(120f, 120f), joystick.CenterPosition);
        // The value is zero in every row, even while dragging, because the press puts the centre
        // under the finger and no move follows.
        Assert.Equal(0f, joystick.HorizontalValue);
    }

    /// <summary>
    /// The factor is 0.5 + saved / 100, so the middle setting of 50 leaves the configured
    /// sensitivity as it is, and 100 turns 0.2 into 0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(50, 1f)]
    [InlineData(100, 1.5f)]
    public void The_saved_sensitivity_scales_the_look_pad(int saved, float factor)
    {
        using var settings = new PersistentSettings(new CorePersistentSettings(), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true });
        var pad = new SceneObject("Pad").AddComponent<TouchPad>();
        pad.Init(_config, settings);
        // The setting is written after Init, so the pad has to follow later changes and not keep
        // the value it was started with.
        settings.sensitivity.Value = saved;
        Assert.Equal(factor, pad.SettingsSensitivityFactor, 5);
        Assert.Equal(0.2f * factor, pad.Xsensitivity, 5);
    }

    /// <summary>
    /// The third argument and the phase are the same for every touch, so the pad can only learn of
    /// motion by comparing a finger's positions between steps. A drag also has to start without a
    /// Began phase.
    /// </summary>
    static Touch T(int finger, float x, float y) => new(finger, new Vector2(x, y), Vector2.Zero, 0.02f, TouchPhase.Moved);

    TouchPad Pad(out float[] clock)
    {
        var root = new SceneObject("Pad");
        var pad = root.AddComponent<TouchPad>();
        pad.horizontalAxisName = "RotateX";
        pad.verticalAxisName = "RotateY";
        pad._touchController = root.AddComponent<TouchController>();
        pad.Init(_config, null);
        // A lambda cannot capture an out parameter, so the clock is a one-element array: the pad
        // reads the same array that the caller writes to.
        var time = new[] { 0f };
        clock = time;
        pad.realtime = () => time[0];
        // A width of 1000 puts the border between the joystick's half and the look half at x =
        // 500.
        pad.screenWidth = () => 1000f;
        return pad;
    }

    [Fact]
    public void A_finger_at_exactly_half_the_width_starts_no_look_drag_one_to_the_right_does()
    {
        var pad = Pad(out _);
        pad.Step(new[] { T(5, 500f, 300f) }, 0.02f);
        Assert.False(pad.isDragging);
        pad.Step(new[] { T(5, 501f, 300f) }, 0.02f);
        Assert.True(pad.isDragging);
        // The finger moves 10 px each way, which gives 2 across and 1 up. The whole step arrives
        // in one frame because no smoothing time is set.
        pad.Step(new[] { T(5, 511f, 310f) }, 0.02f);
        Assert.Equal(10f * 0.2f, pad.HorizontalValue, 4);
        Assert.Equal(10f * 0.1f, pad.VerticalValue, 4);
        Assert.Equal(511f, Input.GetAxis(TouchPad.TouchPosXName));
        // A frame without the finger ends the drag and must also clear the value, or the view
        // would keep turning.
        pad.Step(Array.Empty<Touch>(), 0.02f);
        Assert.False(pad.isDragging);
        Assert.Equal(0f, pad.HorizontalValue);
    }

    // 125 px of finger motion over frames of the given times (cycled), then frames of a sixtieth to settle: the look
    // gets the whole motion, however uneven the frames. On even frames each step is the frame's step smoothed towards
    // the finger's step on the frame's time.
    [Theory]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 0.016f, 0.2f, 0.05f, 0.1f, 0.016f })]
    [InlineData(new[] { 0.3f, 0.01f, 0.01f })]
    [InlineData(new[] { 0.005f, 0.25f })]
    public void A_look_drag_gets_the_whole_motion_however_uneven_the_frames(float[] frameTimes)
    {
        _config.touchSmoothTime = 0.05f;
        var pad = Pad(out _);
        var x = 600f;
        pad.Step(new[] { T(5, x, 300f) }, 1f / 60f);
        Assert.True(pad.isDragging);
        var turned = 0f;
        var even = frameTimes.Length == 1;
        // This is a second run of the smoothing beside the pad's own. The velocity has to carry
        // over from frame to frame, as SmoothDamp continues from it.
        var smoothed = Vector2.Zero;
        var velocity = Vector2.Zero;
        for (var frame = 0; frame < 200; frame++)
        {
            // 25 frames of 5 px make the 125 px. The other 175 frames stand still, which leaves
            // nearly three seconds for a smoothing time of 0.05 to hand out the rest.
            var step = frame < 25 ? 5f : 0f;
            var dt = frame < 25 ? frameTimes[frame % frameTimes.Length] : 1f / 60f;
            x += step;
            pad.Step(new[] { T(5, x, 300f) }, dt);
            turned += pad.HorizontalValue;
            if (!even) continue;
            smoothed = TouchBase.SmoothDamp(smoothed, new Vector2(step, 0f), ref velocity, 0.05f, float.PositiveInfinity, dt);
            Assert.Equal(smoothed.X * 0.2f, pad.HorizontalValue, 4);
        }
        // The sum must be 125 * 0.2 = 25. Uneven frame times are checked by this total alone,
        // since motion may arrive in different frames but none may be lost or added.
        Assert.Equal(125f * 0.2f, turned, 3);
    }

    [Fact]
    public void A_finger_held_by_the_joystick_never_looks_and_a_fast_slide_into_the_left_half_ends_the_drag()
    {
        var pad = Pad(out var clock);
        // Finger 7 is claimed for the joystick by hand. The pad must refuse it at x = 800, where
        // it accepts finger 8 a step later.
        pad._touchController!.touchJoystickIDs[0] = 7;
        pad.Step(new[] { T(7, 800f, 300f) }, 0.02f);
        Assert.False(pad.isDragging);
        pad.Step(new[] { T(8, 800f, 300f) }, 0.02f);
        Assert.True(pad.isDragging);
        clock[0] = 1f;
        // 0.1 half-widths a second: slow, the drag goes on.
        pad.Step(new[] { T(8, 450f, 300f) }, 0.02f);
        Assert.True(pad.isDragging);
        // Both slides cover 350 px with the same frame time of 0.02, but the clock allows 1 s for
        // the first and only 0.01 s for the second.
        clock[0] = 1.01f;
        pad.Step(new[] { T(8, 100f, 300f) }, 0.02f);
        Assert.False(pad.isDragging);
    }

    [Fact]
    public void The_desktop_synthesiser_holds_a_joystick_finger_for_W_and_taps_the_dash_button_for_left_shift()
    {
        using var room = new TargetRoom();
        room.Records.Main.playerDashTime = 0.3f;
        // The long recharge keeps the spent charge from coming back during the few frames before
        // the counts are compared.
        room.Records.Main.dashChargeDuration = 100f;
        room.Load();
        var input = room.World.World.Input;
        var dash = room.Room.HUDEntity.dashButton.chargeInfo;
        input.Manual.Press(Key.W);
        room.Step(3);
        var joystick = room.Room.HUDEntity.dualTouchControls.moveJoystick;
        Assert.True(joystick.isDragging);
        Assert.Contains(input.Touches, t => t.FingerId == DesktopTouchSynthesizer.JoystickFinger && t.Position.Y > joystick.DefaultPosition.Y);
        input.Manual.Release(Key.W);
        room.Step(2);
        Assert.False(joystick.isDragging);
        var charges = dash.charges;
        // A dash needs a direction.
        input.Manual.Press(Key.W);
        room.Step(5);
        input.Manual.Press(Key.LeftShift);
        room.Step(2);
        input.Manual.Release(Key.LeftShift);
        // The dash spends its charge after the HUD's pass; the counter shows it the frame after.
        room.Step();
        var charger = room.Game.GetEntities().Single(e => e.isDashCharger).charger;
        Assert.Equal(charges - 1, charger.currentCharges);
        Assert.Equal(charger.currentCharges, dash.charges);
    }

    [Fact]
    public void Escape_gives_the_pointer_back_and_pauses_a_room_without_a_level_controller_and_the_mouse_is_no_finger_while_captured()
    {
        using var room = new TargetRoom().Load();
        var input = room.World.World.Input;
        input.PointerCaptured = true;
        room.Step(2);
        // While the pointer is captured the mouse already drives the look finger, so it must not
        // be turned into a touch of its own as well.
        Assert.False(input.SimulateTouchesWithMouse);
        Assert.Contains(input.Touches, t => t.FingerId == DesktopTouchSynthesizer.LookFinger);
        input.Manual.Press(Key.Escape);
        room.Step();
        input.Manual.Release(Key.Escape);
        room.Step();
        Assert.False(input.PointerCaptured);
        Assert.True(room.Room.UniqueEntity.isPaused);
        Assert.True(input.SimulateTouchesWithMouse);
    }

    [Fact]
    public void A_click_under_a_pause_leaves_the_room_paused_and_the_pointer_free_for_the_pause_dialog()
    {
        using var room = new TargetRoom().Load();
        var input = room.World.World.Input;
        // An unpaused left click captures the pointer. With the pause set and stepped first, the
        // same click must neither capture it nor resume the room.
        room.Room.UniqueEntity.isPaused = true;
        room.Step();
        input.Manual.SetMouseButton(MouseButton.Left, true);
        room.Step();
        input.Manual.SetMouseButton(MouseButton.Left, false);
        room.Step();
        Assert.True(room.Room.UniqueEntity.isPaused);
        Assert.False(input.PointerCaptured);
    }

    [Fact]
    public void The_view_turns_while_the_look_pad_is_dragged_and_stops_when_its_finger_lifts()
    {
        using var room = LookRoom();
        var input = room.World.World.Input;
        var pad = room.Room.HUDEntity.dualTouchControls.touchPad;
        // The look turns the parent of the camera's root, so the yaw is read there.
        var pivot = room.Player.firstPersonView.firstPersonCameraView.Root.Parent!;
        input.PointerCaptured = true;
        room.Step(2);
        Assert.True(pad.isDragging);
        var yaw = pivot.EulerAngles.Y;
        for (var i = 0; i < 5; i++)
        {
            input.Manual.MousePosition += new Vector2(6f, 0f);
            room.Step();
        }
        Assert.True(pad.isDragging);
        var turned = pivot.EulerAngles.Y;
        // The mouse has moved 30 px, but smoothing may still hold part of that back, so only a
        // loose minimum turn is asked for.
        Assert.True(Math.Abs(turned - yaw) > 0.5f, $"the drag turned the view from {yaw} to {turned}");
        // Under a pause the synthesiser lifts the look finger: the pad stops dragging and the view holds.
        room.Room.UniqueEntity.isPaused = true;
        room.Step(2);
        room.Room.UniqueEntity.isPaused = false;
        // The pointer is released before the next step; otherwise the end of the pause would let
        // the synthesiser put the look finger down again.
        input.PointerCaptured = false;
        room.Step();
        Assert.False(pad.isDragging);
        var held = pivot.EulerAngles.Y;
        input.Manual.MousePosition += new Vector2(30f, 0f);
        room.Step(3);
        Assert.Equal(held, pivot.EulerAngles.Y, 3);
    }

    /// <summary>A room whose look pad has the game's tuning, with no target (whose recoil would kick the view).</summary>
    static TargetRoom LookRoom()
    {
        var room = new TargetRoom();
        room.Records.Main.pad_Xsensitivity = 0.2f;
        room.Records.Main.pad_Ysensitivity = 0.2f;
        room.Records.Main.touchSmoothTime = 0.05f;
        return room.Load(new List<string>());
    }

    // Steady sweeps of 1,000 px in steps of each size, either way: the view turns by the pad's sensitivity times the
    // distance, never backwards, however often the synthesised finger has to be put down again.
    [Theory]
    [InlineData(5f)]
    [InlineData(40f)]
    [InlineData(250f)]
    [InlineData(-40f)]
    [InlineData(1000f)]
    public void A_long_mouse_sweep_turns_the_view_by_the_sensitivity_times_the_distance_without_a_jump_back(float step)
    {
        using var room = LookRoom();
        var input = room.World.World.Input;
        var pad = room.Room.HUDEntity.dualTouchControls.touchPad;
        var pivot = room.Player.firstPersonView.firstPersonCameraView.Root.Parent!;
        input.PointerCaptured = true;
        room.Step(3);
        var last = pivot.EulerAngles.Y;
        var turned = 0f;
        void Frame()
        {
            room.Step();
            var now = pivot.EulerAngles.Y;
            // Brings the difference into -180..180 so that crossing north is no jump: from 359 to
            // 1 gives (-358 + 540) % 360 - 180 = 2. This holds only while a single frame turns the
            // view by less than half a circle.
            var by = (now - last + 540f) % 360f - 180f;
            last = now;
            turned += by;
            // Multiplying by the sign of the step lets one check serve both directions, and the
            // small margin allows for float rounding.
            Assert.True(by * MathF.Sign(step) >= -1e-3f, $"the view turned back by {by} degrees after {turned}");
        }
        // Each step size divides 1000 evenly, so the mouse travels exactly 1000 px: 200 frames at
        // 5 px, a single one at 1000 px.
        for (var moved = 0f; moved < 1000f; moved += MathF.Abs(step))
        {
            input.Manual.MousePosition += new Vector2(step, 0f);
            Frame();
        }
        // The smoothing and the fingers put down again settle once the mouse rests.
        for (var i = 0; i < 60; i++) Frame();
        var expected = 1000f * MathF.Sign(step) * pad.Xsensitivity;
        Assert.True(pad.Xsensitivity > 0f);
        Assert.True(Math.Abs(turned - expected) < Math.Abs(expected) * 0.02f, $"turned {turned} degrees, not {expected}");
    }

    [Fact]
    public void The_capturing_click_and_the_pointers_jump_to_the_centre_do_not_turn_the_view()
    {
        using var room = LookRoom();
        var input = room.World.World.Input;
        var pivot = room.Player.firstPersonView.firstPersonCameraView.Root.Parent!;
        var size = input.ScreenSize;
        // The pointer starts far from the centre, so the jump below spans 40% of the width. Any of
        // it taken for a drag would show clearly in the yaw.
        input.Manual.MousePosition = new Vector2(size.X * 0.9f, size.Y * 0.8f);
        room.Step(2);
        var yaw = pivot.EulerAngles.Y;
        input.Manual.SetMouseButton(MouseButton.Left, true);
        room.Step();
        Assert.True(input.PointerCaptured);
        // The backend puts a captured pointer at the window's centre.
        input.Manual.MousePosition = size / 2f;
        input.Manual.SetMouseButton(MouseButton.Left, false);
        // Twenty frames give a smoothed turn time to appear; a check straight after the jump could
        // miss it.
        room.Step(20);
        Assert.Equal(yaw, pivot.EulerAngles.Y, 3);
    }
}
