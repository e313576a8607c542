namespace Utils;

/// <summary>Turns a running total into a level and the fraction of the way to the next level.</summary>
public static class LevelCalculator
{
    /// <param name="levelValues">Ascending totals at which levels 1, 2, … begin.</param>
    public static (int level, float fraction) Calculate(IReadOnlyList<long>? levelValues, long value)
    {
        if (levelValues is null || levelValues.Count == 0)
            throw new ArgumentException("Parameter levelValues are null or empty");
        if (value < 0) throw new ArgumentException("Parameter value is less than zero");

        var level = 0;
        while (level < levelValues.Count && levelValues[level] <= value) level++;

        if (level == 0) return (0, (float)value / levelValues[0]);
        if (level == levelValues.Count) return (level, 0f);
        var done = value - levelValues[level - 1];
        var span = levelValues[level] - levelValues[level - 1];
        return (level, (float)done / span);
    }
}
