using System.Numerics;
using Gameplay.ECS;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

public static partial class GameplayMethods
{
    /// <summary>
    /// A damage zone of a zone buff at <paramref name="position"/>: its damage scales with the player's attack rating;
    /// it takes its owner's side; its napalm look follows it on an entity of its own.
    /// </summary>
    public static GameEntity CreateDamageZone(SuperContext context, GameEntity owner, DamageZoneRef zone, Vector3 position)
    {
        var services = context.uniqueEntity.serviceLocator;
        var attack = context.uniqueEntity.gameplayOptions.gameplayOptions.equipmentData.allAttack;
        var denominator = services.config.denominatorByDamage;
        var damage = attack / denominator * zone.damage;
        var e = context.gameContext.CreateEntity();
        e.AddDamageZone(owner.character.id, position, damage, zone.radius, zone.duration, zone.period, 0f, zone.eotRef, zone.eotPeriod, 0f, 0f,
            owner.hasBot ? owner.bot.config.botPrototypeRef : null, owner.hasBot ? owner.bot.config.attacks.currentAttackRef : null, zone);
        e.isEnemy = owner.isEnemy;
        CreateNapalmZoneFX(context, zone, position);
        return e;
    }
}
