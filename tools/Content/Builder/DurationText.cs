using System.Globalization;
using System.Text.RegularExpressions;

namespace Brask.Tools.Content;

/// <summary>
/// Durations as people write them: "90s", "10m", "1h 30m", "7d", "250ms", or the clock form "01:30:00"
/// ("d.hh:mm:ss" with days). Units may be joined ("1h30m") and each appears once, largest first.
/// </summary>
public static partial class DurationText
{
    [GeneratedRegex(@"^\s*(?:(?<d>\d+)\s*d)?\s*(?:(?<h>\d+)\s*h)?\s*(?:(?<m>\d+)\s*m(?!s))?\s*(?:(?<s>\d+(?:\.\d+)?)\s*s)?\s*(?:(?<ms>\d+)\s*ms)?\s*$")]
    private static partial Regex Units();

    public static TimeSpan Parse(string text)
    {
        var match = Units().Match(text);
        if (match.Success && text.Trim().Length > 0)
        {
            double Part(string name) => match.Groups[name].Success ? double.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture) : 0;
            return TimeSpan.FromDays(Part("d")) + TimeSpan.FromHours(Part("h")) + TimeSpan.FromMinutes(Part("m"))
                   + TimeSpan.FromSeconds(Part("s")) + TimeSpan.FromMilliseconds(Part("ms"));
        }
        if (text.Contains(':') && TimeSpan.TryParseExact(text.Trim(), "c", CultureInfo.InvariantCulture, out var clock)) return clock;
        throw new ContentValueException($"\"{text}\" is not a duration (write for example \"90s\", \"1h 30m\", \"7d\" or \"01:30:00\")");
    }
}

/// <summary>Dates in ISO 8601 with a time zone ("2027-01-01T00:00:00Z", or an offset), kept as UTC.</summary>
public static class DateText
{
    public static DateTime Parse(string text)
    {
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            && (text.EndsWith('Z') || text.Contains('+') || text.LastIndexOf('-') > 9))
            return date.UtcDateTime;
        throw new ContentValueException($"\"{text}\" is not a date with a time zone (write for example \"2027-01-01T00:00:00Z\")");
    }
}
