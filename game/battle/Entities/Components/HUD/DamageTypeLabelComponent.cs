/*
 * Pairs the damage type label with its value, kept as text.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class DamageTypeLabelComponent : IComponent
{
    public IDamageTypeLabel label;
    public string value;
}
