#pragma warning disable SYSLIB0050 // the not-serialised flag is the marker the JSON member selection honours
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Brask.Reference.Json;

/// <summary>Member selection shared by writer and reader, and the codec's own number parsers.</summary>
public static class JSONExtensions
{
    /// <summary>Exponents with more digits than this are refused instead of being computed.</summary>
    private const int MaxExponentDigits = 4;

    /// <summary>True when the list is present and the member carries one of its markers (inherited ones count).</summary>
    public static bool HasAnyAttribute(this MemberInfo member, IReadOnlyList<Type>? attributes)
    {
        if (attributes is null) return false;
        foreach (var attribute in attributes)
        {
            // The not-serialised marker is a flag of the field, not a stored attribute.
            if (attribute == typeof(NonSerializedAttribute) && member is FieldInfo nf && (nf.Attributes & FieldAttributes.NotSerialized) != 0) return true;
            if (member.IsDefined(attribute, inherit: true)) return true;
        }
        return false;
    }

    /// <summary>
    /// Public fields not flagged as not serialised; properties whose getter and setter are both public
    /// and not static. Indexers are never members of the JSON form.
    /// </summary>
    public static bool CanBeSerialized(this MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic && !f.IsStatic && (f.Attributes & FieldAttributes.NotSerialized) == 0,
        PropertyInfo p => p.GetMethod is { IsPublic: true, IsStatic: false }
                          && p.SetMethod is { IsPublic: true, IsStatic: false }
                          && p.GetIndexParameters().Length == 0,
        _ => false,
    };

    public static bool TryParseAsByte(string text, out byte value)
    {
        var ok = ParseUnsigned(text, out var v) == NumberParse.Ok;
        value = unchecked((byte)v);
        return ok;
    }

    public static bool TryParseAsUInt16(string text, out ushort value)
    {
        var ok = ParseUnsigned(text, out var v) == NumberParse.Ok;
        value = unchecked((ushort)v);
        return ok;
    }

    public static bool TryParseAsUInt32(string text, out uint value)
    {
        var ok = ParseUnsigned(text, out var v) == NumberParse.Ok;
        value = unchecked((uint)v);
        return ok;
    }

    public static bool TryParseAsUInt64(string text, out ulong value) =>
        ParseUnsigned(text, out value) == NumberParse.Ok;

    public static bool TryParseAsSByte(string text, out sbyte value)
    {
        var ok = ParseSigned(text, out var v) == NumberParse.Ok;
        value = unchecked((sbyte)v);
        return ok;
    }

    public static bool TryParseAsInt16(string text, out short value)
    {
        var ok = ParseSigned(text, out var v) == NumberParse.Ok;
        value = unchecked((short)v);
        return ok;
    }

    public static bool TryParseAsInt32(string text, out int value)
    {
        var ok = ParseSigned(text, out var v) == NumberParse.Ok;
        value = unchecked((int)v);
        return ok;
    }

    public static bool TryParseAsInt64(string text, out long value) =>
        ParseSigned(text, out value) == NumberParse.Ok;

    public static bool TryParseAsDouble(string text, out double value) => ParseDouble(text, out value) == NumberParse.Ok;

    public static bool TryParseAsFloat(string text, out float value) => ParseFloat(text, out value) == NumberParse.Ok;

    /// <summary>
    /// Decimal digits only; an empty text gives 0. There is no range check: the value wraps around, and a caller
    /// narrowing it to its own width gets the value computed in that width (300 as a byte is 44).
    /// </summary>
    internal static NumberParse ParseUnsigned(string text, out ulong value) => ParseUnsigned(text.AsSpan(), out value);

    internal static NumberParse ParseUnsigned(ReadOnlySpan<char> text, out ulong value)
    {
        value = 0;
        ulong result = 0;
        foreach (var c in text)
        {
            var digit = (uint)(c - '0');
            if (digit > 9) return NumberParse.Invalid;
            result = unchecked(result * 10 + digit);
        }
        value = result;
        return NumberParse.Ok;
    }

    /// <summary>
    /// An optional leading minus sign and decimal digits; an empty text and a lone minus sign give 0. Each digit adds
    /// with the sign, so the most negative value of a width reads exactly; a longer number wraps around, as in
    /// <see cref="ParseUnsigned(ReadOnlySpan{char}, out ulong)"/>.
    /// </summary>
    internal static NumberParse ParseSigned(string text, out long value) => ParseSigned(text.AsSpan(), out value);

    internal static NumberParse ParseSigned(ReadOnlySpan<char> text, out long value)
    {
        value = 0;
        var negative = text.Length > 0 && text[0] == '-';
        long sign = negative ? -1 : 1;
        long result = 0;
        for (var i = negative ? 1 : 0; i < text.Length; i++)
        {
            var digit = (uint)(text[i] - '0');
            if (digit > 9) return NumberParse.Invalid;
            result = unchecked(result * 10 + sign * digit);
        }
        value = result;
        return NumberParse.Ok;
    }

    // The parser tables: 10^0 to 10^17 as integers, 10^0 to 10^308 as doubles and 10^0 to 10^38 as floats.
    private static readonly long[] powersOf10 = Enumerable.Range(0, 18).Select(n => (long)Math.Pow(10, n)).ToArray();
    private static readonly double[] exponentDouble = Enumerable.Range(0, 309).Select(n => Math.Pow(10, n)).ToArray();
    private static readonly float[] exponentFloat = Enumerable.Range(0, 39).Select(n => (float)Math.Pow(10, n)).ToArray();

    internal static NumberParse ParseDouble(string text, out double value) => ParseDouble(text.AsSpan(), out value);

