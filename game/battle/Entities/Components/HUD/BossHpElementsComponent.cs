/*
 * Groups the boss health labels and sliders with a maximum element count and a list of element
 * data.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class BossHpElementsComponent : IComponent
{
    public HUDLabel[] bossHpLabels;
    public HealthSlider[] bossHpSliders;
    public int maxBossElementsCount;
    public List<BossHpElementData> elementsData;
}
