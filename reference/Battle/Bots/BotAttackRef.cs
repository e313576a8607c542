using Brask.Reference;
using _Portable._Reference.Gameplay;

namespace Portable.Reference.Gameplay;

/// <summary>One attack of a bot: its kind, parameter table and option records.</summary>
public class BotAttackRef : EntityRef
{
    public AttackType attackType;

    /// <summary>A missing key counts as 0.</summary>
    public Dictionary<AttackParams, float>? attacks;

    /// <summary>Option records; the first of each class counts.</summary>
    public IList<EntityRef>? additional;

    public string? shotFX;
    public string? shotHitFX;
    public string? shotSFX;
    public string? shotHitSFX;
    public string? shotHitCameraShakeFX;

    /// <summary>Object template of the attack's projectile.</summary>
    public string? projectilePrefab;

    public string? muzzleFX;
    public string? burningFX;

    /// <summary>The parameter's value; a key the table lacks reads 0.</summary>
    public float GetParam(AttackParams param) => attacks != null && attacks.TryGetValue(param, out var value) ? value : 0f;
}
