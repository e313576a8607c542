/*
 * Turns time spans and counts into localized display text. Time formatting picks a localized
 * pattern by the largest non-zero unit, then fills the placeholders of that pattern from a fixed
 * table. Counts up to 999 999 are written in full with grouped digits, and larger ones are scaled
 * by powers of 1000 and paired with a localized suffix. The stream operators at the end map these
 * functions over observables, so each new value is formatted with the localization passed in. The
 * code keeps no changing state.
 */
using System.Globalization;
using System.Text;
using Brask.Game.Services.Localization;
using R3;

namespace Brask.Game.Ui.Widgets;

/// <summary>A short count: the number text and its localized suffix.</summary>
public readonly struct ShortFormat
{
    public ShortFormat(string value, string suffixe)
    {
        this.value = value;
        this.suffixe = suffixe;
    }

    public string value { get; }

    public string suffixe { get; }

    /// <summary>The suffix drawn at 85 % of the text size, then the size set back.</summary>
    public string ConvertToRichTextStyle() => value + "<SIZE=85%>" + suffixe + "<SIZE=100%>";

    public string ConvertToPlainStyle() => value + suffixe;
}

/// <summary>Localized times left and short counts.</summary>
public static class TextFormatUtils
{
    private static LocalizedStringId Id(string id) => new(id, "");

    public static readonly LocalizedStringId LID_DAYS_LONG = Id("LID_TIME_FORMAT_DAYS");
    public static readonly LocalizedStringId LID_HOURS_LONG = Id("LID_TIME_FORMAT_HOURS");
    public static readonly LocalizedStringId LID_MINUTES_LONG = Id("LID_TIME_FORMAT_MINUTES");
    public static readonly LocalizedStringId LID_SECONDS_LONG = Id("LID_TIME_FORMAT_SECONDS");
    public static readonly LocalizedStringId LID_DAYS_ONLY = Id("LID_TIME_FORMAT_DAYS_ONLY");
    public static readonly LocalizedStringId LID_HOURS_ONLY = Id("LID_TIME_FORMAT_HOURS_ONLY");
    public static readonly LocalizedStringId LID_MINUTES_ONLY = Id("LID_TIME_FORMAT_MINUTES_ONLY");
    public static readonly LocalizedStringId LID_SECONDS_ONLY = Id("LID_TIME_FORMAT_SECONDS_ONLY");
    public static readonly LocalizedStringId LID_DAYS_SHORT = Id("LID_TIME_FORMAT_DAYS_SHORT");
    public static readonly LocalizedStringId LID_HOURS_SHORT = Id("LID_TIME_FORMAT_HOURS_SHORT");
    public static readonly LocalizedStringId LID_MINUTES_SHORT = Id("LID_TIME_FORMAT_MINUTES_SHORT");
    public static readonly LocalizedStringId LID_SECONDS_SHORT = Id("LID_TIME_FORMAT_SECONDS_SHORT");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_NONE = Id("LID_COUNT_FORMAT_NONE");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_K = Id("LID_COUNT_FORMAT_K");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_M = Id("LID_COUNT_FORMAT_M");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_G = Id("LID_COUNT_FORMAT_G");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_T = Id("LID_COUNT_FORMAT_T");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_P = Id("LID_COUNT_FORMAT_P");
    public static readonly LocalizedStringId LID_COUNT_FORMAT_E = Id("LID_COUNT_FORMAT_E");

    /// <summary>
    /// The position is the power of 1000, so the order must not change. The largest long has 19
    /// digits, which gives (19 - 1) / 3 = 6, the last entry.
    /// </summary>
    public static readonly LocalizedStringId[] metricSuffixes =
    {
        LID_COUNT_FORMAT_NONE, LID_COUNT_FORMAT_K, LID_COUNT_FORMAT_M, LID_COUNT_FORMAT_G, LID_COUNT_FORMAT_T,
        LID_COUNT_FORMAT_P, LID_COUNT_FORMAT_E,
    };

    /// <summary>
    /// The values are the components of the span, not totals: 29 hours gives 1 for days and 5 for
    /// hours. The braces keep "{d}" from matching inside "{dd}", so the order of the entries does
    /// not matter. The doubled forms pad to two digits.
    /// </summary>
    private static readonly (string Placeholder, Func<TimeSpan, string> Value)[] _fmtMap =
    {
        ("{d}", t => Whole(t.Days, "0")),
        ("{dd}", t => Whole(t.Days, "00")),
        ("{h}", t => Whole(t.Hours, "0")),
        ("{hh}", t => Whole(t.Hours, "00")),
        ("{m}", t => Whole(t.Minutes, "0")),
        ("{mm}", t => Whole(t.Minutes, "00")),
        ("{s}", t => Whole(t.Seconds, "0")),
        ("{ss}", t => Whole(t.Seconds, "00")),
    };

