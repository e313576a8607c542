using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Control;

/// <summary>
/// The desktop's look pad: the battle HUD's touch pad reports dragging on a phone; here the captured pointer does
/// (its movement feeds "RotateX" and "RotateY"), and so do the look keys J, L, I and K: one degree a frame while
/// held, at once and without easing, so that a scripted key press turns the view by an exact angle.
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

    public static bool IsDragging
    {
        get
        {
            if (Input.PointerCaptured) return true;
            foreach (var key in LookKeys)
                if (Input.GetKey(key)) return true;
            return false;
        }
    }
}
