/*
 * Pins the arithmetic of the fixed-point number Fix64 down to the last raw bit. A value is a long
 * with 32 fraction bits, so ONE is 4294967296 raw and the smallest step is 1 raw. Most tables
 * therefore hold raw longs, which the helper R turns into values, while F makes whole numbers.
 * Rounding differs between operations: products round down, quotients and roots go to the nearest,
 * and conversions from floating point truncate toward zero. Sums, products and quotients that are
 * too large stop at the limits, but FromInt64 wraps.
 */
using Brask.Core.Fixed;

namespace Brask.Core.Tests.Fixed;

public class Fix64Tests
{
    private static Fix64 F(int v) => Fix64.FromInt32(v);
    /// <summary>
    /// Takes the bits as they are, without scaling, so R(1) is the smallest positive value and not
    /// one.
    /// </summary>
    private static Fix64 R(long raw) => Fix64.FromRaw(raw);
    private static readonly Fix64 Half = R(Fix64.ONE / 2);

    [Fact]
    public void AdditionSubtractionAndNegationSaturate()
    {
        Assert.Equal(Fix64.MaxValue, Fix64.MaxValue + Fix64.One);
        Assert.Equal(Fix64.MinValue, Fix64.MinValue - Fix64.One);
        // The range reaches one step further below zero than above it, so the negated minimum does
        // not fit and stops at the maximum.
        Assert.Equal(Fix64.MaxValue, -Fix64.MinValue);
        Assert.Equal(Fix64.MinValue, Fix64.MinValue + -Fix64.One);
        Assert.Equal(Fix64.MaxValue, Fix64.MaxValue - -Fix64.One);
        Assert.Equal(F(5), F(2) + F(3));
        Assert.Equal(F(-1), F(2) - F(3));
    }

    /// <summary>
    /// Each row is x, y and the product in raw form, where the result is x * y / 2^32. 50000
    /// squared is 2.5 billion, above the limit of about 2.147 billion, so those rows stop at a
    /// limit whose side follows the signs. 46340 is the largest whole number whose square still
    /// fits.
    /// </summary>
    public static TheoryData<long, long, long> Products => new()
    {
        { 1, 1, 0 },                                   // Epsilon × Epsilon rounds down to 0
        { -1, 1, -1 },                                 // toward negative infinity
        { Fix64.ONE / 2, Fix64.ONE / 2, Fix64.ONE / 4 },
        { -3 * Fix64.ONE, 2 * Fix64.ONE, -6 * Fix64.ONE },
        { 50000 * Fix64.ONE, 50000 * Fix64.ONE, Fix64.MAX_VALUE },
        { -50000 * Fix64.ONE, 50000 * Fix64.ONE, Fix64.MIN_VALUE },
        { -50000 * Fix64.ONE, -50000 * Fix64.ONE, Fix64.MAX_VALUE },
        { Fix64.MAX_VALUE, Fix64.MAX_VALUE, Fix64.MAX_VALUE },
        { Fix64.MIN_VALUE, Fix64.MAX_VALUE, Fix64.MIN_VALUE },
        { 46340L * Fix64.ONE, 46340L * Fix64.ONE, 2147395600L * Fix64.ONE },
    };

    [Theory, MemberData(nameof(Products))]
    public void MultiplicationRoundsDownAndSaturates(long x, long y, long expected)
    {
        Assert.Equal(expected, (R(x) * R(y)).RawValue);
        // The swapped order must give the same bits, since the rounding must not depend on which
        // operand comes first.
        Assert.Equal(expected, (R(y) * R(x)).RawValue);
    }

    /// <summary>
    /// Each row is x, y and the quotient in raw form. 2^32 / 3 is 1431655765.33 and goes down,
    /// twice that is 2863311530.67 and goes up. Negative results mirror positive ones, so an exact
    /// half moves away from zero: 0.5 raw gives 1 and -0.5 raw gives -1. The smallest value divided
    /// by -1 is one step too large and stops at the maximum.
    /// </summary>
    public static TheoryData<long, long, long> Quotients => new()
    {
        { Fix64.ONE, 3 * Fix64.ONE, 1431655765 },
        { 2 * Fix64.ONE, 3 * Fix64.ONE, 2863311531 },
        { -2 * Fix64.ONE, 3 * Fix64.ONE, -2863311531 },
        { 1, 2 * Fix64.ONE, 1 },                       // half rounded up
        { -1, 2 * Fix64.ONE, -1 },
        { Fix64.MAX_VALUE, 1, Fix64.MAX_VALUE },
        { Fix64.MIN_VALUE, -Fix64.ONE, Fix64.MAX_VALUE },
        { Fix64.MIN_VALUE, Fix64.ONE, Fix64.MIN_VALUE },
        { Fix64.MAX_VALUE, -Fix64.ONE, -0x7FFFFFFFFFFFFFFF },
        { 0, 7 * Fix64.ONE, 0 },
        { 7 * Fix64.ONE, 2 * Fix64.ONE, 7 * Fix64.ONE / 2 },
    };

