using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>What dealt a blow: the bot, its attack and the damage zone, each may be absent.</summary>
public readonly record struct DamageDescriptor(BotPrototypeRef? botPrototypeRef, BotAttackRef? botAttackRef, DamageZoneRef? damageZoneRef)
{
    public bool HasDamageSource => botPrototypeRef is not null || botAttackRef is not null || damageZoneRef is not null;
}