    /// <summary>
    /// Tests from the largest unit down, so 1 day 3 hours uses the days pattern and 59 seconds the
    /// seconds pattern. Zero and negative spans fail each test and also end at seconds.
    /// </summary>
    public static string FormatTimeLeft(TimeSpan timeleft, ILocalization localization, LocalizedStringId LID_DAYS,
        LocalizedStringId LID_HOURS, LocalizedStringId LID_MINUTES, LocalizedStringId LID_SECONDS)
    {
        var id = timeleft.Days >= 1 ? LID_DAYS
            : timeleft.Hours >= 1 ? LID_HOURS
            : timeleft.Minutes >= 1 ? LID_MINUTES
            : LID_SECONDS;
        return FormatTimeSpan(timeleft, localization, id);
    }

    public static string FormatTimeLeftLong(TimeSpan timeleft, ILocalization localization) =>
        FormatTimeLeft(timeleft, localization, LID_DAYS_LONG, LID_HOURS_LONG, LID_MINUTES_LONG, LID_SECONDS_LONG);

    public static string FormatTimeLeftUnitOnly(TimeSpan timeleft, ILocalization localization) =>
        FormatTimeLeft(timeleft, localization, LID_DAYS_ONLY, LID_HOURS_ONLY, LID_MINUTES_ONLY, LID_SECONDS_ONLY);

    public static string FormatTimeLeftShort(TimeSpan timeleft, ILocalization localization) =>
        FormatTimeLeft(timeleft, localization, LID_DAYS_SHORT, LID_HOURS_SHORT, LID_MINUTES_SHORT, LID_SECONDS_SHORT);

    /// <summary>
    /// Replaces each occurrence of each placeholder; a pattern may leave out any of them. With 2
    /// hours 5 minutes, "{h}:{mm}" becomes "2:05".
    /// </summary>
    public static string FormatTimeSpan(TimeSpan timeleft, ILocalization localization, LocalizedStringId fmtLid)
    {
        var text = localization.GetString(fmtLid);
        foreach (var (placeholder, value) in _fmtMap)
        {
            var scan = 0;
            while (scan < text.Length)
            {
                var at = text.IndexOf(placeholder, scan, StringComparison.Ordinal);
                if (at < 0)
                    break;
                var replacement = value(timeleft);
                text = text[..at] + replacement + text[(at + placeholder.Length)..];
                // Continues behind the inserted text, so a replacement is not searched again for
                // the same placeholder and the loop moves forward.
                scan = at + replacement.Length;
            }
        }
        return text;
    }

    public static ShortFormat FormatCountToShortFormat(long value, ILocalization localization)
    {
        // Negative values of any size also take this branch, which keeps them away from the
        // logarithm below.
        if (value <= 999_999)
            return new ShortFormat(Grouped(value), "");
        double number = value;
        // For 1 234 567 the logarithm is about 6.09, so digits is 7 and index is 6 / 3 = 2.
        // Dividing by 1000 squared gives 1.234567, which G4 rounds to "1.235". Values here have at
        // least 7 digits, so index starts at 2.
        var digits = (int)Math.Floor(Math.Log10(number) + 1);
        var index = (digits - 1) / 3;
        var scaled = number / Math.Pow(1000, index);
        return new ShortFormat(string.Format(CultureInfo.InvariantCulture, "{0:G4}", scaled), localization.GetString(metricSuffixes[index]));
    }

    /// <summary>
    /// Unlike the long overload this returns finished rich text. The cast picks that overload;
    /// without it the method would call itself.
    /// </summary>
    public static string FormatCountToShortFormat(int value, ILocalization localization) =>
        FormatCountToShortFormat((long)value, localization).ConvertToRichTextStyle();

    private static string Grouped(long value)
    {
        // Decimal holds the absolute value of long.MinValue, for which Math.Abs on a long would
        // throw an overflow.
        var digits = Math.Abs((decimal)value).ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        for (var i = 0; i < digits.Length; i++)
        {
            // Puts a space wherever the digits still to come are a multiple of three: 1234567
            // becomes "1 234 567". The test i > 0 prevents a leading space for lengths such as 6.
            if (i > 0 && (digits.Length - i) % 3 == 0)
                text.Append(' ');
            text.Append(digits[i]);
        }
        // The sign was removed before grouping so that it would not count as a digit.
        return value < 0 ? "-" + text : text.ToString();
    }

    private static string Whole(int value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>The UI shell's stream operators over the formatting above.</summary>
public static class ObservableExtensions
{
    public static Observable<string> FormatTimeLeft(this Observable<TimeSpan> source, ILocalization localization) =>
        source.Select(t => TextFormatUtils.FormatTimeLeftLong(t, localization));

    /// <summary>
    /// The int overload already returns rich text, so no conversion is needed here; the long
    /// operator below converts its ShortFormat itself and gives the same style.
    /// </summary>
    public static Observable<string> ToShortNumericValue(this Observable<int> source, ILocalization localization) =>
        source.Select(v => TextFormatUtils.FormatCountToShortFormat(v, localization));

    public static Observable<string> ToShortNumericValue(this Observable<long> source, ILocalization localization) =>
        source.Select(v => TextFormatUtils.FormatCountToShortFormat(v, localization).ConvertToRichTextStyle());
}
