using Brask.Core.Fixed;
using Brask.EngineFree;

namespace Brask.Rules.Random;

/// <summary>
/// Seeded pseudo-random values without generator state: each value is a pure function of its arguments and a
/// 64-bit seed. Client, on-device server, game server and the lockstep simulation must draw the same values,
/// so the arithmetic is fixed bit for bit; products and sums wrap in their width.
/// </summary>
public static class RandomHelper
{
    /// <summary>The float range works in steps of 1/<see cref="scalar"/>.</summary>
    public static long scalar = 1048576;

    /// <summary>Marker that names this class's logger; nothing is logged.</summary>
    public sealed class Logger
    {
    }

    public static long CombineSeed(long seed0, long seed1) => unchecked(seed0 * 1231 ^ seed1 * 9547);

    public static long CombineSeed(long seed0, long seed1, long seed2) => unchecked(seed0 * 1123 ^ seed1 * 4643 ^ seed2 * 9337);

    public static long CombineSeed(long seed0, long seed1, long seed2, long seed3) =>
        unchecked(seed0 * 1237 ^ seed1 * 3457 ^ seed2 * 6481 ^ seed3 * 9323);

    public static int CombineSeed(int seed0, int seed1) => unchecked(seed0 * 1249 ^ seed1 * 8537);

    // 8634 is not a prime like the other factors; kept, as every side must combine alike.
    public static int CombineSeed(int seed0, int seed1, int seed2) => unchecked(seed0 * 1259 ^ seed1 * 3767 ^ seed2 * 8634);

    public static int CombineSeed(int seed0, int seed1, int seed2, int seed3) =>
        unchecked(seed0 * 1231 ^ seed1 * 3449 ^ seed2 * 6473 ^ seed3 * 9319);

    /// <summary>
    /// A value from <paramref name="from"/> up to <paramref name="to"/> - 1. With from above to, the value lies
    /// from <paramref name="from"/> up to from + (from - to) - 1, not between the two.
    /// </summary>
    public static long Range(long from, long to, long seed)
    {
        unchecked
        {
            var d = to - from;
            if (d == 0) return to;
            long a;
            if (seed != 0)
            {
                a = seed % 127773 * 16807;
            }
            else
            {
                seed = 521288629;
                a = 362436069;
            }
            var a32 = (uint)a;
            var t = a32 * 30903u + (a32 >> 16);
            var h = seed + (seed & 0xFFFF) * 1179648000L;
            var v = (h & ~0xFFFFL) | (t & 0xFFFF);
            var u = v < 0 ? -v : v;
            return from + u % d;
        }
    }

    public static int Range(int from, int to, long seed) => unchecked((int)Range((long)from, to, seed));

    public static float Range(float min, float max, long seed)
    {
        if (max - min < float.Epsilon) return min;
        var lo = (long)(min * 1048576f);
        var hi = (long)(max * 1048576f);
        return Range(lo, hi, seed) / 1048576f;
    }

    public static Fix64 Range(Fix64 min, Fix64 max, long seed) => Fix64.FromRaw(Range(min.RawValue, max.RawValue, seed));

    public static FVector2 RangeInCircle(float radiusMin, float radiusMax, long seed)
    {
        var r = Range(radiusMin, radiusMax, seed);
        var angle = Range(0f, 1f, unchecked(seed + 1)) * 3.1415927f * 2f;
        return new FVector2(Fix64.FromSingle(r * UMathf.Sin(angle)), Fix64.FromSingle(r * UMathf.Cos(angle)));
    }

    /// <summary>True when a roll from 1 to 100 is at most <paramref name="successChance"/>.</summary>
    public static bool Chance(float successChance, long seed) => Range(1, 101, seed) <= successChance;

    public static bool Chance(Fix64 successChance, long seed) => (Fix64)Range(1, 101, seed) <= successChance;
}
