using System.Globalization;

namespace Brask.Reference.Json;

/// <summary>
/// Number texts of the writer: the shortest digits that read back to the same double or float, laid out
/// in the general form, fixed when -5 &lt; x &lt; 15 (doubles) or 7 (floats) for the decimal exponent x,
/// else the digits, E, a sign and at least two exponent digits (1E+15, 1.5E-05).
/// </summary>
internal static class NumberText
{
    /// <summary>Room that every number text fits in: 17 digits, a sign, "0.", four zeros and an exponent.</summary>
    public const int MaxLength = 48;

    public static int FormatDouble(double value, Span<char> into) => Format(value, 15, into);

    public static int FormatFloat(float value, Span<char> into) => Format(value, 7, into);

    private static int Format<T>(T value, int threshold, Span<char> into) where T : ISpanFormattable
    {
        Span<char> raw = stackalloc char[64];
        value.TryFormat(raw, out var length, "R", CultureInfo.InvariantCulture);
        var text = raw[..length];
        if (IsFinalForm(text, threshold))
        {
            // The platform's shortest text in fixed notation is already the form laid out below.
            text.CopyTo(into);
            return text.Length;
        }
        return Layout(text, threshold, into);
    }

    /// <summary>
    /// True when the text is fixed notation (no exponent, finite) whose first significant digit has a decimal
    /// exponent x with -5 &lt; x &lt; threshold: the layout below would write it unchanged.
    /// </summary>
    internal static bool IsFinalForm(ReadOnlySpan<char> text, int threshold)
    {
        if (text.Length == 0 || text.IndexOfAny('E', 'N', 'I') >= 0) return false;
        var digits = text[0] == '-' ? text[1..] : text;
        var point = digits.IndexOf('.');
        var integer = point < 0 ? digits : digits[..point];
        if (integer.Length == 0) return false;
        if (integer.Length > 1 || integer[0] != '0') return integer[0] != '0' && integer.Length <= threshold;
        if (point < 0) return true; // zero
        var fraction = digits[(point + 1)..];
        var zeros = 0;
        while (zeros < fraction.Length && fraction[zeros] == '0') zeros++;
        return zeros < fraction.Length && zeros <= 3;
    }

    /// <summary>Lays out the platform's shortest text in the general form above.</summary>
    internal static int Layout(ReadOnlySpan<char> text, int threshold, Span<char> into)
    {
        var last = text.Length == 0 ? '\0' : text[^1];
        if (!(char.IsAsciiDigit(last) || text.Contains('E')) || text.Contains('N') || text.Contains('I'))
        {
            text.CopyTo(into); // NaN, Infinity, -Infinity
            return text.Length;
        }

        var at = 0;
        var negative = text[0] == '-';
        if (negative) text = text[1..];
        var exponentAt = text.IndexOf('E');
        var mantissa = exponentAt < 0 ? text : text[..exponentAt];
        var exponent = exponentAt < 0 ? 0 : int.Parse(text[(exponentAt + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        // Gather the significant digits and the decimal exponent of the first one.
        Span<char> digits = stackalloc char[40];
        var count = 0;
        var pointAt = mantissa.IndexOf('.');
        var integerDigits = pointAt < 0 ? mantissa.Length : pointAt;
        var firstSignificant = -1;
        for (var i = 0; i < mantissa.Length; i++)
        {
            var c = mantissa[i];
            if (c == '.') continue;
            var position = i < integerDigits ? integerDigits - 1 - i : integerDigits - i; // power of ten of this digit
            if (count == 0 && c == '0') continue;
            if (count == 0) firstSignificant = position;
            digits[count++] = c;
        }
        if (negative) into[at++] = '-';
        if (count == 0)
        {
            into[at++] = '0';
            return at;
        }
        while (count > 1 && digits[count - 1] == '0') count--;
        var x = firstSignificant + exponent;
        var d = digits[..count];

        if (x > -5 && x < threshold)
        {
            if (x >= 0)
            {
                if (d.Length <= x + 1)
                {
                    d.CopyTo(into[at..]);
                    at += d.Length;
                    into.Slice(at, x + 1 - d.Length).Fill('0');
                    at += x + 1 - d.Length;
                }
                else
                {
                    d[..(x + 1)].CopyTo(into[at..]);
                    at += x + 1;
                    into[at++] = '.';
                    d[(x + 1)..].CopyTo(into[at..]);
                    at += d.Length - x - 1;
                }
            }
            else
            {
                into[at++] = '0';
                into[at++] = '.';
                into.Slice(at, -x - 1).Fill('0');
                at += -x - 1;
                d.CopyTo(into[at..]);
                at += d.Length;
            }
            return at;
        }
        into[at++] = d[0];
        if (d.Length > 1)
        {
            into[at++] = '.';
            d[1..].CopyTo(into[at..]);
            at += d.Length - 1;
        }
        into[at++] = 'E';
        into[at++] = x < 0 ? '-' : '+';
        var magnitude = Math.Abs(x);
        if (magnitude < 10) into[at++] = '0';
        magnitude.TryFormat(into[at..], out var written, default, CultureInfo.InvariantCulture);
        return at + written;
    }
}
