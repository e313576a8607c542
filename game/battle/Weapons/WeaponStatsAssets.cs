/*
 * Holds plain data classes that WeaponStatsLoader.Parse fills from JSON by matching keys to public
 * field names, case included. The "type" text of the JSON picks the class, and the result travels
 * as BaseWeaponStats. A key left out keeps the initial value written here, such as 0.25 for
 * scopeInDuration or 0 for leftHandInDuration. A key that matches no field is refused, so renaming
 * a field breaks the files that still use the old name.
 */
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Weapons;

/// <summary>The base of the weapon stat assets loaded from "Configs/Weapons/{id}".</summary>
public abstract class BaseWeaponStats
{
}

/// <summary>A weapon's animation timings (seconds).</summary>
public sealed class WeaponAnimationStats : BaseWeaponStats
{
    public float switchingHideDuration = 0.25f;
    public float switchingShowDuration = 0.25f;
    public float leftHandInDuration;
    public float leftHandOutDuration;
    public float lhWeaponInDuration;
    public float lhWeaponOutDuration;
    public float scopeInDuration = 0.25f;
    public float scopeOutDuration = 0.25f;
    public float fireDuration = 0.16f;
    public float reloadInTime;
    public float reloadOutTime;
    public float reloadTime = 5f;
    public float reloadQuickTime = 5f;
    public bool useMinPlaybackSpeedFire;
    public float minPlaybackSpeedFire = 1f;
    public bool playBoltActionAnim3P;
    public bool hasReloadWait;
    public bool useAxeMeleeAttack;
}

/// <summary>A weapon's recoil settings.</summary>
public sealed class WeaponRecoilStats : BaseWeaponStats
{
    public float shootingResidualTime = 0.5f;
    public bool useRecoilParts;
    /// <summary>
    /// Stays null when the stats give no curve, so a reader has to check before evaluating it.
    /// </summary>
    public AnimationCurve? recoilUpCurve;
    public AnimationCurve? recoilDownCurve;
    public float recoilAngleOnLimit;
    public float recoilUpMin;
    public float recoilUpMax;
    public float recoilUpDurationPrc;
    public float recoilBackAngularSpeed;
    public float recoilBoostDurationPrc;
    public float recoilBoostMultiplier;
    public float pitchBoostMultiplier;
    public int maxRecoilCount;
    public int pitchStartCount;
    public float pitchMin;
    /// <summary>
    /// The JSON key has to carry this exact spelling to be matched.
    /// </summary>
    public float pitchtMax;
    public float pitchModifier;
}

/// <summary>Auto-aim settings of a weapon; nothing in the battle reads them.</summary>
public sealed class WeaponAutoAimStats : BaseWeaponStats
{
    public float noInputAutoAimTime;
    public float cameraAimAssistSpeedCoef;
}
