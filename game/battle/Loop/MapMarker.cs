namespace Brask.Game.Battle.Loop;

/// <summary>Behaviour on a named marker object of a level scene.</summary>
public class MapMarker
{
}
