using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>A named point of a level scene; the room start-up and the tutorial find markers by object name.</summary>
public class MapMarker : Behaviour
{
}
