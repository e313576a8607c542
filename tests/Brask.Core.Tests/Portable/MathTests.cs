/*
 * Pins the numeric behaviour of PMath where it differs from System.Math or where edge cases are
 * easy to get wrong. The tests call static functions with literal inputs and share no state. They
 * cover rounding, conversion to int, integer division, array extremes, angles, interpolation and
 * constants. Many expected values are exact, so replacing a function with a similar platform call
 * can break them.
 */
using Ostra.Pravik.Core;
using PMath = Ostra.Pravik.Core.Math;

namespace Brask.Core.Tests.Portable;

public class MathTests
{
    /// <summary>
    /// With one argument ties go away from zero, unlike System.Math.Round, whose default turns 2.5
    /// into 2.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0)]
    [InlineData(-0.5, -1.0)]
    [InlineData(2.5, 3.0)]
    [InlineData(-2.5, -3.0)]
    public void RoundHalvesAwayFromZero(double value, double expected) => Assert.Equal(expected, PMath.Round(value));

    /// <summary>
    /// With a digit count ties go to the even neighbour: 0.125 is exact in binary, so it is a true
    /// tie and gives 0.12. 1.005 is stored slightly below its decimal value and gives 1.0. Doubles
    /// near 1e16 are 2 apart, so the added 0.5 vanishes and the value must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 0.0)]
    [InlineData(2.5, 0, 2.0)]
    [InlineData(0.125, 2, 0.12)]
    [InlineData(1.005, 2, 1.0)]
    [InlineData(1e16 + 0.5, 3, 1e16 + 0.5)]
    public void RoundWithDigitsHalvesToEven(double value, int digits, double expected) =>
        Assert.Equal(expected, PMath.Round(value, digits));

    [Fact]
    public void RoundArgumentsOutOfRangeFail()
    {
        // No texts of our own: each failure reads as the platform's own.
        var digits = Assert.Throws<ArgumentOutOfRangeException>(() => System.Math.Round(1.0, 16));
        // Comparing with a message caught from the platform, not with a literal, keeps the test
        // valid in any display language.
        Assert.Equal(digits.Message, Assert.Throws<ArgumentOutOfRangeException>(() => PMath.Round(1.0, 16)).Message);
        Assert.Equal(digits.Message, Assert.Throws<ArgumentOutOfRangeException>(() => PMath.Round(1.0, -1)).Message);
        var unknown = Assert.Throws<ArgumentException>(() => System.Math.Round(1.0, 2, (MidpointRounding)7));
        Assert.Equal(unknown.Message, Assert.Throws<ArgumentException>(() => PMath.Round(1.0, 2, (MidpointRounding)7)).Message);
        Assert.Equal(0.13, PMath.Round(0.125, 2, MidpointRounding.AwayFromZero));
        Assert.Equal(3f, PMath.Round(2.5f));
    }

    /// <summary>
    /// The platform knows these modes, but PMath refuses them, with digits or without, using the
    /// default message and no parameter name.
    /// </summary>
    [Theory]
    [InlineData(MidpointRounding.ToZero, 2)]
    [InlineData(MidpointRounding.ToNegativeInfinity, 2)]
    [InlineData(MidpointRounding.ToPositiveInfinity, 2)]
    [InlineData(MidpointRounding.ToZero, 0)]
    public void RoundingModesOtherThanTheTwoFailWithAPlainArgumentError(MidpointRounding mode, int digits)
    {
        var e = Assert.Throws<ArgumentException>(() => PMath.Round(1.0, digits, mode));
        Assert.Equal(typeof(ArgumentException), e.GetType());
        Assert.Equal(new ArgumentException().Message, e.Message);
        Assert.Null(e.ParamName);
    }

    /// <summary>
    /// Columns are input, round, ceiling, floor. For -0.5 rounding goes away from zero to -1 and
    /// the ceiling is 0. 3e9 exceeds int.MaxValue (2147483647), so it stops there, and NaN becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3, 3, 2)]
    [InlineData(-0.5f, -1, 0, -1)]
    [InlineData(3e9f, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue, int.MinValue, int.MinValue)]
    [InlineData(float.NaN, 0, 0, 0)]
    // Positive infinity gives the smallest value, as the game server computes it.
    [InlineData(float.PositiveInfinity, int.MinValue, int.MinValue, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue, int.MinValue, int.MinValue)]
    public void ConversionsToIntegerSaturate(float f, int round, int ceil, int floor)
    {
        Assert.Equal(round, PMath.RoundToInt(f));
        Assert.Equal(ceil, PMath.CeilToInt(f));
        Assert.Equal(floor, PMath.FloorToInt(f));
    }

