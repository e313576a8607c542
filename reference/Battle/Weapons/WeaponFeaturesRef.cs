using Brask.Reference;

namespace Portable.Reference.Weapons;

/// <summary>Names of a weapon's animation and recoil settings, under "Configs/Weapons/".</summary>
public class WeaponFeaturesRef : EntityRef
{
    public string? animationStatsId;
    public string? recoilStatsId;
}
