using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// The engine's global random generator: one sequence for the process, reseeded with <see cref="InitState"/> so
/// that a run started from a seed draws the same numbers. Float ranges include both ends, integer ranges exclude
/// the maximum.
/// </summary>
public static class EngineRandom
{
    private const int Steps = 1 << 24;
    private static System.Random s_random = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>Uniform in [0, 1] on a grid of 2^24 steps, so both ends can occur.</summary>
    public static float Value => s_random.Next(Steps + 1) / (float)Steps;

    public static float Range(float min, float max) => min + (max - min) * Value;

    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    public static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
