using System.Numerics;
using Platform.Engine.Devices;

namespace Brask.Game.Ui.Collections;

/// <summary>Pointer input read one way for all tooltip code. The desktop has no touch support, so the mouse serves.</summary>
public static class InputHelper
{
    public static Vector2 mousePosition => Input.MousePosition;

    public static bool IsMouseDown => Input.GetMouseButtonDown(MouseButton.Left);

    public static bool IsMouseUp => Input.GetMouseButtonUp(MouseButton.Left);
}
