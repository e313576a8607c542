namespace Brask.EngineFree;

/// <summary>Single-precision maths without the engine, over the platform's double-precision library.</summary>
public static class UMathf
{
    // The literals as written: PI is one unit above the single nearest to π.
    public const float PI = 3.141593f;
    public const float Deg2Rad = 0.01745329f;
    public const float Rad2Deg = 57.29578f;

    public static float Sin(float f) => (float)Math.Sin(f);
    public static float Cos(float f) => (float)Math.Cos(f);
    public static float Tan(float f) => (float)Math.Tan(f);
    public static float Asin(float f) => (float)Math.Asin(f);
    public static float Acos(float f) => (float)Math.Acos(f);
    public static float Atan(float f) => (float)Math.Atan(f);
    public static float Atan2(float y, float x) => (float)Math.Atan2(y, x);
    public static float Exp(float power) => (float)Math.Exp(power);
    public static float Log(float f) => (float)Math.Log(f);
    public static float Log(float f, float p) => (float)Math.Log(f, p);
    public static float Log10(float f) => (float)Math.Log10(f);
    public static float Pow(float f, float p) => (float)Math.Pow(f, p);
    public static float Sqrt(float f) => MathF.Sqrt(f);

    public static float Abs(float f) => Math.Abs(f);

    /// <summary>The most negative integer maps to itself.</summary>
    public static int Abs(int value) => value < 0 ? unchecked(-value) : value;

    public static float Min(float a, float b) => a >= b ? b : a;
    public static float Max(float a, float b) => a <= b ? b : a;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    public static float Ceil(float f) => MathF.Ceiling(f);
    public static float Floor(float f) => MathF.Floor(f);

    /// <summary>Nearest, ties to even (2.5 gives 2).</summary>
    public static float Round(float f) => (float)Math.Round((double)f, MidpointRounding.ToEven);

    public static int CeilToInt(float f) => ToInt(Math.Ceiling((double)f));
    public static int FloorToInt(float f) => ToInt(Math.Floor((double)f));
    public static int RoundToInt(float f) => ToInt(Math.Round((double)f, MidpointRounding.ToEven));

    // Spelled out so every runtime agrees: NaN gives 0, out-of-range values saturate (+∞ to the largest).
    private static int ToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    /// <summary>-1 below zero, else 1 (so zero gives 1).</summary>
    public static float Sign(float f) => f < 0f ? -1f : 1f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float LerpAngle(float a, float b, float t)
    {
        var d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(t);
    }
}
