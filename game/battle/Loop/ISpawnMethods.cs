using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>Creates the player, bot, weapon, projectile, spit, laser and HUD entities with their views.</summary>
public interface ISpawnMethods
{
    /// <summary>A pooled instance of the template at a path, listed in the entity's return list.</summary>
    SceneObject InstantiateTemplate(GameEntity entity, string templatePath, Transform? parent);
    SceneObject InstantiateTemplate(GameEntity entity, SceneObject template, Transform? parent);
    /// <summary>A plain instance of the template at a path.</summary>
    SceneObject InstantiateTemplate(string templatePath, Transform? parent);
    T? LoadAsset<T>(string path) where T : class;

    GameEntity CreatePlayerEntity(WeaponConfiguration weaponConfiguration);
    GameEntity CreateWeaponEntity(WeaponConfiguration weaponConfiguration, uint ownerCharacterId);
    IFirstPersonView CreateFPView(WeaponConfiguration weaponConfiguration);

    /// <summary>A bot of a wave at a point plus an offset; no rotation turns it to face the player.</summary>
    GameEntity SpawnBot(BotAssemblyRef bot, Vector3 position, Vector3 offset, Quaternion? rotation, int waveId, bool playFX, bool skipEmergence);

    /// <summary>A bot that stands where it is put and neither moves nor thinks (test rooms).</summary>
    GameEntity SpawnStaticBot(BotAssemblyRef bot, Vector3 position, Quaternion rotation, bool playFX);

    /// <summary>The same by the assembly's id; an unknown id fails naming it.</summary>
    GameEntity SpawnStaticBot(string botAssemblyId, Vector3 position, Quaternion rotation, bool playFX);

    /// <summary>A bot's spit or rocket in flight; none when the instigator is gone.</summary>
    GameEntity? SpawnSpitEntity(LaunchData launchData, uint instigatorCharacterId, DamageZoneRef? damageZoneRef, float speed, float damage,
        float ffOutgoingCoef, float damageRadius, string? spitFX, string? spitHitFlashFX, string? spitSFX, string? spitHitFlashSFX,
        string? spitHitCameraShakeFX, string? projectilePrefab);

    /// <summary>Gives a bot its aiming laser, made once when its mind first sets a laser mode.</summary>
    void SpawnLaserLine(GameEntity character);

    /// <summary>A thrown grenade at the origin flying along the throw vector.</summary>
    GameEntity SpawnProjectileEntity(ProjectileConfiguration projectileConfig, Vector3 origin, Vector3 throwVector,
        uint instigatorCharacterId, uint targetCharacterId, bool isEnemy);
}
