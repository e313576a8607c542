using Brask.Game.Battle.Hud;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The minimap marker of a character other than the player.</summary>
[Game]
public sealed class MinimapMarkerViewComponent : IComponent
{
    public MinimapMarkerView view;
}