    [Theory, MemberData(nameof(Quotients))]
    public void DivisionRoundsToNearestAndSaturates(long x, long y, long expected) =>
        Assert.Equal(expected, (R(x) / R(y)).RawValue);

    [Fact]
    public void DivisionByZeroFails()
    {
        // Unlike overflow, a zero divisor does not saturate; it throws with the runtime's usual
        // text.
        var e = Assert.Throws<DivideByZeroException>(() => F(1) / Fix64.Zero);
        Assert.Equal("Attempted to divide by zero.", e.Message);
    }

    /// <summary>
    /// The result takes the sign of the left operand, as with % on integers: -5 % 3 is -2 and 5 %
    /// -3 is 2. A zero divisor returns the left operand instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 7)]
    [InlineData(5, 3, 2)]
    [InlineData(-5, 3, -2)]
    [InlineData(5, -3, 2)]
    public void ModulusTruncatesAndNeverFails(int x, int y, int expected) => Assert.Equal(F(expected), F(x) % F(y));

    [Fact]
    public void ModulusOfSmallestByMinusOneRawIsZero() => Assert.Equal(Fix64.Zero, Fix64.MinValue % R(-1));

    /// <summary>
    /// Each row is a raw value and its raw root, which is the square root of x * 2^32. For 2 this
    /// is 6074000999.95, rounded up to 6074001000. For 1 raw, or 2^-32, the root is 2^-16, which is
    /// 65536 raw.
    /// </summary>
    public static TheoryData<long, long> Roots => new()
    {
        { Fix64.ONE, Fix64.ONE },
        { 4 * Fix64.ONE, 2 * Fix64.ONE },
        { 2 * Fix64.ONE, 6074001000 },
        { 1, 65536 },
        { Fix64.MAX_VALUE, 199032864766430 },
        { 0, 0 },
    };

    [Theory, MemberData(nameof(Roots))]
    public void SqrtRoundsToNearest(long x, long expected) => Assert.Equal(expected, Fix64.Sqrt(R(x)).RawValue);

