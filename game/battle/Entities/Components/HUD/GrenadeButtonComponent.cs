/*
 * Has the same layout as DashButtonComponent: a button and its charge information.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class GrenadeButtonComponent : IComponent
{
    public IHUDButton grenadeButton;
    public IHUDChargeInfo chargeInfo;
}
