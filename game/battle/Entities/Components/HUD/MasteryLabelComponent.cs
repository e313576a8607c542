/*
 * Pairs a plain HUD label with an int value for mastery.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class MasteryLabelComponent : IComponent
{
    public IHUDLabel label;
    public int value;
}
