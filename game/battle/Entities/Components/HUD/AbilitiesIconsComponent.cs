/*
 * Keeps the ability icons and a count on a HUD entity.
 */
using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class AbilitiesIconsComponent : IComponent
{
    public AbilitiesIcons AbilitiesIcons;
    public int AbilitiesCount;
}
