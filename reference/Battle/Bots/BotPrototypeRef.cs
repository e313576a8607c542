using Brask.Reference;
using Portable.Reference.Modifiers;
using _Portable._Reference.Gameplay;

namespace Portable.Reference.Gameplay;

/// <summary>The behaviour and body of a bot kind.</summary>
public class BotPrototypeRef : EntityRef
{
    public BotType pveBotType;

    /// <summary>Extra template under "Gameplay/Prefabs/" when not empty.</summary>
    public string? entityPath;

    public float baseHp;
    public float dashReactionDelay;
    public float turnSpeed;
    public float moveSpeed;
    public float moveDelayMin;
    public float moveDelayMax;
    public float height;

    /// <summary>Navigation radius when above 0.</summary>
    public float radiusOverride;

    public bool fatty;
    public bool projectileAutoTarget;

    /// <summary>The first is the current attack when the bot is created.</summary>
    public IList<BotAttackRef>? attacks;

    /// <summary>Activated on the bot when it spawns.</summary>
    public IList<ModifierRef>? modifiers;
}
