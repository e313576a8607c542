/*
 * Pairs the ammo label with a whole-number value on a HUD entity.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class AmmoLabelComponent : IComponent
{
    public IHUDLabel label;
    public int value;
}
