/*
 * Groups the health label, slider and blood effect with one whole-number health value.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class HpElementsComponent : IComponent
{
    public IHUDLabel label;
    public IHealthSlider slider;
    public IHitBlood hitBlood;
    public int value;
}
