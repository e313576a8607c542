using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The level's markers keyed by their scene object's name.</summary>
[Game, Unique]
public sealed class MapMarkersComponent : IComponent
{
    public Dictionary<string, MapMarker> mapMarkers;
}
