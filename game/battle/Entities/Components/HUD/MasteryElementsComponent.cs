/*
 * Stores mastery as a long, so copying it into MasteryLabelComponent's int needs a cast.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class MasteryElementsComponent : IComponent
{
    public IHUDMastery mastery;
    public long value;
}
