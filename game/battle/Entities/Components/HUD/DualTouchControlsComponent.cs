/*
 * Groups the two touch inputs: a movement joystick and a touch pad.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class DualTouchControlsComponent : IComponent
{
    public TouchJoystick moveJoystick;
    public TouchPad touchPad;
}
