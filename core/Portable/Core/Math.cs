/*
 * Supplies the arithmetic of rule code, mostly by forwarding to System.Math, which needs the alias
 * because the class below has the same simple name. Single-precision functions compute in double
 * and narrow at the end, while the angle and interpolation helpers build on Repeat, Clamp01 and
 * DeltaAngle. Conversions to int end in ToInt32Saturating; the float-to-int functions reach it
 * through ToGameInt32, which treats positive infinity differently. Edge cases such as NaN,
 * overflow and zero divisors vary between overloads, so check the one being called.
 */
using SysMath = System.Math;

namespace Ostra.Pravik.Core;

/// <summary>
/// Maths for portable rule code: double-precision functions, single-precision game functions and integer helpers.
/// Conversions to integers are spelled out so that every runtime gives the same result.
/// </summary>
public static class Math
{
    /// <summary>
    /// E and Pi hold five decimals, while Exp and Log use the platform's full precision, so Log(E)
    /// is slightly below 1.
    /// </summary>
    public const double E = 2.71828;
    public const double Pi = 3.14159;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    public const float Deg2Rad = Brask.EngineFree.UMathf.Deg2Rad;
    public const float Rad2Deg = Brask.EngineFree.UMathf.Rad2Deg;
    /// <summary>
    /// The smallest positive float, about 1.4e-45, not a general tolerance; Approximately uses it
    /// only as a floor near zero.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>
    /// Indexed by the digit count, so its 16 entries must keep matching the 0 to 15 range that
    /// Round lets through.
    /// </summary>
    private static readonly double[] PowersOfTen =
        { 1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15 };

    // ---- double precision ------------------------------------------------------------------------------------

    public static double Acos(double d) => SysMath.Acos(d);
    public static double Asin(double d) => SysMath.Asin(d);
    public static double Atan(double d) => SysMath.Atan(d);
    public static double Atan2(double y, double x) => SysMath.Atan2(y, x);
    public static double Cos(double d) => SysMath.Cos(d);
    public static double Cosh(double d) => SysMath.Cosh(d);
    public static double Sin(double d) => SysMath.Sin(d);
    public static double Sinh(double d) => SysMath.Sinh(d);
    public static double Tan(double d) => SysMath.Tan(d);
    public static double Tanh(double d) => SysMath.Tanh(d);
    public static double Exp(double d) => SysMath.Exp(d);
    public static double Log(double d) => SysMath.Log(d);
    public static double Log(double a, double newBase) => SysMath.Log(a, newBase);
    public static double Log10(double d) => SysMath.Log10(d);
    public static double Pow(double x, double y) => SysMath.Pow(x, y);
    public static double Sqrt(double d) => SysMath.Sqrt(d);
    public static double Ceiling(double d) => SysMath.Ceiling(d);
    public static double Floor(double d) => SysMath.Floor(d);
    public static double Truncate(double d) => SysMath.Truncate(d);
    /// <summary>
    /// Uses the nearest whole quotient, unlike %: 5 and 3 give 5 - 2 * 3 = -1, where 5 % 3 is 2.
    /// </summary>
    public static double IeeeRemainder(double x, double y) => SysMath.IEEERemainder(x, y);
    public static double Abs(double value) => SysMath.Abs(value);
    public static float Abs(float value) => SysMath.Abs(value);

    /// <summary>Nearest whole number, halves away from zero (2.5 gives 3).</summary>
    public static double Round(double a) => SysMath.Round(a, MidpointRounding.AwayFromZero);

    /// <summary>To <paramref name="digits"/> fraction digits, halves to even.</summary>
    public static double Round(double value, int digits) => Round(value, digits, MidpointRounding.ToEven);

    public static double Round(double value, MidpointRounding mode) => Round(value, 0, mode);

    /// <summary>Scales by 10^digits in double precision, rounds and scales back (1.005 to 2 digits gives 1.0).</summary>
    public static double Round(double value, int digits, MidpointRounding mode)
    {
        // The platform raises its own errors for bad digits and unknown modes; it also takes the other
        // midpoint modes, which are not ours.
        if (digits < 0 || digits > 15 || !Enum.IsDefined(mode)) return SysMath.Round(value, digits, mode);
        if (mode != MidpointRounding.ToEven && mode != MidpointRounding.AwayFromZero)
            throw new ArgumentException();
        // Doubles this large have no fraction left to round, and returning early also keeps
        // infinities and huge values out of the scaling. NaN fails the test and passes through the
        // arithmetic as NaN.
        if (SysMath.Abs(value) >= 1e16) return value;
        var power = PowersOfTen[digits];
        // The product is itself rounded to a double: 1.005 * 100 is 100.49999999999999, which is
        // why it rounds to 100 and not 101.
        return SysMath.Round(value * power, mode) / power;
    }

    // ---- single precision, computed in double -----------------------------------------------------------------

