namespace Brask.Game.Battle.Loop;

/// <summary>The state of a region run across rooms (seed, health, part, room, abilities, mastery, kills, damage statistics).</summary>
public class RunData
{
}
