namespace Brask.Game.Debug;

/// <summary>The battle's debug object over the battle contexts.</summary>
public class GameplayDebugHelpers
{
}
