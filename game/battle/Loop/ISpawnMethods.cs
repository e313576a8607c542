using Platform.Engine.Animation;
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
    /// <summary>An instance of the template at a path as the entity's scene object and transform; none without a template.</summary>
    SceneObject? InstantiateTemplate(GameEntity entity, string templatePath, Transform? parent);
    SceneObject InstantiateTemplate(GameEntity entity, SceneObject template, Transform? parent);
    /// <summary>A plain instance of the template at a path, at its parent's origin; none without a template.</summary>
    SceneObject? InstantiateTemplate(string templatePath, Transform? parent);
    /// <summary>The first part of the kind on a new instance of the template at a path.</summary>
    T? InstantiateTemplate<T>(string templatePath, Transform? parent) where T : class => InstantiateTemplate(templatePath, parent)?.GetComponent<T>();
    /// <summary>Loads through the room's asset provider; any failure yields none.</summary>
    T? LoadAsset<T>(string path) where T : class;

    GameEntity CreatePlayerEntity(WeaponConfiguration weaponConfiguration);
    GameEntity CreateWeaponEntity(WeaponConfiguration weaponConfiguration, uint ownerCharacterId);
    IFirstPersonView CreateFPView(WeaponConfiguration weaponConfiguration);

    // The operations below have bodies so that partial spawners (test fakes) need not carry them.
    /// <summary>The gear's meshes bound to the skeleton (or the body skin's, when one is given); the instances are destroyed.</summary>
    List<SceneObject> LoadAndAttachGear(Transform skeletonRoot, Transform lightingAnchorRoot, GearConfiguration[] gears,
        BodySkinConfiguration? bodySkin, out Animator? animator, bool thirdPerson) => throw Unsupported(nameof(LoadAndAttachGear));

    /// <summary>The HUD's root objects: plain instances of the templates of the same names.</summary>
    SceneObject? SpawnHUD() => throw Unsupported(nameof(SpawnHUD));
    SceneObject? SpawnDamageLabels() => throw Unsupported(nameof(SpawnDamageLabels));
    SceneObject? SpawnOverheadDisplays() => throw Unsupported(nameof(SpawnOverheadDisplays));
    SceneObject? SpawnMinimap() => throw Unsupported(nameof(SpawnMinimap));
    SceneObject? SpawnHitIndicators() => throw Unsupported(nameof(SpawnHitIndicators));
    SceneObject? SpawnCrosshairs() => throw Unsupported(nameof(SpawnCrosshairs));

    private static NotSupportedException Unsupported(string operation) => new($"This spawner does not offer {operation}.");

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