    [Fact]
    public void IntegerHelpers()
    {
        // The minimum has no positive counterpart. For int and long it comes back unchanged, while
        // short throws.
        Assert.Equal(int.MinValue, PMath.Abs(int.MinValue));
        Assert.Equal(long.MinValue, PMath.Abs(long.MinValue));
        var e = Assert.Throws<OverflowException>(() => PMath.Abs(short.MinValue));
        Assert.Equal("Negating the minimum value of a twos complement number is invalid.", e.Message);
        Assert.Equal(6L * int.MaxValue, PMath.BigMul(int.MaxValue, 6));

        var rem = new RefObject<int>();
        // The quotient truncates toward zero and the remainder takes the dividend's sign: -7 = -2
        // * 3 - 1.
        Assert.Equal(-2, PMath.DivRem(-7, 3, rem));
        Assert.Equal(-1, rem.Value);
        // Division by zero does not throw here: the quotient is 0 and the remainder is the
        // dividend.
        Assert.Equal(0, PMath.DivRem(-7, 0, rem));
        Assert.Equal(-7, rem.Value);
        // The true quotient, 2147483648, does not fit an int, so it wraps to int.MinValue with
        // remainder 0 where the plain operator would throw.
        Assert.Equal(int.MinValue, PMath.DivRem(int.MinValue, -1, rem));
        Assert.Equal(0, rem.Value);
        Assert.Throws<NullReferenceException>(() => PMath.DivRem(1L, 1L, null!));
        var longRem = new RefObject<long>();
        Assert.Equal(-3_000_000_000L, PMath.DivRem(-9_000_000_001L, 3L, longRem));
        Assert.Equal(-1L, longRem.Value);
        Assert.Equal(long.MinValue, PMath.DivRem(long.MinValue, -1L, longRem));
        Assert.Equal(0L, longRem.Value);
        Assert.Equal(0L, PMath.DivRem(5L, 0L, longRem));
        Assert.Equal(5L, longRem.Value);

        var sign = Assert.Throws<ArithmeticException>(() => PMath.Sign(float.NaN));
        Assert.Equal("Function does not accept floating point Not-a-Number values.", sign.Message);
        Assert.Equal(-1, PMath.Sign(-0.1));
        Assert.Equal(0, PMath.Sign(0L));
    }

    [Fact]
    public void ArrayExtremesTreatNaNAsSmallest()
    {
        // An empty array yields 0, not an exception.
        Assert.Equal(0, PMath.Max(Array.Empty<int>()));
        // In an array NaN ranks below every number, so Min returns it and Max passes over it
        // wherever it stands.
        Assert.Equal(double.NaN, PMath.Min(new[] { 1.0, double.NaN, 0.0 }));
        Assert.Equal(1.0, PMath.Max(new[] { 1.0, double.NaN, 0.0 }));
        Assert.Equal(1.0, PMath.Max(new[] { double.NaN, 1.0 }));
        Assert.Equal(-5L, PMath.Min(new[] { 3L, -5L, 9L }));
        // The two-argument Max follows another rule: NaN wins.
        Assert.Equal(double.NaN, PMath.Max(double.NaN, 1.0));
    }

    /// <summary>
    /// The result is target minus current, brought into the range -180 to 180. 350 - 10 = 340
    /// becomes -20, and exactly 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, PMath.DeltaAngle(current, target));

    [Fact]
    public void AngleAndInterpolationFunctions()
    {
        // The short way from 350 to 10 is +20, and half of it gives 360; the result is not wrapped
        // back to 0.
        Assert.Equal(360f, PMath.LerpAngle(350f, 10f, 0.5f));
        // 350 lies 10 degrees below 0, within the step of 100, so the move ends at -10, the
        // equivalent angle nearest the start.
        Assert.Equal(-10f, PMath.MoveTowardsAngle(0f, 350f, 100f));
        Assert.Equal(3f, PMath.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, PMath.MoveTowards(9f, 10f, 3f));
        Assert.Throws<ArithmeticException>(() => PMath.MoveTowards(0f, float.NaN, 1f));
        Assert.Equal(359f, PMath.Repeat(-1f, 360f));
        // The value climbs to 2 and then comes back: 3 is one past the top, so 2 - 1 = 1.
        Assert.Equal(1f, PMath.PingPong(3f, 2f));
        Assert.Equal(7.5f, PMath.Lerp(5f, 10f, 0.5f));
        Assert.Equal(10f, PMath.Lerp(5f, 10f, 3f));
        Assert.True(float.IsNaN(PMath.Clamp01(float.NaN)));
        Assert.Equal(2, PMath.Clamp(5, 0, 2));
    }

    /// <summary>
    /// Gives the fraction of the way from the first bound to the second, clamped to 0 to 1, also
    /// for descending bounds: (10 - 2.5) / 10 = 0.75. Equal bounds give 0, with no division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 123f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(10f, 0f, -1f, 1f)]
    [InlineData(10f, 0f, 11f, 0f)]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, 20f, 1f)]
    public void InverseLerp(float from, float to, float value, float expected) =>
        Assert.Equal(expected, PMath.InverseLerp(from, to, value));

    [Fact]
    public void GammaAndApproximately()
    {
        // The power applies to the magnitude and the sign is put back: 0.5 squared is 0.25, hence
        // -0.25. In the next case 3 is beyond the maximum of 1 and is returned as it is.
        Assert.Equal(-0.25f, PMath.Gamma(-0.5f, 1f, 2f));
        Assert.Equal(3f, PMath.Gamma(3f, 1f, 2f));
        // Near 1 a gap of about 9.5e-7 passes and one of about 2.0e-6 does not. Beside zero the
        // tolerance is tiny: one smallest float step passes, 14 steps fail.
        Assert.True(PMath.Approximately(1f, 1.000001f));
        Assert.False(PMath.Approximately(1f, 1.000002f));
        Assert.True(PMath.Approximately(0f, 1e-45f));
        Assert.False(PMath.Approximately(0f, 2e-44f));
    }

    [Fact]
    public void Constants()
    {
        // Comparing bits catches a difference in the last place that a decimal literal could hide.
        Assert.Equal(0x3C8EFA34, BitConverter.SingleToInt32Bits(PMath.Deg2Rad));
        Assert.Equal(0x42652EE1, BitConverter.SingleToInt32Bits(PMath.Rad2Deg));
        Assert.Equal(3.14159, PMath.Pi);
        // Bit pattern 1 is the smallest positive float, not the gap between 1 and the next float.
        Assert.Equal(1, BitConverter.SingleToInt32Bits(PMath.Epsilon));
    }
}
