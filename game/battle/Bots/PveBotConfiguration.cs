namespace Brask.Game.Battle.Bots;

/// <summary>The per-bot configuration of a spawned bot, built from its assembly record.</summary>
public class PveBotConfiguration
{
}
