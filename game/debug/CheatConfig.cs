namespace Brask.Game.Debug;

/// <summary>The battle cheat settings.</summary>
public class CheatConfig
{
}
