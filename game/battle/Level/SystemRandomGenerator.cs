using Brask.Core.Random;
namespace Brask.Game.Battle.Level;

/// <summary>
/// Seeded random source of Knuth's subtractive kind (55 lagged values modulo 2147483647). Written out here rather
/// than borrowed from the runtime so a seed logged on one machine rebuilds the same level on every other one.
/// </summary>
public sealed class SystemRandomGenerator : IRandomGenerator
{
    private readonly Subtractive _rnd;

    public SystemRandomGenerator(int seed) => _rnd = new Subtractive(seed);

    public int Next(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        return (int)(_rnd.Sample() * max);
    }

    public int NextInRange(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min));
        // Taken in 64 bits: a range wider than int.MaxValue needs the finer sample to stay uniform.
        var range = (long)max - min;
        return range <= int.MaxValue
            ? (int)(_rnd.Sample() * range) + min
            : (int)((long)(_rnd.SampleForLargeRange() * range) + min);
    }

    private sealed class Subtractive
    {
        private const int MBig = int.MaxValue;
        private const int MSeed = 161803398;

        private readonly int[] _seedArray = new int[56];
        private int _inext;
        private int _inextp;

        public Subtractive(int seed)
        {
            var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            var mj = MSeed - subtraction;
            _seedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                _seedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += MBig;
                mj = _seedArray[ii];
            }
            for (var k = 1; k < 5; k++)
            {
                for (var i = 1; i < 56; i++)
                {
                    _seedArray[i] -= _seedArray[1 + (i + 30) % 55];
                    if (_seedArray[i] < 0) _seedArray[i] += MBig;
                }
            }
            _inext = 0;
            _inextp = 21;
        }

        /// <summary>A sample in [0, 1).</summary>
        public double Sample() => InternalSample() * (1.0 / MBig);

        /// <summary>A sample in [0, 1) built from two draws, fine enough for ranges up to 2^32.</summary>
        public double SampleForLargeRange()
        {
            var result = InternalSample();
            if (InternalSample() % 2 == 0) result = -result;
            double d = result;
            d += int.MaxValue - 1;
            d /= 2 * (uint)int.MaxValue - 1;
            return d;
        }

        private int InternalSample()
        {
            if (++_inext >= 56) _inext = 1;
            if (++_inextp >= 56) _inextp = 1;
            var value = _seedArray[_inext] - _seedArray[_inextp];
            if (value == MBig) value--;
            if (value < 0) value += MBig;
            _seedArray[_inext] = value;
            return value;
        }
    }
}