    /// <summary>
    /// A minus sign or a digit, digits, then after a point digits and an exponent, built by double arithmetic
    /// (not rounded to the nearest double). A result beyond the doubles reads as the largest finite one.
    /// </summary>
    internal static NumberParse ParseDouble(ReadOnlySpan<char> text, out double value) => ParseFloating(text, exponentDouble, finiteOnly: true, out value);

    internal static NumberParse ParseFloat(string text, out float value) => ParseFloat(text.AsSpan(), out value);

    /// <summary>As <see cref="ParseDouble(ReadOnlySpan{char}, out double)"/>, in single precision and without the limit to the finite.</summary>
    internal static NumberParse ParseFloat(ReadOnlySpan<char> text, out float value) => ParseFloating(text, exponentFloat, finiteOnly: false, out value);

    // The value built from its parts in the number's own type: the integer digits one by one, the fraction digits
    // divided by their power of ten, the sign, then the exponent from the type's table. With finiteOnly a built value
    // beyond the type's range reads as its largest finite one (the written non-finite forms still read as they are).
    private static NumberParse ParseFloating<T>(ReadOnlySpan<char> text, T[] exponents, bool finiteOnly, out T value)
        where T : IFloatingPointIeee754<T>, IMinMaxValue<T>
    {
        value = T.Zero;
        var result = ScanFloat(text, out var parts);
        if (result != NumberParse.Ok) return result;
        if (parts.special is { } special)
        {
            value = T.CreateTruncating(special);
            return NumberParse.Ok;
        }
        var ten = T.CreateTruncating(10);
        var integer = T.Zero;
        foreach (var c in text[parts.integerFrom..parts.integerTo]) integer = integer * ten + T.CreateTruncating(c - '0');
        var fraction = T.CreateTruncating(parts.fraction);
        if (parts.fractionDigits < powersOf10.Length) fraction /= T.CreateTruncating(powersOf10[parts.fractionDigits]);
        else for (var k = 0; k < parts.fractionDigits; k++) fraction /= ten;
        value = T.CreateTruncating(parts.sign) * (integer + fraction);
        // An exponent beyond the table (the writer's subnormals reach E-324) is applied in steps of the largest entry.
        for (var e = parts.exponent; ; e -= exponents.Length - 1)
        {
            var factor = exponents[Math.Min(e, exponents.Length - 1)];
            value = parts.negativeExponent ? value / factor : value * factor;
            if (e < exponents.Length) break;
        }
        if (finiteOnly && T.IsInfinity(value)) value = T.IsNegative(value) ? T.MinValue : T.MaxValue;
        return NumberParse.Ok;
    }

    private struct FloatParts
    {
        public double? special;
        public int sign;
        public int integerFrom, integerTo;
        public long fraction;
        public int fractionDigits;
        public int exponent;
        public bool negativeExponent;
    }

    /// <summary>
    /// Cuts a floating-point text into its parts: a minus sign or a digit first (never a point or a plus sign),
    /// integer digits, then a point and fraction digits; a space or control character after the fraction ends the
    /// number. After the fraction, e or E starts the exponent: a digit adds to it, a minus sign anywhere makes it
    /// negative, anything else is passed over. The writer's own forms read back too: an exponent straight after
    /// the integer digits (1E+15, 1E-05) and NaN, Infinity and -Infinity. An exponent of more than four
    /// significant digits is refused rather than computed.
    /// </summary>
    private static NumberParse ScanFloat(ReadOnlySpan<char> text, out FloatParts parts)
    {
        parts = new FloatParts { sign = 1 };
        if (text.SequenceEqual("NaN")) parts.special = double.NaN;
        else if (text.SequenceEqual("Infinity")) parts.special = double.PositiveInfinity;
        else if (text.SequenceEqual("-Infinity")) parts.special = double.NegativeInfinity;
        if (parts.special != null) return NumberParse.Ok;
        if (text.Length == 0) return NumberParse.Invalid;
        var i = 0;
        if (text[0] == '-')
        {
            parts.sign = -1;
            i = 1;
        }
        else if (!char.IsAsciiDigit(text[0])) return NumberParse.Invalid;
        parts.integerFrom = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        parts.integerTo = i;
        if (i == text.Length) return NumberParse.Ok;
        if (text[i] == '.')
        {
            i++;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                parts.fraction = unchecked(parts.fraction * 10 + (text[i] - '0'));
                parts.fractionDigits++;
                i++;
            }
            if (i == text.Length || text[i] <= ' ') return NumberParse.Ok;
        }
        if (text[i] is not ('e' or 'E')) return NumberParse.Invalid;
        var significant = 0;
        for (i++; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiDigit(c))
            {
                if (parts.exponent > 0 || c != '0') significant++;
                if (significant > MaxExponentDigits) return NumberParse.OutOfRange;
                parts.exponent = parts.exponent * 10 + (c - '0');
            }
            else if (c == '-') parts.negativeExponent = true;
        }
        return NumberParse.Ok;
    }

    /// <summary>Replaces the escape sequences of the fully escaping mode by the characters they stand for.</summary>
    public static string UnescapeASCII(string text)
    {
        if (text.IndexOf('\\') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                continue;
            }
            var d = text[++i];
            switch (d)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < text.Length
                              && int.TryParse(text.AsSpan(i + 1, 4).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(d); break;
            }
        }
        return sb.ToString();
    }
}

/// <summary>Outcome of the codec's number parsers.</summary>
internal enum NumberParse
{
    Ok,
    Invalid,
    OutOfRange,
}
