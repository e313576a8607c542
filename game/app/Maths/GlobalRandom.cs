using System.Numerics;

namespace Utils;

/// <summary>
/// The process-wide random generator the battle helpers draw from, with the engine's range conventions: float
/// ranges include both ends, integer ranges exclude the maximum.
/// </summary>
internal static class GlobalRandom
{
    private const int Steps = 1 << 24;

    /// <summary>Uniform in [0, 1] on a grid of 2^24 steps, so both ends can occur.</summary>
    public static float Value => System.Random.Shared.Next(Steps + 1) / (float)Steps;

    public static float Range(float min, float max) => min + (max - min) * Value;

    public static int Range(int min, int max) => max <= min ? min : System.Random.Shared.Next(min, max);

    public static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
