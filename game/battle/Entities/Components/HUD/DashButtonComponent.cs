/*
 * Pairs the dash button with the charge information shown for it.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class DashButtonComponent : IComponent
{
    public IHUDButton dashButton;
    public IHUDChargeInfo chargeInfo;
}
