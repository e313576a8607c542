/*
 * Builds a weapon's configuration from reference data and answers whether and how fast a character
 * may shoot. The short CreateWeaponState overload gathers record, run, equipment and services from
 * the singleton entity and passes them to the long one, which sets the damage multipliers, loads
 * the animation and recoil assets, copies the base stats and then the timings that depend on them.
 * GetShotInterval, IsFireAllowed and HasTargetAvailableForShooting only read state.
 */
using Brask.Rules.Equipment;
using Brask.Game.Battle.Weapons;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Ecs;
using Portable.Reference.Weapons;

namespace Brask.Game.Battle.Loop;

public static partial class GameplayMethods
{
    public const string WeaponStatsPathFormat = "Configs/Weapons/{0}";
    public const string WeaponModelPathFormat = "Weapons/{0}";
    public const float DefaultEnvironmentFOV = 65f;

    /// <summary>The run's damage multiplier of the current mastery level; 1 at level 0.</summary>
    public static float GetRunAttackMultiplier(RunData runData) => runData.CurrentMasteryLevelRef?.playerDamageCoef ?? 1f;

    /// <summary>
    /// Gives the same result as CreateWeaponState; each call builds a new object.
    /// </summary>
    public static WeaponConfiguration CreateWeaponConfiguration(SingletonEntity unique, string weaponId) => CreateWeaponState(unique, weaponId);

    public static WeaponConfiguration CreateWeaponState(SingletonEntity unique, string weaponId)
    {
        var services = unique.serviceLocator;
        var record = services.reference.Get<WeaponRef>(new EntityRefId(weaponId));
        var runData = unique.runData.runData;
        var equipment = unique.gameplayOptions.gameplayOptions.equipmentData;
        return CreateWeaponState(weaponId, record, GetRunAttackMultiplier(runData), services.config, equipment, services.spawnMethods,
            DefaultEnvironmentFOV, withoutStats: false);
    }

    public static WeaponConfiguration CreateWeaponState(string weaponId, WeaponRef record, float runAttackMultiplier, GameConfig config,
        EquipmentData equipmentData, ISpawnMethods? spawnMethods, float environmentFOV, bool withoutStats)
    {
        var c = new WeaponConfiguration { weaponId = weaponId, weaponRefId = record.id, varnokWeaponRef = record };
        // With an attack of 200, a denominator of 100 and a run multiplier of 1.2 this is 2.4, so
        // a base damage of 40 reads as 96. The multiplier is fixed here; a later change of
        // equipment or mastery level does not reach a configuration already made.
        var m = equipmentData.allAttack / config.denominatorByDamage * runAttackMultiplier;
        c.AddMultiplierValue(WeaponStats.maxDamage, m);
        c.AddMultiplierValue(WeaponStats.minDamage, m);
        c.weaponType = record.weaponType;
        // Both stay null when withoutStats is set and are read only under the opposite condition.
        WeaponAnimationStats animation = null!;
        WeaponRecoilStats recoil = null!;
        if (!withoutStats)
        {
            // Needs featuresRef and spawnMethods, which may be null when withoutStats is set.
            animation = LoadWeaponStats<WeaponAnimationStats>(record.featuresRef!.animationStatsId, spawnMethods!)!;
            recoil = LoadWeaponStats<WeaponRecoilStats>(record.featuresRef.recoilStatsId, spawnMethods!)!;
        }
        var stats = record.baseStatsRef!.stats!;
        // Goes by slot number rather than by the record's entries, so a stat the record lacks
        // leaves its slot unoccupied at 0.
        for (var key = 0; key < WeaponConfigurationModifier.StatCount; key++)
            if (stats.TryGetValue((WeaponStats)key, out var value)) c.AddValue((WeaponStats)key, (float)value);
        if (!withoutStats)
        {
            c.reloadInTime = animation.reloadInTime;
            c.reloadOutTime = animation.reloadOutTime;
            c.baseReloadTime = animation.reloadTime;
            c.baseReloadQuickTime = animation.reloadQuickTime;
            c.fireAnimationDuration = animation.fireDuration;
            c.useMinPlaybackSpeedFire = animation.useMinPlaybackSpeedFire;
            c.minPlaybackSpeedFire = animation.minPlaybackSpeedFire;
            c.recoilUpCurve = recoil.recoilUpCurve;
            c.recoilDownCurve = recoil.recoilDownCurve;
            c.recoilAngleOnLimit = recoil.recoilAngleOnLimit;
            c.recoilUpMin = recoil.recoilUpMin;
            c.recoilUpMax = recoil.recoilUpMax;
            // The share is turned into seconds with shotIntervalSeconds, which reads the rate of
            // fire, so the base stats must already be copied. At 600 shots per minute a share of
            // 0.5 gives 0.05 s. Speed buffs do not enter here.
            c.recoilUpDuration = recoil.recoilUpDurationPrc * c.shotIntervalSeconds;
            c.recoilBackAngularSpeed = recoil.recoilBackAngularSpeed;
            c.recoilBoostDuration = recoil.recoilBoostDurationPrc * c.shotIntervalSeconds;
            c.recoilBoostMultiplier = recoil.recoilBoostMultiplier;
            c.pitchBoostMultiplier = recoil.pitchBoostMultiplier;
            c.maxRecoilCount = recoil.maxRecoilCount;
            c.pitchStartCount = recoil.pitchStartCount;
            c.pitchMin = recoil.pitchMin;
            c.pitchtMax = recoil.pitchtMax;
            c.pitchModifier = recoil.pitchModifier;
        }
        var assets = record.assetsRef!;
        c.muzzleFPFX = assets.muzzleFPFX;
        c.muzzleFX = assets.muzzleFX;
        c.tracerFPFX = assets.tracerFPFX;
        c.tracerFPSecondaryFX = assets.tracerFPSecondaryFX;
        c.tracerFX = assets.tracerFX;
        // A percentage becomes a share: 25 gives 0.25.
        c.tracerOccurrenceProbalityCoef = assets.tracerOccurrenceProbality * 0.01f;
        c.shellcaseFX = assets.shellcaseFX;
        c.soundFireFPFXIsLooped = assets.soundFireFPFXIsLooped;
        c.soundFireFX = assets.soundFireFX;
        c.soundFireFPFX = assets.soundFireFPFX;
        c.soundReloadFX = assets.soundReloadFX;
        c.soundReloadFPFX = assets.soundReloadFPFX;
        c.environmentCameraFOV = environmentFOV;
        c.firstPersonPath = string.Format(WeaponModelPathFormat, assets.mainPartFP);
        return c;
    }

