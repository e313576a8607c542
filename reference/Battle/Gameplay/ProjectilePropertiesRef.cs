/*
 * Tuning record of a thrown projectile: throw timing and speeds, lifetimes, explosion, damage and
 * the paths of its logic and view. It computes nothing itself; BuffSetup.GetGrenade looks one up
 * by the id that a GrenadeSpawnOn buff names and returns it. Only the two paths have presets, so
 * the other fields keep their C# defaults until a stored record fills them.
 */
using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>A thrown projectile (a grenade).</summary>
public class ProjectilePropertiesRef : EntityRef
{
    public ProjectilePropertiesRef()
    {
        // Presets that a stored record replaces, an absent text included.
        logicsPath = "Weapons/Grenade/GrenadeLogics";
        viewPath = "Weapons/Grenade/GrenadeView";
    }

    public float startThrow1PAnimationTime;
    public float startThrowTime;
    public float defaultThrowAngle;
    public float throwVelocityMax;
    public float throwVelocityMin;
    public float throwTimeOffset;
    public float hitPartVelocityMultiplier;
    public float collisionStopDrag;
    /// <summary>
    /// Nullable although the constructor sets it, since a record without this text clears the
    /// preset; the same holds for viewPath.
    /// </summary>
    public string? logicsPath;
    public string? viewPath;
    public float lifetime;
    public float lifetimeAfterCollision;
    public float lifetimeAfterHitPartCollision;
    public float explosionRadius;
    public int damage;
    public int selfDamage;
    public float duration;
    public float throwSmartAimVelocity1;
    public float throwSmartAimVelocity2;
    public float throwSmartAimRange1;
    public float throwSmartAimRange2;
    public float throwSmartAimOffsetX;
    public float throwSmartAimOffsetY;
    public float throwSmartAimLimitAngleX;
    public float throwSmartAimLimitAngleY;
    public float throwSmartAimLimitAngle;
    public ProjectileType projectileType;
    public string? explosionFX;
    public string? explosionSFX;
    public string? explosionCameraShakeFX;

    /// <summary>Zone left by the explosion; null for none.</summary>
    public DamageZoneRef? damageZoneRef;
}
