using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots;

/// <summary>Launching a bot's spit or rocket through the room's spawn methods.</summary>
public static class BotSpits
{
    /// <summary>The spawn methods of the mind's room.</summary>
    public static ISpawnMethods SpawnMethods(IMind mind) => mind.sc.uniqueEntity.serviceLocator.spawnMethods;

    /// <summary>A spit with the current attack's damage, speed, zone, effects and template.</summary>
    public static GameEntity? LaunchCurrentAttack(IMind mind, LaunchData data)
    {
        var attacks = mind.mc.config.attacks;
        return SpawnMethods(mind).SpawnSpitEntity(data, mind.mc.botEntity.character.id, attacks.damageZoneRef, attacks.projectileSpeed,
            attacks.attackBaseDamage, attacks.ffOutgoingCoef, attacks.damageRadius, attacks.ShotFX, attacks.ShotHitFX, attacks.ShotSfx,
            attacks.ShotHitSfx, attacks.ShotHitCameraShakeFX, attacks.ProjectilePrefab);
    }
}
