using PMath = Ostra.Pravik.Core.Math;

namespace Brask.EngineFree;

/// <summary>
/// Single-precision maths without the engine. Where the semantics match the portable runtime's maths, this calls
/// it, so the rules and the client cannot drift apart; only min/max, rounding, sign and the clamped repeat differ.
/// </summary>
public static class UMathf
{
    // The literals as written: PI is one unit above the single nearest to π.
    public const float PI = 3.141593f;
    public const float Deg2Rad = 0.01745329f;
    public const float Rad2Deg = 57.29578f;

    public static float Sin(float f) => PMath.Sin(f);
    public static float Cos(float f) => PMath.Cos(f);
    public static float Tan(float f) => PMath.Tan(f);
    public static float Asin(float f) => PMath.Asin(f);
    public static float Acos(float f) => PMath.Acos(f);
    public static float Atan(float f) => PMath.Atan(f);
    public static float Atan2(float y, float x) => PMath.Atan2(y, x);
    public static float Exp(float power) => PMath.Exp(power);
    public static float Log(float f) => PMath.Log(f);
    public static float Log(float f, float p) => PMath.Log(f, p);
    public static float Log10(float f) => PMath.Log10(f);
    public static float Pow(float f, float p) => PMath.Pow(f, p);

    // The double root narrowed to single is the correctly rounded single root.
    public static float Sqrt(float f) => PMath.Sqrt(f);

    public static float Abs(float f) => PMath.Abs(f);

    /// <summary>The most negative integer maps to itself.</summary>
    public static int Abs(int value) => PMath.Abs(value);

    // Not the runtime's Min/Max: with a NaN these answer by the comparison, not NaN.
    public static float Min(float a, float b) => a >= b ? b : a;
    public static float Max(float a, float b) => a <= b ? b : a;
    public static int Min(int a, int b) => PMath.Min(a, b);
    public static int Max(int a, int b) => PMath.Max(a, b);

    public static float Ceil(float f) => PMath.Ceil(f);
    public static float Floor(float f) => PMath.Floor(f);

    /// <summary>Nearest, ties to even (2.5 gives 2).</summary>
    public static float Round(float f) => (float)PMath.Round((double)f, MidpointRounding.ToEven);

    // The client's own maths saturates both ways; only the portable rules' conversions follow the server's cast.
    public static int CeilToInt(float f) => PMath.ToInt32Saturating(System.Math.Ceiling(f));
    public static int FloorToInt(float f) => PMath.ToInt32Saturating(System.Math.Floor(f));

    /// <summary>Ties to even, unlike the runtime's <c>RoundToInt</c>; saturates the same way.</summary>
    public static int RoundToInt(float f) => PMath.ToInt32Saturating(PMath.Round((double)f, MidpointRounding.ToEven));

    /// <summary>-1 below zero, else 1 (so zero gives 1).</summary>
    public static float Sign(float f) => f < 0f ? -1f : 1f;

    public static float Clamp(float value, float min, float max) => PMath.Clamp(value, min, max);
    public static int Clamp(int value, int min, int max) => PMath.Clamp(value, min, max);
    public static float Clamp01(float value) => PMath.Clamp01(value);

    public static float Lerp(float a, float b, float t) => PMath.Lerp(a, b, t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The runtime's repeat, then clamped into [0, length] against rounding.</summary>
    public static float Repeat(float t, float length) => PMath.Clamp(PMath.Repeat(t, length), 0f, length);

    public static float LerpAngle(float a, float b, float t)
    {
        var d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(t);
    }
}
