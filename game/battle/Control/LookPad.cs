using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Control;

/// <summary>
/// The look pad as the camera systems read it: the HUD's touch pad tells whether a finger drags it (on the desktop the
/// captured pointer's synthesised finger does). The look keys J, L, I and K count as a drag too: one degree a frame
/// while held, at once and without easing, so that a scripted key press turns the view by an exact angle.
/// </summary>
public static class LookPad
{
    public const float KeyLookSensitivity = 1e6f;
    static readonly Key[] LookKeys = { Key.J, Key.L, Key.I, Key.K };
    static readonly HashSet<InputState> Bound = new();

    /// <summary>Adds the look keys to the look axes of the world's input, once.</summary>
    public static void BindKeys(InputState input)
    {
        lock (Bound)
            if (!Bound.Add(input)) return;
        input.AddAxis(new AxisBinding { Name = "RotateX", Positive = Key.L, Negative = Key.J, Sensitivity = KeyLookSensitivity, Gravity = KeyLookSensitivity });
        input.AddAxis(new AxisBinding { Name = "RotateY", Positive = Key.I, Negative = Key.K, Sensitivity = KeyLookSensitivity, Gravity = KeyLookSensitivity });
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
