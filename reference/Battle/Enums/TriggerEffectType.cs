/*
 * Lists the conditions that can switch a modifier's buff on; explicit numbers keep each value
 * fixed when members are reordered.
 */
namespace Portable.Reference.Modifiers;

/// <summary>When a modifier's buff is active.</summary>
public enum TriggerEffectType
{
    None = 0,
    Permanent = 1,
    OncePerRoom = 2,
    HealthAmount = 3,
    Reloading = 4,
    DashStart = 5,
    DashCooldown = 6,
    Dash = 7,
    GrenadeStart = 8,
    GrenadeCooldown = 9,
    Kill = 10,
    ReloadingStart = 11,
    LevelUp = 12,
    Time = 13,
    Movement = 14,
}
