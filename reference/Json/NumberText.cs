using System.Globalization;
using System.Text;

namespace Brask.Reference.Json;

/// <summary>
/// Number texts of the writer: the shortest digits that read back to the same double or float, laid out
/// in the general form, fixed when -5 &lt; x &lt; 15 (doubles) or 7 (floats) for the decimal exponent x,
/// else the digits, E, a sign and at least two exponent digits (1E+15, 1.5E-05).
/// </summary>
internal static class NumberText
{
    public static void AppendDouble(StringBuilder buffer, double value) => Append(buffer, value, 15);

    public static void AppendFloat(StringBuilder buffer, float value) => Append(buffer, value, 7);

    private static void Append<T>(StringBuilder buffer, T value, int threshold) where T : ISpanFormattable
    {
        Span<char> raw = stackalloc char[64];
        value.TryFormat(raw, out var length, "R", CultureInfo.InvariantCulture);
        var text = raw[..length];
        if (text.Length == 0 || !(char.IsAsciiDigit(text[^1]) || text.Contains('E')) || text.Contains('N') || text.Contains('I'))
        {
            buffer.Append(text); // NaN, Infinity, -Infinity
            return;
        }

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
        if (negative) buffer.Append('-');
        if (count == 0)
        {
            buffer.Append('0');
            return;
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
                    buffer.Append(d).Append('0', x + 1 - d.Length);
                }
                else
                {
                    buffer.Append(d[..(x + 1)]).Append('.').Append(d[(x + 1)..]);
                }
            }
            else
            {
                buffer.Append("0.").Append('0', -x - 1).Append(d);
            }
            return;
        }
        buffer.Append(d[0]);
        if (d.Length > 1) buffer.Append('.').Append(d[1..]);
        buffer.Append('E').Append(x < 0 ? '-' : '+');
        var magnitude = Math.Abs(x);
        if (magnitude < 10) buffer.Append('0');
        buffer.Append(magnitude.ToString(CultureInfo.InvariantCulture));
    }
}
