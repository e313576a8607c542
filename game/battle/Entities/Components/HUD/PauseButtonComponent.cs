/*
 * Holds the pause button by interface; unlike the dash button, it has no charge information.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class PauseButtonComponent : IComponent
{
    public IHUDButton pauseButton;
}
