namespace Brask.Game.Battle.Level;

/// <summary>The per-room level controller (level generation, the director's scenario, the exit).</summary>
public class GameplayLevelController
{
}
