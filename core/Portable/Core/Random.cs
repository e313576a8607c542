namespace Ostra.Pravik.Core;

/// <summary>Clock-seeded convenience generator for values that nothing needs to reproduce.</summary>
public class Random
{
    private readonly System.Random _rnd;

    public Random(int seed)
    {
        _rnd = new System.Random(seed);
    }

    /// <summary>Seeded with the low 32 bits of the local clock's ticks.</summary>
    public Random()
    {
        _rnd = new System.Random(unchecked((int)DateTime.Now.Ticks));
    }

    public static Random NewRandom() => new();

    /// <summary>A fresh clock-seeded draw at every call: calls within one clock tick give the same number.</summary>
    public static double Value => NewRandom().NextDouble();

    public double NextDouble() => _rnd.NextDouble();

    public int Next() => _rnd.Next();

    public int Next(int maxValue) => _rnd.Next(maxValue);

    public int Next(int minValue, int maxValue) => _rnd.Next(minValue, maxValue);

    public static double Range(double min, double max) => (max - min) * Value + min;

    public static float Range(float min, float max) => (float)(((double)max - min) * Value + min);

    /// <summary>Truncated toward zero, so the upper bound is excluded for ranges above zero.</summary>
    public static int Range(int min, int max) => RandomRangeInt(min, max);

    /// <summary>Truncated toward zero and saturated, with the rules' conversion (positive infinity gives the smallest value).</summary>
    public static int RandomRangeInt(int min, int max) => Math.ToGameInt32(((double)max - min) * Value + min);
}
