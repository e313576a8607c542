using System.Globalization;
using System.Numerics;

namespace Brask.Core.Fixed;

/// <summary>
/// Signed 64-bit fixed-point number with 32 fraction bits. All arithmetic is integer arithmetic on the raw value,
/// so results are bit-for-bit the same on every machine; only the explicit float conversions touch the FPU.
/// </summary>
public readonly struct Fix64 : IEquatable<Fix64>, IComparable<Fix64>
{
    public const long MAX_VALUE = long.MaxValue;
    public const long MIN_VALUE = long.MinValue;
    public const int NUM_BITS = 64;
    public const int FRACTIONAL_PLACES = 32;
    public const long ONE = 1L << FRACTIONAL_PLACES;

    // 2^63 and 2^32 as floating-point values, exact in both precisions.
    private const double TwoPow63D = 9223372036854775808.0;
    private const float TwoPow63F = 9223372036854775808f;
    private const double OneD = 4294967296.0;
    private const float OneF = 4294967296f;
    private const double InvOneD = 1.0 / 4294967296.0;
    private const float InvOneF = 1f / 4294967296f;

    public static readonly Fix64 Zero = new(0L);
    public static readonly Fix64 One = new(ONE);
    public static readonly Fix64 MaxValue = new(MAX_VALUE);
    public static readonly Fix64 MinValue = new(MIN_VALUE);
    public static readonly Fix64 Epsilon = new(1L);

    private readonly long m_rawValue;

    /// <summary>Makes a value from a raw field, unchanged.</summary>
    public Fix64(long rawValue) => m_rawValue = rawValue;

    public long RawValue => m_rawValue;

    public static Fix64 FromRaw(long rawValue) => new(rawValue);

    // ---- conversions -------------------------------------------------------------------------------------------

    public static Fix64 FromInt32(int value) => new((long)value << FRACTIONAL_PLACES);

    /// <summary>Shifts left by 32 in 64 bits: the top bits are lost on purpose (no saturation), as the simulation expects.</summary>
    public static Fix64 FromInt64(long value) => new(unchecked(value << FRACTIONAL_PLACES));

    public static int ToInt32(Fix64 value) => (int)(value.m_rawValue >> FRACTIONAL_PLACES);

    public static long ToInt64(Fix64 value) => value.m_rawValue >> FRACTIONAL_PLACES;

    /// <summary>
    /// value × 2^32 in single precision, truncated toward zero and saturated. Every branch is written out so the
    /// result does not depend on how the runtime casts out-of-range floats. A product that overflows to positive
    /// infinity gives <see cref="MinValue"/>: the game server and the lockstep peers convert that way (the old
    /// runtime cast), and a client that saturated to <see cref="MaxValue"/> there would desync on those inputs.
    /// </summary>
    public static Fix64 FromSingle(float value)
    {
        if (float.IsNaN(value)) return Zero;
        var product = value * OneF;
        if (float.IsPositiveInfinity(product)) return MinValue;
        if (product >= TwoPow63F) return MaxValue;
        if (product < -TwoPow63F) return MinValue;
        return new((long)product);
    }

    /// <summary>value × 2^32 in double precision, truncated toward zero and saturated (see <see cref="FromSingle"/>, infinity included).</summary>
    public static Fix64 FromDouble(double value)
    {
        if (double.IsNaN(value)) return Zero;
        var product = value * OneD;
        if (double.IsPositiveInfinity(product)) return MinValue;
        if (product >= TwoPow63D) return MaxValue;
        if (product < -TwoPow63D) return MinValue;
        return new((long)product);
    }

    public static float ToSingle(Fix64 value) => (float)value.m_rawValue * InvOneF;

    public static double ToDouble(Fix64 value) => (double)value.m_rawValue * InvOneD;

    public static explicit operator Fix64(int value) => FromInt32(value);
    public static explicit operator Fix64(long value) => FromInt64(value);
    public static explicit operator Fix64(float value) => FromSingle(value);
    public static explicit operator Fix64(double value) => FromDouble(value);
    public static explicit operator int(Fix64 value) => ToInt32(value);
    public static explicit operator long(Fix64 value) => ToInt64(value);
    public static explicit operator float(Fix64 value) => ToSingle(value);
    public static explicit operator double(Fix64 value) => ToDouble(value);

    // ---- arithmetic --------------------------------------------------------------------------------------------

    public static Fix64 operator +(Fix64 x, Fix64 y)
    {
        var xl = x.m_rawValue;
        var yl = y.m_rawValue;
        var sum = unchecked(xl + yl);
        if ((~(xl ^ yl) & (xl ^ sum) & MIN_VALUE) != 0)
            return xl > 0 ? MaxValue : MinValue;
        return new(sum);
    }

    public static Fix64 operator -(Fix64 x, Fix64 y)
    {
        var xl = x.m_rawValue;
        var yl = y.m_rawValue;
        var diff = unchecked(xl - yl);
        if (((xl ^ yl) & (xl ^ diff) & MIN_VALUE) != 0)
            return xl < 0 ? MinValue : MaxValue;
        return new(diff);
    }

    public static Fix64 operator -(Fix64 x) => x.m_rawValue == MIN_VALUE ? MaxValue : new(-x.m_rawValue);

    /// <summary>Product on 32-bit halves (no 128-bit arithmetic); the dropped low bits round toward negative infinity.</summary>
    public static Fix64 operator *(Fix64 x, Fix64 y)
    {
        unchecked
        {
            var xl = x.m_rawValue;
            var yl = y.m_rawValue;

            var xlo = (ulong)(xl & 0x00000000FFFFFFFF);
            var xhi = xl >> FRACTIONAL_PLACES;
            var ylo = (ulong)(yl & 0x00000000FFFFFFFF);
            var yhi = yl >> FRACTIONAL_PLACES;

            var lolo = xlo * ylo;
            var lohi = (long)xlo * yhi;
            var hilo = xhi * (long)ylo;
            var hihi = xhi * yhi;

            var loResult = lolo >> FRACTIONAL_PLACES;
            var hiResult = hihi << FRACTIONAL_PLACES;

            var overflow = false;
            var sum = AddOverflowHelper((long)loResult, lohi, ref overflow);
            sum = AddOverflowHelper(sum, hilo, ref overflow);
            sum = AddOverflowHelper(sum, hiResult, ref overflow);

            var opSignsEqual = ((xl ^ yl) & MIN_VALUE) == 0;
            if (opSignsEqual)
            {
                if (sum < 0 || (overflow && xl > 0)) return MaxValue;
            }
            else if (sum > 0)
            {
                return MinValue;
            }

            var topCarry = hihi >> FRACTIONAL_PLACES;
            if (topCarry != 0 && topCarry != -1)
                return opSignsEqual ? MaxValue : MinValue;

            if (!opSignsEqual)
            {
                long posOp, negOp;
                if (xl > yl) { posOp = xl; negOp = yl; }
                else { posOp = yl; negOp = xl; }
                if (sum > negOp && negOp < -ONE && posOp > ONE) return MinValue;
            }

            return new(sum);
        }
    }

    private static long AddOverflowHelper(long a, long b, ref bool overflow)
    {
        var s = unchecked(a + b);
        overflow |= ((a ^ b ^ s) & MIN_VALUE) != 0;
        return s;
    }

    /// <summary>Shift-and-divide over at most 34 quotient bits; the extra bit rounds halves away from zero.</summary>
    public static Fix64 operator /(Fix64 x, Fix64 y)
    {
        unchecked
        {
            var xl = x.m_rawValue;
            var yl = y.m_rawValue;
            if (yl == 0) throw new DivideByZeroException("Attempted to divide by zero.");

            var remainder = (ulong)(xl >= 0 ? xl : -xl);
            var divider = (ulong)(yl >= 0 ? yl : -yl);
            var quotient = 0UL;
            var bitPos = NUM_BITS / 2 + 1;
            var signsEqual = ((xl ^ yl) & MIN_VALUE) == 0;

            while ((divider & 0xF) == 0 && bitPos >= 4)
            {
                divider >>= 4;
                bitPos -= 4;
            }

            while (remainder != 0 && bitPos >= 0)
            {
                var shift = BitOperations.LeadingZeroCount(remainder);
                if (shift > bitPos) shift = bitPos;
                remainder <<= shift;
                bitPos -= shift;

                var div = remainder / divider;
                remainder %= divider;
                if ((div & ~(ulong.MaxValue >> bitPos)) != 0)
                    return signsEqual ? MaxValue : MinValue;
                quotient += div << bitPos;

                remainder <<= 1;
                --bitPos;
            }

            if (xl == 0) return Zero;
            var result = (long)((quotient + 1) >> 1);
            if (!signsEqual) result = -result;
            return new(result);
        }
    }

    /// <summary>Remainder of truncated division. By zero it gives the dividend back; it never fails.</summary>
    public static Fix64 operator %(Fix64 x, Fix64 y)
    {
        var xl = x.m_rawValue;
        var yl = y.m_rawValue;
        if (xl == MIN_VALUE && yl == -1) return Zero;
        if (yl == 0) return x;
        return new(xl % yl);
    }

    // ---- comparison --------------------------------------------------------------------------------------------

    public static bool operator ==(Fix64 x, Fix64 y) => x.m_rawValue == y.m_rawValue;
    public static bool operator !=(Fix64 x, Fix64 y) => x.m_rawValue != y.m_rawValue;
    public static bool operator <(Fix64 x, Fix64 y) => x.m_rawValue < y.m_rawValue;
    public static bool operator >(Fix64 x, Fix64 y) => x.m_rawValue > y.m_rawValue;
    public static bool operator <=(Fix64 x, Fix64 y) => x.m_rawValue <= y.m_rawValue;
    public static bool operator >=(Fix64 x, Fix64 y) => x.m_rawValue >= y.m_rawValue;

    public bool Equals(Fix64 other) => m_rawValue == other.m_rawValue;

    public override bool Equals(object? obj) => obj is Fix64 other && other.m_rawValue == m_rawValue;

    public int CompareTo(Fix64 other) => m_rawValue < other.m_rawValue ? -1 : m_rawValue > other.m_rawValue ? 1 : 0;

    public override int GetHashCode() => unchecked((int)m_rawValue ^ (int)(m_rawValue >> 32));

    // ---- functions ---------------------------------------------------------------------------------------------

    /// <summary>The largest whole number not above the value.</summary>
    public static Fix64 Floor(Fix64 value) => new(unchecked((long)((ulong)value.m_rawValue & 0xFFFFFFFF00000000)));

    /// <summary>Bit-by-bit integer root of raw × 2^32 in two passes, rounded to nearest.</summary>
    public static Fix64 Sqrt(Fix64 x)
    {
        var xl = x.m_rawValue;
        if (xl < 0) throw new ArgumentOutOfRangeException(nameof(x), "Negative value passed to Sqrt");

        var num = (ulong)xl;
        var result = 0UL;
        var bit = 1UL << (NUM_BITS - 2);
        while (bit > num) bit >>= 2;

        for (var i = 0; i < 2; ++i)
        {
            while (bit != 0)
            {
                if (num >= result + bit)
                {
                    num -= result + bit;
                    result = (result >> 1) + bit;
                }
                else
                {
                    result >>= 1;
                }
                bit >>= 2;
            }

            if (i == 0)
            {
                if (num > (1UL << (NUM_BITS / 2)) - 1)
                {
                    // The remainder no longer fits the next shift: carry half a unit into the result instead.
                    num -= result;
                    num = (num << (NUM_BITS / 2)) - 0x80000000UL;
                    result = (result << (NUM_BITS / 2)) + 0x80000000UL;
                }
                else
                {
                    num <<= NUM_BITS / 2;
                    result <<= NUM_BITS / 2;
                }
                bit = 1UL << (NUM_BITS / 2 - 2);
            }
        }

        if (num > result) ++result;
        return new((long)result);
    }

    public static Fix64 Max(Fix64 a, Fix64 b) => a > b ? a : b;

    public static Fix64 Min(Fix64 a, Fix64 b) => a < b ? a : b;

    /// <summary>Raised to min first, then lowered to max, so min &gt; max yields max.</summary>
    public static Fix64 Clamp(Fix64 value, Fix64 min, Fix64 max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    public static Fix64 Clamp01(Fix64 value) => Clamp(value, Zero, One);

    public override string ToString() =>
        ((decimal)m_rawValue / ONE).ToString("0.##########", CultureInfo.InvariantCulture);
}
