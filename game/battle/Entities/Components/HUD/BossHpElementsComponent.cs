// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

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
