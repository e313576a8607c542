using Brask.Reference;

namespace Portable.Reference.Weapons;

/// <summary>A weapon's base stats as a map from stat key to value.</summary>
public class WeaponStatsRef : EntityRef
{
    /// <summary>Number of stat keys, valued 0 to 58.</summary>
    public const int WeaponStatsCount = 59;

    public Dictionary<WeaponStats, double>? stats;

    /// <summary>The stat's base value narrowed to a float; a stat the map lacks is 0.</summary>
    public float GetStat(WeaponStats stat) => stats != null && stats.TryGetValue(stat, out var value) ? (float)value : 0f;

    /// <summary>Every stat's base value by its key's value (0 for absent keys), as a weapon configuration starts.</summary>
    public float[] ToArray()
    {
        var values = new float[WeaponStatsCount];
        if (stats == null) return values;
        foreach (var (key, value) in stats)
            if (key >= 0 && (int)key < WeaponStatsCount) values[(int)key] = (float)value;
        return values;
    }
}
