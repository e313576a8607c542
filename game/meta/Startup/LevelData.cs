namespace Brask.Game.Meta.Startup;

/// <summary>
/// The level content that a battle's lockstep simulation hands to its users. It carries nothing in this game; the
/// lockstep gameplay's own level data replaces it.
/// </summary>
public sealed class LevelData
{
}
