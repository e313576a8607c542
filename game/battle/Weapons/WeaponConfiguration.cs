/*
 * Holds what shooting, recoil and effects need to know about one weapon. Plain fields take their
 * values from GameplayMethods.CreateWeaponState or keep their defaults, while the stat properties
 * read the slots inherited from WeaponConfigurationModifier at each call. Only the two damage
 * properties include the slot multipliers; the others return the raw stat, and a stat that was
 * never added reads as 0. IShotConfiguration lets hit handling take a bot's shot and a weapon
 * alike.
 */
using Brask.Reference;
using Common;
using Platform.Engine.Animation;
using Portable.Reference.Weapons;

namespace Brask.Game.Battle.Weapons;

/// <summary>What a shot's hit handling reads of its configuration.</summary>
public interface IShotConfiguration
{
    float maxFireRange { get; }
}

/// <summary>The configuration of one bot shot.</summary>
public sealed record BotShotConfiguration(float maxFireRange, float damage,
    Portable.Reference.Gameplay.BotPrototypeRef? botPrototypeRef, Portable.Reference.Gameplay.BotAttackRef? botAttackRef) : IShotConfiguration;

/// <summary>The resolved configuration of one weapon: stats, damage multiplier, recoil and animation timings, effect and sound ids.</summary>
public class WeaponConfiguration : WeaponConfigurationModifier, IShotConfiguration
{
    public WeaponTypes weaponType;
    public string weaponId = "";
    public EntityRefId weaponRefId;
    public WeaponRef? varnokWeaponRef;
    public int burstCount;
    public float burstIntervalSeconds;
    public float recoilAngleOnLimit;
    public float recoilUpMin, recoilUpMax;
    /// <summary>
    /// Seconds, not a share: CreateWeaponState multiplies the asset's share by the shot interval.
    /// Zero makes the kick immediate.
    /// </summary>
    public float recoilUpDuration;
    public float recoilBackAngularSpeed;
    /// <summary>
    /// Seconds after a shot in which the next one still belongs to the same recoil series.
    /// </summary>
    public float recoilBoostDuration;
    public float recoilBoostMultiplier, pitchBoostMultiplier;
    /// <summary>
    /// A maxRecoilCount of 0 means no limit, whereas a pitchStartCount of 0 applies the pitch range
    /// from the first shot.
    /// </summary>
    public int maxRecoilCount, pitchStartCount;
    public float pitchMin, pitchtMax, pitchModifier;
    /// <summary>
    /// Both must be set before WeaponRecoil works with the configuration; CreateWeaponState leaves
    /// them null when called with withoutStats.
    /// </summary>
    public AnimationCurve? recoilUpCurve, recoilDownCurve;
    public bool hasReloadWait = true;
    public float reloadInTime, reloadOutTime;
    /// <summary>
    /// This default and the next stay in force when the configuration is made without stats;
    /// otherwise the animation asset replaces them.
    /// </summary>
    public float baseReloadTime = 3f;
    public float baseReloadQuickTime = 1f;
    public string firstPersonPath = "";
    public string? muzzleFPFX, muzzleFX, tracerFPFX, tracerFPSecondaryFX, tracerFX;
    public float tracerOccurrenceProbalityCoef;
    public string? shellcaseFX;
    public float environmentCameraFOV = 65f;
    /// <summary>
    /// GetFireSpeed divides this by the shot interval: 0.2 s of animation at one shot per 0.1 s
    /// plays at speed 2.
    /// </summary>
    public float fireAnimationDuration;
    public bool useMinPlaybackSpeedFire;
    public float minPlaybackSpeedFire;
    public bool soundFireFPFXIsLooped;
    public string? soundFireFX, soundFireFPFX;
    public Dictionary<int, string>? soundReloadFX, soundReloadFPFX;

    /// <summary>
    /// Reads the slot without its multiplier, so AddMultiplierValue on a stat read this way changes
    /// nothing here.
    /// </summary>
    float V(WeaponStats s) => GetValue(s);

    /// <summary>
    /// A slot of 40 with multipliers 1.5 and 1.2 reads as 72.
    /// </summary>
    public float maxDamage => GetOverridedValue(WeaponStats.maxDamage);
    public float minDamage => GetOverridedValue(WeaponStats.minDamage);
    public float headshotCoef => V(WeaponStats.headshotCoef);
    public float shieldCoef => V(WeaponStats.shieldCoef);
    public float hitFactor => V(WeaponStats.hitFactor);
    /// <summary>
    /// 600 shots per minute give 0.1 s in shotIntervalSeconds; an unset rate reads 0 and makes that
    /// interval infinite.
    /// </summary>
    public float rateOfFire => V(WeaponStats.rateOfFire);
    public float effectiveFireRange => V(WeaponStats.effectiveFireRange);
    public float minDamageFireRange => V(WeaponStats.minDamageFireRange);
    public float maxFireRange => V(WeaponStats.maxFireRange);

