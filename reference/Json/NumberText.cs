using System.Globalization;

namespace Brask.Reference.Json;

/// <summary>
/// Number texts of the writer: the platform's general form under the invariant culture, a double to 15
/// significant digits and a float to 7. That is not the shortest text that reads back to the same bits:
/// a double of 16 or 17 significant digits comes back changed (0.1 + 0.2 is written 0.3).
/// </summary>
internal static class NumberText
{
    /// <summary>Room that every number text fits in: 15 digits, a sign, a point and an exponent.</summary>
    public const int MaxLength = 32;

    public static int FormatDouble(double value, Span<char> into) => Format(value, "G15", into);

    public static int FormatFloat(float value, Span<char> into) => Format(value, "G7", into);

    private static int Format<T>(T value, string format, Span<char> into) where T : ISpanFormattable
    {
        value.TryFormat(into, out var length, format, CultureInfo.InvariantCulture);
        return length;
    }
}