    public static float Sin(float f) => (float)SysMath.Sin(f);
    public static float Cos(float f) => (float)SysMath.Cos(f);
    public static float Tan(float f) => (float)SysMath.Tan(f);
    public static float Asin(float f) => (float)SysMath.Asin(f);
    public static float Acos(float f) => (float)SysMath.Acos(f);
    public static float Atan(float f) => (float)SysMath.Atan(f);
    public static float Atan2(float y, float x) => (float)SysMath.Atan2(y, x);
    public static float Sqrt(float f) => (float)SysMath.Sqrt(f);
    public static float Pow(float f, float p) => (float)SysMath.Pow(f, p);
    public static float Exp(float power) => (float)SysMath.Exp(power);
    public static float Log(float f) => (float)SysMath.Log(f);
    public static float Log(float f, float p) => (float)SysMath.Log(f, p);
    public static float Log10(float f) => (float)SysMath.Log10(f);
    public static float Ceil(float f) => (float)SysMath.Ceiling(f);
    public static float Floor(float f) => (float)SysMath.Floor(f);
    /// <summary>
    /// Goes through the double overload to get halves away from zero: 2.5 gives 3 and -2.5 gives
    /// -3.
    /// </summary>
    public static float Round(float f) => (float)Round((double)f);

    // ---- integers ---------------------------------------------------------------------------------------------

    /// <summary>The smallest value wraps to itself.</summary>
    public static int Abs(int value) => value < 0 ? unchecked(-value) : value;

    public static long Abs(long value) => value < 0 ? unchecked(-value) : value;

    public static short Abs(short value)
    {
        // Shorts throw where the int and long overloads wrap: 32768 has no short value.
        if (value == short.MinValue)
            throw new OverflowException("Negating the minimum value of a twos complement number is invalid.");
        return value < 0 ? (short)-value : value;
    }

    /// <summary>
    /// Widening one operand first makes the multiplication 64-bit; even int.MinValue squared, 2^62,
    /// fits.
    /// </summary>
    public static long BigMul(int a, int b) => (long)a * b;

    /// <summary>Quotient toward zero, remainder in the holder. By zero: quotient 0 and remainder a.</summary>
    public static int DivRem(int a, int b, RefObject<int> result) => DivRemCore(a, b, result);

    public static long DivRem(long a, long b, RefObject<long> result) => DivRemCore(a, b, result);

    /// <summary>
    /// One body serves int and long, so both overloads share the same zero and -1 rules.
    /// </summary>
    private static T DivRemCore<T>(T a, T b, RefObject<T> result) where T : System.Numerics.IBinaryInteger<T>
    {
        if (result is null) throw new NullReferenceException();
        if (T.IsZero(b))
        {
            result.Value = a;
            return T.Zero;
        }
        // The smallest value divided by -1 does not fit; wrap as the other integer helpers do instead of failing.
        if (b == -T.One)
        {
            result.Value = T.Zero;
            return unchecked(-a);
        }
        // The remainder takes the sign of the dividend: -7 and 2 give quotient -3 and remainder
        // -1.
        result.Value = a % b;
        return a / b;
    }

    public static int Sign(short value) => value < 0 ? -1 : value > 0 ? 1 : 0;
    public static int Sign(int value) => value < 0 ? -1 : value > 0 ? 1 : 0;
    public static int Sign(long value) => value < 0 ? -1 : value > 0 ? 1 : 0;

    public static int Sign(float value) => Sign((double)value);

    public static int Sign(double value)
    {
        // Without this check NaN would fail both comparisons below and pass for 0. The float
        // overload and MoveTowards inherit the exception.
        if (double.IsNaN(value)) throw new ArithmeticException("Function does not accept floating point Not-a-Number values.");
        return value < 0 ? -1 : value > 0 ? 1 : 0;
    }

    public static byte Max(byte a, byte b) => a > b ? a : b;
    /// <summary>
    /// NaN in either argument gives NaN, unlike the array overload, where Max of NaN and 1 is 1.
    /// </summary>
    public static double Max(double a, double b) => SysMath.Max(a, b);
    public static float Max(float a, float b) => SysMath.Max(a, b);
    public static int Max(int a, int b) => a > b ? a : b;
    public static long Max(long a, long b) => a > b ? a : b;
    public static byte Min(byte a, byte b) => a < b ? a : b;
    public static double Min(double a, double b) => SysMath.Min(a, b);
    public static float Min(float a, float b) => SysMath.Min(a, b);
    public static int Min(int a, int b) => a < b ? a : b;
    public static long Min(long a, long b) => a < b ? a : b;
    public static short Min(short a, short b) => a < b ? a : b;

    /// <summary>
    /// The second argument is the comparison sign a candidate needs to replace the current best: +1
    /// for larger, -1 for smaller.
    /// </summary>
    public static double Max(double[] values) => Pick(values, +1);
    public static float Max(float[] values) => Pick(values, +1);
    public static long Max(long[] values) => Pick(values, +1);
    public static int Max(int[] values) => Pick(values, +1);
    public static double Min(double[] values) => Pick(values, -1);
    public static float Min(float[] values) => Pick(values, -1);
    public static long Min(long[] values) => Pick(values, -1);
    public static int Min(int[] values) => Pick(values, -1);

