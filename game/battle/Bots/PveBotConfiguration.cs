using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots;

/// <summary>The per-bot configuration of a spawned bot, copied from its assembly and prototype records; read-only after construction.</summary>
public class PveBotConfiguration
{
    public readonly float baseHp;
    /// <summary>Seconds before the bot reacts to its target's dash.</summary>
    public readonly float dashReactionDelay;
    public readonly float turnSpeed;
    public readonly float moveSpeed;
    /// <summary>The range, in seconds, of the delay between two samples of the target position the bot moves by.</summary>
    public readonly float moveDelayMin;
    public readonly float moveDelayMax;
    public readonly float height;
    public readonly bool isBoss;
    public readonly bool projectileAutoTarget;
    public readonly string displayName;
    public readonly EntityRefId botPrototypeId;
    public readonly BotAttacks attacks;
    public readonly BotPrototypeRef botPrototypeRef;

    public PveBotConfiguration(BotAssemblyRef assembly)
    {
        var prototype = assembly.prototype
            ?? throw new InvalidOperationException($"The bot \"{assembly.id.id}\" has no prototype.");
        botPrototypeRef = prototype;
        baseHp = prototype.baseHp;
        dashReactionDelay = prototype.dashReactionDelay;
        turnSpeed = prototype.turnSpeed;
        moveSpeed = prototype.moveSpeed;
        moveDelayMin = prototype.moveDelayMin;
        moveDelayMax = prototype.moveDelayMax;
        height = prototype.height;
        isBoss = assembly.isBoss;
        projectileAutoTarget = prototype.projectileAutoTarget;
        displayName = assembly.monsterNameLid ?? "";
        botPrototypeId = prototype.id;
        attacks = new BotAttacks(prototype);
    }
}
