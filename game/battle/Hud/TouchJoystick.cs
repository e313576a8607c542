using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Hud;

/// <summary>The on-screen movement joystick.</summary>
public class TouchJoystick
{
    public void SetUICamera(ICamera camera) => throw new NotImplementedException("TouchJoystick.SetUICamera is not built yet.");
}
