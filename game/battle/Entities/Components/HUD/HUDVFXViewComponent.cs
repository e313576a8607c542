/*
 * Gives a HUD entity its visual effects view, held by interface.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class HUDVFXViewComponent : IComponent
{
    public IHUDVFXView view;
}