    [Fact]
    public void SqrtOfNegativeFails()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Fix64.Sqrt(-Fix64.Epsilon));
        Assert.Equal("x", e.ParamName);
        // The framework appends the parameter name to the message, so just its beginning is
        // compared.
        Assert.StartsWith("Negative value passed to Sqrt", e.Message);
    }

    [Fact]
    public void IntegerConversionsRoundDownAndFromInt64Wraps()
    {
        // -0.5 becomes -1, not 0: these conversions round down rather than cutting off the
        // fraction.
        Assert.Equal(-1, Fix64.ToInt32(-Half));
        Assert.Equal(F(-1), Fix64.Floor(-Half));
        Assert.Equal(F(2), Fix64.Floor(R(11 * Fix64.ONE / 4)));
        Assert.Equal(-1L, Fix64.ToInt64(-Half));
        // The number is shifted up by 32 bits and what no longer fits is lost. 2147483648 lands on
        // the sign bit and gives the minimum; 9999999999 keeps its low 32 bits, 9999999999 - 2 *
        // 4294967296 = 1410065407.
        Assert.Equal(Fix64.MIN_VALUE, Fix64.FromInt64(2147483648).RawValue);
        Assert.Equal(1410065407, Fix64.ToInt32(Fix64.FromInt64(9999999999)));
        Assert.Equal(int.MinValue, Fix64.ToInt32(Fix64.FromInt32(int.MinValue)));
    }

    /// <summary>
    /// Each row is a double and its raw result. 0.1 * 2^32 is 429496729.6 and the fraction is cut
    /// off, the same for -0.1. 1e10 scaled is still a finite double beyond the range of long, so it
    /// stops at the maximum, while 1e300 scaled is infinite already.
    /// </summary>
    public static TheoryData<double, long> FromDoubles => new()
    {
        { 0.1, 429496729 },
        { -0.1, -429496729 },
        { 1e10, Fix64.MAX_VALUE },
        { -1e10, Fix64.MIN_VALUE },
        { -1e300, Fix64.MIN_VALUE },
        // A product of +∞ gives the smallest value, as the server and the lockstep peers compute it.
        { 1e300, Fix64.MIN_VALUE },
        { double.PositiveInfinity, Fix64.MIN_VALUE },
        { double.MaxValue, Fix64.MIN_VALUE },
        { double.NegativeInfinity, Fix64.MIN_VALUE },
        { double.NaN, 0 },
        { -2147483648.0, Fix64.MIN_VALUE },
    };

    [Theory, MemberData(nameof(FromDoubles))]
    public void FromDoubleTruncatesAndSaturates(double value, long expected) =>
        Assert.Equal(expected, Fix64.FromDouble(value).RawValue);

    /// <summary>
    /// The scaling is done in float, which changes the results. 0.1f is slightly more than 0.1, so
    /// -0.1f gives -429496736 where the double gives -429496729. Infinity is also reached much
    /// earlier: 1e30f * 2^32 exceeds the float range, but 3e9f * 2^32 does not and stops at the
    /// maximum.
    /// </summary>
    public static TheoryData<float, long> FromSingles => new()
    {
        { -0.1f, -429496736 },
        { 0.5f, Fix64.ONE / 2 },
        { 1e30f, Fix64.MIN_VALUE },                    // +∞ in single precision
        { float.MaxValue, Fix64.MIN_VALUE },
        { float.PositiveInfinity, Fix64.MIN_VALUE },
        { float.NegativeInfinity, Fix64.MIN_VALUE },
        { -1e30f, Fix64.MIN_VALUE },
        { float.NaN, 0 },
        { 3e9f, Fix64.MAX_VALUE },
    };

    [Theory, MemberData(nameof(FromSingles))]
    public void FromSingleTruncatesAndSaturates(float value, long expected) =>
        Assert.Equal(expected, Fix64.FromSingle(value).RawValue);

    [Fact]
    public void ToFloatingPointScalesTheRawValue()
    {
        Assert.Equal(0.25, Fix64.ToDouble(R(Fix64.ONE / 4)));
        Assert.Equal(-2147483648.0, Fix64.ToDouble(Fix64.MinValue));
        Assert.Equal(1f / 3f, Fix64.ToSingle(F(1) / F(3)));
        // The round trip loses less than one step, about 2.3e-10, so nine decimals still agree.
        Assert.Equal(0.1, Fix64.ToDouble(Fix64.FromDouble(0.1)), 9);
    }

    [Fact]
    public void ClampRaisesThenLowers()
    {
        // The limits are crossed on purpose: 5 is already above 3, then is lowered to 1. Applying
        // the upper limit first would give 3.
        Assert.Equal(F(1), Fix64.Clamp(F(5), F(3), F(1)));
        Assert.Equal(F(3), Fix64.Clamp(F(2), F(3), F(4)));
        Assert.Equal(Fix64.Zero, Fix64.Clamp01(F(-2)));
        Assert.Equal(Fix64.One, Fix64.Clamp01(R(3 * Fix64.ONE / 2)));
        Assert.Equal(F(3), Fix64.Max(F(3), F(-3)));
        Assert.Equal(F(-3), Fix64.Min(F(3), F(-3)));
    }

    [Fact]
    public void EqualityComparisonAndHash()
    {
        Assert.False(Fix64.One.Equals((object)Fix64.ONE));   // a boxed long of the same bits
        Assert.False(Fix64.One.Equals(null));
        Assert.True(Fix64.One.Equals((object)F(1)));
        Assert.Equal(-1, F(-1).CompareTo(F(1)));
        Assert.Equal(0, F(1).CompareTo(F(1)));
        // Comparing by subtraction would overflow for this pair and could give the wrong sign.
        Assert.Equal(1, Fix64.MaxValue.CompareTo(Fix64.MinValue));
        Assert.True(Fix64.MinValue < Fix64.Zero && Fix64.MaxValue >= Fix64.One);
        // The hash is the upper 32 bits XORed with the lower 32, as for a long.
        Assert.Equal(0x12345678 ^ 0x0ABCDEF0, R(0x0ABCDEF012345678).GetHashCode());
    }

    /// <summary>
    /// One raw step is about 0.00000000023 and prints as 0.0000000002, so the tenth digit is
    /// rounded. Trailing zeros are left out, and whole numbers have no decimal point.
    /// </summary>
    [Theory]
    [InlineData(Fix64.ONE / 2, "0.5")]
    [InlineData(-3 * Fix64.ONE, "-3")]
    [InlineData(0, "0")]
    [InlineData(1, "0.0000000002")]
    [InlineData(Fix64.ONE / 3 + 1, "0.3333333335")]
    [InlineData(Fix64.MIN_VALUE, "-2147483648")]
    public void ToStringUsesTenFractionDigitsAtMost(long raw, string expected) => Assert.Equal(expected, R(raw).ToString());
}
