using Brask.Reference;
using Common;

namespace Portable.Reference.Weapons;

/// <summary>A player weapon: its type and its three parts.</summary>
public class WeaponRef : EntityRef
{
    public WeaponTypes weaponType;
    public WeaponAssetsRef? assetsRef;
    public WeaponStatsRef? baseStatsRef;
    public WeaponFeaturesRef? featuresRef;
}
