namespace Brask.Game.Battle.Bots;

/// <summary>The per-bot configuration of a spawned bot, built from its assembly record.</summary>
public class PveBotConfiguration
{
    /// <summary>Seconds before the bot reacts to its target's dash.</summary>
    public float dashReactionDelay;

    /// <summary>The range, in seconds, of the delay between two samples of the target position the bot moves by.</summary>
    public float moveDelayMin;
    public float moveDelayMax;
}
