/*
 * Turns text into primitive values through the .NET parsers, in two styles. The Parse methods
 * return the value and let the parser's exception through on missing, malformed or out-of-range
 * text. The TryParse methods hand the parser's success flag and value to Store, which writes the
 * caller's RefObject and returns the flag. The caller supplies that holder, and it must not be
 * null because it is written on failure too.
 */
using System.Globalization;

namespace Ostra.Pravik.Core.Types;

/// <summary>Number, boolean and character parsing for portable code, in the invariant culture.</summary>
public class PrimitivesParse
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    /// <summary>
    /// Thousands separators are skipped, not read as decimal points: "1,5" gives 15, whereas
    /// FloatParser reads the same text as 1.5.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public PrimitivesParse()
    {
    }

    /// <summary>
    /// Only 0 to 255 fits: "256" and "-1" both throw OverflowException.
    /// </summary>
    public static byte ParseByte(string text) => byte.Parse(text, NumberStyles.Integer, Invariant);

    public static short ParseShort(string text) => short.Parse(text, NumberStyles.Integer, Invariant);

    public static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, Invariant);

    public static long ParseLong(string text) => long.Parse(text, NumberStyles.Integer, Invariant);

    public static float ParseFloat(string text) => float.Parse(text, FloatStyle, Invariant);

    public static double ParseDouble(string text) => double.Parse(text, FloatStyle, Invariant);

    /// <summary>"True" or "False" in any letter case, white space around allowed.</summary>
    public static bool ParseBool(string text) => bool.Parse(text);

    /// <summary>
    /// The text must be exactly one UTF-16 unit long; white space is not trimmed, so " a" fails.
    /// </summary>
    public static char ParseCharacter(string text) => char.Parse(text);

    public static bool TryParseByte(string? text, RefObject<byte> outValue) =>
        Store(byte.TryParse(text, NumberStyles.Integer, Invariant, out var v), v, outValue);

    public static bool TryParseShort(string? text, RefObject<short> outValue) =>
        Store(short.TryParse(text, NumberStyles.Integer, Invariant, out var v), v, outValue);

    public static bool TryParseInt(string? text, RefObject<int> outValue) =>
        Store(int.TryParse(text, NumberStyles.Integer, Invariant, out var v), v, outValue);

    public static bool TryParseLong(string? text, RefObject<long> outValue) =>
        Store(long.TryParse(text, NumberStyles.Integer, Invariant, out var v), v, outValue);

    public static bool TryParseFloat(string? text, RefObject<float> outValue) =>
        Store(float.TryParse(text, FloatStyle, Invariant, out var v), v, outValue);

    public static bool TryParseDouble(string? text, RefObject<double> outValue) =>
        Store(double.TryParse(text, FloatStyle, Invariant, out var v), v, outValue);

    public static bool TryParseBool(string? text, RefObject<bool> outValue) =>
        Store(bool.TryParse(text, out var v), v, outValue);

    public static bool TryParseCharacter(string? text, RefObject<char> outValue) =>
        Store(char.TryParse(text, out var v), v, outValue);

    private static bool Store<T>(bool ok, T value, RefObject<T> outValue)
    {
        // A failed parse overwrites whatever the holder had with the type's default, so an earlier
        // value does not survive as a fallback.
        outValue.Value = ok ? value : default!;
        return ok;
    }
}
