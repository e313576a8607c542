using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>What dealt a blow: the bot, its attack and the damage zone, each may be absent.</summary>
public readonly record struct DamageDescriptor(BotPrototypeRef? botPrototype, BotAttackRef? botAttack, DamageZoneRef? damageZone)
{
    public bool HasDamageSource => botPrototype is not null || botAttack is not null || damageZone is not null;
}
