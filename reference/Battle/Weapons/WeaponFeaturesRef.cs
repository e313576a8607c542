using Brask.Reference;
using Brask.Reference.Battle;

namespace Portable.Reference.Weapons;

/// <summary>Names of a weapon's animation and recoil settings, under "Configs/Weapons/".</summary>
public class WeaponFeaturesRef : EntityRef
{
    public string? animationStatsId;
    public string? recoilStatsId;

    public override void CacheReference()
    {
        base.CacheReference();
        ResourcePath.Check(this, nameof(animationStatsId), animationStatsId);
        ResourcePath.Check(this, nameof(recoilStatsId), recoilStatsId);
    }
}
