/*
 * Gives a HUD entity its bottom hit effect, held by interface.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class BottomHitEffectComponent : IComponent
{
    public IBottomHitEffectView view;
}
