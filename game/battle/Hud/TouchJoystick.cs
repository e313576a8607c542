/*
 * Declares a joystick whose SetUICamera throws NotImplementedException whatever camera it is
 * given.
 */
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The on-screen movement joystick.</summary>
public class TouchJoystick
{
    public void SetUICamera(Camera camera) => throw new NotImplementedException("TouchJoystick.SetUICamera is not built yet.");
}