    /// <summary>A stat asset of the weapon; none when it is missing (copying from it then fails).</summary>
    public static T? LoadWeaponStats<T>(string? id, ISpawnMethods spawnMethods) where T : BaseWeaponStats =>
        spawnMethods.LoadAsset<T>(string.Format(WeaponStatsPathFormat, id));

    /// <summary>Seconds between shots, shortened by every weapon-speed buff of the room, whatever its source.</summary>
    public static float GetShotInterval(WeaponConfiguration configuration, IGroup<ModifiersEntity>? speedBuffs)
    {
        if (speedBuffs is null) return configuration.shotIntervalSeconds;
        var sum = 0f;
        foreach (var e in speedBuffs.GetEntities())
            if (e.hasWeaponSpeedBuff) sum += e.weaponSpeedBuff.speed;
        // Buffs add up before dividing: 0.2 and 0.3 shorten 0.15 s to 0.15 / 1.5 = 0.1 s.
        return configuration.shotIntervalSeconds / (1f + sum);
    }
}

public static partial class GameplayMethods
{
    /// <summary>Not throwing a grenade and, with a current weapon, not reloading it.</summary>
    public static bool IsFireAllowed(GameContext game, GameEntity character)
    {
        // Throwing blocks fire even for a character without a weapon.
        if (character.hasProjectileClient1PThrowing) return false;
        if (!character.hasCurrentWeapon) return true;
        var weapon = game.GetEntityWithEntityId(character.currentWeapon.weaponId);
        // A weapon id that finds no entity does not block firing.
        return weapon is null || !weapon.IsInReloading();
    }

    /// <summary>A bot with a target, or the player whose aim ray rests on a body part (within the range when one is given).</summary>
    public static bool HasTargetAvailableForShooting(GameEntity character, float? maxRange)
    {
        // A bot's target counts at once, without the range test; a bot without one goes on to the
        // ray test below.
        if (character.hasBot && character.hasBotTarget) return true;
        if (!character.hasPlayerCameraRaycastHit) return false;
        var hit = character.playerCameraRaycastHit;
        // A hit exactly at the range still counts.
        if (maxRange is { } range && hit.hitDistance > range) return false;
        return hit.isPartHit;
    }
}
