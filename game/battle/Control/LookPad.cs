using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Control;

/// <summary>
/// The look pad as the camera systems read it: the HUD's touch pad tells whether a finger drags it (on the desktop the
/// captured pointer's synthesised finger does). The arrow keys count as a drag too: one degree a frame while held, at
/// once and without easing, so that a scripted key press turns the view by an exact angle. They look and no longer
/// walk (W A S D walk), and none of them is a developer key.
/// </summary>
public static class LookPad
{
    public const float KeyLookSensitivity = 1e6f;
    public const Key Left = Key.LeftArrow, Right = Key.RightArrow, Up = Key.UpArrow, Down = Key.DownArrow;
    static readonly Key[] LookKeys = { Left, Right, Up, Down };
    static readonly HashSet<InputState> Bound = new();

    /// <summary>Adds the look keys to the look axes of the world's input, once.</summary>
    public static void BindKeys(InputState input)
    {
        lock (Bound)
            if (!Bound.Add(input)) return;
        input.AddAxis(new AxisBinding { Name = "RotateX", Positive = Right, Negative = Left, Sensitivity = KeyLookSensitivity, Gravity = KeyLookSensitivity });
        input.AddAxis(new AxisBinding { Name = "RotateY", Positive = Up, Negative = Down, Sensitivity = KeyLookSensitivity, Gravity = KeyLookSensitivity });
        input.SetAxis("Horizontal", new AxisBinding { Name = "Horizontal", Positive = Key.D, Negative = Key.A });
        input.SetAxis("Vertical", new AxisBinding { Name = "Vertical", Positive = Key.W, Negative = Key.S });
    }

    /// <summary>The HUD's touch pad is dragged, or a look key is held; a room without a HUD has no pad.</summary>
    public static bool IsDragging(IGroup<HUDEntity> touchControls)
    {
        foreach (var hud in touchControls.GetEntities())
            if (hud.dualTouchControls.touchPad is { isDragging: true }) return true;
        return LookKeysHeld;
    }

    public static bool LookKeysHeld
    {
        get
        {
            foreach (var key in LookKeys)
                if (Input.GetKey(key)) return true;
            return false;
        }
    }
}