    /// <summary>
    /// Earliest extreme by the type's three-way comparison (NaN below every number); an empty array gives 0.
    /// </summary>
    private static T Pick<T>(T[] values, int direction) where T : struct, IComparable<T>
    {
        if (values.Length == 0) return default;
        var best = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            // CompareTo promises only a sign, not exactly 1 or -1, hence the Sign call. A tie
            // gives 0 and keeps the earlier element.
            if (SysMath.Sign(values[i].CompareTo(best)) == direction) best = values[i];
        }
        return best;
    }

    // ---- game functions on singles ------------------------------------------------------------------------------

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// The lower bound is tested first, so with crossed bounds Clamp(5, 10, 0) gives 10.
    /// </summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>
    /// Limiting t keeps the result from running past the ends: from 10 to 20, t = 0.25 gives 12.5
    /// and t = 1.5 gives 20.
    /// </summary>
    public static float Lerp(float from, float to, float t) => (to - from) * Clamp01(t) + from;

    public static float InverseLerp(float from, float to, float value)
    {
        if (from < to)
        {
            if (value < from) return 0f;
            if (value > to) return 1f;
            return (value - from) / (to - from);
        }
        // Equal ends must return here, since the division below would be by zero.
        if (from == to) return 0f;
        if (value < to) return 1f;
        if (value > from) return 0f;
        // Descending range, where from is the larger end: from 20 to 10, the value 12.5 gives 1 -
        // 2.5 / 10 = 0.75.
        return (float)(1.0 - ((double)value - to) / ((double)from - to));
    }

    /// <summary>
    /// Floor rather than truncation makes negatives wrap upward: -30 with length 360 gives -30 +
    /// 360 = 330. A zero length gives NaN.
    /// </summary>
    public static float Repeat(float t, float length) => t - Floor(t / length) * length;

    /// <summary>
    /// Rises from 0 to length and falls back over a period of twice the length: t = 7 with length 5
    /// gives 5 - |7 - 0 - 5| = 3.
    /// </summary>
    public static float PingPong(float t, float length) =>
        length - Abs(t - 2f * length * Floor(t / (2f * length)) - length);

    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        // Folds the upper half turn into negatives, giving the shorter way round: 350 to 10 is 20,
        // 10 to 350 is 340 and so -20. Exactly 180 stays positive.
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The result is not wrapped into 0 to 360: halfway from 350 to 10 is 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + Clamp01(t) * DeltaAngle(a, b);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Landing on the target prevents overshoot: from 10 to 13 in steps of 2 gives 12, then 13.
        // A negative maxDelta fails this test and moves away from the target.
        if (Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    /// <summary>
    /// The target is restated as current plus the shorter turn, so the result may pass 360: 350
    /// towards 10 can end at 370.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), maxDelta);

    public static float Gamma(float value, float absmax, float gamma)
    {
        var m = Abs(value);
        if (m > absmax) return value;
        // The power is taken of the magnitude, because a negative base with a fractional exponent
        // gives NaN; the sign returns below. For -0.25 with absmax 1 and gamma 0.5 the result is
        // -0.5.
        var r = (float)(SysMath.Pow(Abs(value) / absmax, gamma) * absmax);
        return value < 0f ? -r : r;
    }

    /// <summary>
    /// The tolerance is relative, about a millionth of the larger magnitude: near 1000 it is 0.001,
    /// yet 0 and 1e-10 differ. Two equal infinities give false, because their difference is NaN.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(1e-6f * Max(Abs(a), Abs(b)), Epsilon * 8f);

    /// <summary>
    /// Out-of-range finite results saturate, so 3e9 gives int.MaxValue, while positive infinity
    /// gives int.MinValue.
    /// </summary>
    public static int CeilToInt(float f) => ToGameInt32(SysMath.Ceiling(f));

    public static int FloorToInt(float f) => ToGameInt32(SysMath.Floor(f));

    public static int RoundToInt(float f) => ToGameInt32(Round((double)f));

    /// <summary>
    /// <see cref="ToInt32Saturating"/>, except that positive infinity gives the smallest value: the game server
    /// runs these rules on a runtime whose cast does that, and rating deltas and exchange prices must come out
    /// the same on both sides.
    /// </summary>
    internal static int ToGameInt32(double value) => double.IsPositiveInfinity(value) ? int.MinValue : ToInt32Saturating(value);

    /// <summary>
    /// Truncates toward zero and saturates; NaN gives 0. Positive infinity gives the largest value: older runtimes
    /// flipped it to the smallest, which no caller wants.
    /// </summary>
    internal static int ToInt32Saturating(double value)
    {
        // NaN must be caught first, as it fails both range tests and the cast of NaN to int has no
        // specified value.
        if (double.IsNaN(value)) return 0;
        if (value >= 2147483647.0) return int.MaxValue;
        if (value <= -2147483648.0) return int.MinValue;
        // Only values inside the int range get here, so the cast is well defined and just drops
        // the fraction: -1.9 gives -1.
        return (int)value;
    }
}
