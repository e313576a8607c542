using Brask.Reference;

namespace Portable.Reference.Weapons;

/// <summary>A weapon's base stats as a map from stat key to value.</summary>
public class WeaponStatsRef : EntityRef
{
    public Dictionary<WeaponStats, double>? stats;
}
