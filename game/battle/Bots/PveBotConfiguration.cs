using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots;

/// <summary>The per-bot configuration of a spawned bot, copied from its assembly and prototype records; nothing changes it after spawn.</summary>
public class PveBotConfiguration
{
    public float baseHp;
    /// <summary>Seconds before the bot reacts to its target's dash.</summary>
    public float dashReactionDelay;
    public float turnSpeed;
    public float moveSpeed;
    /// <summary>The range, in seconds, of the delay between two samples of the target position the bot moves by.</summary>
    public float moveDelayMin;
    public float moveDelayMax;
    public float height;
    public bool isBoss;
    public bool projectileAutoTarget;
    public string displayName;
    public EntityRefId botPrototypeId;
    public BotAttacks attacks;
    public BotPrototypeRef botPrototypeRef;

    public PveBotConfiguration(BotAssemblyRef assembly)
    {
        var prototype = assembly.prototype!;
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
