namespace Brask.Game.Battle.Levels;

/// <summary>The per-room level controller (level generation, the director's scenario, the exit).</summary>
public class GameplayLevelController
{
}