    /// <summary>Truncated toward zero. Settable so that tests and tools can make a bare configuration.</summary>
    public int clipSize
    {
        get => (int)V(WeaponStats.clipSize);
        // Writes past AddValue and leaves the occupancy bit clear: HasValue does not report a size
        // set only here, the setter can run again, and a later AddValue replaces the value instead
        // of throwing.
        set => _values[(int)WeaponStats.clipSize] = value;
    }

    public int shotgunPelletsCount => (int)V(WeaponStats.shotgunPelletsCount);
    public float shotgunDamageZoneAngleX => V(WeaponStats.shotgunDamageZoneAngleX);
    public float shotgunDamageZoneAngleY => V(WeaponStats.shotgunDamageZoneAngleY);
    public float reloadTime => V(WeaponStats.reloadTime);
    public int reloadCycleAmmoCount => (int)V(WeaponStats.reloadCycleAmmoCount);
    public float environmentCameraScopeFOV => V(WeaponStats.environmentCameraScopeFOV);
    public float playerCameraScopeFOV => V(WeaponStats.playerCameraScopeFOV);
    public float scopeCameraSensitivityMultiplier => V(WeaponStats.scopeCameraSensitivityMultiplier);
    public float hitRunningEnvFovMultiplier => V(WeaponStats.hitRunningEnvFovMultiplier);
    public float hitRunningCameraPosMultiplier => V(WeaponStats.hitRunningCameraPosMultiplier);
    public float hitRunningWeaponPosMultiplier => V(WeaponStats.hitRunningWeaponPosMultiplier);
    public float spreadStand => V(WeaponStats.spreadStand);
    public float spreadMove => V(WeaponStats.spreadMove);
    public float spreadScopeStand => V(WeaponStats.spreadScopeStand);
    public float spreadScopeMove => V(WeaponStats.spreadScopeMove);
    public float spreadShotStand => V(WeaponStats.spreadShotStand);
    public float spreadShotMove => V(WeaponStats.spreadShotMove);
    public float spreadShotScopeStand => V(WeaponStats.spreadShotScopeStand);
    public float spreadShotScopeMove => V(WeaponStats.spreadShotScopeMove);
    public float spreadRun => V(WeaponStats.spreadRun);
    public float spreadDropDown => V(WeaponStats.spreadDropDown);
    public float spreadUpSpd => V(WeaponStats.spreadUpSpd);
    public float spreadDownSpd => V(WeaponStats.spreadDownSpd);
    /// <summary>
    /// The visual spread has its own slots, so changing a spread stat above leaves the visual one
    /// as it was.
    /// </summary>
    public float visualSpreadStand => V(WeaponStats.visualSpreadStand);
    public float visualSpreadMove => V(WeaponStats.visualSpreadMove);
    public float visualSpreadShotStand => V(WeaponStats.visualSpreadShotStand);
    public float visualSpreadShotMove => V(WeaponStats.visualSpreadShotMove);
    public float visualSpreadShotScopeStand => V(WeaponStats.visualSpreadShotScopeStand);
    public float visualSpreadShotScopeMove => V(WeaponStats.visualSpreadShotScopeMove);
    public float visualSpreadRun => V(WeaponStats.visualSpreadRun);
    public float visualSpreadDropDown => V(WeaponStats.visualSpreadDropDown);
    public float visualSpreadUpSpd => V(WeaponStats.visualSpreadUpSpd);
    public float visualSpreadDownSpd => V(WeaponStats.visualSpreadDownSpd);
    public float critChance => V(WeaponStats.critChance);
    public float critDamageCoef => V(WeaponStats.critDamageCoef);
    public float critDamageHeadshotCoef => V(WeaponStats.critDamageHeadshotCoef);

    /// <summary>Seconds between shots; <c>rateOfFire</c> is shots per minute.</summary>
    public float shotIntervalSeconds => 1f / (rateOfFire / 60f);

    /// <summary>The fire animation's playback speed for the current shot interval.</summary>
    public float GetFireSpeed(float shotInterval) => fireAnimationDuration / shotInterval;
}
