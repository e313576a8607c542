using System.Globalization;

namespace Ostra.Pravik.Core.Types;

/// <summary>
/// Text operations for portable rule code. Everything is culture-independent (invariant culture or code units),
/// so the client and the game server build the same texts and ids.
/// </summary>
public static class PravikString
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static readonly string Empty = string.Empty;

    public static int GetLength(string a) => a.Length;

    /// <summary>Ordinal comparison; a missing text sorts first and two missing texts are equal.</summary>
    public static int CompareTo(string? a, string? b) => string.CompareOrdinal(a, b);

    public static bool Contains(string target, string value) => target.Contains(value, StringComparison.Ordinal);

    public static bool StartWith(string target, string value) => target.StartsWith(value, StringComparison.InvariantCulture);

    public static bool EndWith(string target, string value) => target.EndsWith(value, StringComparison.InvariantCulture);

    public static int IndexOf(string target, string value) => target.IndexOf(value, StringComparison.Ordinal);

    public static string Substring(string target, int start) => target.Substring(start);

    public static string Substring(string target, int start, int lenght) => target.Substring(start, lenght);

    public static string Remove(string target, int start) => target.Remove(start);

    public static string Remove(string target, int start, int count) => target.Remove(start, count);

    public static string Concat(string? target, string? value) => string.Concat(target, value);

    /// <summary>Ordinal replace; a missing <paramref name="for"/> removes the matches, a missing or empty <paramref name="what"/> fails.</summary>
    public static string Replace(string target, string what, string? @for) => target.Replace(what, @for, StringComparison.Ordinal);

    public static string ToLower(string target) => target.ToLower(Invariant);

    public static string ToUpper(string target) => target.ToUpper(Invariant);

    public static string Trim(string value) => value.Trim();

    public static IEnumerable<char> ToEnumerable(string target) => target.ToCharArray();

    public static char[] ToArray(string target) => target.ToCharArray();

    public static bool IsNullOrEmpty(string? value) => string.IsNullOrEmpty(value);

    /// <summary>Ordinal equality; false whenever <paramref name="a"/> is missing, even when both are.</summary>
    public static bool Equals(string? a, string? b) => a is not null && b is not null && string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>Missing elements and a missing separator count as empty.</summary>
    public static string Join(string? separator, IEnumerable<string?> args) => string.Join(separator, args);

    public static List<string> Split(string value, string? regexp) => Split(value, regexp, false);

    /// <summary>Cuts at the literal text <paramref name="regexp"/> (no pattern); missing or empty cuts at white space.</summary>
    public static List<string> Split(string value, string? regexp, bool removeEmptyEntries)
    {
        var options = removeEmptyEntries ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None;
        var pieces = string.IsNullOrEmpty(regexp)
            ? value.Split((char[]?)null, options)
            : value.Split(regexp, options);
        return new List<string>(pieces);
    }

    public static string ValueOf(object obj)
    {
        if (obj is null) throw new NullReferenceException();
        return obj is IFormattable formattable ? formattable.ToString(null, Invariant) : obj.ToString() ?? string.Empty;
    }

    /// <summary>Whole numbers of magnitude 1 or more get one fraction digit ("5.0"); everything else the general form.</summary>
    public static string ValueOf(float value) => ValueOf((double)value, value.ToString(Invariant));

    public static string ValueOf(double value) => ValueOf(value, value.ToString(Invariant));

    private static string ValueOf(double value, string generalForm)
    {
        var m = System.Math.Abs(value);
        // For m < 1 the remainder is m % 0, a NaN, so fractions and zero take the general form.
        if (double.IsFinite(m) && m >= 1 && m % System.Math.Truncate(m) == 0)
            return value.ToString("F1", Invariant);
        return generalForm;
    }

    public static string ValueOf(int value) => value.ToString(Invariant);

    public static string ValueOf(short value) => value.ToString(Invariant);

    public static string ValueOf(long value) => value.ToString(Invariant);

    public static string ValueOf(byte value) => value.ToString(Invariant);

    public static string ValueOf(char value) => value.ToString();

    public static string ValueOf(bool value) => value ? "True" : "False";

    /// <summary>Composite formatting ("{0}", "{1,-5}", "{0:x}") in the invariant culture; a missing argument gives "".</summary>
    public static string Format(string pattern, params object?[] args) => string.Format(Invariant, pattern, args);
}
